/*
 * Checks trigger entries, collision layers, ray casts and overlap queries of PhysicsWorld. Most
 * tests build objects with Make, advance the world with Fixed or Step, and compare the names each
 * Recorder collected with the overlaps the positions imply. Contacts are found in the fixed step,
 * so a change to a collider shows in the recorded entries only after another step. Two tests
 * compare the sweep with a plain loop over all pairs, using seeded random scenes.
 */
using System.Numerics;
using TestSupport;

namespace Engine.Tests;

public sealed class PhysicsTests : WorldTest
{
    /// <summary>
    /// Notes the name before running OnEnter, so an entry stays on record even when the callback
    /// destroys or disables one of the two objects.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Entered = new();
        public Action<Collider>? OnEnter;
        protected internal override void OnTriggerEnter(Collider other)
        {
            Entered.Add(other.GameObject.Name);
            OnEnter?.Invoke(other);
        }
    }

    /// <summary>
    /// Default shapes are one unit across (box half extent 0.5, sphere radius 0.5), and the
    /// distances in these tests are chosen around that. Colliders are triggers unless the caller
    /// says otherwise, since two solid ones would never report an entry.
    /// </summary>
    private static (GameObject go, Recorder rec, T col) Make<T>(string name, Vector3 pos, bool trigger = true) where T : Collider, new()
    {
        var go = new GameObject(name);
        go.Transform.Position = pos;
        var col = go.AddComponent<T>();
        col.IsTrigger = trigger;
        return (go, go.AddComponent<Recorder>(), col);
    }

    /// <summary>
    /// A frame of 0.02 s is as long as one fixed step (50 a second), so the count given is meant as
    /// a number of physics steps.
    /// </summary>
    private static void Fixed(int steps = 1) => Step(steps, 0.02f);

    [Fact]
    public void Entry_fires_once_per_overlap_on_both_sides_and_again_after_it_ends()
    {
        var (a, ra, _) = Make<BoxCollider>("a", Vector3.Zero);
        var (b, rb, _) = Make<SphereCollider>("b", new Vector3(0, 0, 5));
        Fixed(2);
        Assert.Empty(ra.Entered);

        b.Transform.Position = new Vector3(0, 0, 0.9f); // sphere 0.5 reaches the box face at 0.5
        Fixed(5);
        Assert.Equal(new[] { "b" }, ra.Entered);
        Assert.Equal(new[] { "a" }, rb.Entered);

        // The sphere now ends at 1.1 - 0.5 = 0.6, clear of the box face at 0.5. The step that
        // follows is needed: without it the move from 0.9 to 0.2 would look like one unbroken
        // overlap and no second entry would fire.
        b.Transform.Position = new Vector3(0, 0, 1.1f);
        Fixed();
        b.Transform.Position = new Vector3(0, 0, 0.2f);
        Fixed(3);
        Assert.Equal(new[] { "b", "b" }, ra.Entered);
        Assert.Equal(new[] { "a", "a" }, rb.Entered);
    }

    [Fact]
    public void Disabling_ends_an_overlap_and_re_enabling_inside_fires_again()
    {
        var (_, ra, ca) = Make<BoxCollider>("a", Vector3.Zero);
        var (_, rb, _) = Make<BoxCollider>("b", new Vector3(0.5f, 0, 0));
        Fixed();
        Assert.Single(ra.Entered);

        // Ending an overlap sends no entry, so both counts stay at one until the collider is
        // enabled again.
        ca.Enabled = false;
        Fixed(3);
        Assert.Single(ra.Entered);
        Assert.Single(rb.Entered);

        ca.Enabled = true;
        Fixed();
        Assert.Equal(2, ra.Entered.Count);

        // Off and on again between two steps still counts as a new overlap.
        ca.Enabled = false;
        ca.Enabled = true;
        Fixed();
        Assert.Equal(3, ra.Entered.Count);
        Assert.Equal(3, rb.Entered.Count);
    }

    [Fact]
    public void Inactive_or_destroyed_objects_neither_fire_nor_are_hit()
    {
        var (a, ra, _) = Make<BoxCollider>("a", Vector3.Zero);
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var (b, rb, _) = Make<BoxCollider>("b", new Vector3(0.5f, 0, 0));
        // b itself stays active; only its parent is off. That must be enough to keep it out of
        // both the trigger pairs and the ray cast along its own x.
        b.Transform.SetParent(parent.Transform);
        Fixed(2);
        Assert.Empty(ra.Entered);
        Assert.Empty(rb.Entered);
        Assert.DoesNotContain(PhysicsWorld.RaycastAll(new Vector3(0.5f, 0, -5), Vector3.UnitZ), h => h.GameObject == b);

        parent.SetActive(true);
        Fixed();
        Assert.Equal(new[] { "b" }, ra.Entered);

        EngineObject.DestroyImmediate(b);
        Fixed();
        Assert.Single(ra.Entered);
        // Only a is left, so destroying b must also have taken its collider out of the world's
        // list.
        Assert.Equal(1, PhysicsWorld.ColliderCount);
    }

    [Fact]
    public void Pairs_need_a_trigger_a_different_object_and_only_enabled_behaviours_hear_them()
    {
        var (a, ra, _) = Make<BoxCollider>("a", Vector3.Zero, trigger: false);
        var (_, rb, _) = Make<BoxCollider>("b", new Vector3(0.5f, 0, 0), trigger: false);
        a.AddComponent<SphereCollider>(); // a second collider on a itself: a trigger, overlapping a's box
        var (_, rc, _) = Make<SphereCollider>("c", new Vector3(-0.5f, 0, 0), trigger: false);
        // Sits on the same object as c's working recorder, so the only reason for it to hear
        // nothing is that it is disabled.
        var deaf = rc.GameObject.AddComponent<Recorder>();
        deaf.Enabled = false;
        Fixed();
        // a's trigger sphere pairs with b and c; the two solid boxes a-b and a's own colliders do not.
        Assert.Equal(new[] { "b", "c" }, ra.Entered.OrderBy(x => x));
        Assert.Equal(new[] { "a" }, rb.Entered);
        Assert.Equal(new[] { "a" }, rc.Entered);
        Assert.Empty(deaf.Entered);
    }

    [Fact]
    public void Callbacks_that_disable_or_destroy_stop_later_entries_of_the_same_step()
    {
        // A gate that closes on its first visitor: three troops arrive in one step, one is let through.
        var (gate, _, gateCol) = Make<BoxCollider>("gate", Vector3.Zero);
        // Scaled to span x from -2 to 2, the gate covers the troops at -1, 0 and 1, so all three
        // overlaps are found in the same step.
        gate.Transform.LocalScale = new Vector3(4, 1, 1);
        int taken = 0;
        var troops = new List<Recorder>();
        for (int i = 0; i < 3; i++)
        {
            var (_, r, _) = Make<SphereCollider>($"troop{i}", new Vector3(i - 1, 0, 0.3f));
            // The first troop told of the gate disables its collider. The other two pairs were
            // found in the same step, so their delivery has to check again that the collider is
            // still enabled.
            r.OnEnter = other => { if (other == gateCol) { taken++; gateCol.Enabled = false; } };
            troops.Add(r);
        }
        // A bystander that destroys whatever touches it, and a newcomer added from a callback.
        var (_, killer, _) = Make<SphereCollider>("killer", new Vector3(20, 0, 0));
        var (victim, _, _) = Make<SphereCollider>("victim", new Vector3(20.5f, 0, 0));
        killer.OnEnter = other =>
        {
            EngineObject.DestroyImmediate(other.GameObject);
            // The newcomer overlaps the killer but must wait for the next step. There it is
            // destroyed in turn and replaced, and that replacement waits again, so two steps give
            // exactly "victim" and "late".
            var late = new GameObject("late");
            late.Transform.Position = new Vector3(20, 0, 0.1f);
            late.AddComponent<SphereCollider>();
        };
        Fixed();
        Assert.Equal(1, taken);
        Assert.False(EngineObject.Exists(victim));
        Fixed();
        Assert.Equal(1, taken);
        Assert.Equal(new[] { "victim", "late" }, killer.Entered);
    }

    [Theory]
    [InlineData("object", false)]
    [InlineData("parent", false)]
    [InlineData("collider", false)]
    [InlineData("later", true)] // a delayed destroy is not due yet: the soldier still takes part
    public void A_collider_marked_for_destroy_gets_and_sends_no_more_entries_in_the_same_step(string destroy, bool secondDelivered)
    {
        // A soldier touching two pillars at once: the first pillar to hear of it asks for its death.
        var squad = new GameObject("squad");
        var (soldier, rs, soldierCol) = Make<SphereCollider>("soldier", Vector3.Zero);
        soldier.Transform.SetParent(squad.Transform);
        var deaths = 0;
        var pillars = new List<Recorder>();
        for (int i = 0; i < 2; i++)
        {
            // The inner faces of the two boxes are at -0.1 and 0.1, well within the soldier's
            // radius of 0.5, so both contacts begin in the first step.
            var (_, rp, _) = Make<BoxCollider>("pillar" + i, new Vector3(i == 0 ? -0.6f : 0.6f, 0, 0));
            rp.OnEnter = other =>
            {
                if (other != soldierCol) return;
                deaths++;
                EngineObject.Destroy(destroy switch
                {
                    "object" => soldier,
                    "parent" => squad,
                    "collider" => soldierCol,
                    _ => soldier,
                }, destroy == "later" ? 1f : 0f);
            };
            pillars.Add(rp);
        }
        Fixed();
        // The death must cancel the second pair as a whole but not half of the first: with one
        // pair delivered, the soldier has one entry and the pillars have one between them. The
        // delayed destroy delivers both pairs, giving two of each.
        int expected = secondDelivered ? 2 : 1;
        Assert.Equal(expected, deaths);
        Assert.Equal(expected, rs.Entered.Count);
        Assert.Equal(expected, pillars.Sum(p => p.Entered.Count));
    }

    /// <summary>
    /// Level stays 0 until Start has run, so the level the gate logs on contact shows whether Start
    /// came before the entry.
    /// </summary>
    private sealed class Recruit : Behaviour
    {
        public List<string> Log = null!;
        public int Level;
        protected internal override void Start()
        {
            Level = 3; // a start-time value, as an ally's level or an enemy's health
            Log.Add("recruit start");
        }
        protected internal override void OnTriggerEnter(Collider other) => Log.Add("recruit touches " + other.Name);
    }

    /// <summary>
    /// Makes one recruit from the callback that When names. For "trigger entry" neither update
    /// method acts, and the test calls Spawn itself.
    /// </summary>
    private sealed class Spawner : Behaviour
    {
        public string When = "";
        public List<string> Log = null!;
        private bool _done;
        protected internal override void FixedUpdate() { if (When == "physics step") Spawn(); }
        protected internal override void Update()
        {
            if (When == "frame update") Spawn();
            // _done is set when the tween is scheduled, not when it ends; otherwise each Update
            // before the end would start another one.
            if (When == "tween callback" && !_done) { _done = true; Tween.Wait(0.01f).WhenDone(Spawn); }
        }
        public void Spawn()
        {
            // In the tween case _done is already true by the time the callback arrives, so the
            // guard must let that case through.
            if (_done && When != "tween callback") return;
            _done = true;
            Log.Add("spawn");
            var go = new GameObject("recruit");
            // Kept inactive while it is put together, so that Log is assigned before the recruit
            // can start and write to it. It stays at the origin, inside the gate.
            go.SetActive(false);
            go.AddComponent<SphereCollider>();
            go.AddComponent<Recruit>().Log = Log;
            go.SetActive(true);
        }
    }

    [Theory]
    [InlineData("frame update")]
    [InlineData("physics step")]
    [InlineData("tween callback")]
    [InlineData("trigger entry")]
    public void A_spawned_object_starts_before_its_first_trigger_entry_whenever_it_was_made(string when)
    {
        var log = new List<string>();
        var (_, gate, _) = Make<BoxCollider>("gate", Vector3.Zero);
        gate.OnEnter = other =>
        {
            var level = other.GetComponent<Recruit>()?.Level;
            log.Add($"gate touches {other.Name}" + (level is null ? "" : $" at level {level}"));
        };
        var spawner = new GameObject("spawner").AddComponent<Spawner>();
        spawner.When = when;
        spawner.Log = log;
        if (when == "trigger entry")
        {
            // The gate's first visitor calls up a recruit from its callback, inside the fixed step.
            Make<SphereCollider>("caller", Vector3.Zero).rec.OnEnter = _ => spawner.Spawn();
        }
        // Leaves time for the 0.01 s tween to end and for a fixed step after the spawn in each of
        // the four cases.
        Step(8);
        // The caller also sits at the origin and touches both the gate and the recruit. Its lines
        // appear only in the "trigger entry" case and are dropped so that all cases share one
        // expected log.
        log.RemoveAll(l => l.Contains("caller"));
        Assert.Equal(new[] { "spawn", "recruit start" }, log.Take(2));
        // Sorted because either side of the pair may be told first; only the start has to come
        // before both.
        Assert.Equal(new[] { "gate touches recruit at level 3", "recruit touches gate" }, log.Skip(2).OrderBy(l => l));
    }

    [Fact]
    public void Deactivating_and_reactivating_in_one_frame_begins_its_overlaps_again()
    {
        var (_, ra, _) = Make<BoxCollider>("a", Vector3.Zero);
        var (b, rb, _) = Make<SphereCollider>("b", new Vector3(0.5f, 0, 0));
        var holder = new GameObject("holder");
        b.Transform.SetParent(holder.Transform);
        Fixed();
        // No physics step runs while the holder is off, so the overlap has to be ended by the
        // deactivation itself, not by a step that finds b missing. The second toggle does the same
        // on b directly, which makes three entries in all.
        holder.SetActive(false);
        holder.SetActive(true);
        Fixed();
        b.SetActive(false);
        b.SetActive(true);
        Fixed();
        Assert.Equal(new[] { "b", "b", "b" }, ra.Entered);
        Assert.Equal(3, rb.Entered.Count);
    }

    [Fact]
    public void Boxes_are_oriented_by_their_rotation_and_scale()
    {
        // A long thin box yawed 45 degrees: a sphere on its diagonal touches it, one in the corner of its bounds does not.
        var (bar, rbar, _) = Make<BoxCollider>("bar", Vector3.Zero);
        bar.Transform.LocalScale = new Vector3(0.2f, 1, 10);
        bar.Transform.Rotation = MathX.Euler(0, 45, 0);
        // (3, 0, 3) lies on the bar's long axis, 4.24 from its centre and inside its half length
        // of 5. (3, 0, -3) is just as far away but square to that axis, though still inside the
        // bar's bounds, which reach about 3.6.
        Make<SphereCollider>("onDiagonal", new Vector3(3, 0, 3)).col.Radius = 0.2f;
        Make<SphereCollider>("inCorner", new Vector3(3, 0, -3)).col.Radius = 0.2f;
        // Across the bar's width the centres are 0.6 * 0.707 = 0.42 apart, more than the two half
        // widths of 0.1 + 0.1, so they do not touch. After the move to z -2.2 the gap is 0.2 *
        // 0.707 = 0.14 and they do.
        var beside = Make<BoxCollider>("beside", new Vector3(-2, 0, -2.6f));
        beside.go.Transform.Rotation = MathX.Euler(0, 45, 0); // parallel, beside it: only the width separates them
        beside.go.Transform.LocalScale = new Vector3(0.2f, 1, 2);
        Fixed();
        Assert.Equal(new[] { "onDiagonal" }, rbar.Entered);
        beside.go.Transform.Position = new Vector3(-2, 0, -2.2f);
        Fixed();
        Assert.Equal(new[] { "onDiagonal", "beside" }, rbar.Entered);
    }

    [Fact]
    public void Sweep_finds_the_same_pairs_as_testing_every_pair()
    {
        // A fixed seed gives the same scene in each run, so a failure can be repeated.
        var rng = new Random(7);
        var cols = new List<Collider>();
        int entries = 0;
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject($"c{i}");
            go.Transform.Position = new Vector3(rng.NextSingle() * 8 - 4, rng.NextSingle() * 2, rng.NextSingle() * 120);
            go.Transform.Rotation = MathX.Euler(0, rng.NextSingle() * 360, 0);
            Collider c = rng.Next(2) == 0
                ? go.AddComponent<SphereCollider>()
                : go.AddComponent<BoxCollider>();
            if (c is BoxCollider box) box.Size = new Vector3(0.5f + rng.NextSingle(), 1, 0.5f + rng.NextSingle() * 3);
            else ((SphereCollider)c).Radius = 0.2f + rng.NextSingle() * 0.8f;
            cols.Add(c);
            // IsTrigger is left at its default, and the loop below counts each overlap without
            // looking at it, so the test relies on new colliders being triggers.
            go.AddComponent<Recorder>().OnEnter = _ => entries++;
        }
        Fixed();
        int expected = 0;
        // Overlap.Test is called directly here, outside a physics step, so the world shapes are
        // brought up to date first.
        foreach (var c in cols) c.UpdateWorld();
        for (int i = 0; i < cols.Count; i++)
            for (int j = i + 1; j < cols.Count; j++)
                if (Overlap.Test(cols[i], cols[j])) expected++;
        // With few or no overlaps the comparison would prove next to nothing.
        Assert.True(expected > 50, $"fixture too sparse: {expected}");
        Assert.Equal(expected, PhysicsWorld.ContactCount);
        // Each pair is reported to both of its objects.
        Assert.Equal(2 * expected, entries);
    }

    [Fact]
    public void Layers_pair_only_where_the_matrix_says_and_static_colliders_never_pair_with_each_other()
    {
        // Each pair is listed from one side only, yet the gate on Track also hears the army, so
        // the matrix works both ways. Army with Soldier and Soldier with Soldier are not listed,
        // so those overlaps at the origin stay silent.
        CollisionLayers.Apply(new CollisionLayerSettings
        {
            layers = { ["Default"] = 0, ["Army"] = 1, ["Soldier"] = 2, ["Track"] = 3 },
            collisions = { ["Army"] = new() { "Track" }, ["Soldier"] = new() { "Track" } },
        });
        var (army, ra, _) = Make<BoxCollider>("army", Vector3.Zero);
        army.Layer = 1;
        army.Transform.LocalScale = new Vector3(4, 1, 4);
        var (soldier, rs, _) = Make<SphereCollider>("soldier", Vector3.Zero);
        soldier.Layer = 2;
        var (mate, _, _) = Make<SphereCollider>("mate", new Vector3(0.3f, 0, 0));
        mate.Layer = 2;
        var (gate, rg, gateCol) = Make<BoxCollider>("gate", new Vector3(0, 0, 0.6f));
        gate.Layer = 3;
        gateCol.IsStatic = true;
        // Overlaps the gate, and both are triggers on the same layer. The check that the pillar
        // never hears "gate" therefore tests the static rule.
        var (pillar, rp, pillarCol) = Make<BoxCollider>("pillar", new Vector3(0, 0, 0.9f));
        pillar.Layer = 3;
        pillarCol.IsStatic = true;
        var (stray, rx, _) = Make<BoxCollider>("stray", new Vector3(0, 0, 1.2f)); // on the default layer: meets nothing here
        Fixed();
        Assert.Equal(new[] { "gate", "pillar" }, ra.Entered.OrderBy(x => x));
        Assert.Equal(new[] { "gate", "pillar" }, rs.Entered.OrderBy(x => x));
        Assert.Equal(new[] { "army", "mate", "soldier" }, rg.Entered.OrderBy(x => x));
        Assert.DoesNotContain("gate", rp.Entered);
        Assert.Empty(rx.Entered);
        Assert.Equal("Soldier", CollisionLayers.LayerToName(2));
        Assert.Equal(3, CollisionLayers.NameToLayer("Track"));

        // Moving onto another layer takes effect at the next step.
        stray.Layer = 1;
        Fixed();
        Assert.Equal(new[] { "gate", "pillar" }, rx.Entered.OrderBy(x => x));
    }

    [Fact]
    public void A_collider_is_looked_at_again_when_an_ancestor_moves_or_its_shape_changes()
    {
        // Only what changed is refreshed between steps: these are the changes that do not touch the collider itself.
        var (_, rg, gateCol) = Make<BoxCollider>("gate", new Vector3(0, 0, 5));
        gateCol.IsStatic = true;
        var (_, rf, farCol) = Make<BoxCollider>("far", new Vector3(3, 0, 5));
        farCol.IsStatic = true;
        var army = new GameObject("army");
        var (soldier, _, soldierCol) = Make<SphereCollider>("soldier", Vector3.Zero);
        soldier.Transform.SetParent(army.Transform);
        Fixed();
        // Only the parent moves; the soldier's local position is untouched, yet its collider has
        // to follow to the gate.
        army.Transform.Position = new Vector3(0, 0, 5);
        Fixed();
        Assert.Equal(new[] { "soldier" }, rg.Entered);
        // From x = 0 a radius of 3 passes the near face of "far" at 2.5. The gate is still
        // overlapped, so it gets no new entry.
        soldierCol.Radius = 3f;
        Fixed();
        Assert.Equal(new[] { "soldier" }, rf.Entered);
        soldierCol.Center = new Vector3(0, 10, 0); // lifted clear: the overlap ends
        Fixed();
        soldierCol.Center = Vector3.Zero;
        Fixed();
        Assert.Equal(new[] { "soldier", "soldier" }, rg.Entered);
    }

    /// <summary>
    /// Each row gives a bad file, the JSON path of the offending element and part of the message.
    /// 32 is the first number past the range, and "$.collisions.A[1]" points at the second list
    /// item because the first, "B", is valid.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": { "A": 0, "B": 32 } }""", "$.layers.B", "from 0 to 31")]
    [InlineData("""{ "layers": { "A": 0, "B": 0 } }""", "$.layers.B", "already named 'A'")]
    [InlineData("""{ "layers": { "A": 0 }, "collisions": { "C": ["A"] } }""", "$.collisions.C", "no layer is named 'C'")]
    [InlineData("""{ "layers": { "A": 0, "B": 1 }, "collisions": { "A": ["B", "Bee"] } }""", "$.collisions.A[1]", "no layer is named 'Bee'")]
    public void A_layer_file_that_names_a_missing_or_doubled_layer_fails_at_its_json_path(string json, string path, string problem)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        var e = Assert.Throws<ContentException>(() => AssetJson.Deserialize<CollisionLayerSettings>(doc.RootElement, "layers.json"));
        Assert.Equal(path, e.JsonPath);
        Assert.Contains(problem, e.Problem);
    }

    /// <summary>
    /// Sets the position outright each frame, so between two physics steps the arrow jumps and
    /// passes through nothing on its way.
    /// </summary>
    private sealed class Flyer : Behaviour
    {
        public float Speed;
        protected internal override void Update() => Transform.LocalPosition += new Vector3(0, 0, Speed * Time.DeltaTime);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(30f)]
    [InlineData(45f)]
    [InlineData(70f)]
    [InlineData(100f)]
    public void A_fast_arrow_never_passes_through_a_thin_soldier_unseen(float speed)
    {
        // Returns how many of the 20 arrows were noticed. ResetAll clears the world first because
        // the test may call this twice, and soldiers and arrows left from the first call would add
        // hits to the second.
        int Hits(bool fast)
        {
            ResetAll();
            int hits = 0;
            for (int trial = 0; trial < 20; trial++)
            {
                // Twenty lanes side by side, each arrow starting a little further back: every phase against the step.
                // Arrows move every frame (60 a second), triggers are found every fixed step (50 a second).
                float x = trial * 3f;
                var (_, soldier, soldierCol) = Make<BoxCollider>("soldier", new Vector3(x, 0, 0));
                // Soldier and arrow overlap along z for 0.5 + 0.6 = 1.1 units of travel. Two
                // frames can fall between fixed steps: at speed 30 that is 2 * 0.5 = 1.0, still
                // seen, but at 45 it is 1.5 and can jump the gap. Hence the limit of 45 in the
                // last check.
                soldierCol.Size = new Vector3(0.6f, 1.8f, 0.5f);
                soldierCol.IsStatic = true;
                soldier.OnEnter = _ => hits++;
                var (arrow, _, arrowCol) = Make<BoxCollider>("arrow", new Vector3(x, 0.5f, -4f - trial * 0.0731f));
                arrowCol.Size = new Vector3(0.05f, 0.05f, 0.6f);
                arrowCol.IsFast = fast;
                arrow.AddComponent<Flyer>().Speed = speed;
            }
            // One second at the lowest speed, 10, covers 10 units, enough for the arrow that
            // starts furthest back, at about -5.4.
            Step(60);
            return hits;
        }
        Assert.Equal(20, Hits(fast: true));
        if (speed >= 45f) Assert.True(Hits(fast: false) < 20, "the fixture should show what sweeping saves");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_sweep_kept_between_steps_finds_what_testing_every_pair_finds_while_things_move_change_layer_appear_and_go(int seed)
    {
        var rng = new Random(seed);
        // B with B and C with C are left out, so some overlapping pairs must be refused for their
        // layers.
        CollisionLayers.Apply(new CollisionLayerSettings
        {
            layers = { ["A"] = 0, ["B"] = 1, ["C"] = 2 },
            collisions = { ["A"] = new() { "A", "B", "C" }, ["B"] = new() { "C" } },
        });
        var live = new List<Collider>();
        // Adds a collider with random shape, layer and place; about a quarter are static and a
        // fifth are not triggers, so each pairing rule has cases to refuse.
        Collider Spawn()
        {
            var go = new GameObject("c");
            go.Layer = rng.Next(3);
            go.Transform.Position = new Vector3(rng.NextSingle() * 8 - 4, rng.NextSingle() * 2, rng.NextSingle() * 60);
            Collider c = rng.Next(2) == 0 ? go.AddComponent<SphereCollider>() : go.AddComponent<BoxCollider>();
            c.IsStatic = rng.Next(4) == 0;
            c.IsTrigger = rng.Next(5) != 0;
            live.Add(c);
            return c;
        }
        for (int i = 0; i < 200; i++) Spawn();
        for (int step = 0; step < 40; step++)
        {
            // About half the colliders drift a little, which suits a kept order, and about a tenth
            // jump anywhere, which upsets it. Static ones are moved as well, so their stored
            // bounds must also be refreshed.
            foreach (var c in live)
            {
                int roll = rng.Next(10);
                if (roll < 5) c.Transform.Position += new Vector3(rng.NextSingle() - 0.5f, 0, rng.NextSingle() * 2 - 0.5f);
                else if (roll == 5) c.Transform.Position = new Vector3(rng.NextSingle() * 8 - 4, 1, rng.NextSingle() * 60); // a jump
                else if (roll == 6) c.Enabled = !c.Enabled;
                else if (roll == 7 && rng.Next(4) == 0) c.GameObject.Layer = rng.Next(3);
            }
            for (int k = 0; k < 3; k++)
            {
                var gone = live[rng.Next(live.Count)];
                // Removed from the list before it is destroyed, so the loops below touch only
                // existing colliders. The Spawn that follows keeps the number at 200.
                live.Remove(gone);
                EngineObject.DestroyImmediate(gone.GameObject);
                Spawn();
            }
            // Called directly instead of through Step, so no frame update runs between the changes
            // and the comparison.
            PhysicsWorld.FixedStep();

            int expected = 0;
            foreach (var c in live) c.UpdateWorld();
            for (int i = 0; i < live.Count; i++)
                for (int j = i + 1; j < live.Count; j++)
                {
                    Collider a = live[i], b = live[j];
                    // States the pairing rules independently of the sweep: both live, not both
                    // static, at least one a trigger. A rule changed in PhysicsWorld has to be
                    // changed here too.
                    if (!a.IsLive || !b.IsLive || (a.IsStatic && b.IsStatic) || (!a.IsTrigger && !b.IsTrigger)) continue;
                    if (!CollisionLayers.Collide(a.GameObject.Layer, b.GameObject.Layer)) continue;
                    if (Overlap.AabbOverlap(a, b) && Overlap.Test(a, b)) expected++;
                }
            Assert.Equal(expected, PhysicsWorld.ContactCount);
        }
    }

    /// <summary>
    /// Holds shape, ray origin, direction and expected distance, with null for a miss. The distance
    /// is in world units although several directions are not unit length: the ray from (-5, 0, -5)
    /// along (1, 0, 1) meets the box at its corner (-1, 0, -1), after 7.07 - 1.41 = 5.66.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float?> RayCases => new()
    {
        // shape at origin: unit box or sphere of radius 0.5, both scaled by 2 (half extent 1)
        { "box", new Vector3(0, 0, -5), Vector3.UnitZ, 4f },
        { "box", new Vector3(-5, 0, -5), new Vector3(1, 0, 1), (MathF.Sqrt(50) - MathF.Sqrt(2)) },
        { "box", new Vector3(0, 3, -3), new Vector3(0, -1, 1), MathF.Sqrt(8) },             // onto the top edge
        { "box", new Vector3(0, 0, -5), -Vector3.UnitZ, null },                             // pointing away
        { "box", new Vector3(0, 0, -5), new Vector3(0, 1, 2), null },                       // passes over it
        { "box", new Vector3(0, 0, 0.5f), Vector3.UnitZ, null },                            // starts inside
        { "sphere", new Vector3(0, 0, -5), Vector3.UnitZ, 4f },
        { "sphere", new Vector3(0.6f, 0, -5), Vector3.UnitZ, 5f - MathF.Sqrt(1 - 0.36f) },
        { "sphere", new Vector3(-5, 0, -5), new Vector3(1, 0, 1), MathF.Sqrt(50) - 1f },
        { "sphere", new Vector3(1.01f, 0, -5), Vector3.UnitZ, null },
        { "sphere", Vector3.Zero, Vector3.UnitX, null },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void Ray_hits_report_the_distance_to_the_entry_point(string shape, Vector3 origin, Vector3 dir, float? expected)
    {
        var go = new GameObject("target");
        go.Transform.LocalScale = new Vector3(2);
        if (shape == "box")
        {
            go.Transform.Rotation = MathX.Euler(0, 90, 0); // a square turned a quarter: same faces, exercises the axes
            go.AddComponent<BoxCollider>();
        }
        else go.AddComponent<SphereCollider>();

        // Tripling the direction must change nothing: distance and the limit of 20 are in world
        // units, not in multiples of the vector passed in.
        var hits = PhysicsWorld.RaycastAll(origin, dir * 3f, 20f);
        if (expected is null) { Assert.Empty(hits); return; }
        var hit = Assert.Single(hits);
        Assert.Equal(expected.Value, hit.Distance, 3);
        Assert.Equal(origin + Vector3.Normalize(dir) * expected.Value, hit.Point, new VectorComparer(1e-3f));
        Assert.True(Vector3.Dot(hit.Normal, dir) < 0, "normal faces the ray");
    }

    [Fact]
    public void Ray_casts_respect_distance_layers_enabled_state_and_a_zero_direction()
    {
        var near = Make<BoxCollider>("near", new Vector3(0, 0, 3));
        var far = Make<SphereCollider>("far", new Vector3(0, 0, 8));
        var hidden = Make<BoxCollider>("hidden", new Vector3(0, 0, 5));
        hidden.go.Layer = 2;
        var off = Make<BoxCollider>("off", new Vector3(0, 0, 6));
        off.col.Enabled = false;

        string Names(RaycastHit[] h) => string.Join(",", h.Select(x => x.GameObject.Name));
        // The front faces are at 2.5, 4.5 and 7.5, which gives the sorted order. The disabled box
        // at 6 must not show up.
        Assert.Equal("near,hidden,far", Names(PhysicsWorld.RaycastAllSorted(Vector3.Zero, Vector3.UnitZ)));
        // The mask has one bit per layer; clearing bit 2 leaves out "hidden" alone.
        Assert.Equal("near,far", Names(PhysicsWorld.RaycastAllSorted(Vector3.Zero, Vector3.UnitZ, 100, ~(1 << 2))));
        // 7.4 ends just short of the far sphere, whose surface begins at 8 - 0.5 = 7.5.
        Assert.Equal("near,hidden", Names(PhysicsWorld.RaycastAllSorted(Vector3.Zero, Vector3.UnitZ, 7.4f)));
        Assert.Equal("", Names(PhysicsWorld.RaycastAll(Vector3.Zero, new Vector3(0, 0, 0.000001f))));
        // From z = 4 the near box, which ends at 3.5, is behind the ray, so "hidden" comes first.
        Assert.True(PhysicsWorld.Raycast(new Vector3(0, 0, 4), Vector3.UnitZ, out var first));
        Assert.Equal("hidden", first.GameObject.Name);

        // All the targets are triggers, so with this off nothing can be hit. The setting is static
        // and must be switched back before the overlap query below.
        PhysicsWorld.QueriesHitTriggers = false;
        Assert.Empty(PhysicsWorld.RaycastAll(Vector3.Zero, Vector3.UnitZ));
        PhysicsWorld.QueriesHitTriggers = true;

        // Reaches from 3.4 to 4.6, just past the faces of "near" at 3.5 and "hidden" at 4.5.
        var around = PhysicsWorld.OverlapSphere(new Vector3(0, 0, 4), 0.6f);
        Assert.Equal(new[] { "hidden", "near" }, around.Select(c => c.GameObject.Name).OrderBy(x => x));
        _ = far;
    }

    /// <summary>
    /// Treats points within eps of each other as equal. The hash is constant because two vectors
    /// that count as equal can differ in their bits, and equal values must share a hash.
    /// </summary>
    private sealed class VectorComparer(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= eps;
        public int GetHashCode(Vector3 v) => 0;
    }
}

/*
 * Checks the engine's core rules: the order of behaviour callbacks, activation and destruction,
 * timed routines, transforms, scenes and the random state. Small private behaviours record their
 * callbacks in lists or counters, and the tests change objects, step the world and compare the
 * record. Awake and OnEnable run at once when a component is added to an active object, while
 * Start and the update passes wait for a step. The frame time given to a step matters, as it
 * decides whether a fixed update falls into that frame and how far the timers move.
 */
using System.Collections;
using System.Numerics;
using TestSupport;

namespace Engine.Tests;

public sealed class CoreTests : WorldTest
{
    /// <summary>
    /// Writes one entry per callback, so comparing the whole list checks order, repeats and
    /// unwanted calls at once.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public readonly List<string> Calls = new();
        protected internal override void Awake() => Calls.Add("Awake");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start() => Calls.Add("Start");
        protected internal override void Update() => Calls.Add("Update");
        protected internal override void FixedUpdate() => Calls.Add("FixedUpdate");
        protected internal override void LateUpdate() => Calls.Add("LateUpdate");
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void Callbacks_run_in_frame_order_and_destroy_waits_for_the_end_of_the_frame()
    {
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        // Both run inside AddComponent, before any frame.
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.Calls);
        Step(1, 0.02f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, p.Calls);
        p.Calls.Clear();
        Step(1, 0.02f);
        Assert.Equal(new[] { "FixedUpdate", "Update", "LateUpdate" }, p.Calls);
        p.Calls.Clear();
        EngineObject.Destroy(go);
        // Destroy just marks the object; it lives through the coming frame and still gets its
        // Update and LateUpdate.
        Assert.True(EngineObject.Exists(go));
        // A 1 ms frame is too short to bring on a fixed step, which is why FixedUpdate is missing
        // from the expected list.
        Step(1, 0.001f);
        Assert.Equal(new[] { "Update", "LateUpdate", "OnDisable", "OnDestroy" }, p.Calls);
        Assert.False(EngineObject.Exists(go));
        Assert.False(EngineObject.Exists(p));
    }

    [Theory]
    [InlineData("toggled while queued")]
    [InlineData("inactive through a frame")]
    [InlineData("disabled and enabled")]
    public void A_behaviour_starts_exactly_once_however_often_it_is_toggled_before_its_first_frame(string road)
    {
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        switch (road)
        {
            case "toggled while queued":
                // Each activation is a chance to queue the behaviour for Start again, so three
                // rounds would show up as extra entries.
                for (int i = 0; i < 3; i++) { go.SetActive(false); go.SetActive(true); }
                break;
            case "inactive through a frame":
                go.SetActive(false);
                // A frame passes while the object is inactive: Start must be held back, yet not
                // lost.
                Step();
                Assert.DoesNotContain("Start", p.Calls);
                go.SetActive(true);
                break;
            case "disabled and enabled":
                p.Enabled = false;
                Step();
                // Enabled twice after a frame spent disabled, so a second enable before the next
                // frame must not add a second Start.
                p.Enabled = true;
                p.Enabled = false;
                p.Enabled = true;
                break;
        }
        // Three frames, so that a Start repeated in a later frame is caught too.
        Step(3);
        Assert.Single(p.Calls, "Start");
    }

    /// <summary>
    /// Counts in a plain integer because adding to a list could allocate and spoil the allocation
    /// test.
    /// </summary>
    private sealed class Quiet : Behaviour
    {
        public int Starts;
        protected internal override void Start() => Starts++;
    }

    [Fact]
    public void A_frame_that_starts_new_behaviours_allocates_nothing()
    {
        // Spawning goes on every frame of a level, so the start pass must not copy its queue onto the heap.
        Quiet[] Spawn() => Enumerable.Range(0, 8).Select(_ => new GameObject("q").AddComponent<Quiet>()).ToArray();
        // The first batch takes the one-time costs, such as JIT compilation and buffers that grow,
        // before anything is measured. The second has the same size, so it needs no more room than
        // the first.
        var warm = Spawn();
        Step(2);
        var fresh = Spawn();

        // The counter belongs to the current thread, so tests running on other threads do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The world is stepped directly, which keeps the cost of the test helper out of the
        // measurement.
        World.Step(HeadlessHost.DefaultFrameTime);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that the measured frame really did start the new behaviours. It runs after the
        // reading because the query and the lambda allocate.
        Assert.All(warm.Concat(fresh), q => Assert.Equal(1, q.Starts));
    }

    [Fact]
    public void Components_built_inactive_wake_on_activation_with_children_following()
    {
        var root = new GameObject("root");
        root.SetActive(false);
        var child = new GameObject("child", root.Transform);
        var p = child.AddComponent<Probe>();
        // The child's own flag is on, but under an inactive parent it is not active, so adding the
        // component calls nothing.
        Assert.Empty(p.Calls);
        root.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.Calls);
        child.SetActive(false);
        // The child was switched off by its own flag, so turning the root off and on must neither
        // wake it nor disable it twice.
        root.SetActive(false);
        root.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable" }, p.Calls);
        p.Enabled = false;
        child.SetActive(true);
        // The object is active again but the component is disabled, so the count stays at 3 until
        // Enabled is set. Then OnEnable runs without a second Awake.
        Assert.Equal(3, p.Calls.Count);
        p.Enabled = true;
        Assert.Equal("OnEnable", p.Calls[^1]);
    }

    private sealed class LateOnly : Behaviour
    {
        protected internal override void LateUpdate() { }
    }

    private class Mover : Behaviour
    {
        protected internal override void Update() { }
    }

    /// <summary>
    /// Declares no callback of its own, to check that an inherited override still earns a place in
    /// the update pass.
    /// </summary>
    private sealed class DerivedMover : Mover { }

    private sealed class Hider : Behaviour
    {
        // Hides the callback instead of overriding it: the world never calls it, so it must not cost a pass.
        public new void Update() { }
    }

    [Fact]
    public void Idle_renderers_and_other_passive_components_cost_no_update_pass()
    {
        var props = new GameObject("props");
        for (int i = 0; i < 500; i++) new GameObject("prop", props.Transform).AddComponent<MeshRenderer>();
        new GameObject("label").AddComponent<Label3D>();
        new GameObject("quiet").AddComponent<Quiet>();
        new GameObject("hider").AddComponent<Hider>();
        Step();
        // Quiet overrides Start alone, and Start needs no place in a per-frame pass.
        Assert.Equal((0, 0, 0), World.PassSizes);

        // Each pass walks exactly the types that override its callback, inherited overrides included.
        new GameObject("probe").AddComponent<Probe>();
        new GameObject("late").AddComponent<LateOnly>();
        new GameObject("mover").AddComponent<DerivedMover>();
        // One fixed update (Probe), two updates (Probe and DerivedMover) and two late updates
        // (Probe and LateOnly). The sizes are already right before a step runs.
        Assert.Equal((1, 2, 2), World.PassSizes);
        Step();
        Assert.Equal(2, World.PassSizes.Update);
    }

    /// <summary>
    /// Can switch its parent off from inside Awake, while the parent's activation is still working
    /// through its children. Entries carry the object's name, so two components on one object write
    /// the same text into separate lists.
    /// </summary>
    private sealed class Sleeper : Behaviour
    {
        public readonly List<string> Calls = new();
        public bool DeactivateParent;
        protected internal override void Awake()
        {
            Calls.Add(Name + ".Awake");
            if (DeactivateParent) Transform.Parent!.GameObject.SetActive(false);
        }
        protected internal override void OnEnable() => Calls.Add(Name + ".OnEnable");
    }

    [Fact]
    public void A_child_whose_awake_deactivates_its_parent_leaves_the_rest_asleep_until_the_parent_wakes_again()
    {
        var parent = new GameObject("parent");
        // With the parent inactive, adding the components wakes nothing, which leaves time to set
        // DeactivateParent before Awake reads it.
        parent.SetActive(false);
        var first = new GameObject("first", parent.Transform).AddComponent<Sleeper>();
        first.DeactivateParent = true;
        var second = new GameObject("second", parent.Transform).AddComponent<Sleeper>();
        var sibling = first.GameObject.AddComponent<Sleeper>();

        // The first Awake turns the parent off again, so the activation must stop there: no
        // OnEnable for that component and no Awake for those after it.
        parent.SetActive(true);
        Assert.False(parent.ActiveSelf);
        Assert.Equal(new[] { "first.Awake" }, first.Calls);
        Assert.Empty(sibling.Calls);
        Assert.Empty(second.Calls);

        first.DeactivateParent = false;
        parent.SetActive(true);
        // Awake is not repeated for the component that already had it; it gets just the OnEnable
        // it missed, while the others get both.
        Assert.Equal(new[] { "first.Awake", "first.OnEnable" }, first.Calls);
        Assert.Equal(new[] { "first.Awake", "first.OnEnable" }, sibling.Calls);
        Assert.Equal(new[] { "second.Awake", "second.OnEnable" }, second.Calls);
    }

    [Fact]
    public void Parenting_to_a_destroyed_object_is_refused_so_the_child_still_leaves_with_its_scene()
    {
        var scene = SceneManager.CreateScene("level");
        SceneManager.SetActiveScene(scene);
        var dead = new GameObject("dead");
        // Removes the object at once, without waiting for a frame, so its transform is already
        // dead when it is used as a parent below.
        EngineObject.DestroyImmediate(dead);
        var child = new GameObject("child");
        // A position away from the origin, so a refused parenting that still disturbed the pose
        // would be noticed.
        child.Transform.Position = new Vector3(1, 2, 3);
        using var log = Log.Capture();

        child.Transform.SetParent(dead.Transform);
        // The constructor's parent argument follows the same rule: the object is made, but as a
        // root.
        var made = new GameObject("made", dead.Transform);

        Assert.Null(child.Transform.Parent);
        Assert.Null(made.Transform.Parent);
        AssertNear(new Vector3(1, 2, 3), child.Transform.Position);
        Assert.Equal(2, log.MessagesOf(LogLevel.Warning).Count(m => m.Contains("destroyed object 'dead'")));
        SceneManager.UnloadNow(scene);
        // As both objects stayed roots of the level scene, unloading it reaches them.
        Assert.False(EngineObject.Exists(child));
        Assert.False(EngineObject.Exists(made));
    }

    [Fact]
    public void Delayed_destroy_happens_after_the_given_game_time()
    {
        var go = new GameObject("a");
        EngineObject.Destroy(go, 0.5f);
        // 29 frames of 1/60 s make about 0.483 s, just short of the 0.5 s delay. Two more give
        // about 0.517 s, which avoids testing on the rounding edge at frame 30.
        Step(29, 1f / 60f);
        Assert.True(EngineObject.Exists(go));
        Step(2, 1f / 60f);
        Assert.False(EngineObject.Exists(go));
    }

    private sealed class Runner : Behaviour
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Covers three cases: a timed wait, a nested routine that must finish before the outer one
        /// goes on, and a one-frame wait inside it.
        /// </summary>
        public IEnumerator Body()
        {
            Log.Add("begin");
            yield return new WaitForSeconds(0.1f);
            Log.Add("after wait");
            yield return Inner();
            Log.Add("end");
        }
        private IEnumerator Inner() { Log.Add("inner"); yield return null; }
    }

    [Fact]
    public void Routines_wait_in_game_time_nest_and_stop_when_the_object_is_deactivated()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        var routine = r.StartCoroutine(r.Body());
        // StartCoroutine runs the body up to its first yield straight away, without a step.
        Assert.Equal(new[] { "begin" }, r.Log);
        Step(5, 0.01f);
        Assert.Equal(new[] { "begin" }, r.Log);
        Step(6, 0.01f);
        // 5 + 6 steps of 0.01 s make 0.11 s, past the 0.1 s wait. The nested routine begins in the
        // same frame in which the wait ends.
        Assert.Equal(new[] { "begin", "after wait", "inner" }, r.Log);
        // One frame ends the inner null wait, and the outer routine finishes in that same frame.
        Step(1, 0.01f);
        Assert.Equal("end", r.Log[^1]);
        Assert.False(routine.IsRunning);

        r.Log.Clear();
        r.StartCoroutine(r.Body());
        r.GameObject.SetActive(false);
        // Activating again must not bring the routine back; the 0.2 s that follow would be enough
        // for it to log more.
        r.GameObject.SetActive(true);
        Step(20, 0.01f);
        Assert.Equal(new[] { "begin" }, r.Log);
    }

    [Fact]
    public void Invoke_runs_once_after_the_delay_and_time_scale_zero_pauses_it()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        int calls = 0;
        r.Invoke(() => calls++, 0.05f);
        Time.TimeScale = 0;
        // These steps add up to 0.1 s of frame time, twice the delay, but at scale zero no game
        // time passes.
        Step(10, 0.01f);
        Assert.Equal(0, calls);
        Time.TimeScale = 1;
        Step(10, 0.01f);
        // Again 0.1 s against a delay of 0.05 s, so a call that repeated would be counted twice.
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Set_parent_keeps_the_world_pose_and_children_follow_the_parent()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.Rotation = MathX.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c");
        child.Transform.Position = new Vector3(1, 2, 5);
        child.Transform.SetParent(parent.Transform);
        AssertNear(new Vector3(1, 2, 5), child.Transform.Position);
        // The child is 2 units along world +z from the parent. The 90 degree turn makes that the
        // parent's local -x, and the scale of 2 halves it, giving (-1, 0, 0).
        AssertNear(new Vector3(-1, 0, 0), child.Transform.LocalPosition);
        parent.Transform.Position = new Vector3(0, 0, 0);
        // The local pose stays fixed when the parent moves, so the child keeps its offset of (0,
        // 0, 2) from the parent's new place.
        AssertNear(new Vector3(0, 0, 2), child.Transform.Position);
        AssertNear(Vector3.UnitX, parent.Transform.Forward);
        Assert.Same(parent.Transform, child.Transform.Parent);
        // The parented child has left the scene's root list, where just the parent remains.
        Assert.Single(SceneManager.ActiveScene.RootObjects);
    }

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(-20, 200, 80)]
    [InlineData(90, 30, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var back = MathX.Euler(MathX.ToEuler(q));
        // Rotations are compared, not angles, because different angle triples can describe the
        // same rotation, above all at a pitch of 90 degrees.
        Assert.True(MathX.Angle(q, back) < 0.05f, $"{MathX.ToEuler(q)}");
    }

    [Fact]
    public void Look_rotation_points_forward_along_the_direction()
    {
        // The direction is given unnormalised, with length √2, so the function must cope with
        // that.
        var q = MathX.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        AssertNear(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        AssertNear(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
    }

    [Fact]
    public void Kept_objects_survive_unloading_their_scene()
    {
        var scene = SceneManager.CreateScene("level");
        SceneManager.SetActiveScene(scene);
        // Both objects are made while the level is the active scene, so they belong to it and
        // differ just by the keep call.
        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        var gone = new GameObject("gone");
        SceneManager.UnloadNow(scene);
        Assert.True(EngineObject.Exists(kept));
        Assert.False(EngineObject.Exists(gone));
        Assert.False(scene.IsValid());
    }

    [Fact]
    public void Random_state_round_trips_through_its_json_record()
    {
        GameRandom.InitState(42);
        // The state is read before the three draws, so restoring it must give the same three
        // numbers again.
        var s = GameRandom.CurrentState;
        var json = GameRandom.StateToJson(s);
        var a = new[] { GameRandom.Range(0, 1000), GameRandom.Range(0, 1000), GameRandom.Range(0, 1000) };
        Assert.True(GameRandom.TryParseState(json, out var back));
        GameRandom.CurrentState = back;
        Assert.Equal(a, new[] { GameRandom.Range(0, 1000), GameRandom.Range(0, 1000), GameRandom.Range(0, 1000) });
        // A record with s1 to s3 missing is refused instead of being filled with zeros, and text
        // that is not JSON returns false without throwing.
        Assert.False(GameRandom.TryParseState("{\"s0\":1}", out _));
        Assert.False(GameRandom.TryParseState("not json", out _));
        Assert.True(GameRandom.TryParseState("{\"s0\":-1,\"s1\":2,\"s2\":3,\"s3\":4}", out var signed));
        // A negative number is taken by its bits: -1 becomes 4294967295 as an unsigned 32-bit
        // value.
        Assert.Equal(uint.MaxValue, signed.s0);
    }

    /// <summary>
    /// Compares by distance because rotations and scales leave small rounding errors that an exact
    /// comparison would reject.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}

using System.Numerics;
using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.UpgradeManagement;
using Morvelt.Game;
using Morvelt.Game.Templates;

namespace Game.Tests;

/// <summary>A target of the test's own: a box on the track that counts the spears reaching it.</summary>
internal sealed class TestTarget : ShootableTarget
{
    public readonly List<int> Hits = new();

    public override void TakeHit(int damage) => Hits.Add(damage);

    /// <summary>A box of <paramref name="depth"/> standing on the track at <paramref name="z"/>, tall enough for the throwing shoulder.</summary>
    public static TestTarget At(float z, float x = 0, float depth = 0.5f, bool parentable = true, bool isProtected = false, bool showDamage = true)
    {
        var go = new GameObject("target");
        go.Transform.Position = new Vector3(x, 0, z);
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 1, 0);
        box.Size = new Vector3(1, 2, depth);
        var aim = new GameObject("Aim", go.Transform).Transform;
        aim.LocalPosition = new Vector3(0, 1, 0);
        var t = go.AddComponent<TestTarget>();
        t.targetPoint = aim;
        t.isParentable = parentable;
        t.isProtected = isProtected;
        t.isShowDamageNumber = showDamage;
        return t;
    }
}

/// <summary>Spearmen throwing: the target search, the arc, the hit and what follows it, the rhythm and its end.</summary>
public sealed class SpearTests : GameTest
{
    public SpearTests() : base(new UpgradeableManager(
        new Upgradeable(UpgradeType.Firerate, 1, -1), new Upgradeable(UpgradeType.Distance, 10, 14)))
    { }

    private static Spearmen Spearman(int level = 0)
    {
        var troop = ArmyTemplates.Spearman.Instantiate(Vector3.Zero, Quaternion.Identity);
        troop.SetVisual(level);
        Step();
        return troop;
    }

    private static int LiveSpears => GameObject.FindAll<Spear>().Count;
    private static int DamageNumbers => GameObject.FindAll<FloatingText>().Count;

    private static void Emit<T>(T e) where T : struct => EventBus<T>.Emit(typeof(SpearTests), e);

    [Fact]
    public void The_search_takes_the_nearest_target_ahead_within_reach_looking_past_things_that_are_no_targets()
    {
        var shoot = Spearman().spearShoot;
        var blocker = new GameObject("post");
        blocker.Transform.Position = new Vector3(0, 0.75f, 3);
        blocker.AddComponent<BoxCollider>();
        var far = TestTarget.At(8);
        var near = TestTarget.At(6);
        TestTarget.At(5, x: 2f); // beside the line of throw
        TestTarget.At(12);       // out of reach
        Assert.Same(near, shoot.GetTarget());

        near.GameObject.SetActive(false);
        Assert.Same(far, shoot.GetTarget());
        far.GameObject.SetActive(false);
        Assert.Same(shoot.defaultShootableTarget, shoot.GetTarget()); // nothing within 10 units
    }

    [Fact]
    public void A_target_nearer_than_the_minimum_is_skipped_until_the_end_line()
    {
        var shoot = Spearman().spearShoot;
        var close = TestTarget.At(1.75f); // its face 1.5 units ahead
        Assert.Same(shoot.defaultShootableTarget, shoot.GetTarget());
        Emit(new EndLineCrossedEvent());
        Assert.Same(close, shoot.GetTarget());
    }

    [Theory]
    [InlineData(true, false)]   // sticks and moves with the target
    [InlineData(false, false)]  // not parentable: hit all the same, neither stuck nor destroyed
    [InlineData(true, true)]    // protected: glances off and shrinks, the target is hit all the same
    public void A_spear_arcs_onto_the_target_and_delivers_its_damage_once(bool parentable, bool isProtected)
    {
        var troop = Spearman(level: 2);
        var target = TestTarget.At(8, parentable: parentable, isProtected: isProtected);
        troop.spearShoot.ThrowSpear();
        var spear = GameObject.FindAll<Spear>().Single();
        var start = spear.Transform.Position;
        float peak = 0f, flight = 0f;
        while (target.Hits.Count == 0 && flight < 2f)
        {
            Step();
            flight += HeadlessHost.DefaultFrameTime;
            float along = (spear.Transform.Position.Z - start.Z) / (target.targetPoint!.Position.Z - start.Z);
            float line = start.Y + (target.targetPoint.Position.Y - start.Y) * Math.Clamp(along, 0, 1);
            peak = MathF.Max(peak, spear.Transform.Position.Y - line);
        }

        float d = Vector3.Distance(start, target.targetPoint!.Position);
        Assert.Equal([3], target.Hits); // level 2 throws for 3
        Assert.InRange(flight, d * ArmyTemplates.SpearSecondsPerUnit - 0.02f, d * ArmyTemplates.SpearSecondsPerUnit + 0.04f);
        Assert.InRange(flight, 0.2f, 0.5f); // well under a second
        Assert.InRange(peak, d * 0.2f * 0.85f, d * 0.2f * 1.05f); // a visible arc of a fifth of the distance
        Assert.True(Vector3.Distance(spear.Transform.Position, target.targetPoint.Position) < 0.05f);
        Assert.Equal(parentable && !isProtected, spear.Transform.Parent == target.targetPoint);

        Step(40);
        Assert.Equal([3], target.Hits);
        Assert.False(spear.IsDestroyed);
        Assert.Equal(isProtected ? Vector3.Zero : Vector3.One, spear.Transform.LocalScale);
        Step(6 * 60);
        Assert.Equal(0, LiveSpears); // every spear goes within its lifetime
    }

    [Theory]
    [InlineData(10f, 0f, false, 0f)]      // flight 10 s outlives the 6 s life: vanishes mid-air, delivers nothing
    [InlineData(4f, 0f, true, 0.8f)]      // flight 4 s, arc 0.8
    [InlineData(4f, 1.5f, true, 0.427f)]  // an aim point 1.5 higher halves the arc (of the 4.27 units to it)
    public void With_the_default_tuning_a_spear_takes_a_second_per_unit(float z, float rise, bool arrives, float arc)
    {
        var spear = new GameObject("spear").AddComponent<Spear>();
        int hits = 0;
        spear.afterHit = _ => hits++;
        var aim = new Vector3(0, rise, z);
        spear.Throw(aim, false, false, null);
        float peak = 0f;
        for (float t = 0; t < 6.5f; t += HeadlessHost.DefaultFrameTime)
        {
            Step();
            if (spear.IsDestroyed) break;
            var p = spear.Transform.Position;
            peak = MathF.Max(peak, p.Y - rise * Math.Clamp(p.Z / z, 0, 1));
        }
        Assert.Equal(arrives ? 1 : 0, hits);
        Assert.True(spear.IsDestroyed);
        if (arrives) Assert.InRange(peak, arc * 0.95f, arc * 1.02f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_spear_arriving_after_its_target_broke_is_a_miss_with_no_hit_number_or_effects(bool parentable)
    {
        var troop = Spearman();
        var target = TestTarget.At(8, parentable: parentable);
        troop.spearShoot.ThrowSpear();
        var spear = GameObject.FindAll<Spear>().Single();
        Step(5);
        EngineObject.Destroy(target.GameObject);
        Step(40);

        Assert.Empty(target.Hits);
        Assert.False(spear.GameObject.ActiveInHierarchy); // put away at once
        Assert.Equal(0, DamageNumbers);
    }

    [Fact]
    public void A_hit_on_a_target_that_asks_shows_the_spears_damage()
    {
        var troop = Spearman(level: 4);
        TestTarget.At(6);
        TestTarget.At(6, x: 5f, showDamage: false);
        troop.spearShoot.ThrowSpear();
        Step(30);
        Assert.Equal("-5", GameObject.FindAll<FloatingText>().Single().Text);
    }

    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(4, 5, 4)]
    [InlineData(9, 10, 9)]
    [InlineData(15, 16, 9)] // past the last spear: the last, with the level's own damage
    public void A_spearmans_level_sets_his_damage_the_spear_he_throws_and_the_one_he_holds(int level, int damage, int spear)
    {
        var troop = Spearman(level);
        Assert.Equal(damage, troop.spearShoot.spearDamage);
        Assert.Same(ArmyTemplates.Spears[spear], troop.spearShoot.spearTemplate);
        Assert.Equal(spear, Array.FindIndex(troop.fakeSpear!.spears, static s => s.ActiveSelf));
    }

    [Theory]
    [InlineData(1f, 3f, 3)]
    [InlineData(2f, 3f, 6)]   // "throwSpeed" doubles the pace of the loop
    [InlineData(-2f, 12f, 1)] // a fire rate at or below zero still throws, at the slowest pace
    public void The_throw_animation_releases_one_spear_per_cycle_at_the_fire_rate(float firerate, float seconds, int throws)
    {
        var shoot = Spearman().spearShoot;
        shoot.firerate = firerate;
        shoot.WaitForShooting(); // the wait before the first throw is the army's to add
        Assert.Equal(MathF.Max(firerate, SpearShoot.MinFirerate), shoot.anim!.GetFloat(TroopAnimation.ThrowSpeed));
        var thrown = new HashSet<int>();
        for (float t = 0; t < seconds; t += HeadlessHost.DefaultFrameTime)
        {
            Step();
            thrown.UnionWith(GameObject.FindAll<Spear>().Select(static s => s.InstanceId));
        }
        Assert.InRange(thrown.Count, throws, throws + 1);
    }

    [Fact]
    public void A_thrower_keeps_its_pace_without_garbage_from_spears_made_beforehand_and_spears_stuck_in_a_breaking_target_go_back()
    {
        var shoot = Spearman().spearShoot;
        shoot.firerate = 2f;
        shoot.ReserveSpears(); // two a second, each living six seconds: twelve in the air and one on its way
        int AllSpears() => GameObject.FindAll<Spear>(includeInactive: true).Count;
        Assert.Equal(13, SpearPool.SpentCount);
        var target = TestTarget.At(6, showDamage: false);
        target.Hits.Capacity = 256; // the test's own record of hits is not the game's garbage
        shoot.WaitForShooting();
        Step(60 * 15); // well past the first spears' lifetime, so the pace is steady
        Assert.Equal(13, AllSpears());
        long before = GC.GetAllocatedBytesForCurrentThread();
        Step(60 * 3);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before); // a steady battle makes no garbage

        var stuck = target.GetComponentsInChildren<Spear>();
        Assert.NotEmpty(stuck);
        int spent = SpearPool.SpentCount;
        SpearPool.DestroySparingSpears(target.GameObject);
        Step();
        Assert.Equal(spent + stuck.Count, SpearPool.SpentCount);
        Assert.All(stuck, static s => Assert.False(s.IsDestroyed));
    }

    [Fact]
    public void Spears_put_away_leave_the_pool_with_their_level_and_the_next_level_stocks_it_afresh()
    {
        var level = SceneManager.CreateScene("level");
        SceneManager.SetActiveScene(level);
        var shoot = Spearman().spearShoot;
        shoot.firerate = 2f;
        shoot.ReserveSpears();
        Assert.Equal(13, SpearPool.SpentCount);
        SceneManager.UnloadNow(level); // the thrower and its spears go with their level
        Assert.Equal(0, SpearPool.SpentCount); // and nothing on the shelf holds on to them (nor so to the level)

        SceneManager.SetActiveScene(SceneManager.CreateScene("next level"));
        var next = Spearman().spearShoot;
        next.firerate = 2f;
        next.ReserveSpears();
        Assert.Equal(13, SpearPool.SpentCount);
        Assert.Equal(13, GameObject.FindAll<Spear>(includeInactive: true).Count);
        next.WaitForShooting();
        Step(60 * 3);
        Assert.Equal(13, GameObject.FindAll<Spear>(includeInactive: true).Count); // thrown from the shelf, none made
    }

    [Fact]
    public void The_level_start_runs_then_throws_after_a_wait_of_up_to_two_throws()
    {
        var shoot = Spearman().spearShoot;
        Emit(new LevelStartEvent());
        Assert.True(shoot.anim!.GetBool(TroopAnimation.IsRunStart));
        Assert.False(shoot.anim.GetBool(TroopAnimation.IsThrowStart));
        Step(121);
        Assert.True(shoot.anim.GetBool(TroopAnimation.IsThrowStart));
        Assert.Equal(new Vector3(0, 0, 10), shoot.defaultShootableTarget!.Transform.LocalPosition);
    }

    [Fact]
    public void After_the_game_ends_no_spear_is_released_not_even_a_recruits_first_but_spears_in_flight_arrive()
    {
        var first = Spearman();
        var target = TestTarget.At(8);
        first.spearShoot.ThrowSpear();
        var recruit = Spearman();
        recruit.spearShoot.StartShooting();
        Step();
        Emit(new GameHasEndEvent(false));
        first.spearShoot.ThrowSpear();
        Step(150);

        Assert.Single(target.Hits);
        Assert.Equal(0f, first.spearShoot.anim!.GetFloat(TroopAnimation.ThrowSpeed));
        Assert.False(recruit.spearShoot.anim!.GetBool(TroopAnimation.IsThrowStart));
        Assert.Equal(1, LiveSpears); // the one thrown before the end, stuck in the target
    }

    [Theory]
    [InlineData(UpgradeType.Firerate, 1.5f, 2.5f)]   // no maximum: the new speed applies at once all the same
    [InlineData(UpgradeType.Firerate, -3f, -2f)]     // below zero: stored as given, thrown at the slowest pace
    [InlineData(UpgradeType.Distance, 3f, 13f)]
    [InlineData(UpgradeType.Distance, 9f, 14f)]      // clamped to the maximum
    [InlineData(UpgradeType.ShieldDamage, 5f, 0f)]   // not a spearman's business
    public void A_gate_changes_the_throwers_values_at_once(UpgradeType type, float delta, float expected)
    {
        var shoot = Spearman().spearShoot;
        shoot.WaitForShooting();
        Emit(new InGameUpgradeValueChangedEvent(type, delta));

        switch (type)
        {
            case UpgradeType.Firerate:
                Assert.Equal(expected, shoot.firerate);
                Assert.Equal(MathF.Max(expected, SpearShoot.MinFirerate), shoot.anim!.GetFloat(TroopAnimation.ThrowSpeed));
                break;
            case UpgradeType.Distance:
                Assert.Equal(expected, shoot.distance);
                Assert.Equal(new Vector3(0, 0, expected), shoot.defaultShootableTarget!.Transform.LocalPosition);
                break;
            default:
                Assert.Equal((1f, 10f), (shoot.firerate, shoot.distance));
                break;
        }
    }
}

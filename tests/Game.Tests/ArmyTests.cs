/*
 * Checks the rules of a level's army by building one in a bare headless world and comparing
 * counts, positions, sounds and gold after each event. A test first sets starting values with
 * SetValue, then calls BuildArmy or its shortcut Army, which hand those values to an
 * UpgradeableManager, build the army and run one frame. From there it acts through Buy for lasting
 * purchases, Emit for gates, recruits, deaths and level progress, or direct calls on the manager,
 * and calls Step wherever movement or tweens need frames. The value table is static, so the
 * constructor refills it for every test.
 */
using System.Numerics;
using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.UpgradeManagement;
using Morvelt.CurrencyManagement;
using Morvelt.Game;
using Morvelt.Game.Templates;

namespace Game.Tests;

/// <summary>
/// The army of a level, headless: built from the upgrade values (as shipped unless a test changes them), lined up,
/// re-equipped by purchases, given gate bonuses, joined by recruits and thinned by deaths, with its shield line.
/// </summary>
public sealed class ArmyTests : GameTest
{
    /// <summary>
    /// Records the sounds played, which Plays counts by clip name over the whole test; expected
    /// counts are therefore totals, not changes since the last check.
    /// </summary>
    private readonly NullAudioDevice _audio = new();
    private readonly LogCapture _log;

    /// <summary>The upgrade values as shipped; a test changes them before it builds the army.</summary>
    private static readonly Dictionary<UpgradeType, (float value, float max)> _values = new();

    /// <summary>
    /// Gold starts at 0, so a reward can be compared as an exact amount. No level loader is among
    /// the modules given here, which the test about the shieldmen's first level relies on.
    /// </summary>
    public ArmyTests() : base(new CurrencyManager(new Currency(CurrencyType.Gold, 0)), new SoundManagerModule(), new VibrationManagerModule())
    {
        _log = Log.Capture();
        Audio.Device = _audio;
        Haptics.Device = new NoHaptics();
        // xUnit creates a new instance for each test but the table is static, so without this
        // refill a value set by one test would carry over into the next.
        _values.Clear();
        // Each entry is type, starting value and maximum. A maximum of −1 sets no cap: with it, a
        // troop level of 0 raised by 1 becomes 1.
        foreach (var (type, value, max) in new (UpgradeType, float, float)[]
        {
            (UpgradeType.Firerate, 1, 3), (UpgradeType.Distance, 10, 16), (UpgradeType.ShieldDamage, 1, 20), (UpgradeType.SpearmenCount, 1, 11),
            (UpgradeType.SpearmenLvl, 0, -1), (UpgradeType.ShieldmenCount, 0, 8), (UpgradeType.ShieldmenLvl, 0, -1),
        })
            _values[type] = (value, max);
    }

    /// <summary>
    /// xUnit disposes the instance after each test, so the log capture ends with the test that
    /// opened it, before the base class cleans up.
    /// </summary>
    public override void Dispose()
    {
        _log.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Does nothing on a pulse, because Presses reads the play counts kept by the vibration players
    /// and not what reaches the device.
    /// </summary>
    private sealed class NoHaptics : IHapticDevice
    {
        public int Pulse(float strength, float duration) => 0;
        public void Cancel(int token) { }
    }

    /// <summary>
    /// Leaving out the maximum keeps the one already in the table, so the type must be there
    /// already. Only a call made before BuildArmy has an effect, since the table is read once
    /// there.
    /// </summary>
    private static void SetValue(UpgradeType type, float value, float? max = null) => _values[type] = (value, max ?? _values[type].max);

    /// <summary>
    /// Builds the army under an inactive level, so that the optional callback can change the
    /// manager before activation, then activates it and runs one frame. The soldiers are there to
    /// inspect when it returns.
    /// </summary>
    private static ArmyPart BuildArmy(int firstShieldmenLevel = 0, Action<ArmyManager>? before = null)
    {
        // Comes first because the army takes its starting values from this manager, and because
        // Buy needs its instance. The table is turned into new Upgradeable objects, so purchases
        // leave the table itself unchanged.
        new ModuleRegistry { modules = { new UpgradeableManager(_values.Select(static v => new Upgradeable(v.Key, v.Value.value, v.Value.max)).ToArray()) } }.Bootstrap();
        var level = new GameObject("Level");
        level.SetActive(false);
        var army = ArmyPart.Build(level.Transform, new LevelBaseSettings { firstShieldmenLevel = firstShieldmenLevel });
        before?.Invoke(army.Manager);
        level.SetActive(true);
        Step();
        return army;
    }

    /// <summary>
    /// Takes head counts, whereas the upgrade value is one lower: 3 spearmen are stored as 2.
    /// Asking for 0 shieldmen stores −1, which yields none.
    /// </summary>
    private static ArmyPart Army(int spearmen, int shieldmen = 1)
    {
        SetValue(UpgradeType.SpearmenCount, spearmen - 1);
        SetValue(UpgradeType.ShieldmenCount, shieldmen - 1);
        return BuildArmy();
    }

    /// <summary>
    /// Sends the event with the test class as sender. Tests where it matters which soldier is
    /// asking call EventBus directly and pass that soldier's collision handler instead.
    /// </summary>
    private static void Emit<T>(T e) where T : struct => EventBus<T>.Emit(typeof(ArmyTests), e);

    /// <summary>
    /// Goes through the upgrade manager, so the stored value changes as well as the army. A gate is
    /// imitated with InGameUpgradeValueChangedEvent, which leaves the stored value alone.
    /// </summary>
    private static void Buy(UpgradeType type, float delta) => UpgradeableManager.Instance.ChangeCurrentValue(type, delta);

    private int Plays(string clip) => _audio.Plays.Count(p => p.ClipName == clip);

    /// <summary>
    /// The preset's number is used as the index of its player, so the order of the enum and of
    /// vibrationPlayers must agree.
    /// </summary>
    private static int Presses(VibrationHolder.HapticPreset preset) =>
        VibrationManagerModule.Instance._currentVibrationHolder.vibrationPlayers[(int)preset].PlayCount;

    // ---- reading the upgrades ----

    [Theory]
    [InlineData(2f, 3)]
    [InlineData(0f, 1)]
    [InlineData(2.5f, 3)]  // halves round to even: 2
    [InlineData(3.5f, 5)]  // 4
    [InlineData(-1f, 0)]   // a value missing reads as −1: nobody beyond those already there
    public void The_army_starts_with_one_spearman_more_than_its_count(float count, int spearmen)
    {
        SetValue(UpgradeType.SpearmenCount, count);
        var army = BuildArmy().Manager;
        Assert.Equal(spearmen, army.spearmens.Count);
        // Order ids run from 0 without gaps and match the list index; slots are later looked up by
        // that id.
        Assert.Equal(Enumerable.Range(0, spearmen), army.spearmens.Select(static s => s.orderId));
    }

    /// <summary>
    /// A stored count of 2 gives three spearmen, so the purchase makes four and the newcomer is at
    /// index 3. One sound and one selection pulse are expected for the purchase.
    /// </summary>
    [Fact]
    public void Buying_a_spearman_adds_exactly_one_and_the_new_one_punches()
    {
        SetValue(UpgradeType.SpearmenCount, 2);
        var army = BuildArmy().Manager;
        Buy(UpgradeType.SpearmenCount, 1);
        Assert.Equal(4, army.spearmens.Count);
        Assert.True(army.spearmens[3].punchTween.IsPlaying);
        Assert.Equal(1, Plays(SoundManagerModule.BUY_UPGRADE));
        Assert.Equal(1, Presses(VibrationHolder.HapticPreset.Selection));
    }

    /// <summary>
    /// The last two columns are levels, from which damage and health follow. In era 1 with 2
    /// bought, a spearman has level 2 + 4 = 6 and does 6 + 1 = 7 damage; a shieldman's health is
    /// his level plus BaseHealth.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0, 2, 0)]
    [InlineData(1, 2, 3, 6, 7)]   // every era adds four levels
    [InlineData(3, 0, 1, 12, 13)]
    public void Troop_levels_are_the_bought_levels_plus_four_per_era(int era, float spearLvl, float shieldLvl, int spearmenLevel, int shieldmenLevel)
    {
        // The era must be stored before the army is built, as the starting levels already include
        // it.
        PlayerPrefs.SetInt(EraManager.CurrentEraKey, era);
        SetValue(UpgradeType.SpearmenLvl, spearLvl);
        SetValue(UpgradeType.ShieldmenLvl, shieldLvl);
        var army = BuildArmy().Manager;
        Assert.Equal((spearmenLevel, shieldmenLevel), (army.spearmenLevel, army.shieldmenLevel));
        Assert.Equal(spearmenLevel + 1, army.spearmens[0].spearShoot.spearDamage);
        Assert.Equal(shieldmenLevel + Shieldmen.BaseHealth, army.shieldmens[0].health);
    }

    /// <summary>
    /// The setting holds shieldmen back until a given level, but with no loader there is no current
    /// level to compare with 8. The one shieldman from the stored count of 0 then appears, along
    /// with his read-out.
    /// </summary>
    [Fact]
    public void Without_a_level_loader_to_ask_the_shieldmen_take_part()
    {
        var army = BuildArmy(firstShieldmenLevel: 8);
        Assert.Single(army.Manager.shieldmens);
        Assert.True(army.Power.shieldmenPowerObj!.ActiveSelf);
    }

    // ---- formation ----

    [Theory]
    [InlineData(1, 2, 2f)]
    [InlineData(2, 1, 2f)]
    [InlineData(3, 1, 1.7f)]
    [InlineData(1, 3, 1.7f)]
    [InlineData(4, 1, 1.6f)]
    [InlineData(9, 2, 1.6f)]
    public void A_wider_army_gets_a_narrower_steering_range(int spearmen, int shieldmen, float limit)
    {
        // The larger of the two counts decides: 1 and 3 give 1.7 just as 3 and 1 do. From four on
        // the range stops shrinking, so 4 and 9 both give 1.6.
        var army = Army(spearmen, shieldmen);
        Assert.Equal(new Vector2(-limit, limit), army.Runner.platformLimits);
    }

    /// <summary>
    /// The parity of the total does not decide: 5 and 7 are odd yet use the even point, because
    /// only a row of exactly one or three is centred on the odd one. Both troop types get the same
    /// count so that both slot holders are checked.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(5, false)]
    [InlineData(7, false)]
    public void A_row_of_one_or_three_centres_on_the_odd_point_any_other_on_the_even_point(int count, bool odd)
    {
        var army = Army(count, count);
        var reference = odd ? army.OddPoint : army.EvenPoint;
        Assert.Equal(reference.Position.X, army.SpearmenSlots.Position.X, 4);
        Assert.Equal(reference.Position.X, army.ShieldmenSlots.Position.X, 4);

        // And the row stands centred on the army: the soldiers of the first row average to the root's x.
        Emit(new LevelStartEvent());
        // Soldiers need frames to travel from their menu spots into their slots, so the average is
        // taken only after they have settled.
        Step(30);
        float mean = army.Manager.spearmens.Take(ArmyPart.SoldiersPerRow).Average(static s => s.Transform.Position.X);
        Assert.Equal(army.Root.Position.X, mean, 3);
    }

    /// <summary>
    /// Until the start, soldiers are children of the army root and stand at the show positions;
    /// afterwards each is a child of the slot with his order id, at its origin. A dot product above
    /// 0.999 allows a turn of about 2.5 degrees from the expected direction.
    /// </summary>
    [Fact]
    public void Before_the_start_soldiers_face_the_menu_on_their_spots_and_at_the_start_they_march_in_their_slots()
    {
        var army = Army(3, 2);
        var manager = army.Manager;
        Step(10);
        for (int i = 0; i < 3; i++)
        {
            var s = manager.spearmens[i];
            Assert.True(Vector3.Distance(manager.spearmenShowPositions[i].Position, s.Transform.Position) < 1e-3f);
            Assert.True(Vector3.Dot(s.Transform.Forward, -Vector3.UnitZ) > 0.999f); // turned to the camera
            Assert.Same(army.Root, s.Transform.Parent);
        }

        Emit(new LevelStartEvent());
        Step(30);
        Assert.All(manager.spearmens, s =>
        {
            Assert.Same(manager.spearmenPositions[s.orderId], s.Transform.Parent);
            Assert.True(s.Transform.LocalPosition.Length() < 1e-3f);
            Assert.True(Vector3.Dot(s.Transform.Forward, Vector3.UnitZ) > 0.999f);
        });
        Assert.All(manager.shieldmens, s => Assert.Same(manager.shieldmenPositions[s.orderId], s.Transform.Parent));
        Assert.True(manager.shieldmens.All(static s => s.anim!.GetBool(TroopAnimation.IsRunStart)));
    }

    /// <summary>
    /// Six spearmen share four slots, so order ids 3, 4 and 5 all end in slot 3 instead of running
    /// past the array. The array has to be shortened in the callback, before the level becomes
    /// active.
    /// </summary>
    [Fact]
    public void Soldiers_beyond_the_last_slot_share_it()
    {
        SetValue(UpgradeType.SpearmenCount, 5);
        var army = BuildArmy(before: m => m.spearmenPositions = m.spearmenPositions.Take(4).ToArray()).Manager;
        Emit(new LevelStartEvent());
        Step(30);
        Assert.Equal([0, 1, 2, 3, 3, 3], army.spearmens.Select(s => Array.IndexOf(army.spearmenPositions, s.Transform.Parent)));
    }

    [Fact]
    public void Past_the_end_line_rows_are_no_longer_recentred_or_pulled_into_their_slots()
    {
        var army = Army(4, 1);
        var manager = army.Manager;
        // Stops the march, so that any change in world position afterwards could come only from
        // recentring or from being pulled into a slot.
        army.Mover.moveSpeed = 0f;
        Emit(new LevelStartEvent());
        Step(30);
        Emit(new EndLineCrossedEvent());
        float holderX = army.SpearmenSlots.Position.X;
        var before = manager.spearmens[3].Transform.Position;
        // Removing the first man moves everyone else up one index, and going from four to three
        // would normally switch the row from the even to the odd point. Both adjustments would
        // show here if they still ran.
        manager.DestroyDedicatedAlly(TroopType.spearmen, 0);
        Step(30);

        Assert.Equal(holderX, army.SpearmenSlots.Position.X);
        Assert.Equal(before, manager.spearmens[2].Transform.Position); // re-parented to the slot it now holds, not moved
        Assert.Same(manager.spearmenPositions[2], manager.spearmens[2].Transform.Parent);
    }

    // ---- purchases ----

    [Theory]
    [InlineData(UpgradeType.ShieldDamage, 0.5f, 1)]   // half to even: adds 0
    [InlineData(UpgradeType.ShieldDamage, 1.5f, 3)]   // adds 2
    [InlineData(UpgradeType.ShieldDamage, 2.5f, 3)]   // adds 2
    [InlineData(UpgradeType.ShieldDamage, -2.5f, -1)] // adds −2
    [InlineData(UpgradeType.ShieldDamage, 40f, 20)]   // capped
    public void A_bought_shield_damage_rounds_its_delta_half_to_even_and_reaches_every_shieldman(UpgradeType type, float delta, int expected)
    {
        // The delta is rounded, not the sum: 1 + 1.5 = 2.5 would round to 2, while the expected
        // result is 1 + 2 = 3. The cap applies afterwards, and there is no floor at zero, so −1
        // per man gives a total of −2 for the two shieldmen.
        var army = Army(1, 2).Manager;
        Buy(type, delta);
        Assert.Equal(expected, army.shieldDamage);
        Assert.All(army.shieldmens, s => Assert.Equal(expected, s.shieldDamage));
        Assert.Equal(expected * 2, army.ShieldmenDamages());
        Assert.All(army.shieldmens, static s => Assert.True(s.effectObj!.ActiveSelf)); // punched and shone
    }

    /// <summary>
    /// The cap is compared with the bought levels alone, without the four per era. In the last case
    /// 0 + 5 is cut to 3, and era 1 adds 4, giving 7. Comparing the full level with the cap would
    /// push an army from a later era down.
    /// </summary>
    [Theory]
    [InlineData(0, -1f, 0f, 1f, 1)]
    [InlineData(2, 3f, 1f, 1f, 10)]  // era 2, cap 3, one bought: 9 → 10, not down to 3
    [InlineData(2, 3f, 3f, 1f, 11)]  // the bought part is at its cap: stays 11
    [InlineData(1, 3f, 0f, 5f, 7)]   // a big delta stops at the cap of the bought part
    public void A_bought_troop_level_is_capped_on_the_bought_part_and_never_lowers_the_level(int era, float max, float bought, float delta, int expected)
    {
        PlayerPrefs.SetInt(EraManager.CurrentEraKey, era);
        SetValue(UpgradeType.SpearmenLvl, bought, max);
        SetValue(UpgradeType.ShieldmenLvl, bought, max);
        var army = Army(2, 1).Manager;
        int before = army.spearmenLevel;

        Buy(UpgradeType.SpearmenLvl, delta);
        Buy(UpgradeType.ShieldmenLvl, delta);

        Assert.Equal((expected, expected), (army.spearmenLevel, army.shieldmenLevel));
        Assert.True(army.spearmenLevel >= before);
        // The new level must also reach soldiers already standing, not just those who join later:
        // damage becomes level + 1 and health level + BaseHealth.
        Assert.All(army.spearmens, s => Assert.Equal(expected + 1, s.spearShoot.spearDamage));
        Assert.All(army.shieldmens, s => Assert.Equal(expected + Shieldmen.BaseHealth, s.health));
    }

    /// <summary>
    /// The gate's 2 is held on top of the stored range, so 10 + 2 + 1 gives 13 after the purchase.
    /// A purchase that replaced the army's value with the stored one would show 11 and lose the
    /// bonus.
    /// </summary>
    [Fact]
    public void A_bought_fire_rate_and_range_reach_every_spearman_and_keep_gate_bonuses_taken_before()
    {
        var army = Army(3).Manager;
        Emit(new InGameUpgradeValueChangedEvent(UpgradeType.Distance, 2f));
        Buy(UpgradeType.Firerate, 0.5f);
        Buy(UpgradeType.Distance, 1f);
        Assert.Equal((1.5f, 13f), (army.firerate, army.distance));
        Assert.All(army.spearmens, s => Assert.Equal((1.5f, 13f), (s.spearShoot.firerate, s.spearShoot.distance)));
        // The rate would become 1.5 + 5 = 6.5 and is held at its maximum of 3.
        Buy(UpgradeType.Firerate, 5f);
        Assert.Equal(3f, army.firerate);
        Assert.Equal(1, Plays(SoundManagerModule.BUY_UPGRADE)); // three purchases in one frame sound once
    }

    // ---- gates ----

    [Fact]
    public void Gate_bonuses_last_for_the_level_only_and_are_capped_by_the_maximum()
    {
        // Two gates of 1.5 would bring the rate to 4, and the maximum holds it at 3; a negative
        // gate lowers the range to 10 − 3 = 7. The count gate adds nobody.
        var army = Army(2).Manager;
        Emit(new InGameUpgradeValueChangedEvent(UpgradeType.Firerate, 1.5f));
        Emit(new InGameUpgradeValueChangedEvent(UpgradeType.Firerate, 1.5f));
        Emit(new InGameUpgradeValueChangedEvent(UpgradeType.Distance, -3f));
        Emit(new InGameUpgradeValueChangedEvent(UpgradeType.SpearmenCount, 5f));

        Assert.Equal((3f, 7f, 2), (army.firerate, army.distance, army.spearmens.Count));
        Assert.All(army.spearmens, s => Assert.Equal((3f, 7f), (s.spearShoot.firerate, s.spearShoot.distance)));
        // The stored values are still the starting ones, which is why the bonuses do not outlast
        // the level.
        Assert.Equal((1f, 10f), (UpgradeableManager.Instance.GetCurrentValue(UpgradeType.Firerate), UpgradeableManager.Instance.GetCurrentValue(UpgradeType.Distance)));
    }

    /// <summary>
    /// Sends a gate for every upgrade type, so a type added to the enum is covered too. The tuples
    /// are compared by value, man by man, against a copy taken beforehand.
    /// </summary>
    [Fact]
    public void A_gate_of_any_kind_leaves_the_shieldmen_as_they_were()
    {
        var army = Army(1, 3).Manager;
        var before = army.shieldmens.Select(static s => (s.shieldDamage, s.health)).ToArray();
        foreach (var type in Enum.GetValues<UpgradeType>()) Emit(new InGameUpgradeValueChangedEvent(type, 4f));
        Assert.Equal(before, army.shieldmens.Select(static s => (s.shieldDamage, s.health)));
        Assert.Equal(1, army.shieldDamage); // nor the army's own shield damage
    }

    // ---- recruits ----

    [Fact]
    public void A_recruit_joins_at_its_own_level_and_a_spearman_throws_with_the_armys_current_rate_and_reach()
    {
        var army = Army(2).Manager;
        Emit(new LevelStartEvent());
        Step(30);
        Emit(new InGameUpgradeValueChangedEvent(UpgradeType.Firerate, 0.5f));
        Emit(new InGameUpgradeValueChangedEvent(UpgradeType.Distance, 2f));

        // The event carries era 1 and level 7. Damage is 7 + 1 = 8, with neither the army's level
        // nor four per era added, while rate and range are the army's values including the two
        // gates just taken.
        Emit(new CollectAllyEvent(TroopType.spearmen, 1, 7));
        var recruit = army.spearmens[^1];
        Assert.Equal((2, 1, 7, 8), (recruit.orderId, recruit.eraId, recruit.typeId, recruit.spearShoot.spearDamage));
        Assert.Equal((1.5f, 12f), (recruit.spearShoot.firerate, recruit.spearShoot.distance));
        Assert.True(recruit.spearShoot.anim!.GetBool(TroopAnimation.IsRunStart));
        Step(90); // the usual random wait, at most two throws
        Assert.True(recruit.spearShoot.anim.GetBool(TroopAnimation.IsThrowStart));
        Assert.Equal(1.5f, recruit.spearShoot.anim.GetFloat(TroopAnimation.ThrowSpeed));
        // The throwing range is set by how far ahead the default target sits: a range of 12 puts
        // it at local z 12.
        Assert.Equal(new Vector3(0, 0, 12), recruit.spearShoot.defaultShootableTarget!.Transform.LocalPosition);

        Emit(new CollectAllyEvent(TroopType.shieldmen, 0, 2));
        var shieldman = army.shieldmens[^1];
        // Health is the recruit's own level plus 3, so 2 + 3 = 5, but shield damage comes from the
        // army. As the second shieldman he later takes slot 1.
        Assert.Equal((2, 5, "5", 1), (shieldman.typeId, shieldman.health, shieldman.healtTxt!.Text, shieldman.shieldDamage));
        Assert.True(shieldman.anim!.GetBool(TroopAnimation.IsRunStart));
        Step(30);
        Assert.Same(army.shieldmenPositions[1], shieldman.Transform.Parent);
    }

    // ---- deaths ----

    [Fact]
    public void A_death_takes_the_soldier_out_with_a_puff_a_sound_and_a_shake_and_renumbers_the_rest()
    {
        var army = Army(4).Manager;
        Emit(new LevelStartEvent());
        Step(30);
        var doomed = army.spearmens[1];
        var handler = doomed.GetComponent<PlayerCollisionHandler>()!;
        // The request names an index and is sent by the soldier's own handler, which lets the army
        // check that the man at that index is the one asking.
        EventBus<DestroyAllyEvent>.Emit(handler, new DestroyAllyEvent(TroopType.spearmen, 1));
        Step();

        Assert.True(doomed.IsDestroyed);
        Assert.Equal([0, 1, 2], army.spearmens.Select(static s => s.orderId));
        Assert.Single(GameObject.FindAll<SoldierDeathEffect>());
        Assert.Equal(1, Plays(SoundManagerModule.ALLY_DEATH));
        Assert.Equal(1, Presses(VibrationHolder.HapticPreset.HeavyImpact));
        Step(2 * 60);
        Assert.Empty(GameObject.FindAll<SoldierDeathEffect>()); // the effect removes itself
    }

    /// <summary>
    /// Covers four requests after the first: a repeat from a man already removed, an index past the
    /// end, and an unknown troop type, which is logged as an error without throwing. Only one of
    /// three spearmen may be gone at the end.
    /// </summary>
    [Fact]
    public void A_request_for_a_soldier_no_longer_there_or_not_at_that_place_is_ignored()
    {
        var army = Army(3, 2).Manager;
        Emit(new LevelStartEvent());
        var first = army.spearmens[0];
        var handler = first.GetComponent<PlayerCollisionHandler>()!;
        EventBus<DestroyAllyEvent>.Emit(handler, new DestroyAllyEvent(TroopType.spearmen, 0));
        // The same soldier's second request in the same step: the list has moved up, another stands at 0 now.
        EventBus<DestroyAllyEvent>.Emit(handler, new DestroyAllyEvent(TroopType.spearmen, 0));
        Emit(new DestroyAllyEvent(TroopType.spearmen, 7));
        Emit(new DestroyAllyEvent((TroopType)5, 0));

        Assert.Equal(2, army.spearmens.Count);
        Assert.DoesNotContain(first, army.spearmens);
        Assert.Equal(2, army.shieldmens.Count);
        Assert.Contains("Unhandled troop type: 5", _log.MessagesOf(LogLevel.Error));
    }

    /// <summary>
    /// Unlike the spearmen, the shieldmen have no last man who must stay. The higher index goes
    /// first so that both indices are valid when used, and the damage sum over the empty list is 0.
    /// </summary>
    [Fact]
    public void Shieldmen_may_all_fall_at_any_time()
    {
        var army = Army(1, 2).Manager;
        army.DestroyDedicatedAlly(TroopType.shieldmen, 1);
        army.DestroyDedicatedAlly(TroopType.shieldmen, 0);
        Assert.Empty(army.shieldmens);
        Assert.Equal(0, army.ShieldmenDamages());
    }

    [Fact]
    public void The_last_spearman_cannot_fall_before_the_end_line_and_his_fall_after_it_ends_the_level_with_100_gold_once()
    {
        var army = Army(1, 0).Manager;
        var ends = new List<bool>();
        EventBus<GameHasEndEvent>.AddListener((_, e) => ends.Add(e.isSucces));
        Emit(new LevelStartEvent());
        Step(30);

        // Obstacles bring him to zero and below: he marches on.
        var last = army.spearmens[0];
        var far = new Vector3(0, 0, 500); // touched by hand, not by the march
        var obstacle = new GameObject("saw").AddComponent<Obstacle>();
        obstacle.Transform.Position = far;
        obstacle.hitCount = 10;
        var saw = obstacle.GameObject.AddComponent<BoxCollider>();
        Step();
        Behaviour handler = last.GetComponent<PlayerCollisionHandler>()!;
        // Each touch takes 1 health, so he goes from 2 to 1, 0 and −1. The damage is not hitCount,
        // which is 10 here. The last two touches each ask for his removal, and each is refused
        // while the end line is still ahead.
        for (int i = 0; i < 3; i++) handler.OnTriggerEnter(saw);
        Assert.Equal(-1, last.health);
        Assert.Same(last, Assert.Single(army.spearmens));
        Assert.Equal(2, _log.Messages.Count(static m => m == "This is the last troop")); // at 0 and at −1
        Assert.Empty(ends);
        Assert.Equal(0f, CurrencyManager.Instance.GetCurrencyAmount(CurrencyType.Gold));

        Emit(new EndLineCrossedEvent());
        var endPillar = new GameObject("pillar") { Tag = GameTags.EndPillar }.AddComponent<BoxCollider>();
        endPillar.Transform.Position = far;
        handler.OnTriggerEnter(endPillar);
        handler.OnTriggerEnter(endPillar); // two pillars touched in one step: one fall
        // The level ends as not successful, yet the 100 gold is paid and saved. He stays in the
        // list, so ending the level once must not depend on the list becoming empty.
        Assert.Equal([false], ends);
        Assert.Equal(100f, CurrencyManager.Instance.GetCurrencyAmount(CurrencyType.Gold));
        Assert.Equal(100f, PlayerPrefs.GetFloat("Gold"));
        Assert.Same(last, Assert.Single(army.spearmens));
    }

    /// <summary>
    /// With one spearman left, the index must be checked before the rule about the last man. If
    /// only the head count were looked at, 1, −1 or int.MaxValue would end the level and pay 100
    /// gold.
    /// </summary>
    [Fact]
    public void Past_the_end_line_a_request_outside_the_list_is_not_taken_for_the_last_spearmans_fall()
    {
        var army = Army(1, 0).Manager;
        var ends = new List<bool>();
        EventBus<GameHasEndEvent>.AddListener((_, e) => ends.Add(e.isSucces));
        Emit(new LevelStartEvent());
        Emit(new EndLineCrossedEvent());
        Emit(new DestroyAllyEvent(TroopType.spearmen, 1));
        Emit(new DestroyAllyEvent(TroopType.spearmen, -1));
        army.DestroyDedicatedAlly(TroopType.spearmen, int.MaxValue);

        Assert.Empty(ends);
        Assert.Equal(0f, CurrencyManager.Instance.GetCurrencyAmount(CurrencyType.Gold));
        Assert.DoesNotContain("This is the last troop", _log.Messages);
        Assert.Single(army.spearmens);
    }

    // ---- shield line and shieldmen ----

    private sealed class PotStack : Behaviour, IShieldImpactable
    {
        /// <summary>
        /// Holds one entry per strike, so the tests see both how often the line struck and how
        /// hard.
        /// </summary>
        public readonly List<int> Strikes = new();
        public void ShieldHit(int damage) => Strikes.Add(damage);
    }

    /// <summary>Something the shields push into, brought to the shield line.</summary>
    private static PotStack Push(ArmyPart army)
    {
        // The object starts 6 units ahead and gets a frame there before it is moved onto the line,
        // so that the overlap begins as a new contact. The frames that follow let it be noticed.
        var go = new GameObject("pots");
        go.Transform.Position = army.ShieldLine.Transform.Position + new Vector3(0, 0, 6);
        go.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1);
        var pots = go.AddComponent<PotStack>();
        Step();
        go.Transform.Position = army.ShieldLine.Transform.Position + new Vector3(0, 1, 0);
        Step(3);
        return pots;
    }

    /// <summary>
    /// Three shieldmen with 2 damage each make a single strike of 6, not three of 2. The extra ten
    /// frames would reveal a repeated strike while the contact lasts.
    /// </summary>
    [Fact]
    public void The_shield_line_strikes_once_per_contact_with_the_shieldmens_summed_damage_and_every_shield_bashes()
    {
        SetValue(UpgradeType.ShieldDamage, 2);
        var army = Army(1, 3);
        int bashes = 0;
        EventBus<ShieldHitEvent>.AddListener((_, _) => bashes++);
        var pots = Push(army);
        Step(10);

        Assert.Equal([6], pots.Strikes);
        Assert.Equal(1, bashes);
        Assert.Equal(6, army.ShieldLine.totalDamage);
        Assert.All(army.Manager.shieldmens, static s => Assert.True(s.shieldAnim!.IsInState("Hit")));
        Assert.Empty(_audio.Plays); // the line itself makes no sound
    }

    public static TheoryData<string, string[]> StruckSounds => new()
    {
        { "pot stack", [SoundManagerModule.POT_PUSH, SoundManagerModule.POT_COLLECT] }, // pushed, and the push knocks a pot off
        { "brute", [] },                                                                 // knocked back
        { "weak brute", [SoundManagerModule.MONEY_ENEMY] },                               // knocked down
    };

    [Theory]
    [MemberData(nameof(StruckSounds))]
    public void A_shield_strike_sounds_only_as_what_it_struck(string struck, string[] sounds)
    {
        SetValue(UpgradeType.ShieldDamage, 2);
        var army = Army(1, 1);
        var away = new Vector3(0, 0, 500);
        // Both brutes come from the same template and differ in health: a strike of 2 leaves the
        // one with 100 standing and fells the one with 1. They are created far off and moved to
        // the line after a frame, as in Push.
        Component target = struck switch
        {
            "pot stack" => PotTemplates.PotGate.Instantiate(new PotGateSettings { pots = 5 }, away, Quaternion.Identity),
            _ => EnemyTemplates.MoneyEnemy.Instantiate(new MoneyEnemySettings { health = struck == "brute" ? 100 : 1 }, away, Quaternion.Identity),
        };
        Step();
        target.Transform.Position = army.ShieldLine.Transform.Position;
        Step(3);
        Assert.Equal(2, army.ShieldLine.totalDamage); // struck
        Assert.Equal(sounds, _audio.Plays.Select(static p => p.ClipName));
    }

    /// <summary>
    /// Both cases give a damage sum of 0, once from an empty list and once as 2 × 0. The line then
    /// neither hits the object nor sends the event that makes the shields bash.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]  // no shieldmen
    [InlineData(2, 0f)]  // shieldmen without shield damage
    public void Without_shield_damage_the_shield_line_strikes_nothing(int shieldmen, float damage)
    {
        SetValue(UpgradeType.ShieldDamage, damage);
        var army = Army(1, shieldmen);
        int bashes = 0;
        EventBus<ShieldHitEvent>.AddListener((_, _) => bashes++);
        var pots = Push(army);
        Assert.Empty(pots.Strikes);
        Assert.Equal(0, bashes);
    }

    /// <summary>
    /// Level 1 + 4 = 5 gives 5 + 3 = 8 health, and the obstacle leaves 6 although its hitCount is
    /// 5. The flinch is a scale tween, which has to end at exactly the normal size.
    /// </summary>
    [Fact]
    public void A_shieldman_has_his_level_plus_3_health_and_an_obstacle_in_era_1_takes_2_shown_with_a_flinch()
    {
        PlayerPrefs.SetInt(EraManager.CurrentEraKey, 1);
        SetValue(UpgradeType.ShieldmenLvl, 1); // level 5 with the era's four
        var army = Army(1, 1).Manager;
        var shieldman = army.shieldmens[0];
        Assert.Equal(8, shieldman.health);
        Emit(new LevelStartEvent());
        Assert.Equal("8", shieldman.healtTxt!.Text);

        var saw = new GameObject("saw");
        saw.Transform.Position = new Vector3(0, 0, 500);
        saw.AddComponent<Obstacle>().hitCount = 5;
        var box = saw.AddComponent<BoxCollider>();
        Step();
        ((Behaviour)shieldman.GetComponent<PlayerCollisionHandler>()!).OnTriggerEnter(box);
        Assert.Equal((6, "6"), (shieldman.health, shieldman.healtTxt.Text));
        Assert.True(shieldman.punchTween.IsPlaying);
        Step(30);
        Assert.Equal(Vector3.One, shieldman.Transform.LocalScale);
    }

    // ---- the power read-out ----

    [Theory]
    [InlineData(1f, 10f, 0, 0, "Power: 18")]    // 45 × 15 / 10 − 50 = 17.5
    [InlineData(2f, 16f, 3, 2, "Power: 4260")]  // a = 9 × 15 × 3 = 405; b = 30 × 405 × 4 = 48600; 4860 − 600
    [InlineData(1f, 8f, 0, 0, "Power: 0")]      // 22.5 − 50 is negative: shown as 0
    [InlineData(0.1f, 7.5f, 0, 0, "Power: 0")]  // a tiny negative never shows as "-0"
    public void The_spearmens_power_is_never_below_zero(float firerate, float distance, int count, int level, string text) =>
        Assert.Equal(text, PowerIndicator.Format(PowerIndicator.SpearmenPower(firerate, distance, count, level)));

    /// <summary>
    /// The count is the upgrade value, one less than the men, so 0 still gives (1 × 1 × 2) × 1.5 ×
    /// 1 = 3. A negative damage would make the product negative, and the read-out shows 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, "Power: 3")]
    [InlineData(2, 2, 4, "Power: 90")]  // (2 × 5 × 2) × 1.5 × 3
    [InlineData(-1, 0, 0, "Power: 0")]
    public void The_shieldmens_power(int damage, int count, int level, string text) =>
        Assert.Equal(text, PowerIndicator.Format(PowerIndicator.ShieldmenPower(damage, count, level)));

    /// <summary>
    /// One spearman level doubles 17.5 to 35, and a second point of shield damage doubles 3 to 6.
    /// The texts are read with no frame in between, so they must change within the purchase itself;
    /// only the shrinking after the start needs frames.
    /// </summary>
    [Fact]
    public void The_read_outs_follow_every_purchase_and_shrink_away_at_the_start()
    {
        var army = Army(1, 1);
        var power = army.Power;
        Assert.Equal(("Power: 18", "Power: 3"), (power.spearmenPowerTXT!.Text, power.shieldmenPowerTXT!.Text));
        Buy(UpgradeType.SpearmenLvl, 1);
        Assert.Equal("Power: 35", power.spearmenPowerTXT.Text);
        Buy(UpgradeType.ShieldDamage, 1);
        Assert.Equal("Power: 6", power.shieldmenPowerTXT.Text);

        Emit(new LevelStartEvent());
        Step(40);
        Assert.False(power.spearmenPowerObj!.ActiveSelf);
        Assert.False(power.shieldmenPowerObj!.ActiveSelf);
    }
}

/*
 * Checks the text the event bus logs for an emission and the member lists that event records
 * supply for their summaries. The constructor switches logging on, and EmitLogged then emits one
 * record and returns the single message it caused. A reflection test compares the written-out
 * lists with the real members of sample records, so a member added, renamed or reordered on one
 * side only makes it fail.
 */
using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.LevelManagement;
using Morvelt.CurrencyManagement;
using Morvelt.Game;
using TestSupport;

namespace Game.Tests;

public sealed class CatalogueTests : WorldTest
{
    public CatalogueTests()
    {
        // xUnit builds a new instance for each test case, so this runs before every one. Without
        // LogEmit there would be no message for EmitLogged to return.
        new ModuleRegistry { modules = { new EventBusConfigModule { LogEmit = true, LogArguments = true } } }.Bootstrap();
    }

    private static string EmitLogged<T>(T e) where T : struct
    {
        // Capture begins just before the emit, and Assert.Single fails on no message as well as on
        // two.
        using var log = Log.Capture();
        EventBus<T>.Emit(new object(), e);
        return Assert.Single(log.Messages);
    }

    [Fact]
    public void Emission_log_carries_the_record_summary()
    {
        // Three separate listeners give the count of 3 in the header. They stay registered through
        // the test, so the last emission reports 3 again, while the other event types report 0 and
        // are still logged.
        EventBus<CurrencyChangedEvent>.AddListener((_, _) => { });
        EventBus<CurrencyChangedEvent>.AddListener((_, _) => { });
        EventBus<CurrencyChangedEvent>.AddListener((_, _) => { });
        Assert.Equal("EventBus<CurrencyChangedEvent>: Emitting to 3 listeners\nCurrencyType: Gold\nDelta: 10\nCurrentAmount: 110\n\n",
            EmitLogged(new CurrencyChangedEvent(CurrencyType.Gold, 10, 110)));
        Assert.Equal("EventBus<LevelCompletedEvent>: Emitting to 0 listeners\nLevelIndex: 2\nVirtualLevelIndex: 9\nIsSuccess: True\nScore: 0\n\n",
            EmitLogged(new LevelCompletedEvent(2, 9, true, 0)));
        Assert.Equal("EventBus<LevelStartEvent>: Emitting to 0 listeners\n\n", EmitLogged(new LevelStartEvent()));
        Assert.Equal("EventBus<CurrencyChangedEvent>: Emitting to 3 listeners\nCurrencyType: Gold\nDelta: -25.5\nCurrentAmount: 74.5\n\n",
            EmitLogged(new CurrencyChangedEvent(CurrencyType.Gold, -25.5f, 74.5f)));
    }

    [Fact]
    public void Level_load_completed_names_the_level_after_the_load()
    {
        // The name must come from the index after the load: 0 gives Level_0, not the 3 before it
        // or the virtual 7.
        var e = new LevelLoadCompletedEvent(3, 0, true, 7, 7, false);
        Assert.Equal("Level_0", e.CurrentLevelNameAfterLoad);
        Assert.Equal("EventBus<LevelLoadCompletedEvent>: Emitting to 0 listeners\nCurrentLevelIndexBeforeLoad: 3\nCurrentLevelIndexAfterLoad: 0\nIsReload: True\n" +
                     "VirtualLevelIndexBeforeLoad: 7\nVirtualLevelIndexAfterLoad: 7\nCurrentLevelNameAfterLoad: Level_0\nIsFirstLevelOfSession: False\n\n",
            EmitLogged(e));
    }

    /// <summary>
    /// Neighbouring arguments of the same type mostly differ, as in 1, 2 and 3, 4, so two swapped
    /// members show up as a mismatch.
    /// </summary>
    public static TheoryData<object> Records => new()
    {
        new LevelStartEvent(), new EndLineCrossedEvent(), new GameHasEndEvent(true),
        new CollectAllyEvent(TroopType.shieldmen, 2, 4), new DestroyAllyEvent(TroopType.spearmen, 1),
        new InGameUpgradeValueChangedEvent(Morvelt.Brisko.UpgradeManagement.UpgradeType.Firerate, 0.5f),
        new ShieldHitEvent(), new GateUiEffectEvent(null!), new CoinCollectedEvent(null!),
        new SendWarningEvent("careful", Color.Red, 2f), new LevelLoadStartedEvent(1, 2, false, 3, 4),
        new LevelLoadCompletedEvent(1, 2, false, 3, 4, true), new LevelCompletedEvent(1, 2, true, 5),
        new CurrencyChangedEvent(CurrencyType.Diamond, 1, 2),
        new UpgradeableValueChangedEvent(Morvelt.Brisko.UpgradeManagement.UpgradeType.Distance, 3, 1),
        new BoughtUpgradesAppliedEvent(), new SplashScreenLifetimeEvent(SplashScreenLifetimeStage.AfterAnimation),
    };

    /// <summary>The written-out member lists must agree with the records' real members, kinds and order.</summary>
    [Theory, MemberData(nameof(Records))]
    public void Written_member_lists_match_the_declared_members(object record)
    {
        var t = record.GetType();
        // Reflection promises no order, so members are sorted by metadata token, which follows
        // declaration order within a type. Properties come first, then fields, and a written list
        // must use that same order.
        var declared = t.GetProperties().OrderBy(p => p.MetadataToken).Select(p => (p.Name, p.GetValue(record)))
            .Concat(t.GetFields().OrderBy(f => f.MetadataToken).Select(f => (f.Name, f.GetValue(record))));
        Assert.Equal(declared, ((IObjectSummary)record).GetSummaryMembers());
        Assert.True(t.IsValueType);
        Assert.All(t.GetFields(), f => Assert.True(f.IsInitOnly, f.Name));
        // An init accessor also counts as a set method, so only properties without any setter
        // pass.
        Assert.All(t.GetProperties(), p => Assert.Null(p.SetMethod));
    }

    [Fact]
    public void Shared_enumerations_have_their_values()
    {
        // The casts pin the numbers, so inserting a member ahead of one of these shifts its value
        // and fails here.
        Assert.Equal(7, (int)Morvelt.Brisko.UpgradeManagement.UpgradeType.ShieldmenLvl);
        Assert.Equal(2, (int)CurrencyType.Diamond);
        Assert.Equal(1, (int)TroopType.shieldmen);
        Assert.Equal(1, (int)SplashScreenLifetimeStage.AfterAnimation);
    }
}

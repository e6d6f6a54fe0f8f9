/*
 * Checks how upgrade values, currencies and the upgrade shop behave in memory, in the saved
 * preferences and through their events. Boot starts the managers on the test's store and then
 * records events; the Restart overload starts them again over the same store with listeners
 * attached beforehand, so start-up events are seen as well. A purchase touches all three managers:
 * it stores a level index, takes the price from a currency and adds the level's delta to a value.
 * The failure tests swap PlayerPrefs.Store after Boot and compare the Saved and Memory snapshots,
 * which must agree on whether a purchase happened. The last test reads the game's own content
 * instead of made-up tables.
 */
using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.UpgradeManagement;
using Morvelt.CurrencyManagement;
using TestSupport;

namespace Framework.Tests;

/// <summary>Upgradeable values, currencies and buyable upgrades, started the way the registry starts them.</summary>
public sealed class EconomyTests : WorldTest
{
    /// <summary>
    /// These three fields belong to the test object and outlive a simulated restart, so the Restart
    /// overload has to empty them by hand.
    /// </summary>
    private readonly List<UpgradeableValueChangedEvent> _valueEvents = new();
    private readonly List<CurrencyChangedEvent> _currencyEvents = new();
    private int _appliedEvents;

    /// <summary>
    /// The shop comes last in the registry, since its start-up adds bought levels to values the
    /// manager before it holds. Listeners are added only after Bootstrap, so the recorded lists
    /// start with the test's own actions.
    /// </summary>
    private void Boot(Upgradeable[] values, Currency[] currencies, params BuyableUpgrade[] upgrades)
    {
        new ModuleRegistry
        {
            modules =
            {
                new EventBusConfigModule { LogEmit = false },
                new UpgradeableManager(values),
                new CurrencyManager(currencies),
                new BuyableUpgradeManager(upgrades),
            },
        }.Bootstrap();
        EventBus<UpgradeableValueChangedEvent>.AddListener((_, e) => _valueEvents.Add(e));
        EventBus<CurrencyChangedEvent>.AddListener((_, e) => _currencyEvents.Add(e));
    }

    /// <summary>A fresh process over the same store: the modules load again from what was saved.</summary>
    private void Restart(Upgradeable[] values, Currency[] currencies, params BuyableUpgrade[] upgrades)
    {
        // With no arguments this is the inherited Restart, not a recursive call.
        Restart();
        _valueEvents.Clear();
        _currencyEvents.Clear();
        _appliedEvents = 0;
        // Listen from the very start, as the army would, so start-up events are seen too.
        new EventBusConfigModule { LogEmit = false }.Bootstrap();
        // Only value changes and the applied notice are listened for again. A test that needs
        // currency events after a restart has to add its own listener.
        EventBus<UpgradeableValueChangedEvent>.AddListener((_, e) => _valueEvents.Add(e));
        EventBus<BoughtUpgradesAppliedEvent>.AddListener((_, _) => _appliedEvents++);
        // The event bus module is left out of this registry because it was started above, ahead of
        // the listeners.
        new ModuleRegistry { modules = { new UpgradeableManager(values), new CurrencyManager(currencies), new BuyableUpgradeManager(upgrades) } }.Bootstrap();
    }

    /// <summary>
    /// A max of -1 stands for no limit, so by default a value grows freely from 1.
    /// </summary>
    private static Upgradeable[] Values(float baseValue = 1, float max = -1) => [new(UpgradeType.Firerate, baseValue, max)];
    private static Currency[] Gold(float initial) => [new(CurrencyType.Gold, initial)];

    /// <summary>
    /// Takes (delta, price) pairs in table order. A pair's position is the level index that gets
    /// stored when it is bought.
    /// </summary>
    private static BuyableUpgrade FirerateUpgrade(params (float delta, float price)[] levels) =>
        new(UpgradeType.Firerate, CurrencyType.Gold, levels.Select(static l => new UpgradeLevel<float>(l.delta, l.price)).ToArray());

    [Theory]
    [InlineData(1, 3, 5, 3)]          // capped at the maximum
    [InlineData(1, 3, 2, 3)]          // reaching the maximum exactly
    [InlineData(1, -1, 1000, 1001)]   // −1: no limit
    [InlineData(1, 3, -4, -3)]        // no floor: below the base and below zero
    public void A_change_is_capped_and_its_event_carries_the_requested_delta(float baseValue, float max, float delta, float expected)
    {
        Boot(Values(baseValue, max), []);

        UpgradeableManager.Instance.ChangeCurrentValue(UpgradeType.Firerate, delta);

        Assert.Equal(expected, UpgradeableManager.Instance.GetCurrentValue(UpgradeType.Firerate));
        var e = Assert.Single(_valueEvents);
        // The event holds the delta that was asked for, not the part that took effect: from 1 with
        // a maximum of 3, a change of 5 ends at 3 but still reports 5.
        Assert.Equal((UpgradeType.Firerate, expected, delta), (e.Type, e.CurrentValue, e.Delta));
    }

    [Fact]
    public void Unconfigured_values_read_minus_one_and_ignore_changes_and_later_duplicates_win_the_look_up()
    {
        // Two entries share one type. Look-ups reach the second, so the change by 10 takes it from
        // 20 to 30, capped at 25, while the first stays at 10.
        Boot([new(UpgradeType.Distance, 10, -1), new(UpgradeType.Distance, 20, 25)], []);
        var m = UpgradeableManager.Instance;

        // None has no entry here, so this raises no event although notification is on; the next
        // call is silent because it asks to be. Assert.Empty below covers both.
        m.ChangeCurrentValue(UpgradeType.None, 5);
        m.ChangeCurrentValue(UpgradeType.Distance, 10, canNotify: false);

        Assert.Equal((-1f, -1f), (m.GetCurrentValue(UpgradeType.None), m.GetMaxValue(UpgradeType.None)));
        Assert.Equal((25f, 25f), (m.GetCurrentValue(UpgradeType.Distance), m.GetMaxValue(UpgradeType.Distance)));
        Assert.Empty(_valueEvents);
        m.ResetToBaseValues();
        // The reset goes through the list and not the look-up, so the hidden first entry is
        // present with its own base of 10.
        Assert.Equal([10f, 20f], m.Upgradeables.Select(static u => u.CurrentValue));
    }

    /// <summary>
    /// With 40 gold, a price of 40 passes and 40.5 does not. A negative price counts as affordable.
    /// </summary>
    [Theory]
    [InlineData(40, true)]
    [InlineData(40.5, false)]
    [InlineData(-1, true)]
    public void CanAfford_accepts_the_exact_price(float price, bool affordable)
    {
        Boot([], Gold(40));
        Assert.Equal(affordable, CurrencyManager.Instance.CanAfford(CurrencyType.Gold, price));
        Assert.False(CurrencyManager.Instance.CanAfford(CurrencyType.Diamond, 0)); // not configured
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_saved_amount_that_is_not_a_finite_number_reads_as_the_initial_amount(float saved)
    {
        // Stored before Boot, because the amount is read at start-up. The log is captured before
        // Boot for the same reason, to catch the warning.
        PlayerPrefs.SetFloat("Gold", saved);
        using var log = Log.Capture();
        Boot([], Gold(40));
        Assert.Equal(40f, CurrencyManager.Instance.GetCurrencyAmount(CurrencyType.Gold));
        Assert.Contains("Gold", Assert.Single(log.MessagesOf(LogLevel.Warning)));
    }

    [Fact]
    public void Spending_past_zero_goes_negative_is_stored_under_the_bare_name_and_notifies_the_requested_delta()
    {
        Boot([], Gold(5));
        Assert.False(PlayerPrefs.HasKey("Gold")); // a fresh install stores nothing until a saved change

        // There is no floor at zero: 5 - 10 gives -5, which is stored as it is. The event pairs
        // the requested -10 with the resulting -5.
        CurrencyManager.Instance.ChangeCurrency(CurrencyType.Gold, -10);
        CurrencyManager.Instance.ChangeCurrency(CurrencyType.Diamond, 50); // not configured: nothing at all

        Assert.Equal(-5f, PlayerPrefs.GetFloat("Gold"));
        var e = Assert.Single(_currencyEvents);
        Assert.Equal((CurrencyType.Gold, -10f, -5f), (e.CurrencyType, e.Delta, e.CurrentAmount));
        Assert.Equal(-1f, CurrencyManager.Instance.GetCurrencyAmount(CurrencyType.Diamond));
        Assert.False(PlayerPrefs.HasKey("Diamond"));
    }

    [Fact]
    public void Unsaved_and_silent_changes_and_resets_follow_their_switches_and_the_stored_amount_wins_at_restart()
    {
        Boot([], [new(CurrencyType.Gold, 100), new(CurrencyType.Diamond, 3)]);
        var m = CurrencyManager.Instance;

        m.ChangeCurrency(CurrencyType.Gold, 20, canSave: false, canNotify: false);
        Assert.Equal((120f, false), (m.GetCurrencyAmount(CurrencyType.Gold), PlayerPrefs.HasKey("Gold")));
        Assert.Empty(_currencyEvents);

        // Saving writes the whole amount and not the change, so the earlier unsaved 20 is stored
        // too: 100 + 20 + 5 = 125.
        m.ChangeCurrency(CurrencyType.Gold, 5);
        // A reset goes to 0, not back to the configured 3, and is saved by default. The fallback
        // of -1 in the next check tells a stored 0 from a missing key.
        m.ResetSingleCurrency(CurrencyType.Diamond);
        Assert.Equal((125f, 0f), (PlayerPrefs.GetFloat("Gold"), PlayerPrefs.GetFloat("Diamond", -1)));
        // Clears memory only. The store still holds 125, which is what the restart below must
        // bring back.
        m.ResetAllCurrencies(canSave: false);
        Assert.Equal(0f, m.GetCurrencyAmount(CurrencyType.Gold));
        Assert.Single(_currencyEvents); // resets raise nothing

        Restart([], [new(CurrencyType.Gold, 100), new(CurrencyType.Diamond, 3)]);
        Assert.Equal(125f, CurrencyManager.Instance.GetCurrencyAmount(CurrencyType.Gold));
        // A stored 0 counts as a saved amount, so the configured 3 is not given out again.
        Assert.Equal(0f, CurrencyManager.Instance.GetCurrencyAmount(CurrencyType.Diamond));
    }

    [Fact]
    public void Buying_walks_the_table_pays_each_price_stores_the_level_and_stops_when_maxed()
    {
        Boot(Values(1), Gold(100), FirerateUpgrade((1, 10), (2, 25)));
        var shop = BuyableUpgradeManager.Instance;

        // The first item is the index of the level to buy next, here 0, and the second is its
        // table entry.
        var (next, level) = shop.GetNextUpgradeLevelInfo(UpgradeType.Firerate);
        Assert.Equal((0, 1f, 10f), (next, level!.Delta, level.Price));
        Assert.Equal(-1, PlayerPrefs.GetInt("Firerate", -1));

        shop.BuyUpgrade(UpgradeType.Firerate);
        // The first level adds 1 to the value and costs 10. The stored number is the index of the
        // last level bought, so one purchase stores 0 and -1 means none.
        Assert.Equal((2f, 90f, 0), (UpgradeableManager.Instance.GetCurrentValue(UpgradeType.Firerate),
            CurrencyManager.Instance.GetCurrencyAmount(CurrencyType.Gold), PlayerPrefs.GetInt("Firerate")));
        Assert.Equal((1, 25f), (shop.GetNextUpgradeLevelInfo(UpgradeType.Firerate).Item1, shop.GetNextUpgradeLevelInfo(UpgradeType.Firerate).Item2!.Price));

        shop.BuyUpgrade(UpgradeType.Firerate);
        Assert.True(shop.IsMaxed(UpgradeType.Firerate));
        // Once maxed, the next index equals the table length, 2, and there is no entry to go with
        // it. Callers have to expect the null.
        Assert.Equal((2, null), shop.GetNextUpgradeLevelInfo(UpgradeType.Firerate));
        Assert.Equal([(1f, 2f), (2f, 4f)], _valueEvents.Select(static e => (e.Delta, e.CurrentValue)));
        Assert.Equal([(-10f, 90f), (-25f, 65f)], _currencyEvents.Select(static e => (e.Delta, e.CurrentAmount)));

        // A maxed upgrade: nothing changes, nothing is stored, nothing is raised.
        shop.BuyUpgrade(UpgradeType.Firerate);
        Assert.Equal((4f, 65f, 1), (UpgradeableManager.Instance.GetCurrentValue(UpgradeType.Firerate),
            CurrencyManager.Instance.GetCurrencyAmount(CurrencyType.Gold), PlayerPrefs.GetInt("Firerate")));
        Assert.Equal((2, 2), (_valueEvents.Count, _currencyEvents.Count));
    }

    /// <summary>A save that breaks with an I/O error on writing one key: a purchase stops between its level and its payment.</summary>
    private sealed class BreaksOn(IKeyValueStore saved, string key) : IKeyValueStore
    {
        public bool HasKey(string k) => saved.HasKey(k);
        public void DeleteKey(string k) => saved.DeleteKey(k);
        public void DeleteAll() => saved.DeleteAll();
        public int GetInt(string k, int d = 0) => saved.GetInt(k, d);
        public float GetFloat(string k, float d = 0f) => saved.GetFloat(k, d);
        public string? GetString(string k, string? d = null) => saved.GetString(k, d);
        public void SetInt(string k, int v) => saved.SetInt(Check(k), v);
        public void SetFloat(string k, float v) => saved.SetFloat(Check(k), v);
        public void SetString(string k, string v) => saved.SetString(Check(k), v);
        public IKeyValueTransaction BeginTransaction() => saved.BeginTransaction();
        public string? WriteFailure => null;
        public void Dispose() => saved.Dispose();
        private string Check(string k) => k == key ? throw new IOException("the device broke") : k;
    }

    /// <summary>
    /// Reads the live managers, with the level taken from the first upgrade in the list. Paired
    /// with Saved, it shows whether memory and store tell the same story.
    /// </summary>
    private (int Level, float Value, float Gold) Memory() => (BuyableUpgradeManager.Instance.Upgrades[0].CurrentLevelNumber,
        UpgradeableManager.Instance.GetCurrentValue(UpgradeType.Firerate), CurrencyManager.Instance.GetCurrencyAmount(CurrencyType.Gold));

    /// <summary>
    /// The -1 fallbacks make an absent key visible: (-1, -1) means that neither a level nor an
    /// amount was ever stored.
    /// </summary>
    private static (int Level, float Gold) Saved() => (PlayerPrefs.GetInt("Firerate", -1), PlayerPrefs.GetFloat("Gold", -1));

    [Fact]
    public void A_purchase_that_fails_between_its_level_and_its_payment_saves_neither_and_memory_keeps_what_it_had()
    {
        Boot(Values(1), Gold(100), FirerateUpgrade((1, 10), (2, 25)));
        // Puts an amount in the store first, so the check can show it unchanged. This has to
        // happen before the next line, after which writing Gold throws.
        PlayerPrefs.SetFloat("Gold", 100f);
        PlayerPrefs.Store = new BreaksOn(PlayerPrefs.Store, "Gold");
        Assert.Throws<IOException>(() => BuyableUpgradeManager.Instance.BuyUpgrade(UpgradeType.Firerate));
        // The level is written before the price, so the break comes after the level write. Even so
        // the store shows no level and the old 100 gold, and memory matches.
        Assert.Equal(((-1, 100f), (-1, 1f, 100f)), (Saved(), Memory()));
        Assert.Empty(_currencyEvents);
        Assert.Empty(_valueEvents);
    }

    [Fact]
    public void A_purchase_the_save_refuses_buys_nothing_and_no_later_write_stores_half_of_it()
    {
        Boot(Values(1), Gold(100), FirerateUpgrade((1, 10), (2, 25)));
        var disk = new FullDiskStore(PlayerPrefs.Store);
        PlayerPrefs.Store = disk;
        var shop = BuyableUpgradeManager.Instance;
        using var log = Log.Capture();

        // The disk fills up only after Boot, so the purchase itself is what gets refused. Unlike
        // the broken device above, a refusal returns false and logs a warning instead of throwing.
        disk.Full = true;
        Assert.False(shop.BuyUpgrade(UpgradeType.Firerate));
        Assert.Equal(((-1, -1f), (-1, 1f, 100f)), (Saved(), Memory()));
        Assert.Empty(_currencyEvents);
        Assert.Empty(_valueEvents);
        Assert.Contains("level 0 of Firerate was not bought: the save refused it (the disk is full)", Assert.Single(log.MessagesOf(LogLevel.Warning)));
        // A payout on the full disk lives in memory; once there is room, the next write saves it whole, and no price.
        CurrencyManager.Instance.ChangeCurrency(CurrencyType.Gold, 30);
        Assert.Equal(((-1, -1f), 130f, true), (Saved(), Memory().Gold, CurrencyManager.Instance.Currencies[0].IsUnsaved));

        disk.Full = false;
        // 100 + 30 + 50 = 180 is stored in one write. The level stays at -1 and no 10 is missing,
        // so nothing of the refused purchase was left waiting.
        CurrencyManager.Instance.ChangeCurrency(CurrencyType.Gold, 50);
        Assert.Equal(((-1, 180f), false), (Saved(), CurrencyManager.Instance.Currencies[0].IsUnsaved));
        Assert.True(shop.BuyUpgrade(UpgradeType.Firerate));
        // The same purchase now goes through: 180 - 10 = 170 gold, level index 0 and a value of 1
        // + 1 = 2.
        Assert.Equal(((0, 170f), (0, 2f, 170f)), (Saved(), Memory()));

        Restart(Values(1), Gold(100), FirerateUpgrade((1, 10), (2, 25)));
        Assert.Equal((0, 2f, 170f), Memory());
    }

    [Fact]
    public void A_restart_re_applies_the_bought_levels_silently_then_says_so_once()
    {
        Boot(Values(1, max: 3.5f), Gold(100), FirerateUpgrade((1, 10), (2, 25)));
        BuyableUpgradeManager.Instance.BuyUpgrade(UpgradeType.Firerate);
        // Grants the second level without payment: the level is stored, but gold stays at 90.
        BuyableUpgradeManager.Instance.BuyUpgrade(UpgradeType.Firerate, canChangeCurrency: false);
        Assert.Equal(90f, PlayerPrefs.GetFloat("Gold"));

        Restart(Values(1, max: 3.5f), Gold(100), FirerateUpgrade((1, 10), (2, 25)));

        Assert.Equal(3.5f, UpgradeableManager.Instance.GetCurrentValue(UpgradeType.Firerate)); // 1 + 3, capped
        Assert.Empty(_valueEvents);
        // The applied event is raised once for the whole start-up, not once for each level.
        // Listeners that skipped the silent changes can refresh on it.
        Assert.Equal(1, _appliedEvents);
        Assert.True(BuyableUpgradeManager.Instance.IsMaxed(UpgradeType.Firerate));
    }

    [Theory]
    [InlineData(1, 4f)]   // stored level 1 of a table cut to two levels: maxed
    [InlineData(6, 4f)]   // far past the end: the missing levels add nothing
    [InlineData(int.MaxValue, 4f)] // the sum walks the table, not every number up to the stored one
    [InlineData(-7, 1f)]  // a damaged store: nothing bought
    public void A_stored_level_outside_the_table_never_reads_past_it(int stored, float expectedValue)
    {
        // The stored level has to be in place before the managers start, since they read it then.
        // Restart keeps the store.
        PlayerPrefs.SetInt("Firerate", stored);
        Restart(Values(1), Gold(100), FirerateUpgrade((1, 10), (2, 25)));
        var shop = BuyableUpgradeManager.Instance;

        Assert.Equal(expectedValue, UpgradeableManager.Instance.GetCurrentValue(UpgradeType.Firerate));
        // Two levels have indices 0 and 1, so a stored 1 or more is maxed. A stored -7 counts as
        // nothing bought, and the purchase below then takes the first level for 10 gold.
        bool maxed = stored >= 1;
        Assert.Equal(maxed, shop.IsMaxed(UpgradeType.Firerate));
        Assert.Equal(maxed, shop.GetNextUpgradeLevelInfo(UpgradeType.Firerate).Item2 is null);

        shop.BuyUpgrade(UpgradeType.Firerate);
        Assert.Equal(maxed ? 100f : 90f, CurrencyManager.Instance.GetCurrencyAmount(CurrencyType.Gold));
    }

    [Fact]
    public void Resetting_bought_levels_stores_minus_one_under_each_bare_name_and_leaves_the_values_alone()
    {
        var distance = new BuyableUpgrade(UpgradeType.Distance, CurrencyType.Gold, new UpgradeLevel<float>(2, 5));
        Boot([new(UpgradeType.Firerate, 1, -1), new(UpgradeType.Distance, 10, -1)], Gold(100), FirerateUpgrade((1, 10)), distance);
        var shop = BuyableUpgradeManager.Instance;
        shop.BuyUpgrade(UpgradeType.Firerate);
        shop.BuyUpgrade(UpgradeType.Distance);
        // The fallback of -9 differs from the -1 that a reset writes, so the later check proves
        // that -1 was stored and not merely missing.
        Assert.Equal((0, 0), (PlayerPrefs.GetInt("Firerate", -9), PlayerPrefs.GetInt("Distance", -9)));
        _valueEvents.Clear();

        shop.ResetBoughtUpgrades();

        Assert.Equal((-1, -1), (PlayerPrefs.GetInt("Firerate", -9), PlayerPrefs.GetInt("Distance", -9)));
        // The reset forgets the levels but does not take back their effect: 10 + 2 stays 12 in the
        // running session.
        Assert.Equal(12f, UpgradeableManager.Instance.GetCurrentValue(UpgradeType.Distance));
        Assert.Empty(_valueEvents);
        Assert.Equal(0, shop.GetNextUpgradeLevelInfo(UpgradeType.Distance).Item1);
        // An upgrade type the shop does not list throws, whereas an unknown type in
        // UpgradeableManager reads as -1.
        Assert.Throws<KeyNotFoundException>(() => shop.IsMaxed(UpgradeType.ShieldDamage));
    }

    [Fact]
    public void The_shipped_economy_loads_covers_every_type_and_prices_grow_gently()
    {
        FrameworkAssetTypes.RegisterAll();
        var content = new JsonResourceProvider(Path.Combine(Application.ContentPath, "Resources"));
        var values = (UpgradeableManager)Assert.Single(content.LoadAll("UpgradeableManager", typeof(UpgradeableManager)));
        var money = (CurrencyManager)Assert.Single(content.LoadAll("CurrencyManager", typeof(CurrencyManager)));
        var shop = (BuyableUpgradeManager)Assert.Single(content.LoadAll("BuyableUpgradeManager", typeof(BuyableUpgradeManager)));

        var gold = Assert.Single(money.Currencies, static c => c.Type == CurrencyType.Gold);
        var sellable = Enum.GetValues<UpgradeType>().Where(static t => t != UpgradeType.None).ToArray();
        // Comparing sorted sequences demands each type exactly once, so a new UpgradeType must be
        // added to both the values and the shop before this passes.
        Assert.Equal(sellable, values.Upgradeables.Select(static u => u.Type).Order());
        Assert.Equal(sellable, shop.Upgrades.Select(static u => u.RelatedUpgradeType).Order());
        foreach (var upgrade in shop.Upgrades)
        {
            var name = upgrade.RelatedUpgradeType.ToString();
            var levels = upgrade.UpgradeLevels;
            Assert.True(levels.Count > 0 && levels.Count == upgrade.GeneratedLevelCount, name);
            Assert.True(levels[0].Price <= gold.InitialAmount + 100, $"{name}: the first level should be affordable early");
            // Starts at 1 because each price is measured against the one before it. A ratio
            // outside 1.05 to 1.3 fails.
            for (int i = 1; i < levels.Count; i++)
                Assert.InRange(levels[i].Price / levels[i - 1].Price, 1.05f, 1.3f); // ~1.1-1.2 with rounding to 5 gold
            var value = values.Upgradeables.Single(u => u.Type == upgrade.RelatedUpgradeType);
            // Base plus the sum of the deltas must meet the maximum, to three decimals. A larger
            // sum would sell levels the cap swallows; a smaller one would leave the maximum out of
            // reach. A maximum of -1 has nothing to meet.
            float reach = value.BaseValue + levels.Sum(static l => l.Delta);
            if (value.MaxValue != -1) Assert.Equal(value.MaxValue, reach, 3);
        }
    }
}

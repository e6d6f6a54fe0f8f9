/*
 * Checks how the era is stored, read back and completed, comparing the saved preferences with the
 * live shop, upgrade and currency managers. The constructor hands those managers to the base
 * class, which boots them before each test body runs. The completion test buys upgrades, then
 * tries to complete the era on a full store and again on a writable one, using Snapshot for the
 * saved side and Memory for the live side.
 */
using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.UpgradeManagement;
using Morvelt.CurrencyManagement;
using Morvelt.Game;

namespace Game.Tests;

/// <summary>The persisted era: read never below 0, set never below 0, and completed as one batch of writes.</summary>
public sealed class EraTests : GameTest
{
    /// <summary>
    /// Level -1 means nothing bought, so a first purchase saves level 0. The base values 1 and 10
    /// are what completing an era must bring back.
    /// </summary>
    public EraTests() : base(
        new UpgradeableManager(new Upgradeable(UpgradeType.Firerate, 1, -1), new Upgradeable(UpgradeType.Distance, 10, -1)),
        new CurrencyManager(new Currency(CurrencyType.Gold, 100), new Currency(CurrencyType.Diamond, 0)),
        new BuyableUpgradeManager(
            new BuyableUpgrade(UpgradeType.Firerate, CurrencyType.Gold, new UpgradeLevel<float>(0.5f, 40), new UpgradeLevel<float>(0.5f, 60)),
            new BuyableUpgrade(UpgradeType.Distance, CurrencyType.Gold, new UpgradeLevel<float>(2, 50))))
    { }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    [InlineData(-1, 0)]
    [InlineData(-50, 0)]
    public void EraChange_stores_the_era_and_clamps_a_negative_one_to_zero(int value, int stored)
    {
        // Starts from 7 so that a stored 0 can only come from EraChange.
        PlayerPrefs.SetInt(EraManager.CurrentEraKey, 7);
        new GameObject("Era").AddComponent<EraManager>().EraChange(value);
        // The fallback 99 tells a stored 0 from a missing key.
        Assert.Equal(stored, PlayerPrefs.GetInt(EraManager.CurrentEraKey, 99));
        Assert.Equal(stored, EraManager.CurrentEra);
    }

    [Fact]
    public void A_saved_era_below_zero_reads_as_zero_and_an_absent_one_as_zero()
    {
        Assert.Equal(0, EraManager.CurrentEra);
        PlayerPrefs.SetInt(EraManager.CurrentEraKey, -4);
        Assert.Equal(0, EraManager.CurrentEra);
    }

    [Fact]
    public void Completing_an_era_advances_it_forgets_the_upgrades_and_starts_with_250_gold_or_on_a_full_disk_changes_nothing()
    {
        var shop = BuyableUpgradeManager.Instance;
        shop.BuyUpgrade(UpgradeType.Firerate);
        // Raises Distance without charging its 50 Gold, so only Firerate's 40 is paid: 100 - 40 =
        // 60.
        shop.BuyUpgrade(UpgradeType.Distance, canChangeCurrency: false);
        CurrencyManager.Instance.ChangeCurrency(CurrencyType.Diamond, 5);
        PlayerPrefs.SetInt(EraManager.CurrentEraKey, 1);
        var before = Snapshot();
        Assert.Equal((1, 0, 0, 60f, 5f), before);

        // On a full disk the batch's commit fails: neither the save nor memory changes, and nothing is announced.
        var events = new List<CurrencyChangedEvent>();
        EventBus<CurrencyChangedEvent>.AddListener((_, e) => events.Add(e));
        var disk = new TestSupport.FullDiskStore(PlayerPrefs.Store) { Full = true };
        PlayerPrefs.Store = disk;
        var memory = Memory();
        Assert.False(EraManager.CompleteEra());
        Assert.Equal((before, memory, 1), (Snapshot(), Memory(), EraManager.CurrentEra));
        Assert.Empty(events);

        // The failed attempt left era 1 in place, so this retry ends at 2, not 3.
        disk.Full = false;
        Assert.True(EraManager.CompleteEra());
        Assert.Equal((2, -1, -1, 250f, 0f), Snapshot());
        Assert.Equal((1f, 10f), (UpgradeableManager.Instance.GetCurrentValue(UpgradeType.Firerate), UpgradeableManager.Instance.GetCurrentValue(UpgradeType.Distance)));
        // Gold went from 60 to 250, yet the single event carries a delta of 250, not 190; the
        // Diamond drop from 5 to 0 raises none.
        Assert.Equal((CurrencyType.Gold, 250f, 250f), (Assert.Single(events).CurrencyType, events[0].Delta, events[0].CurrentAmount));
    }

    private static (int firerate, int distance, float fireValue, float distanceValue, float gold, float diamond) Memory()
    {
        // Indexes 0 and 1 follow the order in which the constructor lists Firerate and Distance.
        var shop = BuyableUpgradeManager.Instance.Upgrades;
        var values = UpgradeableManager.Instance;
        var money = CurrencyManager.Instance;
        return (shop[0].CurrentLevelNumber, shop[1].CurrentLevelNumber, values.GetCurrentValue(UpgradeType.Firerate), values.GetCurrentValue(UpgradeType.Distance),
            money.GetCurrencyAmount(CurrencyType.Gold), money.GetCurrencyAmount(CurrencyType.Diamond));
    }

    /// <summary>
    /// Reads the raw keys; the fallback -9 keeps a missing key distinct from a saved -1.
    /// </summary>
    private static (int era, int firerate, int distance, float gold, float diamond) Snapshot() =>
        (PlayerPrefs.GetInt(EraManager.CurrentEraKey), PlayerPrefs.GetInt("Firerate", -9), PlayerPrefs.GetInt("Distance", -9),
            PlayerPrefs.GetFloat("Gold", -9), PlayerPrefs.GetFloat("Diamond", -9));
}

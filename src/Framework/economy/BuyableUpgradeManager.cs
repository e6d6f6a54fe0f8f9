using System.Text.Json.Serialization;
using Morvelt.CurrencyManagement;

namespace Morvelt.Brisko.UpgradeManagement;

/// <summary>The shop's side of the upgrades: gathers them by type, re-applies the bought levels at every start and
/// answers what the next level costs. Asking for a type that has no upgrade is a configuration error
/// (<see cref="KeyNotFoundException"/>).</summary>
public sealed class BuyableUpgradeManager : SingletonModule<BuyableUpgradeManager>
{
    public const string TypeName = "BuyableUpgradeManager";
    public const string MenuName = Constants.Morvelt + "/" + TypeName;

    [JsonInclude] private BuyableUpgrade[] upgrades = [];

    private readonly Dictionary<UpgradeType, BuyableUpgrade> _upgradeDictionary = new();

    public BuyableUpgradeManager() { }

    /// <summary>For tools and tests that build the module in code rather than load it.</summary>
    public BuyableUpgradeManager(params BuyableUpgrade[] upgrades) => this.upgrades = upgrades;

    public IReadOnlyList<BuyableUpgrade> Upgrades => upgrades;

    public override void Init()
    {
        foreach (var u in upgrades)
        {
            u.InitUpgradeLevel();
            _upgradeDictionary[u.RelatedUpgradeType] = u;
        }
    }

    public override void InitSecondPass() => ApplyBoughtUpgrades();

    public string? GetIcon(UpgradeType type) => _upgradeDictionary[type].UpgradeIcon;

    /// <summary>The shop's name for the upgrade: its display name, or the type's own name when it has none.</summary>
    public string GetDisplayName(UpgradeType type) => _upgradeDictionary[type].DisplayName ?? type.ToString();

    /// <summary>The shop's one-line hint for the upgrade; empty when it has none.</summary>
    public string GetHint(UpgradeType type) => _upgradeDictionary[type].Hint ?? "";

    public CurrencyType GetCurrencyType(UpgradeType type) => _upgradeDictionary[type].CurrencyType;

    public bool IsMaxed(UpgradeType type) => _upgradeDictionary[type].IsMaxed;

    /// <summary>The number of the level the next purchase buys, and that level (null when maxed).</summary>
    public (int, UpgradeLevel<float>?) GetNextUpgradeLevelInfo(UpgradeType type)
    {
        var u = _upgradeDictionary[type];
        return (u.NextLevelNumber, u.NextLevel);
    }

    /// <summary>True when the level was bought (and saved); see <see cref="BuyableUpgrade.BuyUpgrade"/>.</summary>
    public bool BuyUpgrade(UpgradeType type, bool canChangeCurrency = true) => _upgradeDictionary[type].BuyUpgrade(canChangeCurrency);

    /// <summary>Forgets every bought level (the era reset). The values themselves are the caller's to reset.</summary>
    public void ResetBoughtUpgrades()
    {
        foreach (var u in upgrades) u.Reset();
    }

    /// <summary>Adds the bought levels to the values silently (they start from their bases in the first pass), then
    /// tells the army once that the values are complete.</summary>
    private void ApplyBoughtUpgrades()
    {
        foreach (var u in upgrades)
            UpgradeableManager.Instance.ChangeCurrentValue(u.RelatedUpgradeType, u.BoughtDeltaSum(), canNotify: false);
        EventBus<BoughtUpgradesAppliedEvent>.Emit(this, new BoughtUpgradesAppliedEvent());
    }
}

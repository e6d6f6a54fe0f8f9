using System.Text.Json.Serialization;
using Engine;
using Morvelt.CurrencyManagement;

namespace Morvelt.Brisko.UpgradeManagement;

/// <summary>
/// A permanent upgrade sold in the shop: a table of levels (delta and price) and the number of the highest bought
/// level, stored under the bare name of the upgrade type ("Firerate"), −1 when nothing is bought.
/// </summary>
public sealed class BuyableUpgrade
{
    public const string TypeName = "BuyableUpgrade";
    public const string MenuName = Constants.Morvelt + "/" + TypeName;

    [JsonInclude] private UpgradeLevel<float>[] upgradeLevels = [];

    private int _currentLevelNumber = -1;

    public UpgradeType RelatedUpgradeType;
    public CurrencyType CurrencyType;

    /// <summary>Sprite name of the icon on the shop button.</summary>
    public string? UpgradeIcon;

    /// <summary>Kept for the table generator; the game never reads it.</summary>
    [JsonInclude] private int generatedLevelCount;

    public BuyableUpgrade() { }

    /// <summary>For tools and tests that build the upgrade in code rather than load it.</summary>
    public BuyableUpgrade(UpgradeType relatedUpgradeType, CurrencyType currencyType, params UpgradeLevel<float>[] levels)
    {
        RelatedUpgradeType = relatedUpgradeType;
        CurrencyType = currencyType;
        upgradeLevels = levels;
        generatedLevelCount = levels.Length;
    }

    public IReadOnlyList<UpgradeLevel<float>> UpgradeLevels => upgradeLevels;
    public int GeneratedLevelCount => generatedLevelCount;

    public int UpgradeCount => upgradeLevels.Length;
    public int CurrentLevelNumber => _currentLevelNumber;
    public int NextLevelNumber => _currentLevelNumber + 1;

    /// <summary>Every level is bought. A stored number at or past the end of a table that has since been shortened
    /// counts as maxed too, so the shop never offers a level that is not in the table.</summary>
    public bool IsMaxed => NextLevelNumber >= upgradeLevels.Length;

    /// <summary>The level the next purchase buys; null when maxed.</summary>
    public UpgradeLevel<float>? NextLevel => IsMaxed ? null : upgradeLevels[NextLevelNumber];

    private string Key => StoreKey<UpgradeType>.Of(RelatedUpgradeType);

    /// <summary>0 outside the table: levels bought before the table was shortened add nothing.</summary>
    public float GetDelta(int upgradeLevel) =>
        (uint)upgradeLevel < (uint)upgradeLevels.Length ? upgradeLevels[upgradeLevel].Delta : 0f;

    /// <summary>Reads the bought level; a stored number below −1 (never written by the game) reads as nothing bought.</summary>
    public void InitUpgradeLevel() => _currentLevelNumber = Math.Max(-1, PlayerPrefs.GetInt(Key, -1));

    public void SaveUpgradeLevel() => PlayerPrefs.SetInt(Key, _currentLevelNumber);

    /// <summary>Buys the next level: stores it, raises the related value (with its change event) and, when asked, pays
    /// the level's price. Does not check the price; the shop button offers the purchase only when it is affordable.
    /// A maxed upgrade does nothing.</summary>
    public void BuyUpgrade(bool canChangeCurrency = true)
    {
        var level = NextLevel;
        if (level is null) return;
        _currentLevelNumber++;
        SaveUpgradeLevel();
        UpgradeableManager.Instance.ChangeCurrentValue(RelatedUpgradeType, level.Delta, canNotify: true);
        if (canChangeCurrency) CurrencyManager.Instance.ChangeCurrency(CurrencyType, -level.Price, canSave: true, canNotify: true);
    }

    public void Reset()
    {
        _currentLevelNumber = -1;
        SaveUpgradeLevel();
    }

    /// <summary>Sum of the deltas of every bought level.</summary>
    internal float BoughtDeltaSum()
    {
        float sum = 0;
        for (int i = 0; i <= _currentLevelNumber; i++) sum += GetDelta(i);
        return sum;
    }
}

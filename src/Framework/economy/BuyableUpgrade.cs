using System.Globalization;
using System.Text.Json.Serialization;
using Engine;
using Morvelt.CurrencyManagement;

namespace Morvelt.Brisko.UpgradeManagement;

/// <summary>
/// A permanent upgrade sold in the shop: a table of levels (delta and price) and the number of the highest bought
/// level, stored under the bare name of the upgrade type ("Firerate"), −1 when nothing is bought.
/// </summary>
public sealed class BuyableUpgrade : IContentChecked
{
    public const string TypeName = "BuyableUpgrade";
    public const string MenuName = Constants.Morvelt + "/" + TypeName;

    [JsonInclude, ContentLength(0, 1000)] private UpgradeLevel<float>[] upgradeLevels = [];

    private int _currentLevelNumber = -1;

    public UpgradeType RelatedUpgradeType;
    public CurrencyType CurrencyType;

    /// <summary>Sprite name of the icon on the shop button.</summary>
    public string? UpgradeIcon;

    /// <summary>The name the shop button shows ("Spear level"); without one, the type's own name.</summary>
    [ContentLength(1, 24)] public string? DisplayName;

    /// <summary>One line under the name on the shop button: what a level brings ("Spears fly farther").</summary>
    [ContentLength(1, 40)] public string? Hint;

    /// <summary>Kept for the table generator; the game never reads it.</summary>
    [JsonInclude, ContentRange(0, 1000)] private int generatedLevelCount;

    public BuyableUpgrade() { }

    /// <summary>An upgrade that raises no value (its type left out, or None) would be sold for nothing and looked up
    /// under no name; one without levels has nothing to sell.</summary>
    public void CheckContent(ContentCheck at)
    {
        var problems = new ContentProblems();
        if (upgradeLevels.Length == 0)
            problems.Add(at.Fail(nameof(upgradeLevels), "no levels: the table lists at least one level to buy ({\"Delta\": …, \"Price\": …})"));
        if (RelatedUpgradeType == UpgradeType.None)
            problems.Add(at.Fail(nameof(RelatedUpgradeType), "missing: the upgrade type this upgrade raises (None raises nothing)"));
        problems.ThrowIfAny();
    }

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

    /// <summary>Every level is bought, so the shop offers nothing more.</summary>
    public bool IsMaxed => NextLevelNumber >= upgradeLevels.Length;

    /// <summary>The level the next purchase buys; null when maxed.</summary>
    public UpgradeLevel<float>? NextLevel => IsMaxed ? null : upgradeLevels[NextLevelNumber];

    private string Key => StoreKey<UpgradeType>.Of(RelatedUpgradeType);

    /// <summary>0 outside the table: levels bought before the table was shortened add nothing.</summary>
    public float GetDelta(int upgradeLevel) =>
        (uint)upgradeLevel < (uint)upgradeLevels.Length ? upgradeLevels[upgradeLevel].Delta : 0f;

    /// <summary>Reads the bought level, kept within the table: a stored number below −1 (never written by the game)
    /// reads as nothing bought, one past the table's last level (a table shortened since, or a save edited by hand) as
    /// that last level.</summary>
    public void InitUpgradeLevel()
    {
        int stored = PlayerPrefs.GetInt(Key, -1);
        _currentLevelNumber = Math.Clamp(stored, -1, upgradeLevels.Length - 1);
        if (_currentLevelNumber != stored)
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "BuyableUpgrade: the saved level {0} of {1} is outside its table (-1 to {2}); using {3}.",
                stored, Key, upgradeLevels.Length - 1, _currentLevelNumber));
    }

    public void SaveUpgradeLevel() => PlayerPrefs.SetInt(Key, _currentLevelNumber);

    /// <summary>Buys the next level: stores it, raises the related value and, when asked, pays the level's price, then
    /// announces the value's change and the payment. The level and the payment are saved in one batch, so a crash
    /// keeps both or neither; a batch the save refuses (a full disk) buys nothing: memory keeps the level, the value and
    /// the gold of before, and nothing is announced. True when the level was bought.
    /// Does not check the price; the shop button offers the purchase only when it is affordable.
    /// A maxed upgrade does nothing.</summary>
    public bool BuyUpgrade(bool canChangeCurrency = true)
    {
        var level = NextLevel;
        if (level is null) return false;
        bool saved = EconomyBatch.Run(() =>
        {
            _currentLevelNumber++;
            SaveUpgradeLevel();
            UpgradeableManager.Instance.ChangeCurrentValue(RelatedUpgradeType, level.Delta, canNotify: false);
            if (canChangeCurrency) CurrencyManager.Instance.ChangeCurrency(CurrencyType, -level.Price, canSave: true, canNotify: false);
        });
        if (!saved)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "BuyableUpgrade: level {0} of {1} was not bought: the save refused it ({2}).",
                NextLevelNumber, Key, PlayerPrefs.WriteFailure ?? "the batch was taken back"));
            return false;
        }
        UpgradeableManager.Instance.AnnounceChange(RelatedUpgradeType, level.Delta);
        if (canChangeCurrency) CurrencyManager.Instance.AnnounceChange(CurrencyType, -level.Price);
        return true;
    }

    /// <summary>Puts back the bought level memory held before a batch the save refused.</summary>
    internal void RestoreLevel(int levelNumber) => _currentLevelNumber = levelNumber;

    public void Reset()
    {
        _currentLevelNumber = -1;
        SaveUpgradeLevel();
    }

    /// <summary>Sum of the deltas of every bought level; levels past the table add nothing, so only the table is walked.</summary>
    internal float BoughtDeltaSum()
    {
        float sum = 0;
        int last = Math.Min(_currentLevelNumber, upgradeLevels.Length - 1);
        for (int i = 0; i <= last; i++) sum += upgradeLevels[i].Delta;
        return sum;
    }
}

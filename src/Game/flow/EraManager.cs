using Engine;
using Morvelt.Brisko.Persistence;
using Morvelt.Brisko.UpgradeManagement;
using Morvelt.CurrencyManagement;

namespace Morvelt.Game;

/// <summary>
/// The era: how many eras the player has completed, kept under "CurrentEra" (0 when absent). Enemies, capsules,
/// pillars, troops and the scenery read it once, when their component starts, through <see cref="CurrentEra"/>.
/// The component itself only offers <see cref="EraChange"/>, for a developer control or a scene event to call.
/// </summary>
public class EraManager : Behaviour
{
    public const string CurrentEraKey = Morvelt.Brisko.Constants.PrefsKeys.CurrentEra;

    /// <summary>The gold a new era starts with.</summary>
    public const int EraStartGold = 250;

    private static readonly PrefsEntryInt _currentEra = new(CurrentEraKey, 0);

    /// <summary>The number of completed eras, never below 0: a save edited below it reads as 0.</summary>
    public static int CurrentEra => Math.Max(0, _currentEra.Value);

    /// <summary>Sets the era. A value below 0 is stored as 0: a negative era would make obstacles deal no damage or heal.</summary>
    public void EraChange(int val) => _currentEra.Value = Math.Max(0, val);

    /// <summary>
    /// Completes the era as one batch of writes: the era goes up by one, the bought upgrade levels are forgotten, the
    /// values go back to their bases, every currency to 0, and the new era starts with <see cref="EraStartGold"/> Gold
    /// (announced like any gold change). A crash in the middle leaves the save as it was before.
    /// </summary>
    public static void CompleteEra() => PlayerPrefs.InTransaction(static () =>
    {
        _currentEra.Value = CurrentEra == int.MaxValue ? int.MaxValue : CurrentEra + 1;
        BuyableUpgradeManager.Instance.ResetBoughtUpgrades();
        UpgradeableManager.Instance.ResetToBaseValues();
        CurrencyManager.Instance.ResetAllCurrencies(canSave: true);
        CurrencyManager.Instance.ChangeCurrency(CurrencyType.Gold, EraStartGold, canSave: true, canNotify: true);
    });
}

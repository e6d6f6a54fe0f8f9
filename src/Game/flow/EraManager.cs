using Engine;
using Morvelt.Brisko.LevelManagement;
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
    /// Completes the era as one batch of writes: the completion of the level it ends (held back for this batch), the
    /// era up by one, the bought upgrade levels forgotten, the values back to their bases, every currency to 0, and
    /// the new era's <see cref="EraStartGold"/> Gold, announced like any gold change once the batch is saved. A crash in the middle leaves the save as it was before;
    /// a batch the save refuses (a full disk) changes nothing, in the save or in memory, and gives false.
    /// </summary>
    public static bool CompleteEra()
    {
        bool saved = EconomyBatch.Run(static () =>
        {
            // The era's last level, whose completion waited for this batch: both are saved or neither.
            if (ProgressionManager.IsRegistered) ProgressionManager.Instance.WriteHeldProgress();
            _currentEra.Value = CurrentEra == int.MaxValue ? int.MaxValue : CurrentEra + 1;
            BuyableUpgradeManager.Instance.ResetBoughtUpgrades();
            UpgradeableManager.Instance.ResetToBaseValues();
            CurrencyManager.Instance.ResetAllCurrencies(canSave: true);
            CurrencyManager.Instance.ChangeCurrency(CurrencyType.Gold, EraStartGold, canSave: true, canNotify: false);
        });
        if (saved) CurrencyManager.Instance.AnnounceChange(CurrencyType.Gold, EraStartGold);
        else Log.Warning($"EraManager: the era was not completed: the save refused it ({PlayerPrefs.WriteFailure ?? "the batch was taken back"}).");
        return saved;
    }
}

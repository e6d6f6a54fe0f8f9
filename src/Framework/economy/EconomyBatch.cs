using Engine;
using Morvelt.CurrencyManagement;

namespace Morvelt.Brisko.UpgradeManagement;

/// <summary>
/// A change of the economy written as one batch of the store (a purchase, an era's reset). What memory holds of the
/// economy (the bought levels, the values they raise, the currencies) is kept before the writes and put back when the
/// batch does not reach the save, because a write or the commit failed (a full disk) or the writes threw: memory
/// never keeps half of a change the save refused, so no later write (a payout saving the gold) can store that half.
/// The writes announce nothing; the caller announces the change once the batch is saved.
/// </summary>
public static class EconomyBatch
{
    /// <summary>Runs <paramref name="writes"/> as one batch; true when it was saved, false (memory as before) when not.</summary>
    public static bool Run(Action writes)
    {
        var before = new Memory();
        bool saved = false;
        try
        {
            saved = PlayerPrefs.InTransaction(writes);
        }
        finally
        {
            if (!saved) before.Restore();
        }
        return saved;
    }

    /// <summary>The economy as memory holds it, for the modules that are registered.</summary>
    private readonly struct Memory
    {
        private readonly int[]? _levels;
        private readonly float[]? _values, _amounts;
        private readonly bool[]? _unsaved;

        public Memory()
        {
            if (BuyableUpgradeManager.IsRegistered) _levels = BuyableUpgradeManager.Instance.Upgrades.Select(static u => u.CurrentLevelNumber).ToArray();
            if (UpgradeableManager.IsRegistered) _values = UpgradeableManager.Instance.Upgradeables.Select(static u => u.CurrentValue).ToArray();
            if (!CurrencyManager.IsRegistered) return;
            _amounts = CurrencyManager.Instance.Currencies.Select(static c => c.CurrentAmount).ToArray();
            _unsaved = CurrencyManager.Instance.Currencies.Select(static c => c.IsUnsaved).ToArray();
        }

        public void Restore()
        {
            if (_levels is not null)
                for (int i = 0; i < _levels.Length; i++) BuyableUpgradeManager.Instance.Upgrades[i].RestoreLevel(_levels[i]);
            if (_values is not null)
                for (int i = 0; i < _values.Length; i++) UpgradeableManager.Instance.Upgradeables[i].SetValue(_values[i]);
            if (_amounts is not null)
                for (int i = 0; i < _amounts.Length; i++) CurrencyManager.Instance.Currencies[i].Restore(_amounts[i], _unsaved![i]);
        }
    }
}

using System.Globalization;
using System.Text.Json.Serialization;
using Engine;
using Morvelt.Brisko;

namespace Morvelt.CurrencyManagement;

/// <summary>One kind of money: its starting amount on a fresh install and the current amount, stored under the
/// currency's bare name ("Gold").</summary>
public sealed class Currency
{
    [JsonInclude] public CurrencyType Type { get; private set; }

    [JsonInclude, ContentRange(0, 1_000_000_000)] public float InitialAmount { get; private set; }

    private float _currentAmount;

    public Currency() { }

    public Currency(CurrencyType type, float initialAmount)
    {
        Type = type;
        InitialAmount = initialAmount;
        _currentAmount = initialAmount;
    }

    public float CurrentAmount => _currentAmount;

    private string Key => StoreKey<CurrencyType>.Of(Type);

    /// <summary>Reads the stored amount, or the initial one when nothing is stored yet. A stored amount that is not a
    /// finite number (a damaged or hand-edited save) reads as absent, with a warning. Writes nothing.</summary>
    public void Init()
    {
        float stored = PlayerPrefs.GetFloat(Key, InitialAmount);
        if (float.IsFinite(stored))
        {
            _currentAmount = stored;
            return;
        }
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "Currency: the saved amount of {0} is {1}; using the initial amount {2}.", Key, stored, InitialAmount));
        _currentAmount = InitialAmount;
    }

    public void Add(float delta, bool canSave)
    {
        _currentAmount += delta;
        if (canSave) Save();
    }

    public void Subtract(float delta, bool canSave)
    {
        _currentAmount -= delta;
        if (canSave) Save();
    }

    /// <summary>The current amount is not what the save holds: its latest write was refused (a full disk), so it lives
    /// in memory until a later write of it is saved.</summary>
    public bool IsUnsaved { get; private set; }

    private void Save()
    {
        PlayerPrefs.SetFloat(Key, _currentAmount);
        // Inside a batch the store reads back the batch's own write: the amount counts as saved, and a batch the save
        // refuses puts back the amount and this mark together.
        IsUnsaved = PlayerPrefs.GetFloat(Key, float.NaN) != _currentAmount;
    }

    /// <summary>Puts back what memory held before a batch the save refused; writes nothing.</summary>
    internal void Restore(float amount, bool unsaved)
    {
        _currentAmount = amount;
        IsUnsaved = unsaved;
    }
}

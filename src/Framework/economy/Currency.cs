using System.Text.Json.Serialization;
using Engine;
using Morvelt.Brisko;

namespace Morvelt.CurrencyManagement;

/// <summary>One kind of money: its starting amount on a fresh install and the current amount, stored under the
/// currency's bare name ("Gold").</summary>
public sealed class Currency
{
    [JsonInclude] public CurrencyType Type { get; private set; }

    [JsonInclude] public float InitialAmount { get; private set; }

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

    /// <summary>Reads the stored amount, or the initial one when nothing is stored yet. Writes nothing.</summary>
    public void Init() => _currentAmount = PlayerPrefs.GetFloat(Key, InitialAmount);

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

    private void Save() => PlayerPrefs.SetFloat(Key, _currentAmount);
}

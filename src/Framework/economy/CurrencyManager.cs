using System.Text.Json.Serialization;
using Morvelt.Brisko;

namespace Morvelt.CurrencyManagement;

/// <summary>The player's money. Amounts have no floor: callers that spend ask <see cref="CanAfford"/> first.</summary>
public sealed class CurrencyManager : SingletonModule<CurrencyManager>
{
    public const string TypeName = "CurrencyManager";
    public const string MenuName = Constants.Morvelt + "/" + TypeName;

    [JsonInclude] public Currency[] Currencies { get; private set; } = [];

    private readonly Dictionary<CurrencyType, Currency> _currencyDictionary = new();

    public CurrencyManager() { }

    /// <summary>For tools and tests that build the module in code rather than load it.</summary>
    public CurrencyManager(params Currency[] currencies) => Currencies = currencies;

    public override void Init()
    {
        foreach (var c in Currencies)
        {
            c.Init();
            _currencyDictionary[c.Type] = c;
        }
    }

    public void ChangeCurrency(CurrencyType currencyType, float delta, bool canSave = true, bool canNotify = true)
    {
        if (!_currencyDictionary.TryGetValue(currencyType, out var currency)) return;
        if (delta > 0) currency.Add(delta, canSave);
        else currency.Subtract(Math.Abs(delta), canSave);
        if (canNotify) EventBus<CurrencyChangedEvent>.Emit(this, new CurrencyChangedEvent(currencyType, delta, currency.CurrentAmount));
    }

    /// <summary>−1 for a currency that is not configured.</summary>
    public float GetCurrencyAmount(CurrencyType currencyType) =>
        _currencyDictionary.TryGetValue(currencyType, out var c) ? c.CurrentAmount : -1f;

    /// <summary>An exact match can be afforded; an unconfigured currency cannot.</summary>
    public bool CanAfford(CurrencyType currencyType, float target) =>
        HasGivenCurrencyType(currencyType) && target <= _currencyDictionary[currencyType].CurrentAmount;

    /// <summary>Brings the amount to 0 without an event; the displays follow at the next notified change.</summary>
    public void ResetSingleCurrency(CurrencyType currencyType, bool canSave = true)
    {
        if (_currencyDictionary.TryGetValue(currencyType, out var c)) c.Subtract(c.CurrentAmount, canSave);
    }

    public void ResetAllCurrencies(bool canSave = true)
    {
        foreach (var c in Currencies) c.Subtract(c.CurrentAmount, canSave);
    }

    private bool HasGivenCurrencyType(CurrencyType currencyType) => _currencyDictionary.ContainsKey(currencyType);
}

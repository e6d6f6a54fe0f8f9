using System.Globalization;
using System.Text.Json.Serialization;
using Engine;
using Morvelt.Brisko;

namespace Morvelt.CurrencyManagement;

/// <summary>The player's money. Amounts have no floor: callers that spend ask <see cref="CanAfford"/> first.</summary>
public sealed class CurrencyManager : SingletonModule<CurrencyManager>, IContentChecked
{
    public const string TypeName = "CurrencyManager";
    public const string MenuName = Constants.Morvelt + "/" + TypeName;

    [JsonInclude] public Currency[] Currencies { get; private set; } = [];

    private readonly Dictionary<CurrencyType, Currency> _currencyDictionary = new();

    public CurrencyManager() { }

    /// <summary>For tools and tests that build the module in code rather than load it.</summary>
    public CurrencyManager(params Currency[] currencies) => Currencies = currencies;

    /// <summary>A currency listed twice is stored under one name by two entries with two starting amounts, and only
    /// the later one is ever used.</summary>
    public void CheckContent(ContentCheck at)
    {
        var problems = new ContentProblems();
        for (int i = 0; i < Currencies.Length; i++)
        {
            if (Currencies[i] is not { } currency) continue; // the reader refuses an empty entry
            int first = Array.FindIndex(Currencies, c => c?.Type == currency.Type);
            if (first != i)
                problems.Add(at.Fail(string.Create(CultureInfo.InvariantCulture, $"Currencies[{i}].Type"),
                    string.Create(CultureInfo.InvariantCulture, $"{currency.Type} is listed twice (first at $.Currencies[{first}]): list each currency once")));
        }
        problems.ThrowIfAny();
    }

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

    /// <summary>Announces a change of <paramref name="delta"/> made earlier without notice (inside a batch of writes,
    /// announced once the batch is saved), as <see cref="ChangeCurrency"/> would have announced it.</summary>
    public void AnnounceChange(CurrencyType currencyType, float delta)
    {
        if (_currencyDictionary.TryGetValue(currencyType, out var currency))
            EventBus<CurrencyChangedEvent>.Emit(this, new CurrencyChangedEvent(currencyType, delta, currency.CurrentAmount));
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

using Morvelt.Brisko.UpgradeManagement;
using Morvelt.CurrencyManagement;

namespace Morvelt.Brisko;

/// <summary>Raised after a currency amount changed, when the caller asked for notification.</summary>
public readonly struct CurrencyChangedEvent : IObjectSummary
{
    public readonly CurrencyType CurrencyType;
    /// <summary>The change as requested; negative for spending.</summary>
    public readonly float Delta;
    /// <summary>The amount after the change.</summary>
    public readonly float CurrentAmount;

    public CurrencyChangedEvent(CurrencyType currencyType, float delta, float currentAmount)
    {
        CurrencyType = currencyType;
        Delta = delta;
        CurrentAmount = currentAmount;
    }

    public (string Name, object? Value)[] GetSummaryMembers() =>
        [(nameof(CurrencyType), CurrencyType), (nameof(Delta), Delta), (nameof(CurrentAmount), CurrentAmount)];
}

/// <summary>Raised by an upgradeable value that changed, when the caller asked for notification.</summary>
public readonly struct UpgradeableValueChangedEvent : IObjectSummary
{
    public readonly UpgradeType Type;
    /// <summary>The value after the change and after clamping to the maximum.</summary>
    public readonly float CurrentValue;
    /// <summary>The change as requested.</summary>
    public readonly float Delta;

    public UpgradeableValueChangedEvent(UpgradeType type, float currentValue, float delta)
    {
        Type = type;
        CurrentValue = currentValue;
        Delta = delta;
    }

    public (string Name, object? Value)[] GetSummaryMembers() =>
        [(nameof(Type), Type), (nameof(CurrentValue), CurrentValue), (nameof(Delta), Delta)];
}

/// <summary>Raised once the bought levels of every upgrade have been added to the upgradeable values.</summary>
public readonly struct BoughtUpgradesAppliedEvent : IObjectSummary
{
    public (string Name, object? Value)[] GetSummaryMembers() => [];
}

namespace Morvelt.CurrencyManagement;

/// <summary>The currencies. The names double as persisted keys.</summary>
public enum CurrencyType
{
    None = 0,
    Gold = 1,
    Diamond = 2,
}

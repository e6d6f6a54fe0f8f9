using Engine;
using Morvelt.CurrencyManagement;

namespace Morvelt.Game;

/// <summary>A developer's button: 100 Gold a press. Only the developer build of the menu has one.</summary>
public class TestMoneyButton : Behaviour
{
    public const int Amount = 100;

    public void GiveMoney() => CurrencyManager.Instance.ChangeCurrency(CurrencyType.Gold, Amount, canSave: true, canNotify: true);
}

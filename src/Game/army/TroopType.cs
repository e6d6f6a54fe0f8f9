/*
 * Tells spear throwers from shield bearers in `Troop.troopType`.
 */
namespace Morvelt.Game;

public enum TroopType
{
    /// <summary>
    /// Zero, so an unset field reads as this.
    /// </summary>
    spearmen = 0,
    shieldmen = 1,
}

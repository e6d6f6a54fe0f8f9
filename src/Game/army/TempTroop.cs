using System.Globalization;
using Engine;

namespace Morvelt.Game;

/// <summary>
/// A soldier waiting to join: in a capsule, on the conveyor, at the main gate. It takes the era's levels when it first
/// runs; the main gate raises its level, shows it with <see cref="SetLevelTxt"/> and asks the army for a recruit like it.
/// </summary>
public class TempTroop : Troop
{
    /// <summary>Spear models in the hand; without them a level change shows only in the armour.</summary>
    public VisualSpearShowManager? fakeSpears;
    /// <summary>The level label over its head, hidden until <see cref="SetLevelTxt"/>.</summary>
    public Label3D? lvlTXT;

    protected override void Start()
    {
        typeId += LevelsPerEra * EraManager.CurrentEra;
        SetVisual(typeId);
    }

    public override void SetOther(int num) => fakeSpears?.SetSpearVisual(num);

    /// <summary>Shows "Lvl N", N counting from 1.</summary>
    public void SetLevelTxt()
    {
        if (lvlTXT is null) return;
        lvlTXT.GameObject.SetActive(true);
        lvlTXT.Text = "Lvl " + (typeId + 1).ToString(CultureInfo.InvariantCulture);
    }
}

using Engine;

namespace Morvelt.Game;

/// <summary>A spearman: its level sets its spears' damage, the spear it throws and the one it holds.</summary>
public class Spearmen : Troop
{
    public SpearShoot spearShoot = null!;
    /// <summary>One spear per level; levels past the last throw the last.</summary>
    public Template<Spear>[] spears = [];
    /// <summary>The spear held in the hand.</summary>
    public VisualSpearShowManager? fakeSpear;

    public override void SetOther(int num)
    {
        spearShoot.spearDamage = num + 1;
        spearShoot.spearTemplate = spears[Equipment.Index(num, spears.Length, this, nameof(spears))];
        spearShoot.ReserveSpears();
        fakeSpear?.SetSpearVisual(num);
    }
}

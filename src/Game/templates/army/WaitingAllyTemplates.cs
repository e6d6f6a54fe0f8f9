using Engine;

namespace Morvelt.Game.Templates;

/// <summary>What a placement or a spawn may set on a waiting soldier.</summary>
public sealed class WaitingAllySettings
{
    /// <summary>Its level before the era's bonus (added when it first runs).</summary>
    [ContentRange(0, 99)]
    public int typeId;
}

/// <summary>
/// Soldiers waiting to join the army: in capsules, riding the conveyor, gathering at the main gate. One template per
/// troop type; each is a <see cref="TempTroop"/> in full equipment waving its free arm, with its shine beam and a hidden
/// level label, and no collider of its own. Track objects that carry one add what they need to the root (a rider's
/// collider and <c>ConveyorObj</c>) through <see cref="Build"/> in a template of their own, or after spawning.
/// </summary>
public static class WaitingAllyTemplates
{
    public static readonly Template<TempTroop, WaitingAllySettings> Spearman =
        new("WaitingSpearman", static (root, s) => Build(root, TroopType.spearmen, s.typeId));

    public static readonly Template<TempTroop, WaitingAllySettings> Shieldman =
        new("WaitingShieldman", static (root, s) => Build(root, TroopType.shieldmen, s.typeId));

    /// <summary>The template of a waiting soldier of <paramref name="type"/>.</summary>
    public static Template<TempTroop, WaitingAllySettings> For(TroopType type) => type == TroopType.shieldmen ? Shieldman : Spearman;

    /// <summary>Builds a waiting soldier into <paramref name="root"/> (a template's root, still asleep), facing +z.</summary>
    public static TempTroop Build(GameObject root, TroopType type, int typeId)
    {
        var rig = SoldierModel.Build(root.Transform, type);
        var animator = rig.Model.GameObject.AddComponent<Animator>();
        animator.Controller = type == TroopType.shieldmen ? SoldierAnimations.WaitingShieldman : SoldierAnimations.WaitingSpearman;

        var troop = new TempTroop
        {
            troopType = type,
            typeId = typeId,
            _armorMan = rig.Armour,
            fakeSpears = rig.Spears,
            effectObj = TroopParts.BuildShine(root.Transform),
            lvlTXT = TroopParts.BuildLevelLabel(root.Transform),
        };
        root.AddComponent(troop);
        return troop;
    }
}

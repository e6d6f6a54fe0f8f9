using System.Numerics;
using Engine;

namespace Morvelt.Game.Templates;

/// <summary>
/// Waiting soldiers that ride the conveyor lane: a <see cref="TempTroop"/> with a rider's collider (on the riders'
/// layer, which meets only arrival zones) and a <see cref="ConveyorObj"/>. Capsules build theirs into their pods with
/// the mover switched off; the main gate's developer spawns use the templates.
/// </summary>
public static class AllyRiderTemplates
{
    public static readonly Template<ConveyorObj, WaitingAllySettings> Spearman =
        new("RidingSpearman", static (root, s) => Build(root, TroopType.spearmen, s.typeId).GetComponent<ConveyorObj>()!);

    public static readonly Template<ConveyorObj, WaitingAllySettings> Shieldman =
        new("RidingShieldman", static (root, s) => Build(root, TroopType.shieldmen, s.typeId).GetComponent<ConveyorObj>()!);

    /// <summary>A waiting soldier of <paramref name="type"/> built into <paramref name="root"/> as a rider.</summary>
    public static TempTroop Build(GameObject root, TroopType type, int typeId)
    {
        var troop = WaitingAllyTemplates.Build(root, type, typeId);
        root.Layer = GameLayers.Rider;
        var col = root.AddComponent<SphereCollider>();
        col.Radius = 0.35f;
        col.Center = new Vector3(0, 0.5f, 0);
        PotTemplates.AddRider(root);
        return troop;
    }
}

using Engine;

namespace Morvelt.Game;

/// <summary>
/// The game's collision layers, as numbered in content/Resources/CollisionLayers.json, which also says which of them
/// meet. Put an object on its layer with <c>go.Layer = GameLayers.Soldier</c>; mark colliders that never move
/// <c>IsStatic</c> (static ones never meet each other) and projectiles <c>IsFast</c>.
/// </summary>
public static class GameLayers
{
    /// <summary>The resource that holds the layer names and matrix.</summary>
    public const string ResourceName = "CollisionLayers";

    /// <summary>Whatever was given no layer: meets everything.</summary>
    public const int Default = 0;
    /// <summary>The army's root trigger and the shield line at the front of the army.</summary>
    public const int Army = 1;
    /// <summary>Each troop's own trigger.</summary>
    public const int Soldier = 2;
    /// <summary>Spears in flight.</summary>
    public const int Spear = 3;
    /// <summary>Gates, enemies, capsules, pot gates, obstacles, pillars and what they shoot.</summary>
    public const int TrackObject = 4;
    /// <summary>Allies and pots riding the conveyor.</summary>
    public const int Rider = 5;
    /// <summary>Zones things arrive in: the end line, the era ending, the main gate, level-script triggers.</summary>
    public const int Sensor = 6;

    /// <summary>Gives the engine the layer matrix of the content; without the file the game could not tell what meets.</summary>
    public static void Apply()
    {
        var found = Resources.LoadAll<CollisionLayerSettings>(ResourceName);
        if (found.Length == 0)
            throw new ContentException(Resources.DisplayPathOf(ResourceName), "$", "missing: the collision layers, which say which colliders meet, must be a file here");
        CollisionLayers.Apply(found[0]);
    }
}

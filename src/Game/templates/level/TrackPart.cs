using System.Numerics;
using Engine;

namespace Morvelt.Game.Templates;

/// <summary>The track over water with kerbs and the conveyor lane beside it; the banks, the light and the water's
/// colour are the era's (see <see cref="EraSceneryPart"/>). The track runs from 30 units behind the start to 60 past
/// the end line, room for the pillar field.</summary>
public sealed class TrackPart
{
    /// <summary>Units of track behind the army's start.</summary>
    public const float Back = 30f;
    /// <summary>Units of track past the end line.</summary>
    public const float PastEnd = 60f;
    /// <summary>Half the track's width: it spans x from −3 to 3, with a kerb on each edge.</summary>
    public const float HalfWidth = 3f;

    public required Transform Root { get; init; }
    public required MeshRenderer Water { get; init; }
    public required MeshRenderer Track { get; init; }
    /// <summary>The lane that carries freed allies and pots forward to the main gate at its end (the end line).</summary>
    public required MeshRenderer Conveyor { get; init; }

    public static TrackPart Build(Transform parent, float length)
    {
        var env = new GameObject("Environment", parent).Transform;
        float total = length + Back + PastEnd;
        float mid = -Back + total * 0.5f;

        var water = Shapes.Add(env, "Water", Shape.Plane, new Vector3(0, -0.7f, mid), new Vector3(60, 1, total + 120), Palette.Water, "water");
        water.Material.MainTextureScale = new Vector2(12, (total + 120) / 5f);
        water.GameObject.AddComponent<MaterialOffsetMover>().offsetMoveSpeed = 0.03f;

        var track = Shapes.Add(env, "Track", Shape.Box, new Vector3(0, -0.35f, mid), new Vector3(2 * HalfWidth, 0.7f, total), Palette.Sandstone, "sand");
        track.Material.MainTextureScale = new Vector2(2, total / 3f);
        foreach (float x in new[] { -HalfWidth - 0.15f, HalfWidth + 0.15f })
            Shapes.Add(env, "Kerb", Shape.Box, new Vector3(x, -0.25f, mid), new Vector3(0.3f, 0.9f, total), Palette.White, "stone")
                .Material.MainTextureScale = new Vector2(1, total / 4f);

        float laneLength = length + Back;
        var lane = Shapes.Add(env, "Conveyor", Shape.Box, new Vector3(TrackLane.X, -0.2f, -Back + laneLength * 0.5f), new Vector3(TrackLane.Width, 0.5f, laneLength), new Color(0.9f, 0.9f, 0.95f), "conveyor");
        lane.Material.MainTextureScale = new Vector2(1, laneLength / 2f);
        lane.GameObject.AddComponent<MaterialOffsetMover>().offsetMoveSpeed = -1.2f;
        Shapes.Add(env, "ConveyorRail", Shape.Box, new Vector3(TrackLane.X + TrackLane.Width * 0.5f + 0.1f, -0.05f, -Back + laneLength * 0.5f), new Vector3(0.2f, 0.7f, laneLength), Palette.White);

        return new TrackPart { Root = env, Water = water, Track = track, Conveyor = lane };
    }
}

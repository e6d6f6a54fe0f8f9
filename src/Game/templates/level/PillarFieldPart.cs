using System.Numerics;
using Engine;

namespace Morvelt.Game.Templates;

/// <summary>
/// The end of the level: the end line where the track's length runs out (tagged "EndLine", for the army's trigger),
/// then rows of three sandstone pillars (x = −2, 0, 2) with their health over them, set up by the pillar manager,
/// and what closes the field just past the last standing row: a wall that stops the army, or, in the last level of
/// an era, the era ending (tagged "EraEnding") that the army marches through.
/// </summary>
public sealed class PillarFieldPart
{
    /// <summary>At the end line; rows of pillars go in front of it (+z).</summary>
    public required Transform Root { get; init; }
    public required Transform EndLine { get; init; }
    public required EndingPillarManager Manager { get; init; }
    /// <summary>In row order, three a row.</summary>
    public required EndingPillar[] Pillars { get; init; }
    /// <summary>The wall that stops the army, or the era ending: whichever this level has.</summary>
    public required Transform Closing { get; init; }
    /// <summary>The era ending, in the last level of an era; otherwise null.</summary>
    public required Transform? EraEnding { get; init; }

    /// <summary>Units from the end line to the first row.</summary>
    public const float FirstRow = 8f;
    public static readonly float[] RowX = [-2f, 0f, 2f];

    public static PillarFieldPart Build(Transform parent, LevelBaseSettings s)
    {
        var root = new GameObject("PillarField", parent).Transform;
        root.LocalPosition = new Vector3(0, 0, s.trackLength);
        var endLine = BuildEndLine(root);

        var pillars = new EndingPillar[s.pillarRows * RowX.Length];
        for (int row = 0; row < s.pillarRows; row++)
        {
            for (int col = 0; col < RowX.Length; col++)
            {
                // A sturdy pillar in the middle of every third row (honoured from era 2): the army has to go round it.
                bool sturdy = col == 1 && row % 3 == 2;
                var at = new Vector3(RowX[col], 0, FirstRow + row * s.pillarRowSpacing);
                pillars[row * RowX.Length + col] = PillarTemplates.BuildPillar(root, at, s.pillarGold + row * s.pillarGoldPerRow, sturdy);
            }
        }

        float lastZ = FirstRow + Math.Max(0, s.pillarRows - 1) * s.pillarRowSpacing;
        var closing = s.eraEnding ? PillarTemplates.BuildEraEnding(root) : PillarTemplates.BuildWall(root);
        closing.LocalPosition = new Vector3(0, 0, lastZ + ClosingGap);

        root.GameObject.AddComponent<NearLabels>().labels = pillars.Select(static p => p.healtTXT!).ToArray();
        var manager = root.GameObject.AddComponent<EndingPillarManager>();
        manager._pillars = pillars;
        manager.closingObj = closing;
        manager.closingGap = ClosingGap;
        return new PillarFieldPart
        {
            Root = root,
            EndLine = endLine,
            Manager = manager,
            Pillars = pillars,
            Closing = closing,
            EraEnding = s.eraEnding ? closing : null,
        };
    }

    /// <summary>Units from the last standing row to the wall or the era ending.</summary>
    public const float ClosingGap = 6f;

    /// <summary>A gold-and-white chequered band across the track between two posts with pennants.</summary>
    private static Transform BuildEndLine(Transform root)
    {
        var line = new GameObject("EndLine", root) { Tag = GameTags.EndLine };
        TrackParts.Trigger(line, new Vector3(6.6f, 3f, 0.8f), new Vector3(0, 1.5f, 0), GameLayers.Sensor, isStatic: true);
        const int squares = 12;
        const float width = 6f / squares;
        for (int i = 0; i < squares; i++)
            for (int r = 0; r < 2; r++)
                Shapes.Part(line, Shape.Box, new Vector3(-3f + width * (i + 0.5f), 0.015f, (r - 0.5f) * width),
                    new Vector3(width, 0.03f, width), (i + r) % 2 == 0 ? Palette.Gold : Palette.White);
        foreach (float x in new[] { -3.3f, 3.3f })
        {
            Shapes.Part(line, Shape.Cylinder, new Vector3(x, 1.4f, 0), new Vector3(0.16f, 2.8f, 0.16f), Palette.White, shadow: true);
            Shapes.Part(line, Shape.Box, new Vector3(x + Math.Sign(x) * -0.35f, 2.5f, 0), new Vector3(0.6f, 0.4f, 0.04f), Palette.Gold);
        }
        return line.Transform;
    }
}

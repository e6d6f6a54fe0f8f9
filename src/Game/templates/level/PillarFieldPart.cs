using System.Numerics;
using Engine;

namespace Morvelt.Game.Templates;

/// <summary>The home of the end of the level: the end line where the track's length runs out (tagged "EndLine", for
/// the army's trigger) and the pillar field beyond it, on the last stretch of the track.</summary>
public sealed class PillarFieldPart
{
    public const string EndLineTag = "EndLine";

    /// <summary>At the end line; rows of pillars go in front of it (+z).</summary>
    public required Transform Root { get; init; }
    public required Transform EndLine { get; init; }

    public static PillarFieldPart Build(Transform parent, float trackLength)
    {
        var root = new GameObject("PillarField", parent).Transform;
        root.LocalPosition = new Vector3(0, 0, trackLength);
        var endLine = new GameObject("EndLine", root) { Tag = EndLineTag }.Transform;
        return new PillarFieldPart { Root = root, EndLine = endLine };
    }
}

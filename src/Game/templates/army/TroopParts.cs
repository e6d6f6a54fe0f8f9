using System.Numerics;
using Engine;

namespace Morvelt.Game.Templates;

/// <summary>Pieces every soldier template shares: the shine beam and the level label.</summary>
public static class TroopParts
{
    /// <summary>
    /// A beam of light round the soldier for <see cref="Troop.ShineTroop"/>: crossed glowing panes that stand on the
    /// soldier's feet and grow with the object's height, so at zero height nothing of them shows. Starts switched off.
    /// </summary>
    public static GameObject BuildShine(Transform parent)
    {
        var shine = new GameObject("Shine", parent);
        shine.Transform.LocalScale = Troop.ShineRest;
        // Panes face one way only; four turns of a pane show two faces from any side.
        for (int i = 0; i < 4; i++)
        {
            var pane = new GameObject("Pane", shine.Transform);
            pane.Transform.LocalRotation = MathX.Euler(0, 90 * i, 0);
            pane.Transform.LocalPosition = Vector3.Transform(new Vector3(0, 0, -0.35f), pane.Transform.LocalRotation);
            var r = Shapes.Part(pane, Shape.Quad, new Vector3(0, 0.5f, 0), new Vector3(2.4f, 1f, 1f), Palette.Shine);
            r.Material.Unlit = true;
        }
        shine.SetActive(false);
        return shine;
    }

    /// <summary>"Lvl N" over the soldier's head, hidden until asked for.</summary>
    public static Label3D BuildLevelLabel(Transform parent)
    {
        var go = new GameObject("LevelLabel", parent);
        go.Transform.LocalPosition = new Vector3(0, 1.55f, 0);
        var label = go.AddComponent<Label3D>();
        label.Size = 0.42f;
        label.Color = Palette.Gold;
        go.SetActive(false);
        return label;
    }

    /// <summary>The soldier's own trigger round its body, and the handler that feels the track through it.</summary>
    public static PlayerCollisionHandler AddTrigger(GameObject root, Troop troop)
    {
        root.Layer = GameLayers.Soldier;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.Center = new Vector3(0, 0.55f, 0);
        trigger.Size = new Vector3(0.5f, 1.1f, 0.5f);
        var handler = root.AddComponent<PlayerCollisionHandler>();
        handler.troop = troop;
        return handler;
    }
}

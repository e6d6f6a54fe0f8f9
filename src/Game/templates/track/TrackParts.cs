using System.Numerics;
using Engine;

namespace Morvelt.Game.Templates;

/// <summary>Pieces the track objects' templates share: trigger boxes, health displays, bursts and floating texts.</summary>
public static class TrackParts
{
    /// <summary>Rises from a gate when it is taken: the value and the upgrade's name.</summary>
    public static readonly FloatingTextTemplate PickupText = new("GatePickupText")
    {
        Lifetime = 1.2f,
        Rise = 1.6f,
        WorldSize = 0.75f,
        UiFontSize = 84f,
        FadeStart = 0.6f,
    };

    /// <summary>The shields' damage rising from an enemy they push.</summary>
    public static readonly FloatingTextTemplate ShieldDamageText = new("ShieldDamageText")
    {
        Color = new Color(1f, 0.85f, 0.3f),
        Lifetime = 0.8f,
        Rise = 1.2f,
        WorldSize = 0.55f,
        NumberPrefix = "-",
    };

    /// <summary>Attaches a component made with its fields set (it wakes with them when the template's tree does).</summary>
    public static T Attach<T>(GameObject go, T component) where T : Component
    {
        go.AddComponent(component);
        return component;
    }

    /// <summary>A trigger box on <paramref name="go"/>, which goes on <paramref name="layer"/>. A box that never moves is
    /// static: two static colliders are never paired.</summary>
    public static BoxCollider Trigger(GameObject go, Vector3 size, Vector3 center, int layer = GameLayers.TrackObject, bool isStatic = false)
    {
        go.Layer = layer;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
        box.IsTrigger = true;
        box.IsStatic = isStatic;
        return box;
    }

    /// <summary>A health display at <paramref name="height"/> above <paramref name="parent"/>: a bar with the number above it,
    /// both children of one object (hiding it hides the whole display) and one group on the screen.</summary>
    public static (ProgressBar3D bar, Label3D label) HealthDisplay(Transform parent, float height, Color fill, float width = 1.1f)
    {
        var display = new GameObject("HealthDisplay", parent);
        display.Transform.LocalPosition = new Vector3(0, height, 0);
        var bar = new GameObject("Bar", display.Transform).AddComponent<ProgressBar3D>();
        bar.Size = new Vector2(width, 0.16f);
        bar.FillColor = fill;
        var label = new GameObject("Health", display.Transform).AddComponent<Label3D>();
        label.Transform.LocalPosition = new Vector3(0, 0.34f, 0);
        label.Size = 0.42f;
        bar.Group = label.Group = display.Transform; // moved as one when it must give way to another
        return (bar, label);
    }

    /// <summary>A burst of little cubes flying up and out, for deaths and breaks.</summary>
    public static ParticleBurst Burst(Transform parent, string name, Vector3 localPosition, Color start, Color end, float speed = 4f)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        var burst = go.AddComponent<ParticleBurst>();
        burst.StartColor = start;
        burst.EndColor = end;
        burst.SpeedMin = speed * 0.5f;
        burst.SpeedMax = speed;
        burst.SpreadAngle = 70f;
        burst.StartSize = 0.16f;
        return burst;
    }

    /// <summary>A burst that goes off when its object is switched on; built switched off.</summary>
    public static GameObject BurstWhenShown(Transform parent, string name, Vector3 localPosition, Color start, Color end, int count)
    {
        var burst = Burst(parent, name, localPosition, start, end, 5f);
        var trigger = burst.GameObject.AddComponent<BurstOnEnable>();
        trigger.burst = burst;
        trigger.count = count;
        burst.GameObject.SetActive(false);
        return burst.GameObject;
    }

    /// <summary>A scale punch played as feedback on <paramref name="target"/>.</summary>
    public static FeedbackPlayer Punch(GameObject owner, Transform target, float amount, float duration, int vibrato = 8)
    {
        var player = owner.AddComponent<FeedbackPlayer>();
        player.Add(new ScalePunchStep { Target = target, Punch = new Vector3(amount), Duration = duration, Vibrato = vibrato });
        return player;
    }
}

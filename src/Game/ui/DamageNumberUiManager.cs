using System.Numerics;
using Engine;
using Morvelt.Brisko;

namespace Morvelt.Game;

/// <summary>
/// Takes the pickup text of a gate the army passed ("+20 Firerate") out of the world into a fixed place of the HUD,
/// <see cref="spawnOffset"/>. The text travels there from where it stood on screen, then runs its own rise and fade.
/// </summary>
public class DamageNumberUiManager : Behaviour
{
    /// <summary>Where pickup texts go: a child of this manager's object.</summary>
    public RectTransform? spawnOffset;

    /// <summary>Seconds a text takes from its place on screen to the HUD.</summary>
    public float travelSeconds = 0.35f;

    protected override void Start() => this.Require(spawnOffset, nameof(spawnOffset));

    protected override void OnEnable() => EventBus<GateUiEffectEvent>.AddListener(DamageNumberRequest);
    protected override void OnDisable() => EventBus<GateUiEffectEvent>.RemoveListener(DamageNumberRequest);

    private void DamageNumberRequest(object sender, GateUiEffectEvent e)
    {
        var text = e.damageNumberObj;
        if (spawnOffset is null || text is null || text.IsDestroyed) return;
        var canvas = GetComponentInParent<Canvas>();
        Vector2 from = default;
        bool seen = canvas is not null && UiProjection.TryWorldToCanvas(canvas, text.Transform.Position, out from);

        text.Transform.SetParent(Transform, worldPositionStays: true);
        PlaceIn(text, spawnOffset);
        if (seen) Travel(text, from, travelSeconds);
    }

    /// <summary>Anchors a floating text in <paramref name="place"/> and gives it the place's offsets.</summary>
    internal static void PlaceIn(FloatingText text, RectTransform place)
    {
        text.SetAnchoredPosition(place, Vector2.Zero);
        text.Rect.SetOffsets(place.OffsetMin, place.OffsetMax);
    }

    /// <summary>Shifts the text to start at canvas point <paramref name="from"/> and slides it home over <paramref name="seconds"/>.</summary>
    internal static void Travel(FloatingText text, Vector2 from, float seconds)
    {
        var rect = text.Rect;
        Vector2 min = rect.OffsetMin, max = rect.OffsetMax;
        var shift = from - rect.GetCanvasRect().Center;
        rect.SetOffsets(min + shift, max + shift);
        Tween.To(static () => 1f, v => rect.SetOffsets(min + shift * v, max + shift * v), 0f, seconds)
            .WithEasing(Easing.OutCubic).BindTo(rect.Transform).IgnoreTimeScale();
    }
}

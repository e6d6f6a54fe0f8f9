using System.Numerics;
using Engine;

namespace Morvelt.Game;

/// <summary>Slides an interface element from side to side about where it was placed: the "drag sideways" hint.
/// Eased at the ends like a finger turning back, and on unscaled time so it moves on a paused menu too.</summary>
public class UiSway : Behaviour
{
    public float amplitude = 180f;
    public float period = 1.8f;

    private RectTransform? _rect;
    private Vector2 _home;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        if (_rect is not null) _home = _rect.AnchoredPosition;
    }

    protected override void Update()
    {
        if (_rect is null) return;
        float x = amplitude * MathF.Sin(Time.UnscaledTime * MathF.Tau / period);
        _rect.AnchoredPosition = _home + new Vector2(x, 0);
    }
}

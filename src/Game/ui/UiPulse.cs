using System.Numerics;
using Engine;

namespace Morvelt.Game;

/// <summary>Gently pulses an interface element's scale (hints such as "Tap to play"), in real time so a paused game still breathes.</summary>
public class UiPulse : Behaviour
{
    public float amplitude = 0.08f;
    public float period = 1.1f;

    protected override void Update()
    {
        float s = 1f + amplitude * MathF.Sin(Time.UnscaledTime * MathF.Tau / period);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}

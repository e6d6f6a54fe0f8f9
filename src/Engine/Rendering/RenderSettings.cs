using System.Numerics;

namespace Engine;

/// <summary>Scene-wide light, fog and sky. Levels set them when they load; a world reset restores the defaults.</summary>
public static class RenderSettings
{
    static RenderSettings()
    {
        ResetState();
        ProcessState.RegisterReset(ResetState);
    }

    private static Vector3 _sunDirection;

    /// <summary>The direction the sunlight travels (unit length; from the upper left toward the ground ahead).</summary>
    public static Vector3 SunDirection
    {
        get => _sunDirection;
        set => _sunDirection = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : new Vector3(0, -1, 0);
    }

    public static Color SunColor { get; set; }
    public static float SunIntensity { get; set; }
    public static Color AmbientColor { get; set; }
    public static Color FogColor { get; set; }

    /// <summary>Exponential fog density per world unit; 0 turns fog off.</summary>
    public static float FogDensity { get; set; }

    public static Color SkyTop { get; set; }
    public static Color SkyBottom { get; set; }

    /// <summary>Colour of the blob shadows (alpha is their strength).</summary>
    public static Color ShadowColor { get; set; }

    /// <summary>What the host shows beside the picture when the screen is wider than the picture it keeps (a portrait
    /// game on a landscape monitor).</summary>
    public static Color BackdropColor { get; set; }

    public static void ResetState()
    {
        SunDirection = new Vector3(0.45f, -1f, 0.35f);
        SunColor = new Color(1f, 0.97f, 0.9f);
        SunIntensity = 1f;
        AmbientColor = new Color(0.55f, 0.52f, 0.5f);
        SkyTop = new Color(0.55f, 0.78f, 0.96f);
        SkyBottom = new Color(0.96f, 0.98f, 1f);
        FogColor = SkyBottom;
        FogDensity = 0.008f;
        ShadowColor = new Color(0f, 0f, 0f, 0.3f);
        BackdropColor = new Color(0.03f, 0.04f, 0.1f);
    }
}

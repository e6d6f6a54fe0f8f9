using Engine;

namespace Morvelt.Game;

/// <summary>Fits an interface rectangle to the screen's safe area (notches, rounded corners) when it is created.</summary>
public class SafeArea : Behaviour
{
    protected override void Awake()
    {
        if (Application.IsEditor) return;
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        Apply(rt, Screen.SafeArea, Screen.Width, Screen.Height);
    }

    internal static void Apply(RectTransform rt, Rect safe, float w, float h)
    {
        rt.AnchorMin = new System.Numerics.Vector2(safe.X / w, safe.Y / h);
        rt.AnchorMax = new System.Numerics.Vector2((safe.X + safe.Width) / w, (safe.Y + safe.Height) / h);
    }
}

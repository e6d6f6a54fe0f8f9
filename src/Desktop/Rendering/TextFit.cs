using Engine;

namespace Desktop.Rendering;

/// <summary>
/// How large the player's text size (<see cref="UiText.Scale"/>) draws a text: as much larger as asked, as far as the
/// room it has allows, and never smaller than designed.
/// </summary>
public static class TextFit
{
    /// <summary>An interface label: its room is its rectangle, the height of its lines, and its width unless it shrinks
    /// to fit anyway. <paramref name="widest"/> is its widest line's width at the designed size (widths grow with the
    /// size).</summary>
    public static float Label(float designed, float scale, float width, float height, int lineCount, bool shrinksToFit, float widest)
    {
        float px = designed * scale;
        if (px <= designed) return designed;
        px = MathF.Min(px, height / (1.1f * lineCount - 0.1f));
        if (!shrinksToFit && width > 0 && widest * px / designed > width) px = designed * width / widest;
        return MathF.Max(designed, px);
    }

    /// <summary>A 3D label of <paramref name="designed"/> pixels: the size its least size on screen, when larger, and
    /// the text size ask for.</summary>
    public static float Wanted3D(float designed, float least, float scale) => MathF.Max(designed, least) * scale;

    /// <summary>The <paramref name="wanted"/> size of a 3D label whose text is <paramref name="wide"/> pixels wide at
    /// it, brought back to <paramref name="mostWidth"/> pixels (0: no limit), but not below its designed size.</summary>
    public static float Capped3D(float designed, float wanted, float wide, float mostWidth) =>
        wanted <= designed || mostWidth <= 0 || wide <= mostWidth ? wanted : MathF.Max(designed, wanted * mostWidth / wide);
}

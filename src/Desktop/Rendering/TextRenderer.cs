using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;
using TextEffect = Engine.TextEffect;

namespace Desktop.Rendering;

/// <summary>Text in the interface font, white on the 3D scene with a dark outline or drop shadow for readability.</summary>
internal sealed class TextRenderer(FontLibrary fonts)
{
    private static readonly Color OutlineColor = new(25, 30, 45, 255);
    // Copies of the glyphs on a circle make a round, even rim; fewer, square-placed copies show steps at the corners
    // of thick outlines.
    private static readonly Vector2[] OutlineOffsets = Enumerable.Range(0, 16)
        .Select(i => new Vector2(MathF.Cos(i * MathF.Tau / 16), MathF.Sin(i * MathF.Tau / 16)))
        .ToArray();

    public Font Font => fonts.Font;

    public static float Spacing(float px) => px * 0.02f;

    public Vector2 Measure(string text, float px) => Raylib.MeasureTextEx(fonts.Font, text, px, Spacing(px));

    public void DrawCentered(string text, Vector2 center, float px, Color color, Color? outline)
    {
        var size = Measure(text, px);
        Draw(text, center - size / 2, px, color, outline is null ? TextEffect.None : TextEffect.Outline, outline);
    }

    public void Draw(string text, Vector2 topLeft, float px, Color color, TextEffect effect, Color? rim = null)
    {
        topLeft = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
        float spacing = Spacing(px);
        var baseRim = rim ?? OutlineColor;
        var dark = baseRim with { A = (byte)(baseRim.A * color.A / 255) };
        switch (effect)
        {
            case TextEffect.Outline:
                float w = MathF.Max(1.5f, px * 0.07f);
                foreach (var o in OutlineOffsets) Raylib.DrawTextEx(fonts.Font, text, topLeft + o * w, px, spacing, dark);
                break;
            case TextEffect.Shadow:
                Raylib.DrawTextEx(fonts.Font, text, topLeft + new Vector2(0, MathF.Max(1.5f, px * 0.06f)), px, spacing, dark with { A = (byte)(dark.A * 0.6f) });
                break;
        }
        Raylib.DrawTextEx(fonts.Font, text, topLeft, px, spacing, color);
    }
}

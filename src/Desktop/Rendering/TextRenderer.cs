using System.Numerics;
using System.Text;
using Raylib_cs;
using Color = Raylib_cs.Color;
using TextEffect = Engine.TextEffect;

namespace Desktop.Rendering;

/// <summary>Text in the interface font, white on the 3D scene with a dark outline or drop shadow for readability.</summary>
internal sealed unsafe class TextRenderer(FontLibrary fonts)
{
    private static readonly Color OutlineColor = new(25, 30, 45, 255);
    // Copies of the glyphs on a circle make a round, even rim; fewer, square-placed copies show steps at the corners
    // of thick outlines.
    private static readonly Vector2[] OutlineOffsets = Enumerable.Range(0, 16)
        .Select(i => new Vector2(MathF.Cos(i * MathF.Tau / 16), MathF.Sin(i * MathF.Tau / 16)))
        .ToArray();

    // The native calls take NUL-terminated UTF-8. A text is encoded once into this reused buffer and that serves
    // its measuring and every copy an outline draws, instead of a fresh native copy of the string per call.
    private byte[] _utf8 = new byte[256];

    public static float Spacing(float px) => px * 0.02f;

    /// <summary>How far an outline reaches past the glyphs.</summary>
    public static float OutlineWidth(float px) => MathF.Max(1.5f, px * 0.07f);

    public Vector2 Measure(ReadOnlySpan<char> text, float px)
    {
        Encode(text);
        fixed (byte* p = _utf8) return Raylib.MeasureTextEx(fonts.Font, (sbyte*)p, px, Spacing(px));
    }

    public void DrawCentered(ReadOnlySpan<char> text, Vector2 center, float px, Color color, Color? outline)
    {
        Encode(text);
        fixed (byte* p = _utf8)
        {
            var size = Raylib.MeasureTextEx(fonts.Font, (sbyte*)p, px, Spacing(px));
            Draw((sbyte*)p, center - size / 2, px, color, outline is null ? TextEffect.None : TextEffect.Outline, outline);
        }
    }

    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float px, Color color, TextEffect effect, Color? rim = null)
    {
        Encode(text);
        fixed (byte* p = _utf8) Draw((sbyte*)p, topLeft, px, color, effect, rim);
    }

    private void Draw(sbyte* text, Vector2 topLeft, float px, Color color, TextEffect effect, Color? rim)
    {
        topLeft = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
        float spacing = Spacing(px);
        var baseRim = rim ?? OutlineColor;
        var dark = baseRim with { A = (byte)(baseRim.A * color.A / 255) };
        switch (effect)
        {
            case TextEffect.Outline:
                float w = OutlineWidth(px);
                foreach (var o in OutlineOffsets) Raylib.DrawTextEx(fonts.Font, text, topLeft + o * w, px, spacing, dark);
                break;
            case TextEffect.Shadow:
                Raylib.DrawTextEx(fonts.Font, text, topLeft + new Vector2(0, MathF.Max(1.5f, px * 0.06f)), px, spacing, dark with { A = (byte)(dark.A * 0.6f) });
                break;
        }
        Raylib.DrawTextEx(fonts.Font, text, topLeft, px, spacing, color);
    }

    private void Encode(ReadOnlySpan<char> text)
    {
        int most = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < most) _utf8 = new byte[Math.Max(most, _utf8.Length * 2)];
        _utf8[Encoding.UTF8.GetBytes(text, _utf8)] = 0;
    }
}

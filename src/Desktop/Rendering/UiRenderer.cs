using System.Numerics;
using Engine;
using Raylib_cs;
using Rectangle = Raylib_cs.Rectangle;
using Image = Engine.Image;

namespace Desktop.Rendering;

/// <summary>
/// Draws the interface over the 3D scene from the engine's draw list: plain and rounded rectangles, named
/// pictures (procedural textures and a few drawn icons) with fill amounts, and text with its alignment and effect;
/// last, over everything, the outline of the element the keys' focus is on.
/// </summary>
internal sealed class UiRenderer(TextureLibrary textures, TextRenderer text)
{
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public void Draw()
    {
        var items = UiDrawList.Build();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!item.IsVisible) continue;
            switch (item.Graphic)
            {
                case Image image: DrawImage(image, item); break;
                case TextLabel label: DrawText(label, item); break;
            }
        }
        if (EventSystem.TryGetFocusOutline(items, out var focus)) DrawFocusOutline(focus);
    }

    /// <summary>A white ring between two dark ones around the element, with a little air: the white reads on the
    /// dark panels and the 3D scene, the dark on the white shop buttons and the gold.</summary>
    private static void DrawFocusOutline(Rect r)
    {
        float unit = EventSystem.Focused?.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        const float Air = 8f, Dark = 22f, Light = 10f;
        float grow = (Air + Dark / 2) * unit;
        var ring = new Rect(r.X - grow, r.Y - grow, r.Width + 2 * grow, r.Height + 2 * grow);
        float radius = MathF.Min(MathF.Min(ring.Width, ring.Height) * 0.25f, 48 * unit);
        float roundness = Math.Clamp(radius * 2 / MathF.Max(1, MathF.Min(ring.Width, ring.Height)), 0, 1);
        DrawRing(ring, roundness, Dark * unit, new Raylib_cs.Color(12, 14, 24, 235));
        DrawRing(ring, roundness, Light * unit, new Raylib_cs.Color(255, 255, 255, 255));
    }

    /// <summary>A rounded ring of <paramref name="thickness"/> pixels centred on the rectangle's edge.</summary>
    private static void DrawRing(Rect r, float roundness, float thickness, Raylib_cs.Color color)
    {
        float t = MathF.Max(1f, thickness);
        var inner = new Rect(r.X + t / 2, r.Y + t / 2, MathF.Max(1, r.Width - t), MathF.Max(1, r.Height - t));
        Raylib.DrawRectangleRoundedLinesEx(ToRec(inner), roundness, 12, t, color);
    }

    private void DrawImage(Image image, in UiDrawItem item)
    {
        var r = Normalize(item.ScreenRect);
        var color = SceneRenderer.ToNative(item.Color);
        var sprite = image.Sprite;
        if (image.PreserveAspect && !string.IsNullOrEmpty(sprite)) r = Square(r);
        float fill = image.FillAmount;
        if (fill <= 0) return;
        var filled = fill < 1 ? Image.FilledRect(r, fill, image.FillMethod) : r;

        switch (sprite)
        {
            case null or "":
                Raylib.DrawRectangleRec(ToRec(filled), color);
                return;
            case "rounded" or "panel" or "button":
                DrawRounded(filled, color, r, item.PixelScale.Y);
                return;
        }
        if (UiIcons.TryDraw(sprite, filled, color)) return;
        if (!textures.Has(sprite))
        {
            if (_warned.Add(sprite)) Log.Warning($"Desktop: no picture named '{sprite}'; drawing a plain rectangle");
            Raylib.DrawRectangleRec(ToRec(filled), color);
            return;
        }
        var tex = textures.Get(sprite);
        // Crop the picture with the fill so it is revealed, not squashed.
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        if (fill < 1)
        {
            if (image.FillMethod == ImageFill.Vertical) src = new Rectangle(0, tex.Height * (1 - fill), tex.Width, tex.Height * fill);
            else src = new Rectangle(0, 0, tex.Width * fill, tex.Height);
        }
        Raylib.DrawTexturePro(tex, src, ToRec(filled), Vector2.Zero, 0, color);
    }

    /// <summary>Corners round by a quarter of the shorter side, up to 40 reference pixels, so buttons look soft
    /// and big panels keep straight edges instead of turning into blobs.</summary>
    private static void DrawRounded(Rect r, Raylib_cs.Color color, Rect full, float pixelScale)
    {
        float radius = MathF.Min(MathF.Min(full.Width, full.Height) * 0.25f, 40 * MathF.Max(0.01f, pixelScale));
        float roundness = Math.Clamp(radius * 2 / MathF.Max(1, MathF.Min(r.Width, r.Height)), 0, 1);
        Raylib.DrawRectangleRounded(ToRec(r), roundness, 8, color);
    }

    private void DrawText(TextLabel label, in UiDrawItem item)
    {
        if (string.IsNullOrEmpty(label.Text)) return;
        float designed = label.FontSize * item.PixelScale.Y;
        if (designed < 3) return;
        var r = Normalize(item.ScreenRect);
        var color = SceneRenderer.ToNative(item.Color);
        var rim = SceneRenderer.ToNative(label.EffectColor.WithAlpha(label.EffectColor.A * (item.Color.A)));
        var all = label.Text.AsSpan();
        int lineCount = all.Count('\n') + 1;
        float px = Grown(label, all, r, designed, lineCount);
        float lineHeight = px * 1.1f;
        float total = lineHeight * lineCount - (lineHeight - px);
        float y = label.AlignV switch
        {
            TextAlignV.Top => r.Y,
            TextAlignV.Bottom => r.YMax - total,
            _ => r.Y + (r.Height - total) / 2,
        };
        foreach (var range in all.Split('\n'))
        {
            var line = all[range];
            float linePx = px;
            var size = text.Measure(line, linePx);
            if (label.ShrinkToFit && size.X > r.Width && r.Width > 0)
            {
                // Glyph widths scale with the size, so one measure gives the size that fits.
                linePx = MathF.Max(3, linePx * 0.99f * r.Width / size.X);
                size = text.Measure(line, linePx);
            }
            float x = label.AlignH switch
            {
                TextAlignH.Left => r.X,
                TextAlignH.Right => r.XMax - size.X,
                _ => r.X + (r.Width - size.X) / 2,
            };
            text.Draw(line, new Vector2(x, y + (px - linePx) / 2), linePx, color, label.Effect, rim);
            y += lineHeight;
        }
    }

    /// <summary>The size the player's text size asks for, as far as the label's rectangle has room (see <see cref="TextFit"/>).</summary>
    private float Grown(TextLabel label, ReadOnlySpan<char> all, Rect r, float designed, int lineCount)
    {
        if (UiText.Scale <= 1f) return designed;
        float widest = 0;
        if (!label.ShrinkToFit)
            foreach (var range in all.Split('\n')) widest = MathF.Max(widest, text.Measure(all[range], designed).X);
        return TextFit.Label(designed, UiText.Scale, r.Width, r.Height, lineCount, label.ShrinkToFit, widest);
    }

    private static Rect Normalize(Rect r) =>
        new(r.Width < 0 ? r.X + r.Width : r.X, r.Height < 0 ? r.Y + r.Height : r.Y, MathF.Abs(r.Width), MathF.Abs(r.Height));

    private static Rect Square(Rect r)
    {
        float s = MathF.Min(r.Width, r.Height);
        return new Rect(r.X + (r.Width - s) / 2, r.Y + (r.Height - s) / 2, s, s);
    }

    private static Rectangle ToRec(Rect r) => new(r.X, r.Y, r.Width, r.Height);
}

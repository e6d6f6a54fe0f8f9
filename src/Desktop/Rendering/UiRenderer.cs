using System.Numerics;
using Engine;
using Raylib_cs;
using Rectangle = Raylib_cs.Rectangle;
using Image = Engine.Image;

namespace Desktop.Rendering;

/// <summary>
/// Draws the interface over the 3D scene from the engine's draw list: plain and rounded rectangles, named
/// pictures (procedural textures and a few drawn icons) with fill amounts, and text with its alignment and effect.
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
                DrawRounded(filled, color, r);
                return;
            case "icon_spear" or "icon_spearmen" or "spear":
                UiIcons.Spear(filled, color);
                return;
            case "icon_shield" or "icon_shieldmen" or "shield":
                UiIcons.Shield(filled, color);
                return;
            case "icon_settings" or "settings" or "gear":
                UiIcons.Gear(filled, color);
                return;
        }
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

    private static void DrawRounded(Rect r, Raylib_cs.Color color, Rect full)
    {
        float radius = MathF.Min(full.Width, full.Height) * 0.25f;
        float roundness = Math.Clamp(radius * 2 / MathF.Max(1, MathF.Min(r.Width, r.Height)), 0, 1);
        Raylib.DrawRectangleRounded(ToRec(r), roundness, 8, color);
    }

    private void DrawText(TextLabel label, in UiDrawItem item)
    {
        if (string.IsNullOrEmpty(label.Text)) return;
        float px = label.FontSize * item.PixelScale.Y;
        if (px < 3) return;
        var r = Normalize(item.ScreenRect);
        var color = SceneRenderer.ToNative(item.Color);
        var rim = SceneRenderer.ToNative(label.EffectColor.WithAlpha(label.EffectColor.A * (item.Color.A)));
        var lines = label.Text.Split('\n');
        float lineHeight = px * 1.1f;
        float total = lineHeight * lines.Length - (lineHeight - px);
        float y = label.AlignV switch
        {
            TextAlignV.Top => r.Y,
            TextAlignV.Bottom => r.YMax - total,
            _ => r.Y + (r.Height - total) / 2,
        };
        foreach (var line in lines)
        {
            var size = text.Measure(line, px);
            float x = label.AlignH switch
            {
                TextAlignH.Left => r.X,
                TextAlignH.Right => r.XMax - size.X,
                _ => r.X + (r.Width - size.X) / 2,
            };
            text.Draw(line, new Vector2(x, y), px, color, label.Effect, rim);
            y += lineHeight;
        }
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

/// <summary>A few interface icons drawn with shapes, so the shop needs no picture files.</summary>
internal static class UiIcons
{
    public static void Spear(Rect r, Raylib_cs.Color c)
    {
        var a = new Vector2(r.X + r.Width * 0.2f, r.YMax - r.Height * 0.2f);
        var b = new Vector2(r.XMax - r.Width * 0.3f, r.Y + r.Height * 0.3f);
        float w = MathF.Max(2, r.Width * 0.08f);
        Raylib.DrawLineEx(a, b, w, Multiply(c, new Raylib_cs.Color(150, 100, 60, 255)));
        var dir = Vector2.Normalize(b - a);
        var side = new Vector2(-dir.Y, dir.X) * r.Width * 0.12f;
        var tip = b + dir * r.Width * 0.22f;
        Raylib.DrawTriangle(tip, b - side, b + side, Multiply(c, new Raylib_cs.Color(255, 200, 60, 255)));
        Raylib.DrawTriangle(tip, b + side, b - side, Multiply(c, new Raylib_cs.Color(255, 200, 60, 255)));
    }

    public static void Shield(Rect r, Raylib_cs.Color c)
    {
        var inner = new Rectangle(r.X + r.Width * 0.2f, r.Y + r.Height * 0.12f, r.Width * 0.6f, r.Height * 0.76f);
        Raylib.DrawRectangleRounded(inner, 0.5f, 8, Multiply(c, new Raylib_cs.Color(255, 200, 60, 255)));
        var face = new Rectangle(inner.X + inner.Width * 0.14f, inner.Y + inner.Height * 0.1f, inner.Width * 0.72f, inner.Height * 0.8f);
        Raylib.DrawRectangleRounded(face, 0.5f, 8, Multiply(c, new Raylib_cs.Color(50, 100, 230, 255)));
    }

    public static void Gear(Rect r, Raylib_cs.Color c)
    {
        var center = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float R = MathF.Min(r.Width, r.Height) * 0.42f;
        for (int i = 0; i < 8; i++)
        {
            float ang = i * MathF.PI / 4;
            var d = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
            Raylib.DrawLineEx(center + d * R * 0.5f, center + d * R, R * 0.35f, c);
        }
        Raylib.DrawCircleV(center, R * 0.72f, c);
        Raylib.DrawCircleV(center, R * 0.3f, new Raylib_cs.Color(40, 50, 70, (int)c.A));
    }

    private static Raylib_cs.Color Multiply(Raylib_cs.Color a, Raylib_cs.Color b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}

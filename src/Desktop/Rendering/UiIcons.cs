/*
 * Draws small interface icons straight from lines, circles, rings and triangles, chosen by name.
 * TryDraw picks a drawing method, and that method places its shapes as fractions of the given
 * rectangle, so an icon scales with its box. Upgrade icons are composed: a shifted main shape
 * first, then a badge in the top right corner. Shapes are painted back to front, so the order of
 * calls decides what stays visible. Nothing is kept between calls.
 */
using System.Numerics;
using Engine;
using Raylib_cs;
using Rectangle = Raylib_cs.Rectangle;
using RColor = Raylib_cs.Color;

namespace Desktop.Rendering;

/// <summary>The interface icons, drawn with shapes so the shop and menus need no picture files.</summary>
internal static class UiIcons
{
    /// <summary>
    /// Palette colours are multiplied by the caller's tint, so a white tint shows them as written
    /// here.
    /// </summary>
    private static readonly RColor Wood = new(170, 115, 65, 255);
    private static readonly RColor Gold = new(255, 200, 60, 255);
    private static readonly RColor Blue = new(60, 110, 235, 255);
    private static readonly RColor Green = new(80, 220, 110, 255);
    private static readonly RColor Dark = new(40, 50, 70, 255);

    /// <summary>
    /// Returns false without drawing anything when the name is unknown, so the caller can fall back
    /// to something else. Names match by exact case.
    /// </summary>
    public static bool TryDraw(string name, Rect r, RColor tint)
    {
        switch (name)
        {
            case "icon_spear" or "icon_spearmen": Spear(r, tint); return true;
            case "icon_shield" or "icon_shieldmen": Shield(r, tint); return true;
            // The badge comes second because it must cover the part of the spear that reaches into
            // its corner.
            case "icon_spearmencount": Spear(Inset(r, 0.05f, 0.1f), tint); Plus(Corner(r), tint); return true;
            case "icon_spearmenlvl": Spear(Inset(r, 0.05f, 0.1f), tint); Up(Corner(r), tint); return true;
            case "icon_shieldmencount": Shield(Inset(r, 0.05f, 0.1f), tint); Plus(Corner(r), tint); return true;
            case "icon_shieldmenlvl": Shield(Inset(r, 0.05f, 0.1f), tint); Up(Corner(r), tint); return true;
            case "icon_shielddamage": Shield(Inset(r, 0.05f, 0.1f), tint); Burst(Corner(r), tint); return true;
            case "icon_firerate": FireRate(r, tint); return true;
            case "icon_distance": Distance(r, tint); return true;
            case "icon_settings" or "settings" or "gear": Gear(r, tint); return true;
            case "icon_sound": Sound(r, tint); return true;
            case "icon_vibration": Vibration(r, tint); return true;
            default: return false;
        }
    }

    /// <summary>
    /// Maps fractions to pixels, with v growing downward: in a 100 by 50 box at (10, 10), (0.5,
    /// 0.2) gives (60, 20).
    /// </summary>
    private static Vector2 P(Rect r, float u, float v) => new(r.X + r.Width * u, r.Y + r.Height * v);
    /// <summary>
    /// Radii and stroke widths use the shorter side, so circles stay round and inside a box that is
    /// not square.
    /// </summary>
    private static float S(Rect r) => MathF.Min(r.Width, r.Height);
    /// <summary>
    /// Moves the box left and down but keeps its size, which makes room for the badge. A 100 by 100
    /// box at (0, 0) with 0.05 and 0.1 becomes one at (-5, 10).
    /// </summary>
    private static Rect Inset(Rect r, float dx, float dy) => new(r.X - r.Width * dx, r.Y + r.Height * dy, r.Width, r.Height);
    /// <summary>
    /// 0.55 + 0.45 = 1, so the badge box ends exactly at the right edge.
    /// </summary>
    private static Rect Corner(Rect r) => new(r.X + r.Width * 0.55f, r.Y, r.Width * 0.45f, r.Height * 0.45f);

    private static void Spear(Rect r, RColor c)
    {
        var a = P(r, 0.2f, 0.82f);
        var b = P(r, 0.68f, 0.34f);
        Raylib.DrawLineEx(a, b, MathF.Max(2, S(r) * 0.09f), Multiply(c, Wood));
        var dir = Vector2.Normalize(b - a);
        // The shaft direction turned a quarter circle gives the head's half width. In a 100 pixel
        // square the head is 24 wide at its base and 24 long, with its tip near (85, 17).
        var side = new Vector2(-dir.Y, dir.X) * S(r) * 0.12f;
        Triangle(b + dir * S(r) * 0.24f, b - side, b + side, Multiply(c, Gold));
    }

    private static void Shield(Rect r, RColor c)
    {
        var rim = new Rectangle(r.X + r.Width * 0.2f, r.Y + r.Height * 0.12f, r.Width * 0.6f, r.Height * 0.76f);
        Raylib.DrawRectangleRounded(rim, 0.5f, 8, Multiply(c, Gold));
        // The face is measured from the rim, not from the box: 0.14 + 0.72 + 0.14 = 1 leaves equal
        // gold borders left and right.
        var face = new Rectangle(rim.X + rim.Width * 0.14f, rim.Y + rim.Height * 0.1f, rim.Width * 0.72f, rim.Height * 0.8f);
        Raylib.DrawRectangleRounded(face, 0.5f, 8, Multiply(c, Blue));
        Raylib.DrawCircleV(new Vector2(face.X + face.Width / 2, face.Y + face.Height / 2), face.Width * 0.18f, Multiply(c, Gold));
    }

    /// <summary>
    /// Must run before the symbol it carries, because its discs are opaque under an opaque tint.
    /// The dark disc shows as a ring 0.08 of the shorter side wide.
    /// </summary>
    private static void Badge(Rect r, RColor c, RColor fill)
    {
        var center = P(r, 0.5f, 0.5f);
        Raylib.DrawCircleV(center, S(r) * 0.48f, Multiply(c, Dark));
        Raylib.DrawCircleV(center, S(r) * 0.4f, Multiply(c, fill));
    }

    private static void Plus(Rect r, RColor c)
    {
        Badge(r, c, Green);
        // The floor of 2 pixels keeps strokes visible on small icons. A 32 pixel icon has a 14.4
        // pixel badge, where 0.14 gives just over 2.
        float t = MathF.Max(2, S(r) * 0.14f);
        Raylib.DrawLineEx(P(r, 0.28f, 0.5f), P(r, 0.72f, 0.5f), t, c);
        Raylib.DrawLineEx(P(r, 0.5f, 0.28f), P(r, 0.5f, 0.72f), t, c);
    }

    private static void Up(Rect r, RColor c)
    {
        Badge(r, c, Green);
        Triangle(P(r, 0.5f, 0.22f), P(r, 0.25f, 0.52f), P(r, 0.75f, 0.52f), c);
        // The stem starts at 0.45, inside the head whose base lies at 0.52, so no gap opens
        // between them.
        Raylib.DrawLineEx(P(r, 0.5f, 0.45f), P(r, 0.5f, 0.78f), MathF.Max(2, S(r) * 0.16f), c);
    }

    private static void Burst(Rect r, RColor c)
    {
        Badge(r, c, new RColor(240, 80, 60, 255));
        var center = P(r, 0.5f, 0.5f);
        for (int i = 0; i < 4; i++)
        {
            float ang = i * MathF.PI / 4;
            var d = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * S(r) * 0.28f;
            Raylib.DrawLineEx(center - d, center + d, MathF.Max(2, S(r) * 0.09f), c);
        }
    }

    private static void FireRate(Rect r, RColor c)
    {
        // Three spears in a volley.
        for (int i = 0; i < 3; i++)
        {
            // Rows sit at 0.28, 0.5 and 0.72. Heads reach 0.08 either way, leaving 0.06 of the
            // height between them.
            float dy = (i - 1) * 0.22f;
            var a = P(r, 0.12f, 0.5f + dy);
            var b = P(r, 0.7f, 0.5f + dy);
            Raylib.DrawLineEx(a, b, MathF.Max(2, S(r) * 0.07f), Multiply(c, Wood));
            Triangle(P(r, 0.9f, 0.5f + dy), P(r, 0.7f, 0.42f + dy), P(r, 0.7f, 0.58f + dy), Multiply(c, Gold));
        }
    }

    private static void Distance(Rect r, RColor c)
    {
        var center = P(r, 0.62f, 0.45f);
        // Each smaller disc covers the middle of the last, leaving rings; the shaft comes last so
        // that it stays visible up to the centre.
        Raylib.DrawCircleV(center, S(r) * 0.34f, Multiply(c, new RColor(240, 80, 60, 255)));
        Raylib.DrawCircleV(center, S(r) * 0.23f, c);
        Raylib.DrawCircleV(center, S(r) * 0.12f, Multiply(c, new RColor(240, 80, 60, 255)));
        Raylib.DrawLineEx(P(r, 0.1f, 0.88f), center, MathF.Max(2, S(r) * 0.07f), Multiply(c, Wood));
    }

    private static void Gear(Rect r, RColor c)
    {
        var center = P(r, 0.5f, 0.5f);
        float R = S(r) * 0.42f;
        for (int i = 0; i < 8; i++)
        {
            float ang = i * MathF.PI / 4;
            var d = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
            // Teeth begin at half the radius, under the hub drawn next, so only their outer ends
            // show. The hole is a dark disc, not a transparent opening.
            Raylib.DrawLineEx(center + d * R * 0.5f, center + d * R, R * 0.35f, c);
        }
        Raylib.DrawCircleV(center, R * 0.72f, c);
        Raylib.DrawCircleV(center, R * 0.3f, Multiply(c, Dark));
    }

    private static void Sound(Rect r, RColor c)
    {
        Raylib.DrawRectangleRec(new Rectangle(r.X + r.Width * 0.15f, r.Y + r.Height * 0.38f, r.Width * 0.18f, r.Height * 0.24f), c);
        // The cone's point at 0.3 lies inside the box, which ends at 0.33, so the two join into
        // one speaker.
        Triangle(P(r, 0.3f, 0.5f), P(r, 0.52f, 0.18f), P(r, 0.52f, 0.82f), c);
        float t = MathF.Max(2, S(r) * 0.06f);
        // Angle 0 points right, so -45 to 45 makes arcs that open away from the speaker.
        Raylib.DrawRing(P(r, 0.5f, 0.5f), S(r) * 0.16f, S(r) * 0.16f + t, -45, 45, 12, c);
        Raylib.DrawRing(P(r, 0.5f, 0.5f), S(r) * 0.3f, S(r) * 0.3f + t, -45, 45, 16, c);
    }

    private static void Vibration(Rect r, RColor c)
    {
        var phone = new Rectangle(r.X + r.Width * 0.34f, r.Y + r.Height * 0.15f, r.Width * 0.32f, r.Height * 0.7f);
        Raylib.DrawRectangleRounded(phone, 0.3f, 6, c);
        Raylib.DrawRectangleRec(new Rectangle(phone.X + phone.Width * 0.15f, phone.Y + phone.Height * 0.1f, phone.Width * 0.7f, phone.Height * 0.72f), Multiply(c, Dark));
        float t = MathF.Max(2, S(r) * 0.06f);
        foreach (float side in new[] { -1f, 1f })
        {
            // The zigzags start at 0.23 and 0.77 and bend outward by 0.06, clear of the phone,
            // which spans 0.34 to 0.66.
            float x = 0.5f + side * 0.27f;
            Raylib.DrawLineEx(P(r, x, 0.3f), P(r, x + side * 0.06f, 0.4f), t, c);
            Raylib.DrawLineEx(P(r, x + side * 0.06f, 0.4f), P(r, x, 0.5f), t, c);
            Raylib.DrawLineEx(P(r, x, 0.5f), P(r, x + side * 0.06f, 0.6f), t, c);
            Raylib.DrawLineEx(P(r, x + side * 0.06f, 0.6f), P(r, x, 0.7f), t, c);
        }
    }

    /// <summary>A filled triangle whichever way its corners wind (the library draws only one winding).</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, RColor color)
    {
        // With y pointing down, a negative cross product means counter-clockwise on screen, the
        // winding raylib draws. (0,0), (0,10), (10,0) gives -100 and passes unchanged; otherwise
        // the last two corners are swapped.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0) Raylib.DrawTriangle(a, b, c, color);
        else Raylib.DrawTriangle(a, c, b, color);
    }

    /// <summary>
    /// Treats 255 as one, channel by channel, alpha included, so a faded tint fades the palette
    /// too. The products are computed as int and cannot overflow: 170 * 128 / 255 gives 85.
    /// </summary>
    private static RColor Multiply(RColor a, RColor b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}

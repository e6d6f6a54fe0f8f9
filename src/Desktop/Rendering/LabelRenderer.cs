using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Draws the world's labels and bars over the 3D picture: each is projected to the screen at its size there, a far
/// label with a least size (a gate's value) is grown to it, and <see cref="LabelLayout"/> decides where each goes and
/// in what order they are drawn.
/// </summary>
internal sealed class LabelRenderer
{
    /// <summary>Text smaller than this on the window is left out: too far to read, it would be a smudge.</summary>
    public const float SmallestPixels = 7f;

    private readonly LabelLayout _layout = new();
    // What each layout item draws: a label (its index) or a bar (the complement of its index), with the text's size.
    private readonly List<(int source, float px)> _sources = new();

    /// <param name="renderScale">The share of the window's size the picture is drawn at (it is scaled up after), for
    /// the smallest readable size on screen.</param>
    public void Draw(FrameScene scene, Camera3D camera, int width, int height, TextRenderer text, float renderScale = 1f)
    {
        _layout.Clear();
        _sources.Clear();
        var view = scene.View;
        var labels = scene.Labels;
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            if (string.IsNullOrEmpty(l.Text) || !Project(view, camera, l.Position, width, height, out var at, out float ppu, out float depth)) continue;
            float px = ScreenSize(l, ppu, height, text);
            if (px < SmallestPixels * renderScale) continue;
            var size = text.Measure(l.Text, px);
            float rim = l.Outline ? TextRenderer.OutlineWidth(px) : 0f;
            _layout.Add(new Rect(at.X - size.X / 2 - rim, at.Y - size.Y / 2 - rim, size.X + 2 * rim, size.Y + 2 * rim), depth, l.Rank, l.Group);
            _sources.Add((i, px));
        }
        var bars = scene.Bars;
        for (int i = 0; i < bars.Count; i++)
        {
            var b = bars[i];
            if (!Project(view, camera, b.Position, width, height, out var at, out float ppu, out float depth)) continue;
            float w = b.Size.X * ppu, h = MathF.Max(3, b.Size.Y * ppu);
            _layout.Add(new Rect(at.X - w / 2, at.Y - h / 2, w, h), depth, LabelRank.Spaced, b.Group);
            _sources.Add((~i, 0f));
        }

        _layout.Solve(width, height);
        foreach (int k in _layout.Order)
        {
            var item = _layout.Items[k];
            var (source, px) = _sources[k];
            var centre = item.Placed.Center;
            if (source >= 0)
            {
                var l = labels[source];
                text.DrawCentered(l.Text, centre, px, SceneRenderer.ToNative(l.Color), l.Outline ? SceneRenderer.ToNative(l.OutlineColor) : null);
            }
            else DrawBar(bars[~source], item.Placed);
        }
    }

    /// <summary>The text's height in pixels: its world size at its depth, grown toward its least share of the screen
    /// when far, and by the player's text size, but never wider (outline and all) than its limit, nor smaller than it
    /// is.</summary>
    private static float ScreenSize(in LabelItem l, float ppu, int height, TextRenderer text)
    {
        float px = l.Size * ppu;
        float want = TextFit.Wanted3D(px, height * l.MinScreenShare, UiText.Scale);
        if (want <= px || l.MaxWidth <= 0) return want;
        float wide = text.Measure(l.Text, want).X + (l.Outline ? 2 * TextRenderer.OutlineWidth(want) : 0f);
        return TextFit.Capped3D(px, want, wide, l.MaxWidth * ppu);
    }

    private static void DrawBar(in BarItem b, Engine.Rect at)
    {
        var back = new Rectangle(at.X, at.Y, at.Width, at.Height);
        Raylib.DrawRectangleRounded(back, 0.5f, 6, SceneRenderer.ToNative(b.Back));
        float v = Math.Clamp(b.Value, 0, 1);
        if (v <= 0) return;
        float inset = MathF.Max(1, at.Height * 0.15f);
        var fill = new Rectangle(back.X + inset, back.Y + inset, (at.Width - 2 * inset) * v, at.Height - 2 * inset);
        Raylib.DrawRectangleRounded(fill, 0.5f, 6, SceneRenderer.ToNative(b.Fill));
    }

    /// <summary>Projects an engine-space point with the frame's camera; false when it lies behind the camera.</summary>
    public static bool Project(in ViewItem view, Camera3D camera, Vector3 world, int width, int height, out Vector2 screen, out float pixelsPerUnit, out float depth)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, view.Rotation);
        depth = Vector3.Dot(world - view.Position, forward);
        screen = default;
        pixelsPerUnit = 0;
        if (depth <= Math.Max(0.05f, view.Near)) return false;
        screen = Raylib.GetWorldToScreenEx(SceneRenderer.Mirror(world), camera, width, height);
        pixelsPerUnit = height / (2 * MathF.Tan(view.FieldOfView * MathF.PI / 360f) * depth);
        return true;
    }
}

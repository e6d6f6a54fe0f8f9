using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Desktop.Rendering;

/// <summary>What the host itself says on screen, over (or instead of) the game: a banner at the top for a notice the
/// player should see once, and a full-window message when the game has stopped on an error.</summary>
internal sealed class HostMessages(TextRenderer text)
{
    private static readonly Color Backdrop = new(16, 20, 34, 255);
    private static readonly Color BannerColor = new(150, 40, 34, 235);
    private static readonly Color GoodNewsColor = new(34, 110, 58, 235);
    private static readonly Color Title = new(255, 214, 120, 255);
    private static readonly Color Body = new(236, 238, 245, 255);
    private static readonly Color Hint = new(160, 168, 190, 255);

    // The banner's lines, wrapped once for a message and window size rather than every frame.
    private (string Message, int Width, int Height, List<string> Lines)? _banner;

    /// <summary>A strip across the top with one or two lines of <paramref name="message"/>, at <paramref name="opacity"/>
    /// (0..1): red for a warning, green for <paramref name="goodNews"/> (saving works again); <paramref name="thin"/>
    /// in small letters, for a notice that stays while the game is played under it.</summary>
    public void DrawBanner(string message, int width, int height, float opacity, bool goodNews = false, bool thin = false)
    {
        if (opacity <= 0) return;
        float px = thin ? MathF.Max(11f, height / 80f) : MathF.Max(14f, height / 48f);
        if (_banner is not { } b || b.Message != message || b.Width != width || b.Height != height)
            _banner = b = (message, width, height, Wrap(message, px, width * 0.92f));
        var lines = b.Lines;
        float lineHeight = px * 1.3f;
        float bannerHeight = lines.Count * lineHeight + px * (thin ? 0.5f : 1.2f);
        byte a = (byte)(Math.Clamp(opacity, 0f, 1f) * 255);
        var color = goodNews ? GoodNewsColor : BannerColor;
        Raylib.DrawRectangle(0, 0, width, (int)bannerHeight, color with { A = (byte)(color.A * a / 255) });
        float y = px * (thin ? 0.25f : 0.6f);
        foreach (var line in lines)
        {
            text.DrawCentered(line, new Vector2(width / 2f, y + lineHeight / 2f), px, Body with { A = a }, null);
            y += lineHeight;
        }
    }

    /// <summary>The whole window: a title, the message wrapped to the width, and what the player can do.</summary>
    public void DrawFault(string title, string message, string hint, int width, int height)
    {
        Raylib.ClearBackground(Backdrop);
        float margin = width * 0.08f;
        float titlePx = MathF.Max(18f, height / 26f);
        float bodyPx = MathF.Max(13f, height / 50f);
        float y = height * 0.18f;
        foreach (var line in Wrap(title, titlePx, width - 2 * margin))
        {
            text.DrawCentered(line, new Vector2(width / 2f, y), titlePx, Title, null);
            y += titlePx * 1.25f;
        }
        y += titlePx * 0.35f;
        foreach (var line in Wrap(message, bodyPx, width - 2 * margin))
        {
            text.Draw(line, new Vector2(margin, y), bodyPx, Body, Engine.TextEffect.None);
            y += bodyPx * 1.35f;
        }
        y += bodyPx;
        foreach (var line in Wrap(hint, bodyPx, width - 2 * margin))
        {
            text.Draw(line, new Vector2(margin, y), bodyPx, Hint, Engine.TextEffect.None);
            y += bodyPx * 1.35f;
        }
    }

    /// <summary>Breaks <paramref name="message"/> into lines no wider than <paramref name="maxWidth"/>, at spaces where
    /// it can and inside a word (a long file path) where it must.</summary>
    private List<string> Wrap(string message, float px, float maxWidth)
    {
        var lines = new List<string>();
        foreach (var paragraph in message.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (text.Measure(candidate, px).X <= maxWidth)
                {
                    line = candidate;
                    continue;
                }
                if (line.Length > 0) lines.Add(line);
                line = word;
                while (line.Length > 1 && text.Measure(line, px).X > maxWidth)
                {
                    int fit = line.Length - 1;
                    while (fit > 1 && text.Measure(line.AsSpan(0, fit), px).X > maxWidth) fit--;
                    lines.Add(line[..fit]);
                    line = line[fit..];
                }
            }
            lines.Add(line);
        }
        return lines;
    }
}

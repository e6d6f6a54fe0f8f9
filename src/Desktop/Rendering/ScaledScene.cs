using System.Numerics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// The 3D scene drawn into an off-screen picture a share of the view's size (the render scale) and then stretched
/// over the view with bilinear filtering, for machines too slow to fill every pixel of a large window; the interface
/// is drawn over it afterwards at full size. The picture is made again when the view or the scale changes.
/// </summary>
internal sealed class ScaledScene : IDisposable
{
    private RenderTexture2D _target;
    private bool _has;

    public int Width => _has ? _target.Texture.Width : 0;
    public int Height => _has ? _target.Texture.Height : 0;

    /// <summary>The size a view of <paramref name="width"/>×<paramref name="height"/> is drawn at, at
    /// <paramref name="scale"/> (at least one pixel each way).</summary>
    public static (int Width, int Height) SizeFor(int width, int height, float scale) =>
        (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));

    /// <summary>Starts drawing into the picture for a view of that size at that scale. Call before the window's frame begins.</summary>
    public void Begin(int width, int height, float scale)
    {
        var (w, h) = SizeFor(width, height, scale);
        if (!_has || _target.Texture.Width != w || _target.Texture.Height != h)
        {
            if (_has) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _has = true;
        }
        Raylib.BeginTextureMode(_target);
    }

    public void End() => Raylib.EndTextureMode();

    /// <summary>The picture stretched over the view, copied without blending (its alpha is not the window's business).</summary>
    public void DrawOver(int width, int height)
    {
        if (!_has) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var tex = _target.Texture;
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>The picture's pixels, as <see cref="Overdraw.Read"/> counts them.</summary>
    public Texture2D Texture => _target.Texture;

    public void Dispose()
    {
        if (_has) Raylib.UnloadRenderTexture(_target);
        _has = false;
    }
}

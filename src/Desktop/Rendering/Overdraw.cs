using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Counts the pixels a frame writes: drawn again with every fragment adding one step of red (additive blending, a
/// fragment stage that writes a constant), the picture's red channel holds how often each pixel was written, and its
/// sum is the frame's fill. The depth test stays as it is, so a fragment hidden behind nearer geometry drawn before it
/// is not counted, as the rasteriser does not shade it either. The count stops at 255 writes a pixel.
/// </summary>
internal sealed unsafe class Overdraw : IDisposable
{
    public const string CountingFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0 / 255.0, 0.0, 0.0, 1.0); }
        """;

    // Over the library's own vertex stage, for the shapes and text drawn in two dimensions.
    private readonly Shader _flat;

    public Overdraw()
    {
        fixed (byte* fragment = System.Text.Encoding.UTF8.GetBytes(CountingFragment + "\0")) _flat = Raylib.LoadShaderFromMemory(null, (sbyte*)fragment);
    }

    /// <summary>From here on everything drawn in two dimensions counts; the 3D scene counts with
    /// <see cref="SceneRenderer.Counting"/>.</summary>
    public void Begin()
    {
        Raylib.BeginBlendMode(BlendMode.Additive);
        Raylib.BeginShaderMode(_flat);
    }

    public void End()
    {
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
    }

    /// <summary>The writes counted in the window's picture so far: the sum of its red channel.</summary>
    public static long Read()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try { return Sum(image); }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>The writes counted in an off-screen picture.</summary>
    public static long Read(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        try { return Sum(image); }
        finally { Raylib.UnloadImage(image); }
    }

    private static long Sum(Image image)
    {
        int channels = image.Format == PixelFormat.UncompressedR8G8B8A8 ? 4 : image.Format == PixelFormat.UncompressedR8G8B8 ? 3 : 0;
        if (channels == 0 || image.Data is null) return 0;
        var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * channels);
        long sum = 0;
        for (int i = 0; i < pixels.Length; i += channels) sum += pixels[i];
        return sum;
    }

    public void Dispose() => Raylib.UnloadShader(_flat);
}

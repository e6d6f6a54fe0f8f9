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

    /// <summary>The writes counted in the picture so far: the sum of its red channel.</summary>
    public static long Read()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            long sum = 0;
            for (int i = 0; i < pixels.Length; i += 4) sum += pixels[i];
            return sum;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose() => Raylib.UnloadShader(_flat);
}

using System.Numerics;

namespace Desktop.Rendering;

/// <summary>
/// The few textures the game names, drawn in code at start-up as RGBA pixels. Patterns tile seamlessly so
/// a scrolling offset never shows a seam. Pure code: the GPU upload is the texture library's job.
/// </summary>
public static class ProceduralTextures
{
    public const int Size = 128;

    /// <summary>
    /// Keep in step with the cases of Generate: a name found only here yields null there, and a
    /// case missing here is not seen by code that walks this list.
    /// </summary>
    public static readonly string[] Names = ["white", "water", "conveyor", "sand", "stone", "grass", "snow", "lava", "coin", "circle", "shadow", "ring"];

    /// <summary>RGBA bytes of the named texture (<see cref="Size"/> square), or null for a name it does not know.</summary>
    public static byte[]? Generate(string name) => name switch
    {
        "white" => Fill((_, _) => new Vector4(1, 1, 1, 1)),
        "water" => Fill(Water),
        "conveyor" => Fill(Conveyor),
        "sand" => Fill(Sand),
        "stone" => Fill(Stone),
        "grass" => Fill(Grass),
        "snow" => Fill(Snow),
        "lava" => Fill(Lava),
        "coin" => Fill(Coin),
        "circle" => Fill(Circle),
        "shadow" => Fill(Shadow),
        "ring" => Fill(Ring),
        _ => null,
    };

    private static byte[] Fill(Func<float, float, Vector4> shade)
    {
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var c = Vector4.Clamp(shade((x + 0.5f) / Size, (y + 0.5f) / Size), Vector4.Zero, Vector4.One);
                int i = (y * Size + x) * 4;
                px[i] = (byte)(c.X * 255 + 0.5f);
                px[i + 1] = (byte)(c.Y * 255 + 0.5f);
                px[i + 2] = (byte)(c.Z * 255 + 0.5f);
                px[i + 3] = (byte)(c.W * 255 + 0.5f);
            }
        return px;
    }

    // Textures are tinted by the renderer's colour, so most patterns are near-white variations of brightness.
    private static Vector4 Gray(float v) => new(v, v, v, 1);

    private static Vector4 Water(float u, float v)
    {
        // Whole numbers of waves across u and v make both edges meet; a factor such as 2.5 would
        // show a seam.
        const float Tau = MathF.PI * 2;
        float w = MathF.Sin(Tau * (u * 2 + 0.35f * MathF.Sin(Tau * v * 2)))
                + MathF.Sin(Tau * (v * 3 + 0.25f * MathF.Sin(Tau * u * 3)));
        // The sixth power leaves only the peaks bright: w = 2 gives 1, w = 1 about 0.016. Without
        // the clamp, troughs would light up too, since an even power turns -1 into 1.
        float crest = MathF.Pow(Math.Clamp(w * 0.5f, 0, 1), 6);
        var deep = new Vector4(0.80f, 0.92f, 0.95f, 1);
        return Vector4.Lerp(deep, Vector4.One, crest) + new Vector4(0.05f * Noise(u, v, 16), 0.05f * Noise(u, v, 16), 0.04f, 0);
    }

    private static Vector4 Conveyor(float u, float v)
    {
        // Chevrons pointing along +v (the direction the lane moves), on a dark belt with bright rails.
        if (u < 0.08f || u > 0.92f) return new Vector4(0.85f, 0.85f, 0.9f, 1);
        // The offset grows away from the middle, so the stripe's centre leads and its arms trail.
        // The factor 2 on v gives two chevrons per tile and must stay whole for the ends to meet.
        float chevron = Frac(v * 2 + MathF.Abs(u - 0.5f) * 1.2f);
        bool stripe = chevron < 0.3f;
        return stripe ? new Vector4(1f, 0.86f, 0.4f, 1) : Gray(0.42f + 0.04f * Noise(u, v, 32));
    }

    // Opaque: the noise shades the colour, not the alpha.
    private static Vector4 Sand(float u, float v) =>
        new Vector4(new Vector3(1f, 0.97f, 0.92f) * (0.92f + 0.06f * Noise(u, v, 8) + 0.04f * Noise(u, v, 32)), 1);

    private static Vector4 Stone(float u, float v)
    {
        // Two rows of offset blocks with thin mortar joints.
        float row = v * 2;
        float shift = MathF.Floor(row) % 2 == 0 ? 0 : 0.5f;
        float cu = Frac(u * 2 + shift), cv = Frac(row);
        // Distance to the nearest side of the block, in block units: 0 on the joint, 0.5 at the
        // centre. Up to 0.015 the pixel is pure mortar (0.62), from 0.04 on pure block.
        float edge = MathF.Min(MathF.Min(cu, 1 - cu), MathF.Min(cv, 1 - cv));
        float joint = Smooth(0.015f, 0.04f, edge);
        float block = 0.88f + 0.07f * Hash(MathF.Floor(u * 2 + shift) + 7 * MathF.Floor(row)) + 0.05f * Noise(u, v, 16);
        return Gray(MathF.Min(1, 0.62f + (block - 0.62f) * joint));
    }

    private static Vector4 Grass(float u, float v)
    {
        float g = 0.85f + 0.1f * Noise(u, v, 8) + 0.08f * Noise(u, v, 32);
        return new Vector4(0.92f * g, g, 0.88f * g, 1);
    }

    private static Vector4 Snow(float u, float v) => Gray(0.93f + 0.05f * Noise(u, v, 8) + 0.02f * Noise(u, v, 32));

    private static Vector4 Lava(float u, float v)
    {
        float n = Noise(u, v, 4) * 0.6f + Noise(u, v, 16) * 0.4f;
        // Noise below 0.55 stays dark crust and above 0.8 is fully molten; 0.675 lies halfway and
        // gives 0.5.
        float glow = Smooth(0.55f, 0.8f, n);
        return Vector4.Lerp(new Vector4(0.25f, 0.2f, 0.2f, 1), new Vector4(1f, 0.55f, 0.1f, 1), glow);
    }

    private static Vector4 Coin(float u, float v)
    {
        float r = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f));
        float a = 1 - Smooth(0.47f, 0.5f, r);
        var gold = new Vector4(1f, 0.8f, 0.2f, 1);
        var rim = new Vector4(0.85f, 0.55f, 0.1f, 1);
        var shine = new Vector4(1f, 0.93f, 0.55f, 1);
        // The edges passed to Smooth are reversed on purpose, so the highlight is 1 at its own
        // centre, up and left of the coin's, and fades to 0 at distance 0.25.
        var c = r > 0.38f ? rim : Vector4.Lerp(gold, shine, Smooth(0.25f, 0, Vector2.Distance(new Vector2(u, v), new Vector2(0.38f, 0.35f))));
        if (r > 0.3f && r < 0.34f) c = rim;
        c.W = a;
        return c;
    }

    private static Vector4 Circle(float u, float v)
    {
        float r = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f));
        return new Vector4(1, 1, 1, 1 - Smooth(0.48f, 0.5f, r));
    }

    private static Vector4 Ring(float u, float v)
    {
        float r = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f));
        // The outer fade times the inner rise leaves a band that is solid from radius 0.38 to
        // 0.48.
        return new Vector4(1, 1, 1, (1 - Smooth(0.48f, 0.5f, r)) * Smooth(0.36f, 0.38f, r));
    }

    private static Vector4 Shadow(float u, float v)
    {
        float r = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f)) * 2;
        // The clamp also guards the power: in the corners r reaches about 1.41, and a negative
        // base with exponent 0.8 gives NaN. The colour stays white so that the renderer's shadow
        // colour can tint it.
        return new Vector4(1, 1, 1, MathF.Pow(Math.Clamp(1 - r, 0, 1), 0.8f));
    }

    /// <summary>
    /// Rounds down rather than toward zero, so negative input works too: -0.25 gives 0.75.
    /// </summary>
    private static float Frac(float x) => x - MathF.Floor(x);
    /// <summary>
    /// Smoothstep from 0 at e0 to 1 at e1, flat at both ends. e0 may be the larger, which reverses
    /// the slope, but the two must differ or the division fails.
    /// </summary>
    private static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0, 1);
        return t * t * (3 - 2 * t);
    }

    private static float Hash(float n) => Frac(MathF.Sin(n * 127.1f) * 43758.5453f);

    /// <summary>Value noise in 0..1 on a grid of <paramref name="cells"/> per side; wraps so the texture tiles.</summary>
    private static float Noise(float u, float v, int cells)
    {
        float x = u * cells, y = v * cells;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // Wraps the grid indices, so with 8 cells column 8 reads column 0 and opposite edges
        // match. The weight 57 keeps grid points distinct while cells is at most 57, and the last
        // term gives each grid size its own pattern.
        float H(int i, int j) => Hash(((i % cells + cells) % cells) + 57f * ((j % cells + cells) % cells) + cells * 0.13f);
        // Easing the fractions before blending flattens the slope at grid points, which would
        // otherwise show as creases.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = H(x0, y0) + (H(x0 + 1, y0) - H(x0, y0)) * fx;
        float b = H(x0, y0 + 1) + (H(x0 + 1, y0 + 1) - H(x0, y0 + 1)) * fx;
        return a + (b - a) * fy;
    }
}

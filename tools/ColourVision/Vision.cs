using BigGustave;

namespace ColourVision;

/// <summary>A colour in linear light, 0 to 1 a channel.</summary>
public readonly record struct Rgb(double R, double G, double B)
{
    public static Rgb FromSrgb(byte r, byte g, byte b) => new(ToLinear(r), ToLinear(g), ToLinear(b));

    public (byte R, byte G, byte B) ToSrgb() => (ToByte(R), ToByte(G), ToByte(B));

    private static double ToLinear(byte c)
    {
        double v = c / 255.0;
        return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }

    private static byte ToByte(double v)
    {
        v = Math.Clamp(v, 0, 1);
        double s = v <= 0.0031308 ? v * 12.92 : 1.055 * Math.Pow(v, 1 / 2.4) - 0.055;
        return (byte)Math.Round(s * 255);
    }
}

/// <summary>
/// How a colour looks with a missing cone type: a 3×3 matrix on linear light (the full-severity dichromat matrices
/// of the physiologically based model of Machado, Oliveira and Fernandes, 2009).
/// </summary>
public sealed class Simulation(double[] m)
{
    public static readonly Simulation Deuteranopia = new([
        0.367322, 0.860646, -0.227968,
        0.280085, 0.672501, 0.047413,
        -0.011820, 0.042940, 0.968881]);

    public static readonly Simulation Protanopia = new([
        0.152286, 1.052583, -0.204868,
        0.114503, 0.786281, 0.099216,
        -0.003882, -0.048116, 1.051998]);

    public Rgb Apply(Rgb c) => new(
        Math.Clamp(m[0] * c.R + m[1] * c.G + m[2] * c.B, 0, 1),
        Math.Clamp(m[3] * c.R + m[4] * c.G + m[5] * c.B, 0, 1),
        Math.Clamp(m[6] * c.R + m[7] * c.G + m[8] * c.B, 0, 1));

    public Rgb[,] Apply(Rgb[,] pixels)
    {
        var result = new Rgb[pixels.GetLength(0), pixels.GetLength(1)];
        for (int x = 0; x < pixels.GetLength(0); x++)
            for (int y = 0; y < pixels.GetLength(1); y++)
                result[x, y] = Apply(pixels[x, y]);
        return result;
    }
}

public static class Luminance
{
    /// <summary>Relative luminance of a linear colour, 0 (black) to 1 (white).</summary>
    public static double Of(Rgb c) => 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;

    /// <summary>The contrast ratio of two luminances, 1 (none) to 21 (black on white).</summary>
    public static double Contrast(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);

    /// <summary>The mean linear colour of a box, seen through <paramref name="sim"/> when one is given.</summary>
    public static Rgb Mean(Rgb[,] pixels, Box box, Simulation? sim)
    {
        double r = 0, g = 0, b = 0;
        for (int x = box.X; x < box.X + box.W; x++)
            for (int y = box.Y; y < box.Y + box.H; y++)
            {
                var c = sim?.Apply(pixels[x, y]) ?? pixels[x, y];
                r += c.R;
                g += c.G;
                b += c.B;
            }
        double n = box.W * (double)box.H;
        return new Rgb(r / n, g / n, b / n);
    }
}

public static class Pictures
{
    public static Rgb[,] Read(string path)
    {
        using var stream = File.OpenRead(path);
        var png = Png.Open(stream);
        var pixels = new Rgb[png.Width, png.Height];
        for (int x = 0; x < png.Width; x++)
            for (int y = 0; y < png.Height; y++)
            {
                var p = png.GetPixel(x, y);
                pixels[x, y] = Rgb.FromSrgb(p.R, p.G, p.B);
            }
        return pixels;
    }

    public static void Write(string path, Rgb[,] pixels)
    {
        var builder = PngBuilder.Create(pixels.GetLength(0), pixels.GetLength(1), false);
        for (int x = 0; x < pixels.GetLength(0); x++)
            for (int y = 0; y < pixels.GetLength(1); y++)
            {
                var (r, g, b) = pixels[x, y].ToSrgb();
                builder.SetPixel(r, g, b, x, y);
            }
        using var stream = File.Create(path);
        builder.Save(stream);
    }
}

/*
 * Decodes PNG bytes into RGBA pixels and measures regions of them, so that tests can assert on
 * what a screenshot shows. Png.Read passes a file's bytes to Decode, which walks the chunks,
 * inflates the joined image data, undoes each row's filter and widens the pixels to four bytes.
 * The resulting Picture answers the measurements by scanning a rectangle that includes x0 and y0
 * but excludes x1 and y1.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace EndToEnd.Tests;

/// <summary>A decoded picture: 8-bit RGBA pixels, row by row from the top.</summary>
public sealed class Picture(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;
    public int Height { get; } = height;

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // Row-major, four bytes a pixel: in a picture 540 wide, (10, 2) is pixel 1090, at byte
            // 4360. Keep x below Width, since x = Width would land on the next row's first pixel;
            // the measuring methods clip before they index.
            int i = (y * Width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
    }

    /// <summary>Pixels in the rectangle (clipped to the picture) that satisfy <paramref name="test"/>.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        int n = 0;
        // Clipping both ends means a rectangle wholly outside the picture, or an inverted one,
        // counts 0 instead of throwing.
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                if (test(this[x, y])) n++;
        return n;
    }

    /// <summary>Pixels in the rectangle (clipped to both pictures) where this picture and <paramref name="other"/> differ.</summary>
    public int Differing(Picture other, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Math.Min(Height, other.Height), y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Math.Min(Width, other.Width), x1); x++)
                if (this[x, y] != other[x, y]) n++;
        return n;
    }

    /// <summary>Mean x of the pixels in the rectangle that satisfy <paramref name="test"/>; NaN when none do.</summary>
    public double MeanX(int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        double sum = 0;
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                if (test(this[x, y])) { sum += x; n++; }
        // NaN fails every < and > comparison, so a range assertion on the mean fails when nothing
        // matched.
        return n == 0 ? double.NaN : sum / n;
    }

    public int DistinctColours(int x0, int y0, int x1, int y1)
    {
        var set = new HashSet<int>();
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                var p = this[x, y];
                // Packs the colour into one int, (1, 2, 3) becoming 66051; alpha is left out, so
                // it never makes two colours distinct.
                set.Add(p.R << 16 | p.G << 8 | p.B);
            }
        return set.Count;
    }
}

/// <summary>
/// Reads the PNG files the program writes: 8 bits per channel, grey, grey+alpha, RGB or RGBA, not interlaced.
/// Enough to look at a screenshot without a picture library.
/// </summary>
public static class Png
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static Picture Read(string path) => Decode(File.ReadAllBytes(path));

    public static Picture Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        // The image data is one zlib stream that may be split over several IDAT chunks at any
        // byte, so the pieces are joined before inflating.
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            if (length < 0 || pos + 12 + length > file.Length) throw new InvalidDataException($"chunk {type} runs past the end");
            var data = file.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    byte depth = data[8], colourType = data[9], interlace = data[12];
                    if (depth != 8 || interlace != 0) throw new NotSupportedException($"bit depth {depth}, interlace {interlace}");
                    channels = colourType switch
                    {
                        0 => 1,
                        2 => 3,
                        4 => 2,
                        6 => 4,
                        _ => throw new NotSupportedException($"colour type {colourType}"),
                    };
                    break;
                case "IDAT":
                    idat.Write(data);
                    break;
            }
            // Length, type and checksum take 4 bytes each around the data, so an empty chunk still
            // advances 12.
            pos += 12 + length;
            if (type == "IEND") break;
        }
        // Also catches a file without IHDR, which leaves the sizes and the channel count at 0.
        if (width <= 0 || height <= 0) throw new InvalidDataException("no image header");

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row carries a filter byte before its pixels: 2 RGB pixels give a stride of 6 and 7
        // raw bytes.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);

        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var dst = pixels.AsSpan(y * stride, stride);
            // Filters refer to the row above as already restored, so rows must be decoded from the
            // top down.
            var up = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            for (int i = 0; i < stride; i++)
            {
                // Neighbours are the same channel one pixel left, above and above left, taken as 0
                // outside the picture.
                int a = i >= channels ? dst[i - channels] : 0;
                int b = y > 0 ? up[i] : 0;
                int c = i >= channels && y > 0 ? up[i - channels] : 0;
                int v = filter switch
                {
                    0 => src[i],
                    1 => src[i] + a,
                    2 => src[i] + b,
                    3 => src[i] + (a + b) / 2,
                    4 => src[i] + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter} on row {y}"),
                };
                // Filter sums are modulo 256: 250 + 10 is stored as 4.
                dst[i] = (byte)v;
            }
        }

        var rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            int s = p * channels, d = p * 4;
            switch (channels)
            {
                case 1: rgba[d] = rgba[d + 1] = rgba[d + 2] = pixels[s]; rgba[d + 3] = 255; break;
                case 2: rgba[d] = rgba[d + 1] = rgba[d + 2] = pixels[s]; rgba[d + 3] = pixels[s + 1]; break;
                case 3: rgba[d] = pixels[s]; rgba[d + 1] = pixels[s + 1]; rgba[d + 2] = pixels[s + 2]; rgba[d + 3] = 255; break;
                default: Array.Copy(pixels, s, rgba, d, 4); break;
            }
        }
        return new Picture(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20, 12 the
    /// estimate is 18, the distances 8, 2, 6, so 20 is returned. Changing the tie order would
    /// corrupt the pixels that follow.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}

namespace Desktop.Rendering;

/// <summary>
/// The smaller versions of a texture, made on the CPU by averaging each 2×2 block, laid one after the other behind
/// the full-size pixels as the GPU upload takes them. The software renderers of virtual screens make these slowly
/// themselves (tens of milliseconds a texture), and at start-up that is time the first frame waits for.
/// </summary>
public static class MipChain
{
    /// <summary>The pixels of every level from <paramref name="width"/>×<paramref name="height"/> down to 1×1, and
    /// how many levels that is. <paramref name="channels"/> bytes make a pixel.</summary>
    public static (byte[] Data, int Levels) Build(byte[] pixels, int width, int height, int channels)
    {
        if (pixels.Length != width * height * channels) throw new ArgumentException("the pixels do not fill the size", nameof(pixels));
        int levels = 1, total = pixels.Length;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += w * h * channels;
        }
        var data = new byte[total];
        pixels.CopyTo(data, 0);
        int from = 0, to = pixels.Length;
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    for (int c = 0; c < channels; c++)
                    {
                        int sum = data[from + (y0 * w + x0) * channels + c] + data[from + (y0 * w + x1) * channels + c]
                                + data[from + (y1 * w + x0) * channels + c] + data[from + (y1 * w + x1) * channels + c];
                        data[to + (y * nw + x) * channels + c] = (byte)((sum + 2) / 4);
                    }
                }
            }
            from = to;
            to += nw * nh * channels;
            w = nw;
            h = nh;
        }
        return (data, levels);
    }
}

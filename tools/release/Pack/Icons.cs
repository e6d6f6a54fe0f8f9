using System.Buffers.Binary;
using Raylib_cs;

namespace ReleasePack;

/// <summary>The game's icon at the sizes each desktop asks for, as a Windows .ico and a macOS .icns (both hold
/// PNG images).</summary>
public static class Icons
{
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    // The icon types that hold a PNG, with the pixel size of each.
    public static readonly (string Type, int Size)[] IcnsTypes =
        [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic11", 32), ("ic12", 64), ("ic13", 256)];

    /// <summary>The PNG at <paramref name="path"/> scaled to each of <paramref name="sizes"/> (a square picture).</summary>
    public static unsafe Dictionary<int, byte[]> Scaled(string path, IEnumerable<int> sizes)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var source = Raylib.LoadImage(path);
        if (source.Data is null) throw new IOException($"{path}: not a picture the packer can read");
        try
        {
            var result = new Dictionary<int, byte[]>();
            foreach (var size in sizes.Distinct())
            {
                var copy = Raylib.ImageCopy(source);
                Raylib.ImageFormat(ref copy, PixelFormat.UncompressedR8G8B8A8);
                if (copy.Width != size || copy.Height != size) Raylib.ImageResize(ref copy, size, size);
                int length = 0;
                byte* png;
                fixed (byte* type = ".png\0"u8) png = (byte*)Raylib.ExportImageToMemory(copy, (sbyte*)type, &length);
                if (png is null) throw new IOException($"{path}: the {size}-pixel icon could not be made");
                result[size] = new ReadOnlySpan<byte>(png, length).ToArray();
                Raylib.MemFree(png);
                Raylib.UnloadImage(copy);
            }
            return result;
        }
        finally
        {
            Raylib.UnloadImage(source);
        }
    }

    /// <summary>A Windows icon file: a directory of images, each a PNG (a size of 256 is written as 0).</summary>
    public static byte[] Ico(IReadOnlyDictionary<int, byte[]> pngs)
    {
        var sizes = pngs.Keys.Order().ToArray();
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s);
        w.Write((ushort)0);
        w.Write((ushort)1); // an icon
        w.Write((ushort)sizes.Length);
        int offset = 6 + 16 * sizes.Length;
        foreach (var size in sizes)
        {
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // planes
            w.Write((ushort)32); // bits a pixel
            w.Write(pngs[size].Length);
            w.Write(offset);
            offset += pngs[size].Length;
        }
        foreach (var size in sizes) w.Write(pngs[size]);
        return s.ToArray();
    }

    /// <summary>A macOS icon file: "icns", its length, then each image as its type, its length and its PNG (lengths
    /// big-endian and counting their own headers).</summary>
    public static byte[] Icns(IReadOnlyDictionary<int, byte[]> pngs)
    {
        using var s = new MemoryStream();
        Span<byte> header = stackalloc byte[8];
        s.Write("icns"u8);
        s.Write(header[..4]); // the whole length, filled in below
        foreach (var (type, size) in IcnsTypes)
        {
            var png = pngs[size];
            System.Text.Encoding.ASCII.GetBytes(type, header);
            BinaryPrimitives.WriteInt32BigEndian(header[4..], 8 + png.Length);
            s.Write(header);
            s.Write(png);
        }
        var bytes = s.ToArray();
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), bytes.Length);
        return bytes;
    }

    /// <summary>Writes PhalanxMarch.ico and PhalanxMarch.icns made from <paramref name="png"/> into <paramref name="folder"/>.</summary>
    public static void Write(string png, string folder)
    {
        Directory.CreateDirectory(folder);
        var scaled = Scaled(png, IcoSizes.Concat(IcnsTypes.Select(t => t.Size)));
        File.WriteAllBytes(Path.Combine(folder, Packer.IcoName), Ico(IcoSizes.ToDictionary(n => n, n => scaled[n])));
        File.WriteAllBytes(Path.Combine(folder, Packer.IcnsName), Icns(scaled));
    }
}

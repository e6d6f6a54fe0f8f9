using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>The procedural textures on the GPU, by name. Unknown names resolve to plain white (the colour still shows).</summary>
internal sealed unsafe class TextureLibrary : IDisposable
{
    private readonly Dictionary<string, Texture2D> _byName = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, (byte[] Data, int Levels)> _pixels;

    // The pixels are drawn and scaled down on another thread while the window opens (they need no window);
    // each texture goes to the GPU when first drawn, so the splash waits for none of them.
    private static Task<Dictionary<string, (byte[] Data, int Levels)>>? _prepared;

    /// <summary>Starts drawing the textures' pixels in the background; the library takes them when it is made.</summary>
    public static void StartPreparing() => _prepared ??= Task.Run(Prepare);

    private static Dictionary<string, (byte[] Data, int Levels)> Prepare()
    {
        var all = new Dictionary<string, (byte[] Data, int Levels)>(StringComparer.OrdinalIgnoreCase);
        foreach (var name in ProceduralTextures.Names)
            all[name] = MipChain.Build(ProceduralTextures.Generate(name)!, ProceduralTextures.Size, ProceduralTextures.Size, 4);
        return all;
    }

    public TextureLibrary()
    {
        StartPreparing();
        _pixels = _prepared!.GetAwaiter().GetResult();
        _prepared = null;
    }

    public Texture2D White => Get("white");

    public bool Has(string? name) => name is not null && _pixels.ContainsKey(name);

    public Texture2D Get(string? name)
    {
        if (name is null) return White;
        if (_byName.TryGetValue(name, out var t)) return t;
        if (!_pixels.TryGetValue(name, out var pixels)) return White;
        return _byName[name] = Upload(pixels.Data, pixels.Levels, ProceduralTextures.Size);
    }

    private static Texture2D Upload(byte[] rgbaWithMips, int levels, int size)
    {
        fixed (byte* p = rgbaWithMips)
        {
            // The image carries its smaller levels, so the upload needs no mipmaps made by the GPU.
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(image); // copies to the GPU; the managed pixels can go
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
            return tex;
        }
    }

    public void Dispose()
    {
        foreach (var t in _byName.Values) Raylib.UnloadTexture(t);
        _byName.Clear();
    }
}

/// <summary>The interface font: DejaVu Sans Bold, the copy in the content folder (so every desktop shows the same
/// letters) or else the system's, else the library's built-in font.</summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    public const string SystemPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    public const int AtlasSize = 72;

    public Font Font { get; }
    public bool IsSystemFont { get; }

    public static string DefaultPath
    {
        get
        {
            var shipped = Path.Combine(Engine.Application.ContentPath, "Fonts", "DejaVuSans-Bold.ttf");
            return File.Exists(shipped) ? shipped : SystemPath;
        }
    }

    public FontLibrary() : this(DefaultPath) { }

    public FontLibrary(string path)
    {
        if (File.Exists(path))
        {
            var cps = Codepoints();
            var font = Raylib.LoadFontEx(path, AtlasSize, cps, cps.Length);
            if (Raylib.IsFontValid(font))
            {
                font.Texture = WithMipmaps(font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                Font = font;
                IsSystemFont = true;
                return;
            }
        }
        Engine.Log.Warning($"Desktop: font '{path}' not found or unreadable; using the built-in font");
        Font = Raylib.GetFontDefault();
    }

    /// <summary>The atlas again with its smaller levels made on the CPU (see <see cref="MipChain"/>); the first one is
    /// unloaded. The atlas is one byte of grey and one of alpha a pixel.</summary>
    private static Texture2D WithMipmaps(Texture2D atlas)
    {
        var image = Raylib.LoadImageFromTexture(atlas);
        try
        {
            if (image.Format != PixelFormat.UncompressedGrayAlpha || image.Data is null)
            {
                Raylib.GenTextureMipmaps(ref atlas);
                return atlas;
            }
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 2).ToArray();
            var (data, levels) = MipChain.Build(pixels, image.Width, image.Height, 2);
            uint id;
            fixed (byte* p = data) id = Rlgl.LoadTexture(p, image.Width, image.Height, PixelFormat.UncompressedGrayAlpha, levels);
            if (id == 0) return atlas;
            Raylib.UnloadTexture(atlas);
            return new Texture2D { Id = id, Width = image.Width, Height = image.Height, Mipmaps = levels, Format = PixelFormat.UncompressedGrayAlpha };
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>ASCII, Latin-1 and the signs the game prints (multiplication, division, arrows, ellipsis).</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        list.AddRange([0x2212, 0x2013, 0x2014, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2022, 0x20AC]);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (IsSystemFont) Raylib.UnloadFont(Font);
    }
}

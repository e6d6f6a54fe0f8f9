using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>The procedural textures on the GPU, by name. Unknown names resolve to plain white (the colour still shows).</summary>
internal sealed unsafe class TextureLibrary : IDisposable
{
    private readonly Dictionary<string, Texture2D> _byName = new(StringComparer.OrdinalIgnoreCase);

    public Texture2D White { get; }

    public TextureLibrary()
    {
        foreach (var name in ProceduralTextures.Names)
            _byName[name] = Upload(ProceduralTextures.Generate(name)!, ProceduralTextures.Size);
        White = _byName["white"];
    }

    public bool Has(string? name) => name is not null && _byName.ContainsKey(name);

    public Texture2D Get(string? name) => name is not null && _byName.TryGetValue(name, out var t) ? t : White;

    private static Texture2D Upload(byte[] rgba, int size)
    {
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(image); // copies to the GPU; the managed pixels can go
            Raylib.GenTextureMipmaps(ref tex);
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

/// <summary>The interface font: DejaVu Sans Bold when the system has it, else the library's built-in font.</summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    public const string DefaultPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    public const int AtlasSize = 72;

    public Font Font { get; }
    public bool IsSystemFont { get; }

    public FontLibrary(string path = DefaultPath)
    {
        if (File.Exists(path))
        {
            var cps = Codepoints();
            var font = Raylib.LoadFontEx(path, AtlasSize, cps, cps.Length);
            if (Raylib.IsFontValid(font))
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                Font = font;
                IsSystemFont = true;
                return;
            }
        }
        Engine.Log.Warning($"Desktop: font '{path}' not found or unreadable; using the built-in font");
        Font = Raylib.GetFontDefault();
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

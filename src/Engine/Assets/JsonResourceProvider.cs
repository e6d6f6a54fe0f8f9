
namespace Engine;

/// <summary>
/// Configuration assets as JSON files under a Resources folder, each naming its type in "$type" (resolved against
/// <see cref="AssetTypes"/> only). Each file is parsed once and cached, so every reference to a file, and every
/// load of it, gives the same object: the module registry lists modules by reference and singletons rely on that.
/// </summary>
public sealed class JsonResourceProvider : IResourceProvider, IResourceCache, IAssetReferenceResolver
{
    private readonly Dictionary<string, object> _cache = new(StringComparer.Ordinal);
    private readonly string _displayBase;
    private readonly List<string> _loadedNow = new();
    private int _depth;

    public JsonResourceProvider(string root)
    {
        Root = Path.GetFullPath(root);
        // Messages show "content/Resources/X.json": the path from the content folder's parent.
        _displayBase = Path.GetDirectoryName(Path.GetDirectoryName(Root.TrimEnd(Path.DirectorySeparatorChar)) ?? Root) ?? Root;
    }

    public string Root { get; }

    /// <summary>Files parsed so far (and still cached).</summary>
    public int CachedCount => _cache.Count;

    /// <summary>
    /// <paramref name="path"/> names a file without its extension ("ModuleRegistry" is Resources/ModuleRegistry.json)
    /// or a folder (every *.json directly in it, by name). Returns those assets that are a <paramref name="type"/>;
    /// a path with neither gives none.
    /// </summary>
    public IReadOnlyList<object> LoadAll(string path, Type type)
    {
        // Paths from code only; a path that would leave the folder finds nothing there.
        if (!TryNormalize(path, out var relative)) return Array.Empty<object>();
        var found = new List<object>();
        var file = FileOf(relative);
        if (File.Exists(file)) Add(LoadFile(file));

        var folder = relative.Length == 0 ? Root : Path.Combine(Root, relative);
        if (Directory.Exists(folder))
        {
            var files = Directory.GetFiles(folder, "*.json", SearchOption.TopDirectoryOnly);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var f in files) Add(LoadFile(f));
        }
        return found;

        void Add(object asset)
        {
            if (type.IsInstanceOfType(asset) && !found.Contains(asset)) found.Add(asset);
        }
    }

    public object ResolveReference(string path, string fromFile, string jsonPath)
    {
        // References come from data: like scene paths they stay inside the folder.
        if (!TryNormalize(path, out var relative) || relative.Length == 0)
            throw new ContentException(fromFile, jsonPath,
                $"the reference \"@{path}\" is refused: references name a file under {Display(Root)} and may not be empty, absolute or contain '..'");
        var file = FileOf(relative);
        if (Directory.Exists(file))
            throw new ContentException(fromFile, jsonPath, $"the referenced resource \"@{path}\" ({Display(file)}) is a folder, not a file");
        if (!File.Exists(file))
            throw new ContentException(fromFile, jsonPath, $"the referenced resource \"@{path}\" ({Display(file)}) does not exist");
        return LoadFile(file);
    }

    /// <summary>How messages show the file of resource <paramref name="path"/>: "content/Resources/ModuleRegistry.json".</summary>
    public string DisplayPathOf(string path) => TryNormalize(path, out var relative) ? Display(FileOf(relative)) : path;

    /// <summary>The largest content file read: far above any real one, low enough that a runaway file cannot exhaust memory.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>The text of a content file (a resource or a scene document); a file that cannot be read or is past
    /// <see cref="MaxFileBytes"/> is a <see cref="ContentException"/> naming it as <paramref name="display"/>.</summary>
    internal static string ReadContentFile(string fullPath, string display)
    {
        try
        {
            long size = new FileInfo(fullPath).Length;
            if (size > MaxFileBytes)
                throw new ContentException(display, "$", $"the file is {size} bytes long: content files may be at most {MaxFileBytes} bytes");
            return File.ReadAllText(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(display, "$", $"cannot be read: {e.Message}", e);
        }
    }

    /// <summary>Forgets every parsed file; the next load reads the files again and gives new objects.</summary>
    public void Trim() => _cache.Clear();

    private object LoadFile(string fullPath)
    {
        if (_cache.TryGetValue(fullPath, out var cached)) return cached;
        var display = Display(fullPath);
        string text = ReadContentFile(fullPath, display);

        _depth++;
        try
        {
            using var doc = AssetJson.Parse(text, display);
            var asset = AssetJson.CreateFromTypeTag(doc.RootElement, typeof(object), display, "$");
            // Cached before its members are read, so files that refer to each other meet the same objects.
            _cache[fullPath] = asset;
            _loadedNow.Add(fullPath);
            AssetJson.PopulateMembers(asset, doc.RootElement, display, "$", this);
            ContentLimits.CheckObject(asset, display, "$");
            return asset;
        }
        catch
        {
            // A failure anywhere in a chain of references leaves no half-read asset behind in the cache.
            // (Not an exception filter: filters run before the inner loads' finally blocks.)
            if (_depth == 1)
                foreach (var p in _loadedNow) _cache.Remove(p);
            throw;
        }
        finally
        {
            if (--_depth == 0) _loadedNow.Clear();
        }
    }

    private string FileOf(string relative) => Path.Combine(Root, relative + ".json");

    /// <summary>The path relative to the root with this system's separators; false for one that names a drive, climbs
    /// with "..", or otherwise lands outside the root.</summary>
    private bool TryNormalize(string path, out string relative)
    {
        relative = "";
        // Slashes at either end are ignored ("/Set/" is "Set"); what is left is always taken under the root.
        var p = path.Replace('\\', '/').Trim('/');
        if (p.Contains(':') || p.Contains('\0') || Path.IsPathRooted(p)) return false;
        var parts = new List<string>();
        foreach (var seg in p.Split('/'))
        {
            if (seg.Length == 0 || seg == ".") continue;
            if (seg == "..") return false;
            parts.Add(seg);
        }
        relative = string.Join(Path.DirectorySeparatorChar, parts);
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        return full == Root || full.StartsWith(Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    private string Display(string fullPath) => Path.GetRelativePath(_displayBase, fullPath).Replace('\\', '/');
}

namespace Engine;

/// <summary>Scene paths from data resolve inside the scenes folder only: no absolute paths, no "..", nothing whose
/// full path leaves the folder. The normal form is relative, with '/' separators and the ".json" extension.</summary>
public static class ScenePaths
{
    public const string DisplayRoot = "content/Scenes/";

    public static string Display(string relative) => DisplayRoot + relative;

    public static bool TryNormalize(string? path, out string relative)
    {
        relative = "";
        if (string.IsNullOrWhiteSpace(path)) return false;
        var p = path.Replace('\\', '/');
        if (p.StartsWith('/') || p.Contains(':') || Path.IsPathRooted(path)) return false;
        var parts = new List<string>();
        foreach (var seg in p.Split('/'))
        {
            if (seg.Length == 0 || seg == ".") continue;
            if (seg == ".." || seg.Contains('\0')) return false;
            parts.Add(seg);
        }
        if (parts.Count == 0) return false;
        relative = string.Join('/', parts);
        if (Path.GetExtension(relative).Length == 0) relative += ".json";
        return true;
    }

    /// <summary>The normal relative form and the full file path; <see cref="ContentException"/> for a path that is
    /// absolute, climbs with "..", or otherwise lands outside <paramref name="scenesFolder"/>.</summary>
    public static (string relative, string full) Resolve(string scenesFolder, string path)
    {
        if (!TryNormalize(path, out var relative))
            throw new ContentException(DisplayRoot.TrimEnd('/'), "$", $"scene path '{path}' is refused: scene paths are relative to this folder and may not be empty, absolute or contain '..'");
        var root = Path.GetFullPath(scenesFolder);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal))
            throw new ContentException(DisplayRoot.TrimEnd('/'), "$", $"scene path '{path}' is refused: it leaves this folder");
        return (relative, full);
    }
}

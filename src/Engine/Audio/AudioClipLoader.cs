namespace Engine;

/// <summary>Loads the clips of a folder under the content's Resources folder ("SFX" → content/Resources/SFX/*.wav).</summary>
public static class AudioClipLoader
{
    private static string? _root;

    static AudioClipLoader() => ProcessState.RegisterReset(static () => _root = null);

    /// <summary>The Resources folder clips are looked up under; tests may point it elsewhere.</summary>
    public static string Root
    {
        get => _root ?? Path.Combine(Application.ContentPath, "Resources");
        set => _root = value;
    }

    /// <summary>Every readable WAV file directly in the folder, in ordinal name order. A missing folder gives none; a file
    /// that cannot be read is skipped with a warning naming it, so one bad clip never silences the rest.</summary>
    public static AudioClip[] LoadAll(string folder)
    {
        var dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) return [];
        var files = Directory.GetFiles(dir)
            .Where(static f => f.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
            .OrderBy(static f => f, StringComparer.Ordinal)
            .ToArray();
        var clips = new List<AudioClip>(files.Length);
        foreach (var file in files)
        {
            try
            {
                clips.Add(WavReader.Read(file));
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                Log.Warning($"AudioClipLoader: skipped {file}: {e.Message}");
            }
        }
        return clips.ToArray();
    }
}

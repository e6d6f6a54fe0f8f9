using Engine;
using Morvelt.Brisko.LevelManagement;

namespace Desktop;

/// <summary>
/// The live reload of --watch: every few frames it looks at the scene document of the level in play, and when the
/// file has changed (and stayed the same for one more look, so an editor's save is complete) it asks the level loader
/// to reload the level. A reload that fails on the file's content does not stop the game: the host hands the error
/// here, it becomes one line in the log and on screen, the level that was running goes on, and the next change of
/// the file tries again. A good load clears the line.
/// </summary>
internal sealed class LevelWatch : IDisposable
{
    /// <summary>A quarter of a second at 60 frames a second: quick to answer a save, far below the cost of a frame.</summary>
    public const int FramesBetweenLooks = 15;

    private string? _path;
    private FileStamp _loaded;
    private FileStamp _seen;
    // The file as it was before the step that loads it: a save landing during the load is then seen as a change.
    private (string Path, FileStamp Stamp)? _beforeLoad;

    public LevelWatch() => SceneManager.SceneLoaded += OnSceneLoaded;

    /// <summary>The content error of the last reload, while the file stays as it was; else null.</summary>
    public string? Error { get; private set; }

    public void Dispose() => SceneManager.SceneLoaded -= OnSceneLoaded;

    /// <summary>One frame of the world under the watch: a look at the file every <see cref="FramesBetweenLooks"/>
    /// frames, then the step. A content error about the watched level is absorbed (<see cref="Absorb"/>); anything
    /// else escapes to the host's fault boundary.</summary>
    public void Step(int frame, float dt)
    {
        try
        {
            // A file gone (deleted for a moment by an editor's save) fails the reload request itself.
            Look(frame);
            _beforeLoad = SceneManager.HasPendingLoads && CurrentLevelPath() is { } path ? (path, FileStamp.Of(path)) : null;
            World.Step(dt);
        }
        catch (Exception e) when (HostFault.ContentErrorIn(e) is not null)
        {
            if (!Absorb(HostFault.ContentErrorIn(e)!)) throw;
        }
    }

    private void Look(int frame)
    {
        if (frame % FramesBetweenLooks != 0 || CurrentLevelPath() is not { } path) return;
        var now = FileStamp.Of(path);
        if (path != _path)
        {
            // The game moved to another level (or its first load failed): this file is the one in play from now on.
            _path = path;
            _loaded = _seen = now;
            return;
        }
        if (now == _loaded) return;
        if (now != _seen)
        {
            _seen = now; // still being written, perhaps: look once more
            return;
        }
        _loaded = now;
        Log.Info($"Desktop: {ScenePaths.Display(path)} changed: reloading the level");
        SceneLevelLoader.Instance.ReloadCurrentLevel();
    }

    /// <summary>Takes a content error that escaped a frame when it is about the level being watched: it is logged and
    /// shown, and the game goes on. False for anything else, which the host's fault boundary handles as ever.</summary>
    public bool Absorb(ContentException error)
    {
        if (CurrentLevelPath() is not { } path || error.ContentFile != ScenePaths.Display(path)) return false;
        Error = error.Message;
        Log.Error($"Desktop: content error: {error.Message} (the level goes on as it was; save the file again to retry)");
        return true;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (CurrentLevelPath() is not { } path || scene.Path != path) return;
        Log.Info(path == _path ? $"Desktop: {ScenePaths.Display(path)} reloaded" : $"Desktop: watching {ScenePaths.Display(path)}");
        _path = path;
        _loaded = _seen = _beforeLoad is { } before && before.Path == path ? before.Stamp : FileStamp.Of(path);
        Error = null;
    }

    /// <summary>The level loader's level in play, or null before the first level load.</summary>
    private static string? CurrentLevelPath()
    {
        if (!SceneLevelLoader.IsRegistered) return null;
        var loader = SceneLevelLoader.Instance;
        if (loader.CurrentLevelIndex < 0 || loader.IsLoading) return null;
        return loader.CurrentLevelInDatabase.SceneReference.ScenePath;
    }

    /// <summary>What tells one version of a file from another without reading it: its time and length (a missing
    /// file has neither).</summary>
    private readonly record struct FileStamp(DateTime WrittenUtc, long Length)
    {
        public static FileStamp Of(string scenePath)
        {
            try
            {
                var info = new FileInfo(Path.Combine(SceneManager.ScenesFolder, scenePath));
                return info.Exists ? new FileStamp(info.LastWriteTimeUtc, info.Length) : default;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return default;
            }
        }
    }
}

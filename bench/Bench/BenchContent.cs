using Engine;
using Morvelt.Brisko;
using Morvelt.Game;

namespace Bench;

/// <summary>Where benchmarks find the game's content, and how they start it.</summary>
internal static class BenchContent
{
    /// <summary>The content folder beside the program, else the repository's, found by walking up.</summary>
    public static string Find()
    {
        if (Directory.Exists(Path.Combine(Application.ContentPath, "Resources"))) return Application.ContentPath;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "Resources")) && Directory.Exists(Path.Combine(candidate, "Scenes"))) return candidate;
        }
        throw new DirectoryNotFoundException("content folder with Resources not found");
    }

    /// <summary>The shipped game, headless: a fresh world and in-memory store (or <paramref name="store"/>), a silent audio device, the shipped
    /// resources, the game's content types and templates (and <paramref name="registerMore"/>), the registry's modules
    /// and the collision layers. Returns the resource provider that was in place, for the cleanup to put back.</summary>
    public static IResourceProvider BootShippedGame(Action? registerMore = null, IKeyValueStore? store = null)
    {
        Log.ConsoleEnabled = false;
        World.Reset();
        PlayerPrefs.Store = store ?? new InMemoryKeyValueStore();
        Audio.Device = new NullAudioDevice { RecordPlays = false };
        var previous = Resources.Provider;
        Resources.Provider = new JsonResourceProvider(Path.Combine(Find(), "Resources"));
        GameStartup.RegisterContent();
        registerMore?.Invoke();
        Bootstrapper.Bootstrap();
        GameLayers.Apply();
        return previous;
    }

    /// <summary>Undoes <see cref="BootShippedGame"/> and <see cref="LoadLevel"/>: a fresh world, the resources that were
    /// in place, the scenes folder deleted.</summary>
    public static void ShutDown(IResourceProvider previous, string folder)
    {
        World.Reset();
        Resources.Provider = previous;
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Writes <paramref name="document"/> as the scene <paramref name="scenePath"/> of a fresh scenes folder,
    /// loads it and steps once so it is in place. Returns the folder, for the cleanup to delete.</summary>
    public static string LoadLevel(string scenePath, string document)
    {
        var folder = Path.Combine(Path.GetTempPath(), "pm-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(folder, scenePath))!);
        File.WriteAllText(Path.Combine(folder, scenePath), document);
        SceneManager.ScenesFolder = folder;
        SceneManager.LoadScene(scenePath, LoadSceneMode.Single);
        World.Step(HeadlessHost.DefaultFrameTime);
        return folder;
    }
}

using System.Globalization;
using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.LevelManagement;
using Morvelt.Game;

namespace LevelCheck;

/// <summary>
/// Checks a content folder as the game would use it: every module asset is read through the game's own reader,
/// every scene is built and started headless through the engine (in a fresh world each, on a fresh in-memory save),
/// then the build list, the level list and the <see cref="LevelRules"/> are checked. Each problem names the file and
/// the JSON path. Resets the engine's world as it goes; the world is left reset.
/// </summary>
public static class ContentChecker
{
    private const float Dt = HeadlessHost.DefaultFrameTime;

    /// <summary>Frames each scene runs after its load: the build, then the first frame of its objects.</summary>
    public const int FramesPerScene = 2;

    /// <summary>What was checked and found. <see cref="Levels"/> holds the levels of the level list that built.</summary>
    public sealed record Report(Problems Problems, int Scenes, int Assets, IReadOnlyList<LevelSummary> Levels);

    /// <summary>A level of the list as it built: its place in the list, its scene and its pace.</summary>
    public sealed record LevelSummary(int Index, string ScenePath, float TrackLength, float MoveSpeed);

    /// <summary>Checks the content folder <paramref name="contentFolder"/> (the folder holding Scenes/ and Resources/).
    /// Problems name files as the game does ("content/Scenes/…"), or under <paramref name="shownAs"/> when given (the
    /// folder as the user wrote it).</summary>
    public static Report Check(string contentFolder, string? shownAs = null)
    {
        var report = Check(Path.GetFullPath(contentFolder));
        return shownAs is null ? report : report with { Problems = report.Problems.ShownUnder(Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentFolder))), shownAs) };
    }

    private static Report Check(string contentFolder)
    {
        var problems = new Problems();
        bool console = Log.ConsoleEnabled;
        var data = Path.Combine(Path.GetTempPath(), "pm-levelcheck-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (Fresh(contentFolder, data))
            {
                var assets = CheckAssets(problems, out var database, out var databaseFile);
                var buildList = CheckBuildList(problems);
                var levels = CheckLevelList(problems, database, databaseFile, buildList);
                var scenes = ScenesToBuild(buildList, levels);
                var built = new List<LevelSummary>();
                var views = new List<LevelView>();
                foreach (var scene in scenes)
                {
                    int index = levels.IndexOf(scene);
                    var place = index < 0 || database is null ? null : new ListPlace(index, database.EraOf(index), database.EndsAnEra(index));
                    if (CheckScene(scene, place, contentFolder, data, problems) is not { } view) continue;
                    if (view.ListIndex is not null) views.Add(view);
                    if (view is { ListIndex: { } i, Base: { } b, Partial: false }) built.Add(new LevelSummary(i, scene, b.Settings.trackLength, b.Settings.moveSpeed));
                }
                if (database is not null)
                    foreach (var rule in ListRules.All) rule(new LevelList(databaseFile, views), problems);
                built.Sort((a, b) => a.Index.CompareTo(b.Index));
                return new Report(problems, scenes.Count, assets, built);
            }
        }
        finally
        {
            World.Reset();
            Log.ConsoleEnabled = console;
            try { Directory.Delete(data, recursive: true); } catch (DirectoryNotFoundException) { }
        }
    }

    /// <summary>A world as a new process has it, reading <paramref name="contentFolder"/>, with a save in memory, its
    /// data in <paramref name="data"/> and the log captured (disposing the capture detaches it).</summary>
    private static LogCapture Fresh(string contentFolder, string data)
    {
        World.Reset();
        Log.ConsoleEnabled = false;
        Application.ContentPath = contentFolder;
        Application.PersistentDataPath = data;
        PlayerPrefs.Store = new InMemoryKeyValueStore();
        GameStartup.RegisterContent();
        FrameworkAssetTypes.RegisterAll();
        return Log.Capture();
    }

    /// <summary>Reads every module asset under Resources/; gives the level list when one reads.</summary>
    private static int CheckAssets(Problems problems, out SceneLevelDatabase? database, out string databaseFile)
    {
        database = null;
        databaseFile = Resources.DisplayPathOf("SceneLevelDatabase");
        var provider = (JsonResourceProvider)Resources.Provider;
        if (!Directory.Exists(provider.Root))
        {
            problems.Add(provider.DisplayPathOf(""), "$", "missing: the module assets' folder");
            return 0;
        }
        var files = Directory.GetFiles(provider.Root, "*.json", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var name = Path.ChangeExtension(Path.GetRelativePath(provider.Root, file), null).Replace('\\', '/');
            try
            {
                foreach (var asset in provider.LoadAll(name, typeof(object)))
                    if (asset is SceneLevelDatabase db && database is null)
                    {
                        database = db;
                        databaseFile = provider.DisplayPathOf(name);
                    }
            }
            catch (ContentException e) { foreach (var p in e.Problems) problems.Add(From(p)); }
        }
        return files.Length;
    }

    /// <summary>The build list's scene paths (those that exist), each checked to name a scene document.</summary>
    private static List<string> CheckBuildList(Problems problems)
    {
        var list = new List<string>();
        var display = ScenePaths.Display(SceneManager.BuildListFile);
        int count;
        try { count = SceneManager.SceneCountInBuildSettings; }
        catch (ContentException e) { foreach (var p in e.Problems) problems.Add(From(p)); return list; }
        if (!File.Exists(Path.Combine(SceneManager.ScenesFolder, SceneManager.BuildListFile)))
        {
            problems.Add(display, "$", "missing: the build list names the splash (0), the start-up scene (1) and the levels");
            return list;
        }
        for (int i = 0; i < count; i++)
        {
            var path = SceneManager.GetScenePathByBuildIndex(i);
            if (File.Exists(Path.Combine(SceneManager.ScenesFolder, path))) list.Add(path);
            else problems.Add(display, $"$.scenes[{I(i)}]", $"no scene document {ScenePaths.Display(path)}");
        }
        return list;
    }

    /// <summary>The level list's scene paths, in play order; each level is in the build list, and every scene in
    /// the levels folder is in the level list.</summary>
    private static List<string> CheckLevelList(Problems problems, SceneLevelDatabase? database, string databaseFile, List<string> buildList)
    {
        var levels = new List<string>();
        if (database is null)
        {
            if (!problems.All.Any(p => p.File == databaseFile))
                problems.Add(databaseFile, "$", "missing: the level list (a SceneLevelDatabase) names the levels in play order");
            return levels;
        }
        for (int i = 0; i < database.LevelCount; i++)
        {
            var path = database.Levels[i].SceneReference.ScenePath;
            if (levels.Contains(path))
                problems.Add(databaseFile, $"$.Levels[{I(i)}].sceneReference.path", $"{path} is in the level list twice (first at $.Levels[{I(levels.IndexOf(path))}])");
            else if (!buildList.Contains(path))
                problems.Add(databaseFile, $"$.Levels[{I(i)}].sceneReference.path", $"{path} is not in the build list ({ScenePaths.Display(SceneManager.BuildListFile)})");
            levels.Add(path);
        }
        var folder = Path.Combine(SceneManager.ScenesFolder, "Levels");
        if (Directory.Exists(folder))
        {
            var files = Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                var path = Path.GetRelativePath(SceneManager.ScenesFolder, file).Replace('\\', '/');
                if (!levels.Contains(path))
                    problems.Add(ScenePaths.Display(path), "$", $"not in the level list ({databaseFile}), so it is never played");
            }
        }
        return levels;
    }

    /// <summary>The build list, then the levels, then every other scene document, each once.</summary>
    private static List<string> ScenesToBuild(List<string> buildList, List<string> levels)
    {
        var scenes = new List<string>();
        foreach (var s in buildList.Concat(levels))
            if (!scenes.Contains(s) && File.Exists(Path.Combine(SceneManager.ScenesFolder, s))) scenes.Add(s);
        if (Directory.Exists(SceneManager.ScenesFolder))
        {
            var files = Directory.GetFiles(SceneManager.ScenesFolder, "*.json", SearchOption.AllDirectories);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                var path = Path.GetRelativePath(SceneManager.ScenesFolder, file).Replace('\\', '/');
                if (path != SceneManager.BuildListFile && !scenes.Contains(path)) scenes.Add(path);
            }
        }
        return scenes;
    }

    /// <summary>Builds one scene in a fresh world with the game's modules started, runs its first frames, then checks
    /// the level rules when it is a level (in the level list, or placing a level base). A scene the game refuses is
    /// built once more for a look, keeping the placements that built, so that the rules still see them: every problem
    /// of the file is found in one pass.</summary>
    private static LevelView? CheckScene(string path, ListPlace? place, string contentFolder, string data, Problems problems)
    {
        var display = ScenePaths.Display(path);
        using var log = Fresh(contentFolder, data);
        try
        {
            GameStartup.StartModules();
        }
        catch (Exception e)
        {
            // Without its modules no scene can start; the module assets' problems say why.
            problems.AddAll(Describe(e, display, "while the modules start"));
            return null;
        }
        Scene scene;
        IReadOnlyList<GameObject?> roots;
        bool partial = false;
        try
        {
            if (place is not null) LevelServiceLocator.Instance.ActiveLoader.LoadLevelWithIndex(place.Index, isReload: false, overwriteVirtualIndex: true);
            else SceneManager.LoadScene(path);
            scene = SceneManager.GetSceneByPath(path);
            HeadlessHost.Run(FramesPerScene, Dt);
            roots = scene.PlacementRoots;
        }
        catch (Exception e)
        {
            problems.AddAll(Describe(e, display, "while the scene starts"));
            if (ContentErrorIn(e)?.ContentFile != display) return null;
            // Refused as it was built: what did build is looked at as it stands, asleep.
            var look = SceneManager.InspectScene(path);
            foreach (var p in look.Problems) problems.Add(From(p));
            (scene, roots, partial) = (look.Scene, look.Placements, true);
        }
        finally
        {
            foreach (var line in log.MessagesOf(LogLevel.Error)) problems.Add(display, "$", "logged an error: " + line);
        }
        if (!scene.IsLoaded || roots.Count == 0) return null;

        using var doc = AssetJson.Parse(File.ReadAllText(Path.Combine(SceneManager.ScenesFolder, path)), display);
        var written = doc.RootElement.GetProperty("placements").EnumerateArray().Select(static p => p.Clone()).ToList();
        var placements = new List<PlacementView>();
        for (int i = 0; i < written.Count && i < roots.Count; i++)
            if (roots[i] is { } root) placements.Add(new PlacementView(i, written[i], root));
        var level = new LevelView(path, scene, placements, written, place, partial);
        if (level.ListIndex is null && level.Base is null) return null;
        foreach (var rule in LevelRules.All) rule(level, problems);
        return level;
    }

    private static Problem From(ContentException e) => new(e.ContentFile, e.JsonPath, e.Problem);

    /// <summary>Every problem a content error carries, or the one line of another failure.</summary>
    private static List<Problem> Describe(Exception e, string display, string when) =>
        ContentErrorIn(e) is { } c ? c.Problems.Select(From).ToList() : [new Problem(display, "$", $"{e.GetType().Name} {when}: {e.Message}")];

    private static ContentException? ContentErrorIn(Exception e)
    {
        for (Exception? x = e; x is not null; x = x.InnerException)
            if (x is ContentException c) return c;
        return null;
    }

    private static string I(int i) => i.ToString(CultureInfo.InvariantCulture);
}

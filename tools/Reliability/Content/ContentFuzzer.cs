using System.Text.Json;
using Desktop;
using Desktop.Rendering;
using Engine;
using Morvelt.Brisko.LevelManagement;
using Morvelt.Game;
using Morvelt.Game.Templates;

namespace Reliability.Content;

/// <summary>How the game took a broken file.</summary>
public enum ContentOutcome
{
    /// <summary>It played on: the change was one the game can use.</summary>
    Played,
    /// <summary>It stopped with one content error naming the file and a JSON path (exit 65).</summary>
    ContentError,
    /// <summary>Anything else: another exception, an error that names no file or another one, a hang.</summary>
    Fault,
}

public sealed record ContentResult(Mutation Mutation, string What, ContentOutcome Outcome, string Detail)
{
    public override string ToString() => $"{Outcome,-12} {Mutation.File}: {What} -> {Detail}";
}

/// <summary>
/// Breaks one content file at a time in a copy of the program's content folder and plays the game over it in this
/// process, headless, as the desktop host would: a fresh world, the framework booted (straight on the level when the
/// file is a level of the list, through the splash otherwise), the level's menu, a tap and a march, with the rendering
/// model read as the window would read it. What escapes is judged as the host judges it (<see cref="HostFault"/>):
/// a content error must name the broken file and a JSON path; anything else is a fault. The file is put back after
/// each case. Uses the engine's one world, so one fuzzer at a time per process.
/// </summary>
public sealed class ContentFuzzer : IDisposable
{
    private readonly string _root;
    private readonly Dictionary<string, string> _originals = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _levelIndex = new(StringComparer.Ordinal);
    private readonly FrameScene _frame = new();

    /// <summary>The content folder of the copy, the one the game plays.</summary>
    public string ContentFolder { get; }

    /// <summary>Every JSON file of the content, relative to its folder ("Scenes/Levels/Era0_Level_1.json").</summary>
    public IReadOnlyList<string> Files { get; }

    /// <summary>Frames of the march after the tap.</summary>
    public int MarchFrames { get; init; } = 240;

    /// <summary>Longest a case may take before it counts as a hang.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(60);

    public ContentFuzzer(string? sourceContent = null)
    {
        sourceContent ??= Application.ContentPath;
        _root = Directory.CreateTempSubdirectory("pm-fuzz-").FullName;
        ContentFolder = Path.Combine(_root, "content");
        CopyTree(sourceContent, ContentFolder);
        Files = Directory.GetFiles(ContentFolder, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(ContentFolder, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToList();
        foreach (var f in Files) _originals[f] = File.ReadAllText(Path.Combine(ContentFolder, f));
        ReadLevelList();
    }

    private void ReadLevelList()
    {
        using var doc = JsonDocument.Parse(_originals["Resources/SceneLevelDatabase.json"], Mutation.ReadOptions);
        int i = 0;
        foreach (var level in doc.RootElement.GetProperty("Levels").EnumerateArray())
            _levelIndex["Scenes/" + level.GetProperty("sceneReference").GetProperty("path").GetString()] = i++;
    }

    /// <summary>The original text of a file.</summary>
    public string Original(string file) => _originals[file];

    /// <summary>The file's place in the level list, or null when it is not a level of the list.</summary>
    public int? LevelIndexOf(string file) => _levelIndex.TryGetValue(file, out var i) ? i : null;

    /// <summary>Whether the program meets the file in play: the module assets, the build list, the splash, the
    /// start-up scene and the levels of the list (a scene outside them, such as a showcase, only loads by hand).</summary>
    public bool PlayedByTheGame(string file) => !file.StartsWith("Scenes/", StringComparison.Ordinal) || IsBooted(file) || LevelIndexOf(file) is not null;

    /// <summary>Writes a copy of the content with <paramref name="mutation"/> made to <paramref name="folder"/>.</summary>
    public void WriteCopy(Mutation mutation, string folder)
    {
        CopyTree(ContentFolder, folder);
        File.WriteAllBytes(Path.Combine(folder, mutation.File), mutation.Apply(_originals[mutation.File])!.Value.Bytes);
    }

    /// <summary>Plays the game over the content with <paramref name="mutation"/> made; null when the mutation finds
    /// nothing to change in its file.</summary>
    public ContentResult? Run(Mutation mutation)
    {
        var applied = mutation.Apply(_originals[mutation.File]);
        if (applied is not { } change) return null;
        var path = Path.Combine(ContentFolder, mutation.File);
        File.WriteAllBytes(path, change.Bytes);
        try
        {
            var (outcome, detail) = PlayGuarded(mutation.File);
            return new ContentResult(mutation, change.What, outcome, detail);
        }
        finally
        {
            File.WriteAllText(path, _originals[mutation.File]);
        }
    }

    /// <summary>Plays the unchanged content: it must play.</summary>
    public (ContentOutcome Outcome, string Detail) RunUnchanged(string file) => PlayGuarded(file);

    private (ContentOutcome, string) PlayGuarded(string file)
    {
        (ContentOutcome, string) result = (ContentOutcome.Fault, "did not finish");
        Exception? escaped = null;
        // The world runs on a thread of its own, so a case that never ends is seen as a hang rather than waited for.
        var thread = new Thread(() =>
        {
            try { result = Play(file); }
            catch (Exception e) { escaped = e; }
        }, 8 << 20)
        { IsBackground = true, Name = "content fuzz" }; // the main thread's stack on Linux
        thread.Start();
        if (!thread.Join(Timeout))
            throw new TimeoutException($"a case on {file} did not end within {Timeout.TotalSeconds:0} s: the game hangs on it (the world is left as it is)");
        if (escaped is not null) return (ContentOutcome.Fault, $"the trial failed: {escaped.GetType().Name}: {escaped.Message}");
        return result;
    }

    private (ContentOutcome, string) Play(string file)
    {
        HeadlessPlay.Fresh(new InMemoryKeyValueStore(), Path.Combine(_root, "data"), ContentFolder);
        using var log = Log.Capture();
        try
        {
            if (LevelIndexOf(file) is { } level) GameStartup.BootAtLevel(level);
            else if (file.StartsWith("Scenes/", StringComparison.Ordinal) && !IsBooted(file))
            {
                GameStartup.StartModules();
                SceneManager.LoadScene(file["Scenes/".Length..]);
            }
            else GameStartup.Boot();
            for (int i = 0; i < 900 && LevelBase.Active is null; i++) Step(i);
            Step(0);
            Step(1);
            HeadlessPlay.TapToStart();
            for (int i = 0; i < MarchFrames; i++) Step(i);
            return (ContentOutcome.Played, log.MessagesOf(LogLevel.Error).FirstOrDefault() is { } error ? $"played; logged: {error}" : "played");
        }
        catch (Exception e)
        {
            var scene = SceneManager.ActiveScene?.Path ?? "";
            var fault = HostFault.From(e, Time.FrameCount, scene);
            if (fault.ExitCode != Entry.ExitContent)
                return (ContentOutcome.Fault, $"exit {fault.ExitCode}: {fault.Message} at {TopFrame(e)}");
            var content = HostFault.ContentErrorIn(e)!;
            var expected = "content/" + file;
            if (content.ContentFile != expected)
                return (ContentOutcome.Fault, $"the error names {content.ContentFile}, not {expected}: {content.Message}");
            if (!content.JsonPath.StartsWith('$'))
                return (ContentOutcome.Fault, $"the error names no JSON path: {content.Message}");
            return (ContentOutcome.ContentError, content.Message);
        }
        finally
        {
            World.Reset();
        }
    }

    // The splash, the start-up scene and the build list are met on the way of a normal start.
    private static bool IsBooted(string file) => file is "Scenes/Splash.json" or "Scenes/Startup.json" or "Scenes/BuildList.json";

    /// <summary>A frame as the window runs it: the world's step, then now and then the rendering model read.</summary>
    private void Step(int i)
    {
        World.Step(HeadlessPlay.Dt);
        if (i % 15 == 0) SceneCollector.Collect(_frame);
    }

    private static string TopFrame(Exception e) =>
        e.StackTrace?.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith("at ", StringComparison.Ordinal)) ?? "(no trace)";

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}

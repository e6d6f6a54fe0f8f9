using Engine;
using Morvelt.CommandLine;

namespace Desktop;

/// <summary>
/// An error that escaped a frame (or the start of the game), as the host reports it. A content error already names
/// the file and the JSON path, so that line is the whole story and has an exit code of its own; anything else is a
/// failure of the program, reported with the frame and the scene it happened in.
/// </summary>
internal sealed record HostFault(int ExitCode, string Title, string Message)
{
    public static HostFault From(Exception error, int frame, string scene)
    {
        if (ContentErrorIn(error) is { } content) return new(Entry.ExitContent, "Content error", content.Message);
        if (error is UsageException usage) return new(Entry.ExitUsage, "Bad command line", usage.Message);
        string when = frame == 0 ? "while starting" : $"in frame {frame}";
        return new(Entry.ExitFailure, "The game stopped",
            $"{error.GetType().Name} {when} (scene {(scene.Length > 0 ? scene : "none")}): {error.Message}");
    }

    /// <summary>The content error behind <paramref name="error"/>, however deep reflection or a builder wrapped it.</summary>
    public static ContentException? ContentErrorIn(Exception error)
    {
        for (Exception? e = error; e is not null; e = e.InnerException)
            if (e is ContentException c) return c;
        return null;
    }

    /// <summary>The one line for the console and the log.</summary>
    public string LogLine => ExitCode switch
    {
        Entry.ExitContent => "Desktop: content error: " + Message,
        Entry.ExitUsage => "Desktop: bad command line: " + Message,
        _ => "Desktop: " + Message,
    };
}

using System.Runtime.ExceptionServices;

namespace Engine;

/// <summary>
/// A content file (module asset, scene) that cannot be used as it stands. The message names the file and the
/// JSON path of the offending value, so the author can go straight to it:
/// <c>content/Resources/StartupConfigurator.json: $.platformPresets.LinuxPlayer.TargetFrameRate: expected an integer, found a string</c>.
/// A read goes on past a bad value to the values beside it, so one error may stand for several problems: its message
/// is the first, and <see cref="Problems"/> holds them all.
/// </summary>
public sealed class ContentException : Exception
{
    private IReadOnlyList<ContentException>? _problems;

    public ContentException(string file, string jsonPath, string problem, Exception? inner = null)
        : base($"{file}: {jsonPath}: {problem}", inner)
    {
        ContentFile = file;
        JsonPath = jsonPath;
        Problem = problem;
    }

    /// <summary>The file as shown in the message (relative to the content folder's parent where possible).</summary>
    public string ContentFile { get; }

    /// <summary>Where in the file: "$" for the whole document, "$.modules[2]" and so on.</summary>
    public string JsonPath { get; }

    /// <summary>What is wrong, without the file and path.</summary>
    public string Problem { get; }

    /// <summary>Every problem found in the read that raised this error, in the order found, this one first; just this
    /// one when it was alone.</summary>
    public IReadOnlyList<ContentException> Problems => _problems ?? [this];

    /// <summary>One error for the problems of one read: the first of them, carrying all of them (each error's own
    /// problems in its place) in <see cref="Problems"/>.</summary>
    public static ContentException Of(IReadOnlyList<ContentException> problems)
    {
        if (problems.Count == 0) throw new ArgumentException("no problem to raise", nameof(problems));
        if (problems.Count == 1) return problems[0];
        var all = new List<ContentException>();
        foreach (var p in problems) all.AddRange(p.Problems);
        var first = problems[0];
        first._problems = all;
        return first;
    }
}

/// <summary>The problems of one read so far. Readers add each value's error and go on to the next value, then
/// raise them together (<see cref="ThrowIfAny"/>), so a file with several faults is reported whole in one pass.</summary>
public sealed class ContentProblems
{
    private List<ContentException>? _all;

    public int Count => _all?.Count ?? 0;

    public void Add(ContentException problem) => (_all ??= new()).Add(problem);

    /// <summary>Runs <paramref name="read"/>; its content error is added rather than raised. True when it raised none.</summary>
    public bool Try(Action read)
    {
        try
        {
            read();
            return true;
        }
        catch (ContentException e)
        {
            Add(e);
            return false;
        }
    }

    /// <summary>Raises what was found as one <see cref="ContentException"/>; nothing when nothing was.</summary>
    public void ThrowIfAny()
    {
        // Raised with the first problem's own trace kept: the log shows where it was found.
        if (_all is { Count: > 0 } all) ExceptionDispatchInfo.Throw(ContentException.Of(all));
    }
}

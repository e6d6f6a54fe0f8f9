using System.Text.RegularExpressions;
using Engine;

namespace LevelCheck;

/// <summary>One thing wrong with the content: the file as the game names it, the JSON path of the value, and what is
/// wrong. Printed as one line, in the form the game's own content errors take.</summary>
public sealed record Problem(string File, string JsonPath, string Message)
{
    public override string ToString() => $"{File}: {JsonPath}: {Message}";
}

/// <summary>The problems found so far, in the order found, each once.</summary>
public sealed class Problems
{
    private readonly List<Problem> _all = new();
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);

    public IReadOnlyList<Problem> All => _all;
    public int Count => _all.Count;

    public void Add(string file, string jsonPath, string message) => Add(new Problem(file, jsonPath, message));

    /// <summary>Adds <paramref name="problem"/> unless the same line was already reported (a broken file that two
    /// others refer to is one problem).</summary>
    public void Add(Problem problem)
    {
        if (_seen.Add(problem.ToString())) _all.Add(problem);
    }

    public void AddAll(IEnumerable<Problem> problems)
    {
        foreach (var p in problems) Add(p);
    }

    /// <summary>The same problems with the content folder named <paramref name="shownAs"/>: the game names its files
    /// "content/Scenes/…" and "<paramref name="folderName"/>/Resources/…", in the file column and in the messages.</summary>
    public Problems ShownUnder(string folderName, string shownAs)
    {
        var root = shownAs.TrimEnd('/', '\\') + "/";
        var named = new Regex(@"(?<![\w.\-/])(" + Regex.Escape(ScenePaths.DisplayRoot.TrimEnd('/')) + "|" + Regex.Escape(folderName + "/Resources") + @")(?![\w.\-])");
        string Show(string text) => named.Replace(text, m => root + m.Value[(m.Value.LastIndexOf('/') + 1)..]);
        var shown = new Problems();
        foreach (var p in _all) shown.Add(new Problem(Show(p.File), p.JsonPath, Show(p.Message)));
        return shown;
    }
}

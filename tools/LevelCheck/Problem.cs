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
}

using Engine;
using Morvelt.Game;

namespace Desktop;

/// <summary>--check-state: the game's state is checked once a second and at the end of the run; each problem is
/// logged as an error the first time it is seen, and the end of the run says how the checks went.</summary>
internal sealed class StateWatch
{
    public const int FramesBetweenChecks = 60;

    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    private int _checks;

    public void Step(int frame)
    {
        if (frame % FramesBetweenChecks == 0) Check(frame);
    }

    /// <summary>The last check and the summary line; false when any check found a problem.</summary>
    public bool Finish(int frame)
    {
        Check(frame);
        if (_seen.Count == 0) Log.Info($"Desktop: state check: {_checks} checks over {frame} frames, no problems");
        else Log.Error($"Desktop: state check: {_seen.Count} problem{(_seen.Count == 1 ? "" : "s")} in {_checks} checks over {frame} frames");
        return _seen.Count == 0;
    }

    private void Check(int frame)
    {
        _checks++;
        foreach (var problem in StateCheck.Problems())
            if (_seen.Add(problem)) Log.Error($"Desktop: state check in frame {frame}: {problem}");
    }
}

namespace Desktop;

/// <summary>
/// What the window says about saving while the game runs, for a save that fails in play (a disk that fills up):
/// nothing while writes reach the save; from the first write that fails, a banner with the reason, which after a few
/// seconds narrows to a thin strip that stays while writes fail (each change made meanwhile lives in memory only)
/// without hiding the interface below it; once a write is saved again, a short notice that it is, which then fades
/// and clears.
/// </summary>
internal sealed class SaveNotice
{
    /// <summary>How long the first notice of a failure shows in full, how long the notice that saving works again
    /// shows at full strength, and how long it then fades.</summary>
    public const double FullSeconds = 6, AgainSeconds = 4, FadeSeconds = 1;

    public const string AgainText = "Progress is saved again.";

    private string? _failure;
    private double _failingSince = double.NaN, _againSince = double.NaN;

    public static string FailureText(string reason) =>
        $"Progress cannot be saved right now: {reason}. Play goes on; what is not saved is lost when the game closes.";

    public static string StripText(string reason) => $"Not saving: {reason}";

    /// <summary>Follows the store: <paramref name="failure"/> is why its latest write failed, or null; <paramref name="now"/>
    /// is the run's clock in seconds.</summary>
    public void Update(string? failure, double now)
    {
        if (failure is not null)
        {
            if (_failure is null) _failingSince = now;
            _failure = failure;
            _againSince = double.NaN;
        }
        else if (_failure is not null)
        {
            _failure = null;
            _againSince = now;
        }
    }

    /// <summary>The banner to draw now: its text, its strength (0..1), whether it brings good news and whether it is
    /// the thin strip; null for none.</summary>
    public (string Text, float Opacity, bool Good, bool Thin)? Banner(double now)
    {
        if (_failure is { } reason)
            return now - _failingSince < FullSeconds ? (FailureText(reason), 1f, false, false) : (StripText(reason), 1f, false, true);
        if (double.IsNaN(_againSince)) return null;
        double left = AgainSeconds + FadeSeconds - (now - _againSince);
        if (left > 0) return (AgainText, (float)Math.Min(1, left / FadeSeconds), true, false);
        _againSince = double.NaN;
        return null;
    }
}

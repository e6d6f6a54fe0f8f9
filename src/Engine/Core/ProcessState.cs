namespace Engine;

/// <summary>
/// Process-wide statics (event channels, singleton slots) register how to clear themselves here,
/// so tests and tools can start from a clean process state with <see cref="World.Reset"/>.
/// </summary>
public static class ProcessState
{
    private static readonly List<Action> _resets = new();

    public static void RegisterReset(Action reset)
    {
        lock (_resets) _resets.Add(reset);
    }

    internal static void ResetAll()
    {
        Action[] copy;
        lock (_resets) copy = _resets.ToArray();
        foreach (var r in copy) r();
    }
}

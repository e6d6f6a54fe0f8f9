using System.Globalization;

namespace Morvelt.Brisko;

/// <summary>A listener bound to an owner and a handler. Delegates compare by target and method, so a listener
/// built anew from the same owner and handler is equal to the earlier one and removes it.</summary>
public delegate void EventListener<TEvent>(object sender, TEvent e) where TEvent : struct;

/// <summary>
/// The process-wide channel of one event record type. Listeners are called synchronously inside <see cref="Emit"/>,
/// the most recently added first.
/// </summary>
public static class EventBus<TEvent> where TEvent : struct
{
    public static readonly string TypeName = typeof(EventBus<TEvent>).GetFormattedName();

    private static readonly List<EventListener<TEvent>> _listeners = new();

    // Positions of the listener being called by each emission in progress on this channel (nested emissions stack up).
    // A removal below a position moves that position down with the entries, so an emission neither calls a removed
    // listener nor calls one twice, and never reads past the end of the shortened list.
    private static int[] _cursors = new int[4];
    private static int _depth;

    static EventBus()
    {
        Engine.ProcessState.RegisterReset(static () =>
        {
            _listeners.Clear();
            _depth = 0;
        });
    }

    /// <summary>In order of addition; may hold the same listener more than once.</summary>
    public static IReadOnlyList<EventListener<TEvent>> Listeners => _listeners;

    public static EventBusConfigModule Config => EventBusConfigModule.Instance;

    public static int GetListenerCount() => _listeners.Count;

    /// <summary>Appends the listener; adding an equal one twice makes it receive every event twice.</summary>
    public static void AddListener(EventListener<TEvent> listener)
    {
        if (Config.LogAddListener) Engine.Log.Info(TypeName + ": Adding listener");
        _listeners.Add(listener);
    }

    /// <summary>Removes the earliest added listener equal to this one; nothing happens when there is none.</summary>
    public static void RemoveListener(EventListener<TEvent> listener)
    {
        if (Config.LogRemoveListener) Engine.Log.Info(TypeName + ": Removing listener");
        int index = _listeners.IndexOf(listener);
        if (index < 0) return;
        _listeners.RemoveAt(index);
        for (int d = 0; d < _depth; d++)
            if (index < _cursors[d]) _cursors[d]--;
    }

    /// <summary>Delivers the event to the listeners present when the emission began, last added first.
    /// A listener that throws ends the emission; the exception reaches the emitter.</summary>
    public static void Emit(object sender, TEvent e)
    {
        MaybeLogEmit(sender, e);
        int depth = _depth;
        if (depth == _cursors.Length) Array.Resize(ref _cursors, depth * 2);
        _depth = depth + 1;
        try
        {
            for (_cursors[depth] = _listeners.Count - 1; _cursors[depth] >= 0; _cursors[depth]--)
                _listeners[_cursors[depth]](sender, e);
        }
        finally
        {
            _depth = depth;
        }
    }

    private static void MaybeLogEmit(object sender, TEvent e)
    {
        if (!Config.LogEmit) return;
        var text = string.Format(CultureInfo.InvariantCulture, "{0}: Emitting to {1} listeners", TypeName, _listeners.Count) + "\n";
        if (Config.LogArguments) text += e.ToObjectSummaryString() + "\n";
        Engine.Log.Info(text);
    }
}

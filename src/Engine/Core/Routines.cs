using System.Collections;

namespace Engine;

/// <summary>Something a routine can yield to wait on.</summary>
public abstract class YieldInstruction
{
    /// <summary>True while the routine must keep waiting.</summary>
    public abstract bool KeepWaiting { get; }
    internal virtual void Begin() { }
}

/// <summary>Waits a number of seconds of game time (scaled by the time scale).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    private readonly float _seconds;
    private float _until;
    public WaitForSeconds(float seconds) => _seconds = seconds;
    internal override void Begin() => _until = Time.GameTime + _seconds;
    public override bool KeepWaiting => Time.GameTime < _until;
}

/// <summary>Waits a number of real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    private readonly float _seconds;
    private float _until;
    public WaitForSecondsRealtime(float seconds) => _seconds = seconds;
    internal override void Begin() => _until = Time.UnscaledTime + _seconds;
    public override bool KeepWaiting => Time.UnscaledTime < _until;
}

public sealed class WaitUntil : YieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) => _condition = condition;
    public override bool KeepWaiting => !_condition();
}

/// <summary>A running step-wise routine started by <see cref="Behaviour.StartCoroutine"/>.</summary>
public sealed class Routine : YieldInstruction
{
    private readonly Stack<IEnumerator> _stack = new();
    private YieldInstruction? _waiting;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Behaviour Owner { get; }
    public bool IsRunning { get; private set; } = true;
    public override bool KeepWaiting => IsRunning;

    public void Stop() { IsRunning = false; _stack.Clear(); _waiting = null; }

    /// <summary>Advances the routine once if it is not waiting; called once per frame in the routine phase.</summary>
    internal void Tick()
    {
        if (!IsRunning) return;
        if (_waiting is not null)
        {
            if (_waiting.KeepWaiting) return;
            _waiting = null;
        }
        MoveNextNow();
    }

    internal void MoveNextNow()
    {
        while (IsRunning)
        {
            if (_stack.Count == 0) { IsRunning = false; return; }
            var top = _stack.Peek();
            bool more;
            more = top.MoveNext();
            if (!IsRunning) return;
            if (!more) { _stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case YieldInstruction wait:
                    wait.Begin();
                    if (!wait.KeepWaiting) return;
                    _waiting = wait;
                    return;
                default:
                    return;
            }
        }
    }
}

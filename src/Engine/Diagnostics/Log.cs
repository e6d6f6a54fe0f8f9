namespace Engine;

public enum LogLevel { Info, Warning, Error }

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The engine's log: information, warnings and errors, written to every attached sink.</summary>
public static class Log
{
    private static readonly ConsoleLogSink Console = new();
    private static readonly List<ILogSink> _sinks = new() { Console };

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    // The game runs on one thread, but the host opens its window while the game starts on another, and native
    // libraries may report from threads of their own: a line is written whole, to every sink, one at a time.
    private static readonly Lock _gate = new();

    public static void Write(LogLevel level, string message)
    {
        lock (_gate)
            for (int i = 0; i < _sinks.Count; i++) _sinks[i].Write(level, message);
    }

    public static void AddSink(ILogSink sink)
    {
        lock (_gate) _sinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (_gate) _sinks.Remove(sink);
    }

    /// <summary>Detaches every sink but the console (which keeps its <see cref="ConsoleEnabled"/> switch).</summary>
    internal static void ResetSinks()
    {
        lock (_gate)
        {
            _sinks.Clear();
            _sinks.Add(Console);
        }
    }

    /// <summary>Silences the console (tests and benchmarks); other sinks keep receiving.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>The least level the console shows; other sinks receive every line. The desktop host shows warnings
    /// and errors only, unless asked to be verbose.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Records every line until disposed: <c>using var log = Log.Capture();</c></summary>
    public static LogCapture Capture()
    {
        var c = new LogCapture();
        AddSink(c);
        return c;
    }

    private sealed class ConsoleLogSink : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            if (!ConsoleEnabled || level < ConsoleLevel) return;
            var w = level == LogLevel.Info ? System.Console.Out : System.Console.Error;
            w.WriteLine(level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" } + message);
        }
    }
}

public sealed class LogCapture : ILogSink, IDisposable
{
    public readonly record struct Entry(LogLevel Level, string Message);

    private readonly List<Entry> _entries = new();
    public IReadOnlyList<Entry> Entries => _entries;
    public IEnumerable<string> Messages => _entries.Select(e => e.Message);
    public IEnumerable<string> MessagesOf(LogLevel level) => _entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Write(LogLevel level, string message) => _entries.Add(new Entry(level, message));
    public void Clear() => _entries.Clear();
    public void Dispose() => Log.RemoveSink(this);
}

using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Writes every log line as "time level message" to log.txt in the data folder, flushed line by line so a crash
/// keeps everything up to it. The previous run's file is kept as log.prev.txt. A log file that cannot be written
/// never disturbs the game: after one warning the sink goes quiet.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "log.txt";
    public const string PreviousFileName = "log.prev.txt";

    private StreamWriter? _writer;

    public string FilePath { get; }

    /// <summary>False once writing failed (or the file could not be opened); the sink then drops lines.</summary>
    public bool IsWriting => _writer is not null;

    /// <summary>Opens log.txt in <paramref name="folder"/> (the data folder by default), keeping the last run's file as
    /// log.prev.txt. Call <see cref="Log.AddSink"/> with it, or use <see cref="Start"/>.</summary>
    public FileLogSink(string? folder = null)
    {
        folder ??= Application.PersistentDataPath;
        FilePath = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            if (File.Exists(FilePath)) File.Move(FilePath, Path.Combine(folder, PreviousFileName), overwrite: true);
            var stream = new FileStream(FilePath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    /// <summary>Opens the sink and attaches it to the log.</summary>
    public static FileLogSink Start(string? folder = null)
    {
        var sink = new FileLogSink(folder);
        Log.AddSink(sink);
        return sink;
    }

    public void Write(LogLevel level, string message)
    {
        var writer = _writer;
        if (writer is null) return;
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {LevelName(level)} {message}");
        try
        {
            writer.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Fail(e);
        }
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Warning => "warn",
        LogLevel.Error => "error",
        _ => "info",
    };

    private void Fail(Exception e)
    {
        // Closed first: the warning goes through the log, and this sink must not try to write it.
        Close();
        Log.Warning($"FileLogSink: cannot write {FilePath} ({e.Message}); this run's log goes to the console only.");
    }

    private void Close()
    {
        var writer = _writer;
        _writer = null;
        try { writer?.Dispose(); } catch (IOException) { }
    }

    public void Dispose()
    {
        Log.RemoveSink(this);
        Close();
    }
}

using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>Progression statuses of the publisher's analytics reports.</summary>
public enum ProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}

/// <summary>
/// Stand-in for the publisher's analytics SDK: each report is appended as one JSON line to analytics.jsonl in the
/// user's data folder, ready to be sent by a real SDK later. Reporting never throws and never stalls the game: a
/// failing write is logged once, and writing is only tried again after a pause.
/// </summary>
public static class Analytics
{
    public const string FileName = "analytics.jsonl";
    /// <summary>When the file grows past this, the oldest lines go and the newest half stays.</summary>
    public const long DefaultMaxFileBytes = 2 * 1024 * 1024;
    private const double RetryAfterSeconds = 30;

    private static readonly ArrayBufferWriter<byte> _buffer = new(512);
    private static readonly Stopwatch _sinceFailure = new();
    private static FileStream? _stream;
    private static string? _openPath;
    private static bool _failureLogged;
    private static string _sessionId = NewId();

    static Analytics() => ProcessState.RegisterReset(ResetState);

    /// <summary>Where the reports go instead of the data folder's analytics.jsonl (tests, tools).</summary>
    public static string? FilePathOverride { get; set; }

    public static string FilePath => FilePathOverride ?? Path.Combine(Application.PersistentDataPath, FileName);

    public static string SessionId => _sessionId;

    /// <summary>The cap in force; tests lower it to see the trim without writing megabytes.</summary>
    internal static long MaxFileBytes { get; set; } = DefaultMaxFileBytes;

    /// <summary>Reports written since start (or the last reset); dropped ones are not counted.</summary>
    public static int WrittenCount { get; private set; }

    /// <summary>Appends one progression report. Never throws.</summary>
    public static void ReportProgression(ProgressionStatus status, string label, int score = -1)
    {
        if (_sinceFailure.IsRunning && _sinceFailure.Elapsed.TotalSeconds < RetryAfterSeconds) return;
        try
        {
            _buffer.Clear();
            using (var w = new Utf8JsonWriter(_buffer))
            {
                w.WriteStartObject();
                w.WriteString("eventId", NewId());
                w.WriteString("sessionId", _sessionId);
                w.WriteString("timestamp", DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
                w.WriteString("version", Application.Version);
                w.WriteString("type", "progression");
                w.WriteString("status", status.ToString());
                w.WriteNumber("statusCode", (int)status);
                w.WriteString("label", label);
                w.WriteNumber("score", score);
                w.WriteEndObject();
            }
            _buffer.Write("\n"u8);

            var stream = Open();
            stream.Write(_buffer.WrittenSpan);
            stream.Flush();
            WrittenCount++;
            _sinceFailure.Reset();
            if (stream.Length > MaxFileBytes) Trim();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException)
        {
            Fail(ex);
        }
    }

    /// <summary>Closes the file (end of the program, tests).</summary>
    public static void Close()
    {
        try { _stream?.Dispose(); }
        catch (IOException) { }
        _stream = null;
        _openPath = null;
    }

    private static FileStream Open()
    {
        var path = FilePath;
        if (_stream is not null && _openPath == path) return _stream;
        Close();
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        _openPath = path;
        return _stream;
    }

    /// <summary>Keeps the newest lines that fit in half the cap. The rewrite goes through a temporary file, so a failure
    /// midway leaves the old file whole.</summary>
    private static void Trim()
    {
        var path = FilePath;
        Close();
        var lines = File.ReadAllLines(path);
        long budget = MaxFileBytes / 2, used = 0;
        int first = lines.Length;
        while (first > 0)
        {
            long size = Encoding.UTF8.GetByteCount(lines[first - 1]) + 1;
            if (used + size > budget) break;
            used += size;
            first--;
        }
        var temp = path + ".tmp";
        File.WriteAllLines(temp, lines[first..]);
        File.Move(temp, path, overwrite: true);
    }

    private static void Fail(Exception ex)
    {
        Close();
        _sinceFailure.Restart();
        if (_failureLogged) return;
        _failureLogged = true;
        Log.Warning($"Analytics: cannot write {FilePath}: {ex.Message} Reports are dropped until writing works again; this is logged once.");
    }

    private static string NewId() => Guid.NewGuid().ToString("N");

    internal static void ResetState()
    {
        Close();
        FilePathOverride = null;
        _failureLogged = false;
        _sinceFailure.Reset();
        WrittenCount = 0;
        MaxFileBytes = DefaultMaxFileBytes;
        _sessionId = NewId();
    }
}

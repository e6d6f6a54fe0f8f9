using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Keeps the native libraries' own messages off the console: the window library's log goes through ours (its
/// information into the log file only), and what the sound system prints straight to the process's error stream
/// while the audio device opens or closes (dozens of lines on a machine without a sound card) is caught and written
/// to the log file instead.
/// </summary>
internal static unsafe partial class NativeChatter
{
    public const string Prefix = "raylib: ";

    /// <summary>Routes the window library's log into ours. Call before the window opens.</summary>
    public static void RouteLibraryLog()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        if (OperatingSystem.IsLinux()) Raylib.SetTraceLogCallback(&OnTrace);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            const int size = 1024;
            byte* buffer = stackalloc byte[size];
            int n = vsnprintf(buffer, size, text, args);
            var message = n < 0 ? new string(text) : Encoding.UTF8.GetString(buffer, Math.Min(n, size - 1));
            Log.Write(Level((TraceLogLevel)level, message), Prefix + message);
        }
        catch
        {
            // Nothing may escape into native code; a lost library line is not worth a crash.
        }
    }

    /// <summary>The library's warnings are ours too, except those about the sound device: the host says that
    /// itself in one line, and the library's details belong in the log file.</summary>
    internal static LogLevel Level(TraceLogLevel level, string message) => level switch
    {
        >= TraceLogLevel.Error => LogLevel.Error,
        TraceLogLevel.Warning when !message.StartsWith("AUDIO:", StringComparison.Ordinal) => LogLevel.Warning,
        _ => LogLevel.Info,
    };

    /// <summary>Runs <paramref name="call"/> with the process's error stream sent to a file, then writes what landed
    /// there into the log (information level), one line each, tagged with <paramref name="source"/>.</summary>
    public static void CaptureErrorStream(string source, Action call)
    {
        if (!OperatingSystem.IsLinux())
        {
            call();
            return;
        }
        string file = Path.Combine(Path.GetTempPath(), $"pm-stderr-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
        int saved = -1;
        bool called = false;
        void Call()
        {
            called = true;
            call();
        }
        try
        {
            using (var sink = new FileStream(file, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.ReadWrite))
            {
                Console.Error.Flush();
                saved = dup(2);
                if (saved < 0 || dup2((int)sink.SafeFileHandle.DangerousGetHandle(), 2) < 0)
                {
                    if (saved >= 0) close(saved);
                    saved = -1;
                    Call();
                    return;
                }
                try { Call(); }
                finally
                {
                    dup2(saved, 2);
                    close(saved);
                    saved = -1;
                }
            }
            foreach (var line in File.ReadAllLines(file))
                if (line.Length > 0) Log.Info($"{source}: {line}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No temporary file: the chatter reaches the console, nothing worse.
            if (saved >= 0) close(saved);
            if (!called) call();
        }
        finally
        {
            try { File.Delete(file); } catch (IOException) { }
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "vsnprintf")]
    private static partial int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [LibraryImport("libc.so.6", EntryPoint = "dup", SetLastError = true)]
    private static partial int dup(int fd);

    [LibraryImport("libc.so.6", EntryPoint = "dup2", SetLastError = true)]
    private static partial int dup2(int fd, int fd2);

    [LibraryImport("libc.so.6", EntryPoint = "close")]
    private static partial int close(int fd);
}

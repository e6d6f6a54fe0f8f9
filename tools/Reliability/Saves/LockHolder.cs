using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Reliability.Saves;

/// <summary>
/// Another program holding the save: a process of its own (SQLite's locks are between processes) that opens the
/// file and holds either an exclusive lock, which keeps every other program out, or an open write transaction,
/// which lets others read but not write. It holds until its standard input closes.
/// </summary>
public sealed class LockHolder : IDisposable
{
    private readonly Process _process;

    private LockHolder(Process process) => _process = process;

    /// <summary>Starts the holder and waits until it holds the lock.</summary>
    public static LockHolder Start(string path, bool exclusive)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { typeof(LockHolder).Assembly.Location, "hold-lock", path, exclusive ? "exclusive" : "write" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || line.Result != "held")
        {
            try { p.Kill(); } catch (InvalidOperationException) { }
            throw new InvalidOperationException($"the lock holder did not take the lock on {path}: {(p.WaitForExit(5000) ? p.StandardError.ReadToEnd() : "no answer")}");
        }
        return new LockHolder(p);
    }

    /// <summary>The holder's side, run by "hold-lock PATH exclusive|write": takes the lock, says "held", and holds it
    /// until its input ends.</summary>
    public static int Hold(string path, bool exclusive)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        // In a journal kept as a write-ahead log an exclusive transaction still lets readers in; the exclusive locking
        // mode does not.
        cmd.CommandText = exclusive
            ? "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; INSERT OR REPLACE INTO kv (key, type, value) VALUES ('held', 1, 1);"
            : "BEGIN IMMEDIATE; INSERT OR REPLACE INTO kv (key, type, value) VALUES ('held', 1, 1);";
        cmd.ExecuteNonQuery();
        Console.WriteLine("held");
        Console.Out.Flush();
        Console.In.ReadToEnd();
        return 0;
    }

    public void Dispose()
    {
        _process.StandardInput.Close();
        if (!_process.WaitForExit(10_000)) _process.Kill();
        _process.Dispose();
    }
}

using Microsoft.Data.Sqlite;

namespace Reliability.Saves;

/// <summary>
/// Each <see cref="SaveDamage"/> before the real program, in its window under a virtual screen, as the player meets
/// it: the program starts, plays the splash and the level's menu, takes a tap and marches, and ends on its own
/// (exit 0) without a stack trace; the log and the console say what it did with the file; a save it writes passes
/// SQLite's integrity check afterwards, and one it may not write is as it was.
/// </summary>
public static class SaveRuns
{
    public const int Frames = 360;

    public static List<string> Run(SaveDamage damage, string folder)
    {
        var problems = new List<string>();
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        // The player's data folder: theirs to write, below folders everyone may pass.
        File.SetUnixFileMode(folder, (UnixFileMode)Convert.ToInt32("755", 8));
        var save = Path.Combine(data, "save.db");
        SaveDamages.Seed(save);
        var untouched = SaveTrials.Snapshot(save);
        ProgramRunner.HandToPlayer(folder);
        var undo = damage.Apply(save);
        ProgramRunner.HandToPlayer(data); // what the damage made belongs to the player too (modes are kept)
        var before = SaveTrials.Snapshot(save) is var s && s == "(not readable)" ? untouched : s;
        ProgramRunner.Result run;
        try
        {
            run = ProgramRunner.Run(["--data-dir", data, "--frames", Frames.ToString(), "--uncapped", "--input", "tap@140:270,540"], asPlayer: true);
        }
        finally
        {
            undo?.Dispose();
        }

        if (run.ExitCode != 0) problems.Add($"exit code {run.ExitCode}: {FirstLines(run.Stderr)}");
        if (ProgramRunner.TraceLine(run) is { } trace) problems.Add("a stack trace on the console: " + trace.Trim());
        var logFile = Path.Combine(data, "log.txt");
        // A folder the program may not write keeps no log file: the console then shows every line.
        var log = (File.Exists(logFile) ? File.ReadAllText(logFile) : "") + run.Stdout + run.Stderr;
        bool movedAside = Directory.GetFileSystemEntries(data, "save.db.corrupt-*").Length > 0;
        bool notSaved = run.Stderr.Contains("progress will not be saved", StringComparison.Ordinal);
        bool readProgress = log.Contains("found LastSuccessfulVirtualLevelIndex of 1.", StringComparison.Ordinal);
        void Expect(bool condition, string what)
        {
            if (!condition) problems.Add(what);
        }
        switch (damage.Outcome)
        {
            case SaveOutcome.Fresh or SaveOutcome.Kept:
                Expect(!movedAside, "the save was moved aside");
                Expect(!notSaved, "the console says progress will not be saved");
                Expect(readProgress == (damage.Outcome == SaveOutcome.Kept), readProgress ? "old progress was read" : "the progress was not read");
                break;
            case SaveOutcome.MovedAside:
                Expect(movedAside, "the file was not moved aside");
                Expect(log.Contains("moved it to", StringComparison.Ordinal), "the log does not say where the file went");
                Expect(!notSaved, "the console says progress will not be saved");
                Expect(!readProgress, "old progress was read");
                break;
            case SaveOutcome.ReadOnly or SaveOutcome.LeftAlone:
                Expect(notSaved, "the console does not say progress will not be saved");
                Expect(damage.Reason is null || run.Stderr.Contains($"({damage.Reason})", StringComparison.Ordinal), $"the console does not give the reason \"{damage.Reason}\"");
                Expect(!movedAside, "the save was moved aside");
                Expect(readProgress == (damage.Outcome == SaveOutcome.ReadOnly), readProgress ? "progress was read from a file that cannot be read" : "the progress was not read");
                Expect(SaveTrials.Snapshot(save) == before, "the file was changed");
                break;
        }
        if (damage.Outcome is SaveOutcome.Fresh or SaveOutcome.Kept or SaveOutcome.MovedAside && IntegrityOf(save) is var integrity && integrity != "ok")
            problems.Add("the save fails the integrity check: " + integrity);
        return problems;
    }

    /// <summary>SQLite's full integrity check of the save, "ok" when it passes.</summary>
    public static string IntegrityOf(string save)
    {
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = save, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA integrity_check;";
            return cmd.ExecuteScalar() as string ?? "nothing";
        }
        catch (SqliteException e)
        {
            return e.Message;
        }
    }

    private static string FirstLines(string text) => string.Join(" | ", text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Take(3));
}

using System.Globalization;
using Engine;

namespace Reliability.Saves;

/// <summary>
/// Puts each <see cref="SaveDamage"/> before the game in this process, headless: first the store alone (it opens
/// without an exception and does with the file what the damage calls for), then the whole game over it (the splash,
/// the level's menu, a purchase, the march), after which the file holds what the game saved, or is as it was when
/// the game may not write it. Each trial gives the problems it found, none when the game came through.
/// </summary>
public static class SaveTrials
{
    /// <summary>How long the game waits for a save another program holds: short, so the trials of held saves end quickly.</summary>
    public const int BusySeconds = 1;

    /// <summary>Whether file modes bind this process (they do not bind root).</summary>
    public static bool ModesHold => Environment.UserName != "root";

    /// <summary>The store alone over the damaged save in <paramref name="folder"/> (made and seeded here).</summary>
    public static List<string> Store(SaveDamage damage, string folder)
    {
        var problems = new List<string>();
        string save, before;
        using (var log = Log.Capture())
        {
            (save, before, var undo) = Damage(damage, folder);
            try
            {
                if (TryOpen(save, problems) is not { } store) return problems;
                using (store) CheckStore(damage, save, store, log, problems);
            }
            finally
            {
                undo?.Dispose();
            }
        }
        CheckLeftAsItWas(damage, save, before, problems);
        return problems;
    }

    /// <summary>The whole game, headless, over the damaged save in <paramref name="folder"/> (made and seeded here).</summary>
    public static List<string> Game(SaveDamage damage, string folder)
    {
        var problems = new List<string>();
        var (save, before, undo) = Damage(damage, folder);
        (int Level, float Gold)? played = null;
        bool persistent = false;
        try
        {
            using var log = Log.Capture();
            if (TryOpen(save, problems) is not { } store) return problems;
            persistent = store.IsPersistent;
            try
            {
                played = HeadlessPlay.BuyAndMarch(store, folder, problems, damage.Outcome is SaveOutcome.Kept or SaveOutcome.ReadOnly);
            }
            finally
            {
                store.Dispose();
                PlayerPrefs.Store = new InMemoryKeyValueStore();
            }
            foreach (var line in log.MessagesOf(LogLevel.Error))
                if (!ExpectedError(damage, line)) problems.Add("logged an error: " + line);
        }
        finally
        {
            undo?.Dispose();
        }

        if (played is { } p && persistent)
        {
            // What the game showed after the purchase is what a restart finds.
            var (level, gold) = HeadlessPlay.Restart(save, folder, BusySeconds);
            if (level != p.Level || gold != p.Gold)
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"the restart found Firerate {level} and {gold} gold; the game had {p.Level} and {p.Gold}"));
        }
        CheckLeftAsItWas(damage, save, before, problems);
        return problems;
    }

    /// <summary>The good save seeded in <paramref name="folder"/> and the damage done to it: the save's path, what the
    /// file holds once damaged (what it held before, for damage made of modes that hide it), and what undoes it.</summary>
    private static (string Save, string Before, IDisposable? Undo) Damage(SaveDamage damage, string folder)
    {
        var save = Prepare(folder);
        var untouched = Snapshot(save);
        var undo = damage.Apply(save);
        return (save, Snapshot(save) is var s && s == Unreadable ? untouched : s, undo);
    }

    /// <summary>The store over the save, or null (with the problem) when opening it threw: it never may.</summary>
    private static SqliteKeyValueStore? TryOpen(string save, List<string> problems)
    {
        try
        {
            return SqliteKeyValueStore.Open(save, BusySeconds);
        }
        catch (Exception e)
        {
            problems.Add($"opening the store threw {e.GetType().Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>A save made by someone who may not write it, or cannot read it, is read (or not) and never changed.</summary>
    private static void CheckLeftAsItWas(SaveDamage damage, string save, string before, List<string> problems)
    {
        if (damage.Outcome is not (SaveOutcome.ReadOnly or SaveOutcome.LeftAlone)) return;
        if (Snapshot(save) != before) problems.Add("the file was changed");
    }

    // The game says these itself when a save is out of its reach; they are the warning the player gets.
    private static bool ExpectedError(SaveDamage damage, string line) =>
        damage.Outcome is SaveOutcome.LeftAlone or SaveOutcome.ReadOnly
        && (line.StartsWith("SqliteKeyValueStore: cannot", StringComparison.Ordinal) || line.EndsWith("It is left as it is.", StringComparison.Ordinal));

    private static string Prepare(string folder)
    {
        var saves = Path.Combine(folder, "saves");
        Directory.CreateDirectory(saves);
        var save = Path.Combine(saves, "save.db");
        SaveDamages.Seed(save);
        return save;
    }

    private static void CheckStore(SaveDamage damage, string save, SqliteKeyValueStore store, LogCapture log, List<string> problems)
    {
        bool marker = store.GetInt(SaveDamages.MarkerKey, -1) == SaveDamages.MarkerValue;
        var warnings = log.MessagesOf(LogLevel.Warning);
        void Expect(bool condition, string what)
        {
            if (!condition) problems.Add(what);
        }
        switch (damage.Outcome)
        {
            case SaveOutcome.Fresh or SaveOutcome.Kept:
                Expect(store.IsPersistent, $"the save is not written ({store.NotSavedReason})");
                Expect(store.MovedAsidePath is null, $"the save was moved aside to {store.MovedAsidePath}");
                Expect(marker == (damage.Outcome == SaveOutcome.Kept), marker ? "old progress was read" : "the progress was not read");
                break;
            case SaveOutcome.MovedAside:
                Expect(store.IsPersistent, $"no new save is written ({store.NotSavedReason})");
                Expect(!marker, "old progress was read");
                if (store.MovedAsidePath is not { } aside) problems.Add("the file was not moved aside");
                else
                {
                    Expect(File.Exists(aside), $"the file moved aside is not at {aside}");
                    Expect(warnings.Any(w => w.Contains(save, StringComparison.Ordinal) && w.Contains(aside, StringComparison.Ordinal)),
                        "no warning names the file and where it went");
                }
                break;
            case SaveOutcome.ReadOnly or SaveOutcome.LeftAlone:
                Expect(!store.IsPersistent && store.NotSavedReason is not null, "the store claims to save");
                Expect(store.MovedAsidePath is null, $"the save was moved aside to {store.MovedAsidePath}");
                Expect(marker == (damage.Outcome == SaveOutcome.ReadOnly), marker ? "progress was read from a file that cannot be read" : "the progress was not read");
                Expect(warnings.Any(w => w.Contains("progress will not be saved", StringComparison.Ordinal)), "no warning that progress will not be saved");
                Expect(damage.Reason is null || store.NotSavedReason == damage.Reason, $"the reason given is \"{store.NotSavedReason}\", not \"{damage.Reason}\"");
                break;
        }
        // Whatever happened, the store takes and gives back values.
        store.SetInt("trial", 5);
        Expect(store.GetInt("trial") == 5, "a value written is not read back");
    }

    private const string Unreadable = "(not readable)";

    /// <summary>The file's bytes (as text of their hash and length), or what stands there instead.</summary>
    internal static string Snapshot(string path)
    {
        if (Directory.Exists(path)) return "(a folder)";
        if (!File.Exists(path)) return "(nothing)";
        try
        {
            // Opened for writing too, which never waits on a pipe, and only an ordinary file can seek.
            using (var probe = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete))
                if (!probe.CanSeek) return "(not a file)";
        }
        catch (UnauthorizedAccessException) { }
        catch (IOException) { }
        try
        {
            var bytes = File.ReadAllBytes(path);
            return $"{bytes.Length} bytes, {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes))}";
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            return Unreadable;
        }
    }
}

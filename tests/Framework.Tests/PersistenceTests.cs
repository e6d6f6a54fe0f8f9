/*
 * Pins down how preference entries behave on top of PlayerPrefs: defaults while a key is absent,
 * the stored form of each value type, change callbacks, and survival of a restart. An entry holds
 * a key and a default, while the data sits in the store behind PlayerPrefs, so several entries can
 * share one key and the store can be swapped beneath them. The first test swaps in a SQLite file
 * and puts an in-memory store back at the end; the others use whatever store is already set.
 */
using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.Persistence;
using TestSupport;

namespace Framework.Tests;

public sealed class PersistenceTests : WorldTest
{
    [Fact]
    public void Level_progress_starts_absent_and_survives_a_restart_of_the_real_store()
    {
        // The test does not create this folder itself; opening the store is expected to do so.
        var folder = Path.Combine(Path.GetTempPath(), "pm-prefs-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(folder, "save.db");
        try
        {
            PlayerPrefs.Store = SqliteKeyValueStore.Open(file);
            // Fetched once and used again after the store is replaced, which works only if the
            // entry looks up the current store on each access.
            var last = PrefsGateway.LevelManagement.LastSuccessfulLevelIndex;
            // An absent index reads as -1, so level 0 stays distinguishable from no progress;
            // HasValue tells the two states apart directly.
            Assert.Equal(-1, last.Value);
            Assert.False(last.HasValue);
            Assert.False(PrefsGateway.LevelManagement.DidCompleteAtLeastOnce.Value);
            Assert.Equal(-1, PrefsGateway.LevelManagement.LastSuccessfulVirtualLevelIndex.Value);

            last.Value = 3;
            PrefsGateway.LevelManagement.DidCompleteAtLeastOnce.Value = true;
            // Closing and reopening the same file stands for a restart: values read afterwards
            // must come from disk.
            PlayerPrefs.Store.Dispose();

            PlayerPrefs.Store = SqliteKeyValueStore.Open(file);
            Assert.True(last.HasValue);
            Assert.Equal(3, last.Value);
            Assert.True(PrefsGateway.LevelManagement.DidCompleteAtLeastOnce.Value);
            Assert.Equal(1, PlayerPrefs.GetInt("Morvelt.Brisko__DidCompleteAtLeastOnce"));
            PlayerPrefs.Store.Dispose();
        }
        finally
        {
            // The static store would otherwise remain the closed SQLite one for whatever runs
            // next.
            PlayerPrefs.Store = new InMemoryKeyValueStore();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Framework_keys_carry_the_prefix()
    {
        // Spelled out as literals on purpose: values already saved sit under these exact names, so
        // a changed key would make them read as absent.
        Assert.Equal("Morvelt.Brisko__LastSuccessfulLevelIndex", Constants.PrefsKeys.LastSuccessfulLevelIndex);
        Assert.Equal("Morvelt.Brisko__DidCompleteAtLeastOnce", Constants.PrefsKeys.DidCompleteAtLeastOnce);
        Assert.Equal("Morvelt.Brisko__LastSuccessfulVirtualLevelIndex", Constants.PrefsKeys.LastSuccessfulVirtualLevelIndex);
        Assert.Equal(Constants.PrefsKeys.LastSuccessfulLevelIndex, PrefsGateway.LevelManagement.LastSuccessfulLevelIndex.Key);
        Assert.Equal(Constants.PrefsKeys.DidCompleteAtLeastOnce, PrefsGateway.LevelManagement.DidCompleteAtLeastOnce.Key);
        Assert.Equal(Constants.PrefsKeys.LastSuccessfulVirtualLevelIndex, PrefsGateway.LevelManagement.LastSuccessfulVirtualLevelIndex.Key);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(5, true)]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    public void A_bool_entry_reads_any_nonzero_int_as_true(int stored, bool expected)
    {
        PlayerPrefs.SetInt("VibrationOffStatus", stored);
        Assert.Equal(expected, new PrefsEntryBool("VibrationOffStatus").Value);
    }

    [Fact]
    public void A_bool_entry_stores_one_and_zero_and_applies_its_own_default_while_absent()
    {
        var a = new PrefsEntryBool("VibrationOffStatus");
        // Same key as the entry above but with the opposite default, so the two disagree while
        // nothing is stored and agree once either one writes.
        var b = new PrefsEntryBool("VibrationOffStatus", true);
        Assert.False(a.Value);
        Assert.True(b.Value);

        a.Value = true;
        // The fallback of -9 proves that the key exists; with a fallback of 0, a stored false
        // would look the same as a missing key.
        Assert.Equal(1, PlayerPrefs.GetInt("VibrationOffStatus", -9));
        Assert.True(b.Value);
        b.Value = false;
        Assert.Equal(0, PlayerPrefs.GetInt("VibrationOffStatus", -9));
        Assert.False(a.Value);

        // Deleting through one entry removes the shared key, so both fall back to their own
        // defaults again.
        a.Delete();
        Assert.False(a.HasValue);
        Assert.False(b.HasValue);
        Assert.False(a.Value);
        Assert.True(b.Value);
    }

    /// <summary>
    /// Static, because each theory case gets a new class instance and a callback left by one case
    /// must be able to reach the list seen by the next.
    /// </summary>
    private static readonly List<string> EarlierCallbacks = new();

    // The framework's entries live for the process: a callback one test adds must not run in the next, in either order.
    [Theory]
    [InlineData("first")]
    [InlineData("second")]
    public void Callbacks_on_the_process_wide_entries_end_with_their_test(string run)
    {
        var entry = PrefsGateway.LevelManagement.LastSuccessfulVirtualLevelIndex;
        EarlierCallbacks.Clear();
        // The write comes before this case subscribes, so anything in the list would come from a
        // callback the other case left behind. Only whichever case runs second can expose that.
        entry.Value = 3;
        Assert.Empty(EarlierCallbacks);
        entry.OnValueSet += (_, _) => EarlierCallbacks.Add(run);
    }

    [Fact]
    public void OnValueSet_runs_on_every_write_in_order_with_the_store_already_written()
    {
        var entry = new PrefsEntryInt("Count", 7);
        var calls = new List<string>();
        // Reads the store from inside the callback: "stored -1" or an old number would mean
        // callbacks ran before the write.
        entry.OnValueSet += (o, n) => calls.Add($"first {o}->{n} stored {PlayerPrefs.GetInt("Count", -1)}");
        // Kept in a variable because -= needs an equal delegate; a second lambda with the same
        // text would not match.
        PrefsEntryBase<int>.OnValueSetDelegate second = (o, n) => calls.Add($"second {o}->{n}");
        entry.OnValueSet += second;

        entry.Value = 7; // equal to the default it reads while absent
        entry.Value = 7; // equal to the stored value
        entry.OnValueSet -= second;
        entry.Value = 9;
        entry.Delete();  // no callback
        // Three writes give 2 + 2 + 1 lines. Writing an unchanged value still notifies, and after
        // the removal only the first callback sees 7->9.
        Assert.Equal(new[]
        {
            "first 7->7 stored 7", "second 7->7",
            "first 7->7 stored 7", "second 7->7",
            "first 7->9 stored 9",
        }, calls);
        Assert.Equal(7, entry.Value);
    }

    [Fact]
    public void Delete_of_an_absent_key_does_nothing_and_construction_touches_nothing()
    {
        var entry = new PrefsEntryString("level_loader_random_state");
        Assert.False(PlayerPrefs.HasKey(entry.Key));
        Assert.Null(entry.Value);
        entry.Delete();
        Assert.False(entry.HasValue);
        Assert.Null(entry.Value);
    }

    [Fact]
    public void Float_and_string_entries_round_trip_and_a_foreign_type_reads_the_default()
    {
        var f = new PrefsEntryFloat("Gold");
        var s = new PrefsEntryString("Name", "none");
        Assert.Equal(0f, f.Value);
        f.Value = 12.25f;
        s.Value = "x";
        Assert.Equal(12.25f, f.Value);
        Assert.Equal("x", s.Value);
        var seen = new List<(string?, string?)>();
        s.OnValueSet += (old, now) => seen.Add((old, now));
        // Writing null is not a delete: the entry afterwards reads an empty string, not its
        // default "none".
        s.Value = null;
        Assert.Equal("", s.Value);
        Assert.Equal(("x", ""), Assert.Single(seen)); // the callback gets what the store holds, as a read does

        // Overwrites the float under the same key with an int. HasValue checks only for the key,
        // whereas the typed read does not convert: it gives the default 0, not 5.
        PlayerPrefs.SetInt("Gold", 5);
        Assert.True(f.HasValue);
        Assert.Equal(0f, f.Value);
    }
}

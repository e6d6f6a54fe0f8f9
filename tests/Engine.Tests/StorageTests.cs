/*
 * Runs SqliteKeyValueStore against real files and checks what a player's save goes through:
 * reopening, hand-edited rows, damage, locks, a full disk and batches of writes. Several tests put
 * InMemoryKeyValueStore through the same steps, so that both keep one contract behind
 * IKeyValueStore. The usual path is to write through one store, dispose it, disturb the file or
 * lock it from a second connection, then open a new store and compare values, status properties
 * and captured log messages. Log capture starts just before the step under test, because the tests
 * count messages and not only their presence.
 */
using TestSupport;

namespace Engine.Tests;

/// <summary>The SQLite save file: values survive a reopen, types are kept apart, bad files never stop the game.</summary>
public sealed class StorageTests : WorldTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the Guid gives each case,
    /// theory rows included, a folder of its own. Without it, cases would read each other's saves.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pm-store-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Nothing here creates "nested", so a test that goes straight to Open also relies on Open to
    /// make the missing folders. Tests that plant a file by hand must create the directory first.
    /// </summary>
    private string DbPath => Path.Combine(_folder, "nested", "save.db");

    public override void Dispose()
    {
        base.Dispose();
        // DirectoryNotFoundException is an IOException, so a case that never touched the disk,
        // such as an in-memory one, also ends quietly here.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Values_survive_a_reopen_of_the_same_file_and_the_folder_is_made()
    {
        using (var store = SqliteKeyValueStore.Open(DbPath))
        {
            Assert.True(store.IsPersistent);
            store.SetInt("i", -7);
            store.SetFloat("f", 2.5f);
            // The quotes and the semicolon would end the literal early if the value were pasted
            // into the SQL text, so an exact read back shows that it travels as data.
            store.SetString("s", "héllo \"quoted\" '; DROP TABLE kv; --");
            store.SetString("empty", "");
            store.SetInt("gone", 1);
            store.DeleteKey("gone");
            store.SetInt("i", 42); // replaced, not added
        }

        using var again = SqliteKeyValueStore.Open(DbPath);
        Assert.Equal(42, again.GetInt("i"));
        Assert.Equal(2.5f, again.GetFloat("f"));
        Assert.Equal("héllo \"quoted\" '; DROP TABLE kv; --", again.GetString("s"));
        Assert.True(again.HasKey("empty"));
        // The non-empty default tells a stored empty string from a missing key: a store that mixed
        // them up would return "default".
        Assert.Equal("", again.GetString("empty", "default"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(9, again.GetInt("gone", 9));
        Assert.Null(again.MovedAsidePath);
    }

    [Fact]
    public void Floats_round_trip_exactly_including_the_odd_ones()
    {
        // These are values that a text form or an ordinary comparison can lose: negative zero
        // equals zero, NaN equals nothing under ==, and Epsilon is the smallest positive float.
        var values = new[] { 0.1f, -0f, float.MaxValue, float.Epsilon, float.PositiveInfinity, float.NegativeInfinity, float.NaN };
        using (var store = SqliteKeyValueStore.Open(DbPath))
            for (int i = 0; i < values.Length; i++) store.SetFloat("f" + i, values[i]);
        using var again = SqliteKeyValueStore.Open(DbPath);
        // Comparing bit patterns catches a lost sign on -0f, which == would let through. The
        // default of 123f is not among the values, so a key that was dropped cannot pass as a
        // stored one.
        for (int i = 0; i < values.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(values[i]), BitConverter.SingleToInt32Bits(again.GetFloat("f" + i, 123f)));
    }

    [Fact]
    public void A_key_read_as_another_type_gives_the_default_in_both_stores()
    {
        // The expectations are shared, so a change to type handling in one store has to be made in
        // the other too. Both stores are created before the loop body first runs, and each is
        // disposed at the end of its own pass.
        foreach (var store in new IKeyValueStore[] { SqliteKeyValueStore.Open(DbPath), new InMemoryKeyValueStore() })
        {
            using (store)
            {
                store.SetInt("i", 5);
                store.SetFloat("f", 1.5f);
                store.SetString("s", "12");
                Assert.Equal(-1f, store.GetFloat("i", -1f));
                Assert.Equal("d", store.GetString("i", "d"));
                Assert.Equal(-1, store.GetInt("f", -1));
                // The string "12" would parse as a number, yet the default comes back: types are
                // matched, not converted.
                Assert.Equal(-1, store.GetInt("s", -1));
                Assert.Null(store.GetString("f"));
                // Replacing with another type takes the new type.
                store.SetString("i", "now text");
                Assert.Equal(0, store.GetInt("i"));
                Assert.Equal("now text", store.GetString("i"));
                store.DeleteAll();
                Assert.False(store.HasKey("s"));
                // By now the store is empty, so this checks that deleting an absent key does not
                // throw.
                store.DeleteKey("never-there");
            }
        }
    }

    /// <summary>
    /// Each row gives the stored type number, the value as an SQL literal and the getter to try.
    /// Most pair a type with a value that does not suit it; 1099511627776 is a whole number but
    /// exceeds int.MaxValue, 2147483647. The last row has a plain integer, so there the type number
    /// 7 alone must make the row unreadable.
    /// </summary>
    [Theory]
    [InlineData(1L, "'many'", "int")]
    [InlineData(1L, "x'00ff'", "int")]
    [InlineData(1L, "1099511627776", "int")]
    [InlineData(3L, "5", "string")]
    [InlineData(2L, "'lots'", "float")]
    [InlineData(7L, "3", "int")]
    public void A_row_edited_to_hold_the_wrong_kind_of_value_reads_as_absent_with_one_warning(long type, string sqlValue, string read)
    {
        // Opening the store and closing it again creates the kv table that the raw INSERT below
        // needs. The good row "Other" later shows that one bad row does not spoil its neighbours.
        using (var store = SqliteKeyValueStore.Open(DbPath)) store.SetInt("Other", 4);
        // With pooling off, disposing the connection really closes the file; a pooled one could
        // keep its handle open into the next Open.
        using (var edit = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            edit.Open();
            using var cmd = edit.CreateCommand();
            // The value goes in as SQL text because each literal brings its own syntax, such as
            // quotes or the x'..' blob form, and so decides the kind of value stored.
            cmd.CommandText = $"INSERT INTO kv (key, type, value) VALUES ('Gold', {type}, {sqlValue});";
            cmd.ExecuteNonQuery();
        }

        // Capture begins before Open, so a warning counts whether it is raised while opening or at
        // the first read.
        using var log = Log.Capture();
        using var again = SqliteKeyValueStore.Open(DbPath);
        // Three reads here and the HasKey below must together leave exactly one warning, so the
        // store has to remember that it has already reported the key.
        for (int n = 0; n < 3; n++)
        {
            switch (read)
            {
                case "int": Assert.Equal(-1, again.GetInt("Gold", -1)); break;
                case "float": Assert.Equal(-1f, again.GetFloat("Gold", -1f)); break;
                default: Assert.Equal("d", again.GetString("Gold", "d")); break;
            }
        }
        Assert.False(again.HasKey("Gold"));
        Assert.Contains("Gold", Assert.Single(log.MessagesOf(LogLevel.Warning)));
        Assert.Equal(4, again.GetInt("Other"));

        // A bad row must not block its key: a normal write replaces it and reads work again.
        again.SetInt("Gold", 9);
        Assert.Equal(9, again.GetInt("Gold"));
    }

    [Fact]
    public void A_key_read_as_another_type_than_it_holds_says_so_once()
    {
        using var store = SqliteKeyValueStore.Open(DbPath);
        store.SetString("SoundMuteStatus", "yes");
        using var log = Log.Capture();
        Assert.Equal(0, store.GetInt("SoundMuteStatus"));
        Assert.Equal(0, store.GetInt("SoundMuteStatus"));
        Assert.Contains("SoundMuteStatus", Assert.Single(log.MessagesOf(LogLevel.Warning)));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated-database")]
    [InlineData("stale-journal")]
    public void A_damaged_save_file_is_moved_aside_and_the_store_starts_empty(string damage)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DbPath)!);
        switch (damage)
        {
            case "garbage":
                // The cast wraps at 256, so i = 36 gives 255 and i = 37 gives 262 - 256 = 6. The
                // bytes start 3, 10, 17, which is not the header of an SQLite file.
                File.WriteAllBytes(DbPath, Enumerable.Range(0, 4096).Select(i => (byte)(i * 7 + 3)).ToArray());
                File.WriteAllText(DbPath + "-wal", "old journal");
                break;
            case "truncated-database":
                // The store is disposed before the file is read, so no connection is open when the
                // bytes are taken. Keeping the first half leaves the header intact, so the damage
                // shows only further in, unlike the garbage case.
                using (var good = SqliteKeyValueStore.Open(DbPath))
                    for (int i = 0; i < 500; i++) good.SetString("k" + i, new string('x', 200));
                var bytes = File.ReadAllBytes(DbPath);
                File.WriteAllBytes(DbPath, bytes.Take(bytes.Length / 2).ToArray());
                break;
            case "stale-journal":
                File.WriteAllText(DbPath, "");
                File.WriteAllBytes(DbPath + "-wal", new byte[] { 1, 2, 3 });
                break;
        }

        using var log = Log.Capture();
        using var store = SqliteKeyValueStore.Open(DbPath);

        if (damage == "stale-journal")
        {
            // An empty file with junk beside it is simply a new database: SQLite ignores a journal it cannot read.
            Assert.True(store.IsPersistent);
        }
        else
        {
            Assert.NotNull(store.MovedAsidePath);
            // The stamp is eight digits, a dash and six digits, and the $ allows nothing after it:
            // the first file moved aside gets the plain name.
            Assert.Matches(@"save\.db\.corrupt-\d{8}-\d{6}$", store.MovedAsidePath);
            Assert.True(File.Exists(store.MovedAsidePath));
            var warning = Assert.Single(log.MessagesOf(LogLevel.Warning));
            // The one warning must name both the save's full path and where it went, so that a
            // player can find the old file.
            Assert.Contains(Path.GetFullPath(DbPath), warning);
            Assert.Contains(store.MovedAsidePath!, warning);
            // Only the truncated case ever wrote k1; there it shows that the new store does not
            // carry over rows from the damaged file.
            Assert.False(store.HasKey("k1"));
        }
        // This holds for all three kinds of damage: starting again empty is a warning at most,
        // because saving still works.
        Assert.Empty(log.MessagesOf(LogLevel.Error));

        store.SetInt("after", 3);
        // Closing by hand lets the reopen prove that the replacement file is a working database.
        // The using declaration disposes the store again at the end of the method, so Dispose has
        // to tolerate a second call.
        store.Dispose();
        using var reopened = SqliteKeyValueStore.Open(DbPath);
        Assert.Equal(3, reopened.GetInt("after"));
    }

    [Fact]
    public void Two_damaged_files_in_one_second_get_distinct_aside_names()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DbPath)!);
        var aside = new List<string>();
        // Each pass overwrites the save with text that is no database, and the store is disposed
        // before the next pass writes. The aside name is stamped only to the second, so two quick
        // passes would collide unless Open picks another name.
        for (int i = 0; i < 2; i++)
        {
            File.WriteAllText(DbPath, "not a database " + i);
            using var store = SqliteKeyValueStore.Open(DbPath);
            aside.Add(store.MovedAsidePath!);
        }
        Assert.NotEqual(aside[0], aside[1]);
        Assert.All(aside, p => Assert.True(File.Exists(p)));
    }

    [Fact]
    public void An_unmakeable_file_falls_back_to_memory_and_says_nothing_will_be_saved()
    {
        // A plain file where the folder should be: the folder can never be created.
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "nested"), "in the way");

        using var log = Log.Capture();
        using var store = SqliteKeyValueStore.Open(DbPath);

        Assert.False(store.IsPersistent);
        Assert.Single(log.MessagesOf(LogLevel.Error));
        Assert.Contains(log.MessagesOf(LogLevel.Warning), m => m.Contains("progress will not be saved"));
        Assert.NotNull(store.NotSavedReason);
        // A store that fell back to memory still has to serve the running game, so writes and
        // reads carry on as normal.
        store.SetInt("x", 1);
        Assert.Equal(1, store.GetInt("x"));
    }

    [Fact]
    public void A_save_held_by_another_process_is_left_alone()
    {
        using (var first = SqliteKeyValueStore.Open(DbPath)) first.SetInt("Gold", 7);
        using (var holder = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            holder.Open();
            using var lockIt = holder.CreateCommand();
            // In EXCLUSIVE locking mode a connection keeps its locks until it closes, and BEGIN
            // EXCLUSIVE takes them at once without waiting for a first write. The store opened
            // below therefore meets a locked file.
            lockIt.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE;";
            lockIt.ExecuteNonQuery();

            using var log = Log.Capture();
            using var store = SqliteKeyValueStore.Open(DbPath, busyTimeoutSeconds: 1);
            Assert.False(store.IsPersistent);
            // A locked file is not a damaged one. Moving it aside here would take a good save away
            // from the program that is using it.
            Assert.Null(store.MovedAsidePath);
            Assert.Contains("another copy of the game", Assert.Single(log.MessagesOf(LogLevel.Error)));
        }
        // Checked after the holder has closed: no aside copy was made, and the 7 written at the
        // start is still in the original file.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(DbPath)!, "*corrupt*"));
        using var again = SqliteKeyValueStore.Open(DbPath);
        Assert.Equal(7, again.GetInt("Gold"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("-wal")]
    public void A_save_another_program_holds_locked_as_a_whole_is_left_alone_and_the_reason_says_so(string suffix)
    {
        using (var first = SqliteKeyValueStore.Open(DbPath)) first.SetInt("Gold", 7);
        // Appending nothing creates the file if it is absent and leaves existing content alone.
        // FileMode.Open below throws when there is no file.
        File.AppendAllText(DbPath + "-wal", ""); // a journal to hold, where the case asks for one
        // An exclusive whole-file lock (flock), as a backup or sync program takes it.
        using (new FileStream(DbPath + suffix, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            using var log = Log.Capture();
            using var store = SqliteKeyValueStore.Open(DbPath, busyTimeoutSeconds: 1);
            // The reason differs from the "another copy of the game" message for an SQLite lock,
            // so Open has to tell the two kinds of lock apart.
            Assert.Equal((false, "another program holds the save file"), (store.IsPersistent, store.NotSavedReason));
            Assert.Contains("another program holds", Assert.Single(log.MessagesOf(LogLevel.Error)));
        }
        using var again = SqliteKeyValueStore.Open(DbPath);
        Assert.Equal((7, (string?)null), (again.GetInt("Gold"), again.NotSavedReason));
    }

    /// <summary>Another connection holding the file's write lock until disposed: every write of ours then fails.</summary>
    private IDisposable HoldWriteLock()
    {
        // With pooling off, disposing this connection closes it for real, which rolls back the
        // open transaction and frees the lock. The caller owns it and should keep it in a using
        // block around the writes meant to fail.
        var holder = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False");
        holder.Open();
        using var lockIt = holder.CreateCommand();
        lockIt.CommandText = "BEGIN EXCLUSIVE;";
        lockIt.ExecuteNonQuery();
        return holder;
    }

    [Fact]
    public void A_failed_write_is_logged_and_reads_then_give_what_the_file_holds()
    {
        // The failing write waits out the busy timeout before it gives up, so one second keeps the
        // test short.
        using var store = SqliteKeyValueStore.Open(DbPath, busyTimeoutSeconds: 1);
        store.SetInt("Gold", 1);
        using var log = Log.Capture();
        using (HoldWriteLock())
        {
            store.SetInt("Gold", 2);
        }
        Assert.Contains("could not save Gold", Assert.Single(log.MessagesOf(LogLevel.Error)));
        // The read must give 1, not the rejected 2: a remembered value that the file never took
        // would vanish at the next start.
        Assert.Equal(1, store.GetInt("Gold"));
    }

    [SkippableFact]
    public void On_a_disk_that_fills_up_a_write_and_a_batch_fail_whole_say_why_and_writes_work_again_once_there_is_room()
    {
        // Declared first, the disk is disposed last, after the stores have closed their files on
        // it.
        using var disk = SmallDisk.Mount(256);
        var save = Path.Combine(disk.Path, "save.db");
        var big = new string('x', 100_000); // more than the journal has room for
        using (var store = SqliteKeyValueStore.Open(save))
        {
            store.SetFloat("Gold", 100f);
            store.SetInt("Firerate", 0);
            Assert.Null(store.WriteFailure);
            disk.Fill();
            using var log = Log.Capture();

            store.SetString("Notes", big);
            Assert.Equal(("the disk is full", false), (store.WriteFailure, store.HasKey("Notes")));
            using (var batch = store.BeginTransaction())
            {
                // The two small writes come before the large one so that the batch has earlier
                // changes to undo when it fails.
                store.SetInt("Firerate", 1);
                store.SetFloat("Gold", 50f);
                store.SetString("Notes", big);
                // Commit reports the failure by returning false and does not throw, so callers
                // have to look at the result.
                Assert.False(batch.Commit());
            }
            Assert.Equal((0, 100f, "the disk is full"), (store.GetInt("Firerate"), store.GetFloat("Gold"), store.WriteFailure));
            Assert.Contains(log.MessagesOf(LogLevel.Error), m => m.Contains("a batch of writes was not saved"));

            disk.Free();
            store.SetFloat("Gold", 120f);
            // The next write that succeeds clears the failure text, so WriteFailure tells the
            // current state and is not a history.
            Assert.Null(store.WriteFailure);
        }
        using var again = SqliteKeyValueStore.Open(save);
        Assert.Equal((0, 120f, false), (again.GetInt("Firerate"), again.GetFloat("Gold"), again.HasKey("Notes")));
    }

    [Fact]
    public void A_write_held_up_by_another_program_says_why_until_one_is_saved_again()
    {
        using var store = SqliteKeyValueStore.Open(DbPath, busyTimeoutSeconds: 1);
        store.SetInt("Gold", 1);
        using (HoldWriteLock())
        {
            store.SetInt("Gold", 2);
            Assert.Equal("another program is using the save file", store.WriteFailure);
        }
        // The lock is gone by now, and a committed batch clears the reason just as a single write
        // does.
        using (var batch = store.BeginTransaction())
        {
            store.SetInt("Gold", 3);
            Assert.True(batch.Commit());
        }
        Assert.Equal((3, (string?)null), (store.GetInt("Gold"), store.WriteFailure));
    }

    [Fact]
    public void Repeated_reads_make_no_garbage()
    {
        using var store = SqliteKeyValueStore.Open(DbPath);
        store.SetInt("i", 3);
        store.SetFloat("f", 1f);
        // "i" and "f" get no such warm-up read, so the writes themselves must leave their values
        // at hand.
        Assert.Equal(0, store.GetInt("absent")); // first read of a key asks the file
        // The counter covers this thread only, so tests running in parallel do not disturb it. The
        // 300 reads must allocate nothing, including those of a missing key, whose absence has to
        // be remembered as well.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 0; n < 100; n++)
        {
            store.GetInt("i");
            store.GetFloat("f");
            store.HasKey("absent");
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_write_is_on_disk_before_the_store_is_closed()
    {
        using var store = SqliteKeyValueStore.Open(DbPath);
        store.SetInt("Gold", 250);
        // A second connection sees the write while the first is still open: nothing waits for a flush.
        using var other = SqliteKeyValueStore.Open(DbPath);
        Assert.Equal(250, other.GetInt("Gold"));
    }
    private IKeyValueStore OpenStore(bool sqlite) => sqlite ? SqliteKeyValueStore.Open(DbPath) : new InMemoryKeyValueStore();

    /// <summary>
    /// The values here and in AssertBefore must change together. "Distance" is left out on purpose:
    /// a batch creates it, so taking the batch back must remove a key as well as restore old
    /// values.
    /// </summary>
    private static void SeedBefore(IKeyValueStore store)
    {
        store.SetInt("CurrentEra", 1);
        store.SetFloat("Gold", 90f);
        store.SetInt("Firerate", 3);
    }

    private static void AssertBefore(IKeyValueStore store)
    {
        Assert.Equal(1, store.GetInt("CurrentEra"));
        Assert.Equal(90f, store.GetFloat("Gold"));
        Assert.Equal(3, store.GetInt("Firerate"));
        Assert.False(store.HasKey("Distance"));
    }

    /// <summary>An era change as a batch, failing after <paramref name="failAfter"/> of its writes (−1: never).</summary>
    private static void EraChange(IKeyValueStore store, int failAfter)
    {
        int writes = 0;
        void Step(Action write)
        {
            // The count is compared before it goes up, so failAfter = 2 lets two writes run and
            // throws in place of the third. With -1 it never matches.
            if (writes++ == failAfter) throw new InvalidOperationException("failed in the middle");
            write();
        }
        // When a step throws, the using disposes the batch with no Commit, and that is what takes
        // the earlier writes back.
        using var batch = store.BeginTransaction();
        Step(() => store.SetInt("CurrentEra", store.GetInt("CurrentEra") + 1));
        Step(() => store.SetInt("Firerate", -1));
        Step(() => store.SetInt("Distance", -1));
        Step(() => store.SetFloat("Gold", 0f));
        // Gold starts at 90, is set to 0 and ends at 250. If the read missed the batch's own
        // write, the result would be 340.
        Step(() => store.SetFloat("Gold", store.GetFloat("Gold") + 250f));
        batch.Commit();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_batch_is_saved_whole_and_a_failure_in_its_middle_leaves_the_store_as_it_was(bool sqlite)
    {
        using (var store = OpenStore(sqlite))
        {
            SeedBefore(store);
            // With five steps, 1 to 4 covers each stop after at least one write and before the
            // last. One store serves all the passes, so a rollback that left something behind
            // would also upset the next pass.
            for (int failAfter = 1; failAfter <= 4; failAfter++)
            {
                Assert.Throws<InvalidOperationException>(() => EraChange(store, failAfter));
                AssertBefore(store); // the same store reads the old values at once
            }
            // A memory store has nothing to reopen, so its successful batch is checked here. The
            // SQLite case leaves the file at the seeded values, so that the reopen below can show
            // that no failed batch reached it.
            if (!sqlite)
            {
                EraChange(store, -1);
                Assert.Equal((2, 250f, -1, -1), (store.GetInt("CurrentEra"), store.GetFloat("Gold"), store.GetInt("Firerate"), store.GetInt("Distance")));
                return;
            }
        }
        using (var again = SqliteKeyValueStore.Open(DbPath))
        {
            AssertBefore(again);
            EraChange(again, -1);
            // Reads inside the batch saw its own writes: the era went up by one and the gold was reset before the 250.
            Assert.Equal((2, 250f, -1, -1), (again.GetInt("CurrentEra"), again.GetFloat("Gold"), again.GetInt("Firerate"), again.GetInt("Distance")));
        }
        using var third = SqliteKeyValueStore.Open(DbPath);
        Assert.Equal((2, 250f, -1, -1), (third.GetInt("CurrentEra"), third.GetFloat("Gold"), third.GetInt("Firerate"), third.GetInt("Distance")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_batch_begun_inside_another_joins_it_and_one_left_uncommitted_takes_the_whole_back(bool sqlite)
    {
        using var store = OpenStore(sqlite);
        SeedBefore(store);
        using (var outer = store.BeginTransaction())
        {
            store.SetFloat("Gold", 10f);
            using (var inner = store.BeginTransaction())
            {
                store.SetInt("Firerate", 4);
                // The inner commit does not end the outer batch, which can still read the write
                // and decides whether it is kept.
                inner.Commit();
            }
            Assert.Equal(4, store.GetInt("Firerate"));
            outer.Commit();
        }
        Assert.Equal((10f, 4), (store.GetFloat("Gold"), store.GetInt("Firerate")));

        using (var outer = store.BeginTransaction())
        {
            store.SetFloat("Gold", 20f);
            // Disposing the inner batch uncommitted dooms the whole: Gold returns to 10 and not
            // 20, although the outer batch does call Commit.
            using (store.BeginTransaction()) store.SetInt("Firerate", 5); // left without a commit
            Assert.False(outer.Commit()); // taken back whole: the commit says so
            // A batch can be committed once; a second call throws even though the first returned
            // false.
            Assert.Throws<InvalidOperationException>(() => outer.Commit());
        }
        Assert.Equal((10f, 4), (store.GetFloat("Gold"), store.GetInt("Firerate")));
    }

    [Fact]
    public void A_batch_that_cannot_begin_saves_none_of_its_writes_and_says_so()
    {
        using var store = SqliteKeyValueStore.Open(DbPath, busyTimeoutSeconds: 1);
        SeedBefore(store);
        using var log = Log.Capture();
        using (HoldWriteLock())
        {
            // The callback's own exception must still reach the caller when the batch could not
            // begin.
            Assert.Throws<InvalidOperationException>(() => PlayerPrefsBatch(store));
            using var batch = store.BeginTransaction();
            // Writes made after a failed begin must be dropped with the batch and not fall back to
            // being saved one by one.
            store.SetFloat("Gold", 5f);
            store.SetInt("Firerate", 9);
            batch.Commit();
        }
        AssertBefore(store);
        var errors = log.MessagesOf(LogLevel.Error);
        Assert.Contains(errors, m => m.Contains("could not begin a batch of writes"));
        Assert.Contains(errors, m => m.Contains("a batch of writes was not saved"));
        // A fresh store reads the file itself, so this rules out old values that merely survived
        // in the first store's memory.
        using var again = SqliteKeyValueStore.Open(DbPath);
        AssertBefore(again);
    }

    /// <summary>The program's own way into a batch: committed when the writes return, taken back when they throw.</summary>
    private static void PlayerPrefsBatch(IKeyValueStore store)
    {
        // InTransaction and SetFloat take no store argument and work on this static property, so
        // it has to be set before them.
        PlayerPrefs.Store = store;
        PlayerPrefs.InTransaction(() =>
        {
            PlayerPrefs.SetFloat("Gold", 1f);
            throw new InvalidOperationException("no");
        });
    }
}

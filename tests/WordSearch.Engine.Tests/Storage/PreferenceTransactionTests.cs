/*
 * Checks when PreferenceStore may report a write as stored, and where the values are when it may
 * not. WriteTogether runs a body as one transaction, and an exception from that body undoes it.
 * When the file refuses a write, the setters return false, the values stay readable in the
 * session, and the static WriteRefused event fires. A later commit, Save or Dispose then has to
 * bring those values to disk. The remaining tests look at the files themselves: the "-wal" log
 * beside the database must be empty at certain points, so that the main file is complete.
 */
using WordSearch.Engine;

namespace WordSearch.Engine.Tests;

/// <summary>
/// Several writes as one transaction, a file that refuses writes, and the database file holding
/// everything once the store is closed.
/// </summary>
public class PreferenceTransactionTests : EngineSandbox
{
    private string DbPath => Path.Combine(DataDir, "prefs.db");

    [Fact]
    public void Writes_made_together_are_stored_together_and_nested_calls_join_the_outer_one()
    {
        using (var store = new PreferenceStore(DbPath))
        {
            store.SetInt("balance", 500);
            Assert.True(store.WriteTogether(() =>
            {
                store.SetInt("balance", 120);
                // The nested call returns true before the outer transaction is finished; its write
                // becomes lasting only with the outer one.
                Assert.True(store.WriteTogether(() => store.SetString("theme", "Animals")));
                store.DeleteKey("offer");
                store.SetFloat("volume", 0.5f);
            }));
            Assert.Equal(120, store.GetInt("balance"));
        }
        using var reopened = new PreferenceStore(DbPath);
        Assert.Equal(120, reopened.GetInt("balance"));
        Assert.Equal("Animals", reopened.GetString("theme"));
        Assert.Equal(0.5f, reopened.GetFloat("volume"));
        Assert.Empty(LinesOf(LogLevel.Error));
    }

    [Fact]
    public void A_body_that_throws_writes_nothing_and_leaves_the_cache_as_it_was()
    {
        using (var store = new PreferenceStore(DbPath))
        {
            store.SetInt("balance", 500);
            store.SetString("theme", "none");
            // The body overwrites a key, deletes one and adds one before it throws, so each kind
            // of change has to be undone both in the open store and in the file. The exception
            // itself must reach the caller unchanged.
            var ex = Assert.Throws<InvalidOperationException>(() => store.WriteTogether(() =>
            {
                store.SetInt("balance", 120);
                store.DeleteKey("theme");
                store.SetString("new", "x");
                throw new InvalidOperationException("half-way");
            }));
            Assert.Equal("half-way", ex.Message);
            Assert.Equal(500, store.GetInt("balance"));
            Assert.Equal("none", store.GetString("theme"));
            Assert.False(store.HasKey("new"));
            // A write succeeds afterwards, so the failed transaction was ended and not left open.
            Assert.True(store.SetInt("after", 1));
        }
        using var reopened = new PreferenceStore(DbPath);
        Assert.Equal(500, reopened.GetInt("balance"));
        Assert.Equal("none", reopened.GetString("theme"));
        Assert.False(reopened.HasKey("new"));
        Assert.Equal(1, reopened.GetInt("after"));
    }

    [Fact]
    public void A_refused_write_is_reported_once_kept_in_memory_and_written_once_the_file_takes_it_again()
    {
        var refusals = new List<string>();
        void OnRefused(PreferenceStore s, string why) => refusals.Add(why);
        // The event is static and would go on calling this handler for stores in other tests, so
        // the finally block removes it.
        PreferenceStore.WriteRefused += OnRefused;
        try
        {
            using (var store = new PreferenceStore(DbPath))
            {
                // Stored before the limit is set, so the file already has its table and only
                // growth is refused from here on.
                store.SetString("small", "ok");
                store.LimitGrowth(0);
                string big = new('x', 64 * 1024);
                // A write that would grow the file fails as on a full disk: false, the session keeps the value.
                Assert.False(store.SetString("big", big));
                Assert.False(store.WriteTogether(() =>
                {
                    store.SetString("big2", big);
                    store.SetInt("pair", 2);
                }));
                Assert.Equal(big, store.GetString("big"));
                Assert.Equal(2, store.GetInt("pair"));
                Assert.True(store.HasUnsavedValues);
                Assert.False(store.Save());
                // The single write, the group and the Save were all refused, but a run of refusals
                // raises the event once.
                Assert.Single(refusals);
                Assert.NotEmpty(LinesOf(LogLevel.Error));

                // Room again: the next commit writes the refused values with it.
                store.LimitGrowth(10_000);
                Assert.True(store.SetInt("later", 3));
                // One small write clears the whole backlog, so true for "later" also means that
                // "big", "big2" and "pair" are now on disk.
                Assert.False(store.HasUnsavedValues);
                Assert.Single(refusals);
            }
            using var reopened = new PreferenceStore(DbPath);
            Assert.Equal(64 * 1024, reopened.GetString("big").Length);
            Assert.Equal(64 * 1024, reopened.GetString("big2").Length);
            Assert.Equal(2, reopened.GetInt("pair"));
            Assert.Equal(3, reopened.GetInt("later"));
        }
        finally
        {
            PreferenceStore.WriteRefused -= OnRefused;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_file_removed_or_replaced_by_a_folder_while_open_counts_as_refused_and_the_values_are_rescued(bool folderInItsPlace)
    {
        var refusals = new List<string>();
        void OnRefused(PreferenceStore s, string why) => refusals.Add(why);
        PreferenceStore.WriteRefused += OnRefused;
        try
        {
            // There is no using here, because each branch must dispose the store at the point
            // where the file it leaves is examined.
            var store = new PreferenceStore(DbPath);
            store.SetInt("before", 1);
            // On Unix an open file stays writable after its name is deleted, so SQLite may report
            // no error; the store has to notice that its path no longer leads to the file.
            File.Delete(DbPath);
            if (folderInItsPlace) Directory.CreateDirectory(DbPath);

            // what is written now would go to a file nobody finds: not reported as stored
            Assert.False(store.SetInt("after", 2));
            Assert.False(store.WriteTogether(() => store.SetString("pair", "x")));
            Assert.Equal(2, store.GetInt("after"));
            Assert.Single(refusals);

            if (!folderInItsPlace)
            {
                // the path is free: a save writes everything to a new file there and goes on with it
                Assert.True(store.Save());
                Assert.True(store.SetInt("later", 3));
                store.Dispose();
                using var reopened = new PreferenceStore(DbPath);
                // "before" was stored in the deleted file, so the new one must receive all the
                // values the store holds, not only the refused ones.
                Assert.Equal((1, 2, "x", 3), (reopened.GetInt("before"), reopened.GetInt("after"), reopened.GetString("pair"), reopened.GetInt("later")));
            }
            else
            {
                // the folder stays where it is; closing writes everything beside it
                Assert.False(store.Save());
                store.Dispose();
                // Save fails while the folder blocks the path, so the rescue comes from Dispose.
                // The recovered file must be a complete database that a store can open.
                string rescued = Assert.Single(Directory.GetFiles(DataDir, "prefs.db.recovered-*"));
                using var reopened = new PreferenceStore(rescued);
                Assert.Equal((1, 2, "x"), (reopened.GetInt("before"), reopened.GetInt("after"), reopened.GetString("pair")));
            }
        }
        finally
        {
            PreferenceStore.WriteRefused -= OnRefused;
        }
    }

    [Fact]
    public void After_a_clean_close_the_database_file_alone_holds_every_value()
    {
        using (var store = new PreferenceStore(DbPath))
        {
            for (int i = 0; i < 10; i++)
                store.SetInt("k" + i, i);
            store.WriteTogether(() => store.SetString("last", "together"));
        }
        // The log may be gone or empty. Data left in it would be missing from the copy below,
        // which takes the main file alone.
        Assert.False(File.Exists(DbPath + "-wal") && new FileInfo(DbPath + "-wal").Length > 0, "the write-ahead log still holds data");

        string copyDir = Path.Combine(Root, "copy");
        Directory.CreateDirectory(copyDir);
        string copy = Path.Combine(copyDir, "prefs.db");
        File.Copy(DbPath, copy);
        using var copied = new PreferenceStore(copy);
        Assert.True(copied.IsPersistent);
        for (int i = 0; i < 10; i++)
            Assert.Equal(i, copied.GetInt("k" + i, -1));
        Assert.Equal("together", copied.GetString("last"));
    }

    [Fact]
    public void Save_folds_the_log_into_the_file_while_the_store_stays_open()
    {
        using var store = new PreferenceStore(DbPath);
        store.SetString("name", "Ann");
        store.SetInt("level", 7);
        Assert.True(store.Save());
        // Length throws for a missing file, so with the store open the log must exist and be cut
        // to zero bytes, not merely copied into the database.
        Assert.Equal(0, new FileInfo(DbPath + "-wal").Length);

        // A copy taken while the game runs, right after a pause, holds the values too.
        string copy = Path.Combine(Root, "running-copy.db");
        File.Copy(DbPath, copy);
        using var copied = new PreferenceStore(copy);
        Assert.Equal(7, copied.GetInt("level"));
        Assert.Equal("Ann", copied.GetString("name"));
    }

    [Fact]
    public void A_burst_of_writes_is_checkpointed_without_a_pause()
    {
        using var store = new PreferenceStore(DbPath);
        // Makes exactly CheckpointEvery commits without calling Save, so the log must be empty
        // right after the last; one more write would put data in it again.
        for (int i = 0; i < PreferenceStore.CheckpointEvery; i++)
            store.SetString("k", new string('v', 3000) + i);
        // the last commit of the burst folded the log into the file
        Assert.Equal(0, new FileInfo(DbPath + "-wal").Length);
        // More than one page of SQLite's usual 4096 bytes shows that the values moved into the
        // main file and were not just dropped from the log.
        Assert.True(new FileInfo(DbPath).Length > 4096);
    }

    [Fact]
    public void The_store_files_are_for_the_user_alone()
    {
        if (OperatingSystem.IsWindows()) return;
        // SQLite accepts an empty file as a new database. Creating it first with mode 644 means
        // the store has to tighten a file that already exists, not only one it makes itself.
        File.WriteAllBytes(DbPath, []);
        File.SetUnixFileMode(DbPath, (UnixFileMode)0b110_100_100);
        using var store = new PreferenceStore(DbPath);
        store.SetInt("k", 1);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(DbPath));
    }
}

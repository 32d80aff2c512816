/*
 * Checks where the engine keeps its data, what it does when that folder cannot be used, and who
 * may read it. AppPaths.Configure picks the folder, opens the log in it and sets State, while
 * Prefs and Resources then follow the choice. The sandbox has already configured a fresh folder,
 * so tests call Configure again, or Reset first, to reach another state. The second class covers
 * Unix permissions, the lock file and cleaning up on exit.
 */
using WordSearch.Engine;

namespace WordSearch.Engine.Tests;

public class AppPathsTests : EngineSandbox
{
    /// <summary>
    /// An unset, empty or relative XDG_DATA_HOME counts as none, and the default under the home
    /// folder is used.
    /// </summary>
    [Theory]
    [InlineData("/xdg/data", "/xdg/data/wordsearch")]
    [InlineData(null, "~/.local/share/wordsearch")]
    [InlineData("", "~/.local/share/wordsearch")]
    [InlineData("relative/dir", "~/.local/share/wordsearch")]
    public void The_default_data_folder_follows_XDG_DATA_HOME(string? xdg, string expected)
    {
        // The variable belongs to the whole process, so the old value is put back even when the
        // assertion fails.
        string? saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(expected.Replace("~", home), AppPaths.DefaultDataDir());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }

    [Fact]
    public void A_writable_data_folder_is_used_with_patch_prefs_and_log_inside()
    {
        // Configure ran in the sandbox constructor, so only its results are checked here.
        Assert.Equal(DataDir, AppPaths.DataDir);
        Assert.True(Directory.Exists(DataDir));
        Assert.Equal(Path.Combine(DataDir, "patch"), AppPaths.PatchRoot);
        Assert.Equal(Path.Combine(DataDir, "prefs.db"), AppPaths.PrefsPath);
        Assert.Equal(Path.Combine(DataDir, "logs", "wordsearch.log"), Log.FilePath);
        // Any file made to test whether the folder is writable must be gone again.
        Assert.Empty(Directory.GetFiles(DataDir, ".write-test*"));
        Assert.Empty(LinesOf(LogLevel.Error));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_unwritable_data_folder_falls_back_to_temp_then_to_memory(bool fallbackWritable)
    {
        // Running as root, permissions would not stop a write: a regular file in the way does.
        string blocker = Path.Combine(Root, "blocker");
        File.WriteAllText(blocker, "");
        // In the false case the fallback lies under the blocker too, so both places fail and only
        // memory is left.
        AppPaths.FallbackParentOverride = fallbackWritable ? Path.Combine(Root, "tmp") : Path.Combine(blocker, "tmp");

        string? chosen = AppPaths.Configure(Path.Combine(blocker, "data"));

        // One problem gives one error line, even when the fallback fails as well.
        string error = Assert.Single(LinesOf(LogLevel.Error));
        Assert.Contains(Path.Combine(blocker, "data"), error);
        if (fallbackWritable)
        {
            Assert.NotNull(chosen);
            Assert.StartsWith(Path.Combine(Root, "tmp", "wordsearch-"), chosen);
            Assert.Equal(chosen, AppPaths.DataDir);
            Assert.Equal(Path.Combine(chosen, "logs", "wordsearch.log"), Log.FilePath);
            // The error concerns the folder that failed, yet it must also be readable in the log
            // that opens in the fallback folder.
            Assert.Contains(error, File.ReadAllText(Log.FilePath!));
            Prefs.UseDefault();
            Assert.True(Prefs.Store.IsPersistent);
            Assert.Equal(Path.Combine(chosen, "prefs.db"), Prefs.Store.Path);
        }
        else
        {
            Assert.Null(chosen);
            Assert.Null(AppPaths.DataDir);
            Assert.Null(AppPaths.PatchRoot);
            Assert.Null(Log.FilePath);
            Assert.Contains("in memory", error);
            Assert.False(Prefs.SetInt("k", 3)); // kept, but not on disk
            Assert.False(Prefs.Store.IsPersistent);
            // No UseDefault call comes first: Prefs must still work with no folder, holding the
            // value in memory and returning false from SetInt.
            Assert.Equal(3, Prefs.GetInt("k"));
            Assert.Null(Resources.ReqFile("anything"));
        }
    }
}

public class DataFolderPrivacyTests : EngineSandbox
{
    /// <summary>
    /// These are modes 0700 and 0600: the owner alone can enter the folder or read and write the
    /// file.
    /// </summary>
    private const UnixFileMode Rwx = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode Rw = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    [Fact]
    public void The_data_folder_and_its_files_are_made_the_users_alone()
    {
        // The Unix file mode calls throw on Windows, so there is nothing to check there.
        if (OperatingSystem.IsWindows()) return;
        string dir = Path.Combine(Root, "player");
        EngineSandbox.WriteFile(dir, "native/login.json", "{}"u8.ToArray());
        // Modes are set explicitly, as the umask decides those of newly created entries. Here the
        // folder is 0755, the subfolder 0777 and the file 0664, so each is open to others in some
        // way.
        File.SetUnixFileMode(dir, (UnixFileMode)0b111_101_101);
        File.SetUnixFileMode(Path.Combine(dir, "native"), (UnixFileMode)0b111_111_111);
        File.SetUnixFileMode(Path.Combine(dir, "native", "login.json"), (UnixFileMode)0b110_110_100);

        Assert.Equal(dir, AppPaths.Configure(dir, exclusive: true));

        Assert.Equal(Rwx, File.GetUnixFileMode(dir));
        Assert.Equal(Rwx, File.GetUnixFileMode(Path.Combine(dir, "native")));
        Assert.Equal(Rw, File.GetUnixFileMode(Path.Combine(dir, "native", "login.json")));
        Assert.Equal(DataFolderState.Ready, AppPaths.State);

        string fresh = Path.Combine(Root, "fresh", "wordsearch");
        AppPaths.Configure(fresh);
        Assert.Equal(Rwx, File.GetUnixFileMode(fresh));
    }

    [Fact]
    public void In_a_folder_that_is_already_private_its_own_files_and_any_folder_opened_up_are_made_private()
    {
        if (OperatingSystem.IsWindows()) return;
        string dir = Path.Combine(Root, "player");
        EngineSandbox.WriteFile(dir, "prefs.db", "x"u8.ToArray());
        EngineSandbox.WriteFile(dir, "native/login.json", "{}"u8.ToArray());
        EngineSandbox.WriteFile(dir, "patch/UI/deep/icon.png", "x"u8.ToArray());
        // Unlike the test above, the top folder is already 0700. Configure must still look inside,
        // and not take the private parent as proof that its contents are private.
        File.SetUnixFileMode(dir, Rwx);
        File.SetUnixFileMode(Path.Combine(dir, "prefs.db"), (UnixFileMode)0b110_100_100);
        File.SetUnixFileMode(Path.Combine(dir, "native"), (UnixFileMode)0b111_111_111);
        File.SetUnixFileMode(Path.Combine(dir, "native", "login.json"), (UnixFileMode)0b110_110_100);
        File.SetUnixFileMode(Path.Combine(dir, "patch"), (UnixFileMode)0b111_101_101);
        // The opened folder lies three levels down, so the check has to go through the whole tree.
        File.SetUnixFileMode(Path.Combine(dir, "patch", "UI", "deep"), (UnixFileMode)0b111_101_101);

        Assert.Equal(dir, AppPaths.Configure(dir, exclusive: true));

        Assert.Equal(Rw, File.GetUnixFileMode(Path.Combine(dir, "prefs.db")));
        Assert.Equal(Rwx, File.GetUnixFileMode(Path.Combine(dir, "native")));
        Assert.Equal(Rw, File.GetUnixFileMode(Path.Combine(dir, "native", "login.json")));
        Assert.Equal(Rwx, File.GetUnixFileMode(Path.Combine(dir, "patch")));
        Assert.Equal(Rwx, File.GetUnixFileMode(Path.Combine(dir, "patch", "UI", "deep")));
    }

    [Fact]
    public void An_unusable_folder_gives_a_fresh_private_folder_of_a_random_name_never_a_planted_one()
    {
        if (OperatingSystem.IsWindows()) return;
        string blocker = Path.Combine(Root, "blocker");
        File.WriteAllText(blocker, "");
        string parent = Path.Combine(Root, "shared-tmp");
        // Someone else's folder under the old predictable name, with a patch in it.
        string planted = Path.Combine(parent, "wordsearch-root");
        // If the fallback used a fixed name, this patch file would be picked up and override the
        // engine's content.
        EngineSandbox.WriteFile(planted, "patch/UI/HallBoard.json", "evil"u8.ToArray());
        AppPaths.FallbackParentOverride = parent;

        string? first = AppPaths.Configure(Path.Combine(blocker, "data"));
        Assert.NotNull(first);
        Assert.Equal(DataFolderState.Temporary, AppPaths.State);
        Assert.Contains(Path.Combine(blocker, "data"), AppPaths.Problem);
        Assert.NotEqual(planted, first);
        // The new folder sits directly under the given parent, with a name that differs from the
        // planted one and from call to call.
        Assert.Equal(parent, Path.GetDirectoryName(first));
        Assert.Equal(Rwx, File.GetUnixFileMode(first));
        Assert.False(Directory.Exists(Path.Combine(first, "patch")));

        string? second = AppPaths.Configure(Path.Combine(blocker, "data"));
        Assert.NotEqual(first, second);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_clean_exit_removes_the_lock_file_and_a_temporary_fallback_folder(bool temporary)
    {
        // In the temporary case this path is a file, which forces the fallback. Otherwise it is an
        // ordinary folder that must survive the exit.
        string dir = Path.Combine(Root, temporary ? "blocked" : "data");
        if (temporary)
        {
            File.WriteAllText(dir, "a file in the way");
            AppPaths.FallbackParentOverride = Path.Combine(Root, "tmp");
        }
        string chosen = AppPaths.Configure(dir, exclusive: true)!;
        Assert.Equal(temporary ? DataFolderState.Temporary : DataFolderState.Ready, AppPaths.State);
        Prefs.UseDefault();
        Prefs.SetInt("k", 3);
        // Prefs closes before Release so that its database is no longer open when a temporary
        // folder is deleted.
        Prefs.Close();

        AppPaths.Release();

        Assert.False(File.Exists(Path.Combine(chosen, AppPaths.LockFileName)));
        Assert.Equal(!temporary, Directory.Exists(chosen));
        // Only the fallback folder itself goes. Its parent stays, empty.
        if (temporary)
            Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(Root, "tmp")));
        else
            Assert.True(File.Exists(Path.Combine(chosen, "prefs.db")));
        // the folder is free for the next start
        if (!temporary)
            Assert.Equal(dir, AppPaths.Configure(dir, exclusive: true));
    }

    [Fact]
    public void A_folder_another_process_holds_is_refused_without_touching_it_and_a_stale_lock_does_not_block()
    {
        string dir = Path.Combine(Root, "shared");
        // This first call creates the folder and its lock file, which the stream below needs
        // because FileMode.Open does not create one.
        Assert.Equal(dir, AppPaths.Configure(dir, exclusive: true));
        File.WriteAllText(Path.Combine(dir, "prefs.db"), "the running game's");
        // Reset lets go of the lock but leaves its file, unlike Release, which deletes it. The log
        // is closed too, so nothing in this process alters the folder after the snapshot.
        AppPaths.Reset();
        Log.CloseFile();
        var before = Snapshot(dir);

        // The running game's lock: an open description of the lock file held exclusively.
        using (var running = new FileStream(Path.Combine(dir, AppPaths.LockFileName), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // A held folder gives null and no temporary fallback, so a second copy of the game
            // does not carry on with separate data.
            Assert.Null(AppPaths.Configure(dir, exclusive: true));
            Assert.Equal(DataFolderState.HeldByAnotherProcess, AppPaths.State);
            Assert.Contains(dir, AppPaths.Problem);
            Assert.Null(AppPaths.DataDir);
            Assert.Null(Log.FilePath);
            // Equal snapshots show that the refused start added, removed, resized and rewrote
            // nothing, the log and prefs included.
            Assert.Equal(before, Snapshot(dir));
        }

        // The holder is gone (killed: its lock file stays behind): the next start proceeds.
        Assert.Equal(dir, AppPaths.Configure(dir, exclusive: true));
        Assert.Equal(DataFolderState.Ready, AppPaths.State);
    }

    [Fact]
    public void Without_configuration_nothing_is_written_to_disk()
    {
        // The sandbox configured a folder in its constructor, so that has to be undone to see the
        // unconfigured state.
        AppPaths.Reset();
        Log.CloseFile();
        Assert.Null(AppPaths.DataDir);
        Assert.Null(AppPaths.PatchRoot);
        Assert.Equal(DataFolderState.Unconfigured, AppPaths.State);
        Prefs.UseDefault();
        Assert.False(Prefs.Store.IsPersistent);
        Assert.Null(Log.FilePath);
    }

    /// <summary>
    /// Describes each entry by path, last write time and size, with -1 for a folder. Sorting is
    /// needed because enumeration order is not guaranteed, and the lists are compared item by item.
    /// </summary>
    private static List<string> Snapshot(string dir) =>
        Directory.EnumerateFileSystemEntries(dir, "*", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .Select(p => p + " " + File.GetLastWriteTimeUtc(p).Ticks + " " + (File.Exists(p) ? new FileInfo(p).Length : -1))
            .ToList();
}

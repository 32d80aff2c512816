/*
 * Copies a player's progress out of the preference store into a JSON file and back. Both
 * directions take a hold on the data folder through AppPaths.TryHold and keep it until the method
 * returns, so a running game and a tool do not use the store together. Export renders the whole
 * text in memory, closes the store, and only then writes. Import validates its input before
 * touching the folder, fills a temporary copy of the store, moves the old store aside and renames
 * the copy into its place. Both write under a temporary name first, so the final name never refers
 * to a half-written file.
 */
using System.CommandLine;
using System.Globalization;
using System.Text;
using WordSearch.Engine;

namespace Game.Cli;

/// <summary>
/// <c>export FILE [--data-dir DIR]</c> and <c>import FILE [--data-dir DIR]</c>: the player's
/// progress as one readable JSON file (<see cref="PlayerDataFile"/>). These two tools, unlike
/// the others, work on the player's data folder, and only on one that no game is using (they
/// hold its lock while they run). An import checks the whole file first and writes the new
/// store beside the old one before it takes its place, so a refused or cut-short import leaves
/// the folder as it was; the store it replaces is kept as "prefs.db.before-import-&lt;time&gt;".
/// Exit status: 0 done, 1 the work failed (one line says why), 2 bad arguments.
/// </summary>
public static class ProgressCommands
{
    /// <summary>
    /// The UTC time of the import follows this prefix, and the -wal and -shm files of the same
    /// store add their suffix after it.
    /// </summary>
    public const string BackupPrefix = "prefs.db.before-import-";

    public static Command CreateExport(CliIo io)
    {
        var file = new Argument<string>(CliOptions.FileHelpName) { Description = "The file to write (\"-\" for standard output)" };
        var dataDir = DataDirOption();
        var command = new Command("export", "Write the player's progress to a JSON file (the game must not be running)") { file, dataDir };
        command.SetAction(parse => Export(parse.GetValue(file)!, parse.GetValue(dataDir), io));
        return command;
    }

    public static Command CreateImport(CliIo io)
    {
        var file = new Argument<string>(CliOptions.FileHelpName) { Description = "A file written by export (\"-\" for standard input)" };
        var dataDir = DataDirOption();
        var command = new Command("import", "Replace the player's progress by that of a file written by export (the game must not be running)") { file, dataDir };
        command.SetAction(parse => Import(parse.GetValue(file)!, parse.GetValue(dataDir), io));
        return command;
    }

    private static Option<string?> DataDirOption() =>
        CliOptions.Text("--data-dir", CliOptions.FolderHelpName, "The player's data folder (default: the game's)");

    public static int Export(string file, string? dataDir, CliIo io)
    {
        string dir = Folder(dataDir);
        string prefs = Path.Combine(dir, "prefs.db");
        // Tested first so that a folder without progress gets its own message and no store is
        // opened there.
        if (!File.Exists(prefs))
        {
            io.Error.WriteLine($"export: there is no progress in {dir}");
            return 1;
        }
        // Null means the hold was not obtained. Otherwise it lasts to the end of the method, the
        // writing of the file included.
        using var hold = AppPaths.TryHold(dir);
        if (hold is null)
        {
            io.Error.WriteLine($"export: {dir} is in use by a running game; close the game first");
            return 1;
        }
        var skipped = new List<string>();
        string text;
        // The block closes the store before any output starts, so a slow or failing target does
        // not keep the database open.
        using (var store = new PreferenceStore(prefs))
            text = PlayerDataFile.Export(store, DateTimeOffset.UtcNow, skipped).ToFormatString() + "\n";
        // Unreadable keys are warnings only: the rest is still exported and the status can still
        // be 0.
        foreach (string key in skipped)
            io.Error.WriteLine($"export: \"{key}\" is left out: its stored value cannot be read");
        if (file == "-")
        {
            io.Out.Write(text);
            return 0;
        }
        try
        {
            string full = Path.GetFullPath(file);
            // The temporary file lies in the target's folder, so the final move is a rename within
            // one volume. Eight random hex digits keep parallel exports apart, and CreateNew
            // refuses a name that exists.
            string temp = full + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            // Setting a Unix mode is not supported on Windows, hence the test. Elsewhere the file
            // is readable and writable by its owner alone from the moment it is created.
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            // Written as UTF-8 without a byte order mark. The writer has to be closed before the
            // move, so that the text is flushed and the handle released.
            using (var output = new StreamWriter(new FileStream(temp, options), new UTF8Encoding(false)))
                output.Write(text);
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A folder given as the target makes the move fail with a general error, so the path
            // is looked at again to give the plainer reason.
            io.Error.WriteLine(Directory.Exists(file) ? $"export: {file} is a folder" : $"export: cannot write {file}: {e.Message}");
            return 1;
        }
        return 0;
    }

    public static int Import(string file, string? dataDir, CliIo io)
    {
        if (!BoundedInput.TryReadText("import", file, io.In, CommandLine.MaxInputBytes, out string text, out string? error))
        {
            io.Error.WriteLine(error);
            return 1;
        }
        // Null means the text was refused, with the reason in problem. From here on the work uses
        // only the checked values, not the text.
        if (PlayerDataFile.Check(text, out string problem) is not { } values)
        {
            io.Error.WriteLine($"import: {BoundedInput.NameOf(file)}: {problem}; nothing was changed");
            return 1;
        }
        string dir = Folder(dataDir);
        try
        {
            // An import may be the first use of a folder, so it is created before the hold on it
            // is taken. On Unix only the owner may enter it.
            if (!Directory.Exists(dir))
            {
                if (OperatingSystem.IsWindows())
                    Directory.CreateDirectory(dir);
                else
                    Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            io.Error.WriteLine($"import: cannot make the data folder {dir}: {e.Message}");
            return 1;
        }
        using var hold = AppPaths.TryHold(dir);
        if (hold is null)
        {
            io.Error.WriteLine($"import: {dir} is in use by a running game; close the game first");
            return 1;
        }

        string prefs = Path.Combine(dir, "prefs.db");
        // The working copy sits in the data folder itself, so putting it in place is a rename and
        // not a second copy.
        string temp = Path.Combine(dir, "prefs.db.importing-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // what the store holds beside the progress (the device id, the sign-in) stays
            if (File.Exists(prefs))
            {
                // Write-ahead logging can leave committed changes in the -wal file, so it is
                // copied too. It must carry the copy's name plus the suffix, because the database
                // looks for it there.
                File.Copy(prefs, temp);
                if (File.Exists(prefs + "-wal"))
                    File.Copy(prefs + "-wal", temp + "-wal");
            }
            bool written;
            // The tests run in order and stop at the first false one. The store must be closed
            // before the moves below, which need the file complete and released.
            using (var store = new PreferenceStore(temp))
                written = store.IsPersistent && PlayerDataFile.Write(store, values) && store.Save();
            // Thrown so that this failure takes the same way out as a disk error: one message,
            // status 1 and the cleanup.
            if (!written)
                throw new IOException("the new store could not be written");

            string? kept = null;
            if (File.Exists(prefs))
            {
                kept = BackupPrefix + DateTimeOffset.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
                // The move does not overwrite. A second import within the same second would find
                // the backup name taken and stop here, with the current store still in place.
                File.Move(prefs, Path.Combine(dir, kept));
                // The side files follow their database under matching names. Left behind, an old
                // -wal would lie next to the new prefs.db, and the backup would lack its latest
                // changes.
                foreach (string suffix in new[] { "-wal", "-shm" })
                {
                    if (File.Exists(prefs + suffix))
                        File.Move(prefs + suffix, Path.Combine(dir, kept + suffix));
                }
            }
            // This also refuses to overwrite, so it depends on the old store having been moved
            // away just before.
            File.Move(temp, prefs);
            io.Out.WriteLine($"import: the progress of {BoundedInput.NameOf(file)} is now in {dir}" + (kept is null ? "" : $" (the earlier store is kept as {kept})"));
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            io.Error.WriteLine($"import: cannot write the progress into {dir}: {e.Message}; nothing was changed");
            return 1;
        }
        finally
        {
            // Runs on success and failure alike. After a successful move the main temporary file
            // is gone, and deleting a file that does not exist does nothing.
            foreach (string suffix in new[] { "", "-wal", "-shm" })
            {
                // A leftover that cannot be deleted is ignored, so that it does not replace the
                // result already decided.
                try { File.Delete(temp + suffix); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    /// <summary>
    /// A blank path counts as not given. Other paths are made absolute against the current
    /// directory, so the messages show the full folder.
    /// </summary>
    private static string Folder(string? dataDir) =>
        string.IsNullOrWhiteSpace(dataDir) ? AppPaths.DefaultDataDir() : Path.GetFullPath(dataDir);
}

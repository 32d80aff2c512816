/*
 * Runs outside programs against the game and checks their exit codes, output and the files they
 * leave. Run is the shared way to start one: it captures both output streams and enforces a time
 * limit. The icon test asks xprop about a live window until the icon appears. The installer test
 * works in one temporary folder and depends on its order: install, inspect, delete the data,
 * launch, put the data back, uninstall.
 */
using System.Diagnostics;

namespace WordSearch.WindowTests;

/// <summary>The game as a desktop sees it: its window icon, and the per-user installer.</summary>
public sealed class DesktopIntegrationTests
{
    /// <summary>
    /// Returns the exit code and the standard output followed by the error output, leaving the
    /// caller to judge a non-zero code. Entries in env are laid over the inherited environment and
    /// do not replace it. The default limit is ten minutes.
    /// </summary>
    private static (int Code, string Output) Run(string exe, IEnumerable<string> args, IDictionary<string, string>? env = null, int timeoutMs = 600_000)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // ArgumentList hands over each argument whole, so a prefix with spaces and quotes needs no
        // escaping here.
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both reads start before the wait. A child that filled a pipe nobody was reading would
        // block, and the wait would end as a false hang.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // The whole tree is killed because a script's children could outlive bash itself.
        if (!p.WaitForExit(timeoutMs)) { p.Kill(entireProcessTree: true); throw new Xunit.Sdk.XunitException($"{exe} {string.Join(' ', args)} hung"); }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Climbs from the game's folder to the first one holding WordSearch.slnx. Above the file
    /// system's root Parent is null, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(GameProcess.GameDir);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "WordSearch.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found above " + GameProcess.GameDir);
    }

    [Fact]
    public void The_window_shows_the_games_own_icon()
    {
        using var s = new WindowSession();
        using var game = s.Start();
        var win = s.X.FindWindow("Word Search");
        var xprop = Tools.Require("xprop", "x11-utils");
        string icon = "";
        var deadline = DateTime.UtcNow + GameProcess.Timeout;
        // The window can be found before its icon is readable, so xprop is asked again every 100
        // ms. At the deadline the loop just ends, and the assertion below fails with the last
        // output.
        while (DateTime.UtcNow < deadline && !icon.Contains("Icon (", StringComparison.Ordinal))
        {
            Thread.Sleep(100);
            icon = Run(xprop, ["-id", win, "_NET_WM_ICON"], new Dictionary<string, string> { ["DISPLAY"] = s.Display.Display }).Output;
        }
        Assert.Contains("Icon (128 x 128)", icon);
    }

    [Fact]
    public void The_installer_puts_a_working_launcher_entry_and_icons_in_place_apart_from_the_data_and_uninstall_removes_exactly_them()
    {
        // The random name keeps runs apart, and everything the test writes itself goes below this
        // folder, so one delete clears it.
        var root = Path.Combine(Path.GetTempPath(), "ws-install-" + Guid.NewGuid().ToString("N"));
        var home = Path.Combine(root, "home");
        // A space, a dollar and a quote in the path: none of them may reach a shell unquoted.
        var prefix = Path.Combine(root, "pre fix $HOME 'q'");
        Directory.CreateDirectory(home);
        // The player's data folder sits under the same prefix; it holds only the player's data
        // and must survive the uninstall.
        var data = Path.Combine(prefix, "share", "wordsearch");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.db"), "the player's progress");
        var env = new Dictionary<string, string>
        {
            ["HOME"] = home,
            // Packages come from the machine's cache, not a fresh download into the test's home.
            ["NUGET_PACKAGES"] = Environment.GetEnvironmentVariable("NUGET_PACKAGES")
                                 ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages"),
        };
        var script = Path.Combine(RepositoryRoot(), "scripts", "install.sh");
        try
        {
            var help = Run("bash", [script, "--help"], env);
            // "set -" is a shell command, so finding it in the help would mean that script lines
            // were printed too.
            Assert.True(help.Code == 0 && help.Output.Contains("--uninstall") && !help.Output.Contains("set -"), help.Output);

            var install = Run("bash", [script, "--prefix", prefix], env);
            Assert.True(install.Code == 0, install.Output);
            Assert.True(File.Exists(Path.Combine(prefix, "lib", "wordsearch", "WordSearch")), install.Output);
            // The program belongs in lib/wordsearch, so share/wordsearch must still hold only the
            // file seeded above.
            Assert.Equal(["prefs.db"], Directory.EnumerateFileSystemEntries(data).Select(Path.GetFileName));

            // The installed game is the player's: none of the developer build's scenes.
            Assert.False(File.Exists(Path.Combine(prefix, "lib", "wordsearch", "WordSearch.Dev.dll")));
            var gallery = Run(Path.Combine(prefix, "bin", "wordsearch"), ["--scene", "gallery"], env);
            Assert.True(gallery.Code == 2 && gallery.Output.Contains("unknown scene 'gallery'"), gallery.Output);

            // A player who resets by deleting the data folder keeps a working install.
            Directory.Delete(data, recursive: true);

            var entry = Path.Combine(prefix, "share", "applications", "wordsearch.desktop");
            var validate = Run(Tools.Require("desktop-file-validate", "desktop-file-utils"), [entry]);
            Assert.True(validate.Code == 0, validate.Output);
            Assert.Contains("Icon=wordsearch", File.ReadAllText(entry));
            foreach (var size in new[] { 16, 32, 48, 64, 128, 256 })
                Assert.True(File.Exists(Path.Combine(prefix, "share", "icons", "hicolor", $"{size}x{size}", "apps", "wordsearch.png")), $"icon {size}");

            // The launcher starts the published game: a few frames, a screenshot, a clean exit.
            using (var display = XvfbServer.Start())
            {
                var shot = Path.Combine(root, "shot.png");
                // This run keeps its data outside the prefix, so it adds nothing to the listing
                // checked after the uninstall. The null sound driver lets the game run without an
                // audio device.
                var run = Run(Path.Combine(prefix, "bin", "wordsearch"),
                    ["--data-dir", Path.Combine(root, "data"), "--screenshot", shot, "--frames", "5"],
                    new Dictionary<string, string> { ["DISPLAY"] = display.Display, ["ALSOFT_DRIVERS"] = "null", ["HOME"] = home }, 120_000);
                Assert.True(run.Code == 0, run.Output);
                Assert.True(new FileInfo(shot).Length > 1000, "no screenshot from the launched game");
                // A quiet terminal: the information lines go to the log file only.
                Assert.DoesNotContain(" INFO ", run.Output);
                Assert.Contains(" INFO ", File.ReadAllText(Path.Combine(root, "data", "logs", "wordsearch.log")));
            }

            // The data folder was deleted above; it is put back so the uninstall has something to
            // spare.
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "prefs.db"), "the player's progress");
            var uninstall = Run("bash", [script, "--prefix", prefix, "--uninstall"], env);
            Assert.True(uninstall.Code == 0, uninstall.Output);
            // Lists files and folders at every depth, so even an empty bin or lib left behind
            // fails the comparison. Ordinal sorting puts a folder before its contents, which gives
            // the expected array a fixed order.
            var left = Directory.EnumerateFileSystemEntries(prefix, "*", SearchOption.AllDirectories)
                .Select(p => Path.GetRelativePath(prefix, p)).Order(StringComparer.Ordinal).ToArray();
            Assert.Equal(["share", Path.Combine("share", "wordsearch"), Path.Combine("share", "wordsearch", "prefs.db")], left);
            Assert.Equal("the player's progress", File.ReadAllText(Path.Combine(data, "prefs.db")));
        }
        finally
        {
            // An exception thrown from finally would replace a failed assertion's, so a folder
            // that cannot be deleted is left in place.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }
}

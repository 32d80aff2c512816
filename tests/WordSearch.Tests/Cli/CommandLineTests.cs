/*
 * Holds the command line to its promises: help, version, error messages, game options, shell
 * completion and the files its tools leave behind. Most tests go through CliRun, which runs the
 * arguments in this process with captured streams and keeps the GameStart instead of opening the
 * game. The data-folder test starts the built program through BuiltGame, and the completion test
 * runs the generated script in a real bash. Some tests change process-wide state
 * (Log.ConsoleLevel, Program.ExtraScenes) and put it back in a finally block, which relies on the
 * assembly running its tests one at a time.
 */
using System.Diagnostics;
using Game.Cli;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace WordSearch.Tests.Cli;

public sealed class CommandLineTests
{
    /// <summary>
    /// Each row is the chain of words that leads to a command, and the empty array is the program
    /// itself. A new command needs its own row here, or its help goes unchecked.
    /// </summary>
    public static TheoryData<string[]> EveryCommand => new()
    {
        Array.Empty<string>(),
        new[] { "board" },
        new[] { "level" },
        new[] { "daily" },
        new[] { "json" },
        new[] { "config" },
        new[] { "config", "decrypt" },
        new[] { "config", "encrypt" },
        new[] { "completion" },
    };

    [Theory]
    [MemberData(nameof(EveryCommand))]
    public void Help_works_on_every_command_and_starts_nothing(string[] path)
    {
        foreach (string help in (string[])["--help", "-h"])
        {
            // The help option goes after the whole path, so the row "config", "decrypt" runs as
            // "config decrypt --help".
            var run = CliRun.Of([.. path, help]);
            Assert.Equal(0, run.Code);
            Assert.Equal("", run.Err);
            Assert.Null(run.Game);
            Assert.StartsWith("Description:", run.Out);
            // The usage line must repeat the full path, for example "  WordSearch config decrypt".
            // Contains leaves whatever follows the path on that line open.
            Assert.Contains("Usage:" + Environment.NewLine + "  " + string.Join(' ', ["WordSearch", .. path]), run.Out);
            Assert.Contains("-?, -h, --help", run.Out);
        }
    }

    [Fact]
    public void Help_wins_over_arguments_that_are_wrong()
    {
        // The 999 would be an error by itself. Help has to be answered before values are judged,
        // so the exit status is still 0.
        var run = CliRun.Of("board", "--rows", "999", "--help");
        Assert.Equal(0, run.Code);
        Assert.Contains("--rows <N> (REQUIRED)", run.Out);
    }

    [Fact]
    public void Version_prints_the_version_of_the_packaged_configuration()
    {
        var decrypted = CliRun.Of("config", "decrypt");
        // The expected version is read from the packaged configuration, so raising it there needs
        // no edit here. The pattern below wants at least two numbers: "1.2" passes, "1" does not.
        string version = JObject.Parse(decrypted.Out)!["Version"].AsString()!;

        var run = CliRun.Of("--version");

        Assert.Equal((0, version + Environment.NewLine, ""), (run.Code, run.Out, run.Err));
        Assert.Matches(@"^\d+(\.\d+)+$", version);
        Assert.Null(run.Game);
    }

    /// <summary>
    /// The first string is the expected start of the error line and the rest are the arguments.
    /// Rows that repeat an option show that every value given is checked, not just the last one:
    /// "--frames 0 --frames 3" still fails on the 0. Rows with a game option before a command show
    /// that the option is refused under that command's name and not silently ignored.
    /// </summary>
    [Theory]
    [InlineData("WordSearch: Unrecognized command or argument '--fullscreen'.", "--fullscreen")]
    [InlineData("WordSearch: Unrecognized command or argument 'play'.", "play")]
    [InlineData("WordSearch: Unrecognized command or argument 'gallery'.", "gallery")]
    [InlineData("WordSearch: Required argument missing for option: '--scene'.", "--scene")]
    [InlineData("WordSearch: --scene needs a name", "--scene", " ")]
    [InlineData("WordSearch: unknown scene 'nope' (scenes: Menu)", "--scene", "nope")]
    [InlineData("WordSearch: unknown scene 'gallery' (scenes: Menu)", "--scene", "gallery")] // a scene of the developer build only
    [InlineData("WordSearch: --data-dir needs a folder", "--data-dir", "")]
    [InlineData("WordSearch: --screenshot needs a file name", "--screenshot", "")]
    [InlineData("WordSearch: --size needs a size like 600x900, got '600'", "--size", "600")]
    [InlineData("WordSearch: --size needs a size like 600x900, got '0x900'", "--size", "0x900")]
    [InlineData("WordSearch: --size needs a size like 600x900, got '-5x9'", "--size", "-5x9")]
    [InlineData("WordSearch: --size needs a size like 600x900, got '16385x900'", "--size", "16385x900")]
    [InlineData("WordSearch: --frames must be from 1 to 1000000, got 0", "--frames", "0")]
    [InlineData("WordSearch: --frames needs a whole number, got 'x'", "--frames", "x")]
    [InlineData("WordSearch: --max-fps needs a whole number, got 'fast'", "--max-fps", "fast")]
    [InlineData("WordSearch: --max-fps must be from 0 to 1000, got -1", "--max-fps", "-1")]
    [InlineData("WordSearch: unknown scene 'nope' (scenes: Menu)", "--scene", "nope", "--scene", "Menu")]
    [InlineData("WordSearch: Unrecognized command or argument 'demo'.", "--scene", "Menu", "demo")]
    [InlineData("WordSearch: --frames must be from 1 to 1000000, got 0", "--frames", "0", "--frames", "3")]
    [InlineData("WordSearch: --services needs an http or https address, got 'ftp://127.0.0.1/'", "--services", "ftp://127.0.0.1/")]
    [InlineData("WordSearch: --services needs an http or https address, got 'https://a.example/?x=1'", "--services", "https://a.example/?x=1")]
    [InlineData("WordSearch: --services needs an address", "--services", "")]
    [InlineData("WordSearch: Required argument missing for option: '--services'.", "--services")]
    [InlineData("WordSearch board: --no-ads is an option of the game, not of 'board'", "--no-ads", "board")]
    [InlineData("WordSearch: --size needs a size like 600x900, got 'big'", "--size", "big", "--size", "600x900")]
    [InlineData("WordSearch completion: Argument 'zsh' not recognized. Must be one of: 'bash'", "completion", "zsh")]
    [InlineData("WordSearch completion: Required argument missing for command: 'completion'.", "completion")]
    [InlineData("WordSearch level: --mute is an option of the game, not of 'level'", "--mute", "level", "1")]
    [InlineData("WordSearch config decrypt: --data-dir is an option of the game, not of 'decrypt'", "--data-dir", "/tmp/d", "config", "decrypt")]
    public void A_wrong_argument_gets_one_line_the_usage_and_exit_status_2(string message, params string[] args)
    {
        var run = CliRun.Of(args);

        Assert.Equal(2, run.Code);
        Assert.Equal("", run.Out);
        Assert.Null(run.Game);
        // Only the start is compared, so the error line may say more after the expected message.
        Assert.StartsWith(message, run.ErrLine);
        // TrimEnd removes the final line break, so that lines[^1] is the closing hint and not an
        // empty string. With "Usage:" required at index 1, the message itself cannot spread over
        // two lines.
        var lines = run.Err.TrimEnd().Split(Environment.NewLine);
        Assert.Equal("Usage:", lines[1]);
        Assert.StartsWith("  WordSearch", lines[2]);
        Assert.StartsWith("See 'WordSearch", lines[^1]);
    }

    [Fact]
    public void Every_game_option_reaches_the_window_host()
    {
        // The capital X in 640X480 shows that the size's separator may be in either case, and
        // --max-fps 0 is the lowest value its range allows.
        var run = CliRun.Of(
            "--scene", "Menu", "--size", "640X480", "--data-dir", "/tmp/d", "--screenshot", "a.png",
            "--frames", "5", "--trace-input", "--trace-frames", "--mute", "--max-fps", "0",
            "--services", "https://games.example.com/", "--no-ads");

        Assert.Equal((0, "", ""), (run.Code, run.Out, run.Err));
        var o = run.Game!;
        Assert.Equal(("Menu", (640, 480), "/tmp/d", "a.png", 5), (o.Scene, o.Size!.Value, o.DataDir, o.ScreenshotPath, o.Frames!.Value));
        Assert.True(o.TraceInput);
        Assert.True(o.TraceFrames);
        // --mute arrives turned round: the host has a switch that enables audio, so muting makes
        // it false.
        Assert.False(o.EnableAudio);
        Assert.Equal(0, o.MaxFps);
        // The services address and the no-ads flag travel on GameStart itself, beside the host's
        // options and not among them.
        Assert.Equal(("https://games.example.com/", true), (run.Start!.Services, run.Start.NoAds));

        // Given again, an option's last value wins (scripts add options to a fixed command line).
        var again = CliRun.Of("--data-dir", "/tmp/a", "--size", "800x600", "--frames", "2", "--data-dir", "/tmp/b", "--size", "640x480").Game!;
        Assert.Equal(("/tmp/b", (640, 480), 2), (again.DataDir, again.Size!.Value, again.Frames!.Value));

        // --verbose puts the log's information lines on standard error too.
        try
        {
            // The level is a static that outlives the run, so the finally block sets it back to
            // Warning. Otherwise later tests would print information lines too.
            CliRun.Of("--verbose");
            Assert.Equal(LogLevel.Info, Log.ConsoleLevel);
        }
        finally
        {
            Log.ConsoleLevel = LogLevel.Warning;
        }

        // With no arguments, null means "not given", which leaves the choice to the code that
        // receives the options. Only audio (on), the two traces (off) and the frame rate (60) have
        // a definite default here.
        var start = CliRun.Of().Start!;
        var d = start.Host;
        Assert.Equal((null, null, null, null, null, true, false, false, 60),
            (d.Scene, d.Size, d.DataDir, d.ScreenshotPath, d.Frames, d.EnableAudio, d.TraceInput, d.TraceFrames, d.MaxFps));
        Assert.Equal((null, false), (start.Services, start.NoAds));
    }

    [Fact]
    public void The_installed_game_has_its_own_scene_only_and_the_developer_build_accepts_each_of_its_scenes()
    {
        // This has to run before ExtraScenes is set, because SceneNames includes whatever that
        // hook registers.
        Assert.Equal([Game.GameScene.SceneName], Game.Program.SceneNames());

        Game.Program.ExtraScenes = WordSearch.Dev.DeveloperScenes.Register;
        try
        {
            var names = Game.Program.SceneNames();
            // The game's own scene must stay first in the list when the developer scenes are
            // added.
            Assert.Equal(Game.GameScene.SceneName, names[0]);
            Assert.Contains(WordSearch.Dev.Gallery.SceneName, names);
            Assert.Contains(WordSearch.Dev.HallDevScene.SceneName, names);
            // Each listed name is passed back through --scene, so the list of scenes and the check
            // on the option cannot drift apart.
            foreach (string name in names)
                Assert.Equal(name, CliRun.Of("--scene", name).Game!.Scene);
        }
        finally
        {
            // The hook is static. Left in place, it would make the rows that expect "(scenes:
            // Menu)" fail.
            Game.Program.ExtraScenes = null;
        }
    }

    [Fact]
    public void The_readme_command_line_section_is_the_help_text()
    {
        // Only the tree of commands is wanted here, so the streams lead nowhere and the start
        // callback is a dummy.
        var root = CommandLine.Create(new CliIo(TextReader.Null, TextWriter.Null, TextWriter.Null), _ => 0);
        // Builds one block per command, a "$ ... --help" line followed by its help text, with an
        // empty line between blocks. The order is the one AllCommands gives, so reordering
        // commands changes the README too.
        string expected = string.Join("\n\n", CommandLine.AllCommands(root).Select(c =>
            "$ " + CommandLine.PathOf(c) + " --help\n" + TrimLines(CommandLine.HelpText(root, c))));

        string readme = File.ReadAllText(RepoFile("README.md")).ReplaceLineEndings("\n");
        // The line breaks around the heading make it match as a whole line only, not as part of a
        // longer heading or a sentence.
        int section = readme.IndexOf("\n## Command line\n", StringComparison.Ordinal);
        Assert.True(section >= 0, "README.md has no \"## Command line\" section");
        // Looks for a bare fence. An opening fence with a language name after it would not be
        // found.
        int open = readme.IndexOf("\n```\n", section, StringComparison.Ordinal);
        // Starting one character further on keeps the search from finding the opening fence again.
        int close = readme.IndexOf("\n```\n", open + 1, StringComparison.Ordinal);
        Assert.True(open >= 0 && close > open, "the command-line section has no ``` block");
        // The fence with its two line breaks is 5 characters long, so the text starts at open + 5.
        // It ends before the line break that precedes the closing fence, which is why the expected
        // text has no final line break either.
        string actual = readme[(open + 5)..close];

        Assert.True(expected == actual,
            "The help text changed: replace the ``` block of README.md's \"Command line\" section with:\n" + expected);
    }

    [Theory]
    [InlineData("bo", "board")]
    [InlineData("board --r", "--rows")]
    [InlineData("board --rows 5 --c", "--cols --count")]
    [InlineData("--scene M", "Menu")]
    [InlineData("--scene ", "")]
    [InlineData("config ", "decrypt encrypt")]
    [InlineData("config decrypt --", "--help")]
    [InlineData("completion ", "bash")]
    [InlineData("--ma", "--max-fps")]
    [InlineData("level 3 --i", "--indent")]
    [InlineData("board --words wo", "words words.txt")]
    [InlineData("json wo", "words words.txt")]
    [InlineData("--data-dir wo", "words")]
    public void The_bash_completion_completes_commands_options_and_values(string line, string expected)
    {
        var root = CommandLine.Create(new CliIo(TextReader.Null, TextWriter.Null, TextWriter.Null), _ => 0);
        string dir = Directory.CreateTempSubdirectory("completion-").FullName;
        try
        {
            // A file and a folder share the prefix "wo". Options that take a file must offer both,
            // while --data-dir must offer just the folder.
            File.WriteAllText(Path.Combine(dir, "words.txt"), "cat\n");
            Directory.CreateDirectory(Path.Combine(dir, "words"));
            File.WriteAllText(Path.Combine(dir, "complete.sh"), CompletionCommand.BashScript(root));
            // Split keeps an empty last word: "config " gives WordSearch, config and "", so
            // COMP_CWORD is 2 and points at the word not yet typed.
            var words = ("WordSearch " + line).Split(' ');
            // The "--scene " row leaves its expectation empty, and it is filled in from the
            // program's own list of scenes.
            if (expected == "" && line.EndsWith(' '))
                expected = string.Join(' ', Game.Program.SceneNames().Order(StringComparer.Ordinal));
            // Plays the part of bash when Tab is pressed: it sets the words and the cursor's
            // index, calls the function, then prints COMPREPLY sorted by byte and joined with
            // spaces. The quotes keep an empty word as an element of the array.
            string script =
                "source ./complete.sh\n" +
                "COMP_WORDS=(" + string.Join(' ', words.Select(w => "'" + w + "'")) + ")\n" +
                $"COMP_CWORD={words.Length - 1}\n" +
                CompletionCommand.FunctionName + "\n" +
                "printf '%s\\n' \"${COMPREPLY[@]}\" | LC_ALL=C sort | tr '\\n' ' '\n";
            var (code, output) = Bash(dir, script);
            Assert.Equal(0, code);
            // The expected words are sorted ordinally to match the C locale's sort, so their order
            // in a row does not matter.
            Assert.Equal(string.Join(' ', expected.Split(' ').Order(StringComparer.Ordinal)), output.Trim());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Completion_bash_prints_the_script()
    {
        var run = CliRun.Of("completion", "bash");
        Assert.Equal(0, run.Code);
        Assert.StartsWith("# bash completion for WordSearch", run.Out);
        // Both spellings of the program's name are registered. The filenames option lets bash
        // treat results as paths, such as adding a slash to a folder. The ending is a plain \n,
        // since bash reads the script.
        Assert.EndsWith($"complete -o filenames -F {CompletionCommand.FunctionName} WordSearch wordsearch\n", run.Out);
    }

    [Fact]
    public void The_tools_never_create_or_write_the_default_data_folder()
    {
        string home = Directory.CreateTempSubdirectory("cli-home-").FullName;
        try
        {
            string words = Path.Combine(home, "words.txt");
            File.WriteAllText(words, "cat\ndog\npig\n");
            // Failing runs are included on purpose, a missing word list and an unknown option,
            // since error paths must not leave files behind either.
            string[][] runs =
            [
                ["level", "1"],
                ["daily", "--date", "2027-01-04"],
                ["board", "--words", words, "--rows", "5", "--cols", "5", "--count", "3", "--min", "3", "--max", "3", "--seed", "1"],
                ["board", "--words", Path.Combine(home, "missing.txt"), "--rows", "5", "--cols", "5", "--count", "3", "--min", "3", "--max", "3", "--seed", "1"],
                ["json", words],
                ["config", "decrypt"],
                ["config", "encrypt", words],
                ["--version"],
                ["--help"],
                ["--bogus"],
            ];
            foreach (var args in runs)
            {
                var (code, _, err) = BuiltGame.Run(home, args);
                // The outcome of each command is not the point here, so statuses 0, 1 and 2 all
                // pass. Any other status, as from a crash, fails and shows the error output.
                Assert.True(code is 0 or 1 or 2, $"{string.Join(' ', args)}: exit {code}\n{err}");
            }
            // The listing includes folders at any depth, so even an empty "xdg" folder would fail.
            // The one entry allowed is the word list written above.
            Assert.Equal([words], Directory.GetFileSystemEntries(home, "*", SearchOption.AllDirectories));
        }
        finally
        {
            Directory.Delete(home, true);
        }
    }

    /// <summary>
    /// Brings line endings to \n and drops trailing spaces and final line breaks, so "a  \r\nb\n"
    /// becomes "a\nb". Only the help text passes through here, so trailing spaces in the README's
    /// block count as a difference.
    /// </summary>
    private static string TrimLines(string text) =>
        string.Join("\n", text.ReplaceLineEndings("\n").TrimEnd('\n').Split('\n').Select(l => l.TrimEnd()));

    private static (int Code, string Out) Bash(string dir, string script)
    {
        // The two switches keep the user's own startup files out, as these could define other
        // completions or print text.
        var psi = new ProcessStartInfo("bash", ["--norc", "--noprofile", "-c", script])
        {
            WorkingDirectory = dir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The shell's own locale does not matter here (and may not be installed).
        psi.Environment["LC_ALL"] = "C";
        psi.Environment["LANG"] = "C";
        using var p = Process.Start(psi)!;
        // Both reads start before the wait, because a child that fills a pipe nobody reads would
        // block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit(30_000);
        // Anything on standard error fails the test, even when the script ends with status 0.
        Assert.True(stderr.Result.Length == 0, stderr.Result);
        return (p.ExitCode, stdout.Result);
    }

    /// <summary>
    /// Climbs from the test's output folder to the first folder that holds WordSearch.slnx and
    /// resolves the path from there, so the build's output depth does not matter. The file asked
    /// for is not checked for existence.
    /// </summary>
    private static string RepoFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "WordSearch.slnx")))
                return Path.Combine(dir.FullName, relative);
        }
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }
}

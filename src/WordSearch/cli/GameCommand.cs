/*
 * Turns the options on the root command line into one GameStart record and hands it to the runGame
 * delegate, whose result becomes the exit status. AddTo declares the options, attaches their
 * validators, puts them on the root, and then adds a validator to each subcommand that rejects a
 * game option given with it. Values are judged while the command line is parsed, so the action at
 * the end only reads them and builds the record. The subcommands have to be on the root before
 * AddTo runs, because it walks the command tree as it stands at that moment.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using WordSearch.Engine;

namespace Game.Cli;

/// <summary>What the command line asks of the game: the window host's options and the game's own.</summary>
/// <param name="Host">The window, the scene, the data folder and the test aids.</param>
/// <param name="Services">--services: the base address of the online services for this run, or null.</param>
/// <param name="NoAds">--no-ads: no interstitials and no banner for this run.</param>
/// <param name="Dev">--dev: the developer panel is in the game (F1).</param>
public sealed record GameStart(DesktopHostOptions Host, string? Services, bool NoAds, bool Dev = false);

/// <summary>The options of the game itself (the root command): they fill <see cref="GameStart"/>.</summary>
public static class GameCommand
{
    /// <summary>Largest frame count of --frames.</summary>
    public const int MaxFrames = 1_000_000;

    /// <summary>Largest frame rate cap of --max-fps.</summary>
    public const int MaxFpsLimit = 1000;

    /// <summary>Adds the game's options and action to <paramref name="root"/>, whose subcommands must be in place.</summary>
    public static void AddTo(Command root, Func<GameStart, int> runGame)
    {
        // One list feeds the help text, the validator and the completions, so the three cannot
        // disagree about which scenes exist.
        var scenes = Program.SceneNames();

        var dataDir = CliOptions.Text("--data-dir", CliOptions.FolderHelpName, "Keep the player's data in DIR instead of the default folder");
        // An empty list means this build has the game's scene alone; the help then points to the
        // developer build instead of listing names.
        var others = scenes.Where(s => s != GameScene.SceneName).ToList();
        var scene = CliOptions.Text("--scene", "NAME",
            $"Start another scene than the game ({GameScene.SceneName})" +
            (others.Count == 0
                ? "; the developer build (src/WordSearch.Dev) has the demo, gallery, test and dev-* scenes"
                : ": " + string.Join(", ", others) + ". gallery shows every widget, play-test the letter grid on the shipped levels, " +
                  "hud-test the play screen in the state named by WORDSEARCH_HUD (play, level, chapter, theme, maxlevel or shortage), " +
                  "dev-* one screen in isolation"));
        scene.Validators.Add(result =>
        {
            // Each token is checked, not just the one that ends up being used, so an unknown name
            // is refused even when a valid one follows it.
            foreach (var token in result.Tokens)
            {
                // A blank name passes here and travels on as it is; only a non-blank name that is
                // missing from the list is an error.
                if (!string.IsNullOrWhiteSpace(token.Value) && !scenes.Contains(token.Value))
                    result.AddError($"unknown scene '{token.Value}' (scenes: {string.Join(", ", scenes)})");
            }
        });
        scene.CompletionSources.Add(scenes.ToArray());

        // The value is nullable so that a missing option reaches the host as null rather than as a
        // size of 0x0.
        var size = new Option<(int Width, int Height)?>("--size")
        {
            HelpName = "WxH",
            Description = $"Window client size in pixels, each side 1 to 16384 (default {DesktopHostOptions.DefaultWidth}x{DesktopHostOptions.DefaultHeight}, then the last size used)",
        };
        size.CustomParser = result =>
        {
            (int, int)? last = null;
            // The last size wins, but all of them must parse: 800x600 followed by 1024x768 gives
            // (1024, 768), while a malformed first one ends in an error whatever comes after it.
            foreach (var token in result.Tokens)
            {
                if (!DesktopHostOptions.TryParseSize(token.Value, out int w, out int h))
                {
                    result.AddError($"--size needs a size like {DesktopHostOptions.DefaultWidth}x{DesktopHostOptions.DefaultHeight}, got '{token.Value}'");
                    return null;
                }
                last = (w, h);
            }
            return last;
        };

        var screenshot = CliOptions.Text("--screenshot", CliOptions.FileHelpName, "Save frame N (see --frames) as a PNG to FILE and exit");
        var frames = CliOptions.OptionalInt("--frames", "N", 1, MaxFrames,
            $"With --screenshot the frame to save (1 is the first); alone: exit after N frames (1 to {MaxFrames})");
        var services = CliOptions.Text("--services", "URL",
            "Base address of the game's online services (game center, account, house advertisements, updates) " +
            "for this run; default: the one stored in the game, none at first (nothing is contacted)");
        services.Validators.Add(result =>
        {
            foreach (var token in result.Tokens)
            {
                // The normalized address serves only as a test here and is dropped; GameStart
                // receives the option's own value, so its reader has to normalize it again.
                if (!string.IsNullOrWhiteSpace(token.Value) && GameClient.DesktopSettings.NormalizeServices(token.Value) is null)
                    result.AddError($"--services needs an http or https address, got '{token.Value}'");
            }
        });
        var noAds = CliOptions.Flag("--no-ads", "No interstitials and no banner for this run (rewarded videos, which the player asks for, still play)");
        var traceInput = CliOptions.Flag("--trace-input", "Print every pointer event to standard output");
        var traceFrames = CliOptions.Flag("--trace-frames", "Print the frames run and drawn once a second");
        var mute = CliOptions.Flag("--mute", "No sound: open no audio device");
        var dev = CliOptions.Flag("--dev", "Developer mode: F1 shows the developer panel (diamonds, levels, word reveal) instead of How to Play; the dev-* scenes imply it");
        var verbose = CliOptions.Flag("--verbose", "Write every log line to standard error, not only warnings and errors (the log file has them all)");
        var maxFps = CliOptions.Int("--max-fps", "N", 0, MaxFpsLimit,
            string.Format(CultureInfo.InvariantCulture, "Frame rate cap, never above the display's rate; 0 for the display's rate only (0 to {0})", MaxFpsLimit));
        // The default is read from a fresh DesktopHostOptions, which keeps the number in one place
        // for the command line and the host.
        maxFps.DefaultValueFactory = _ => new DesktopHostOptions().MaxFps;

        // This array decides both what the root accepts and what the tools refuse. A new option
        // has to be added here, and also to the list below when it takes a value.
        Option[] gameOptions = [dataDir, scene, size, screenshot, frames, services, noAds, mute, dev, maxFps, traceInput, traceFrames, verbose];
        foreach (var option in new Option[] { dataDir, scene, size, screenshot, frames, services, maxFps })
            CliOptions.LastWins(option);
        foreach (var option in gameOptions)
            root.Options.Add(option);
        // A game option in front of a tool would be ignored silently: refuse it.
        foreach (var tool in CommandLine.AllCommands(root).Skip(1))
        {
            // The validator is attached to each tool found now; a subcommand added to the root
            // later would not get it.
            tool.Validators.Add(result =>
            {
                // An option with a default, such as --max-fps, can have a result although nobody
                // typed it. Such a result is marked implicit and must be passed over, or every
                // tool would be refused. The lookup goes by option object and not by name, so the
                // --data-dir that export and import declare for themselves does not count as the
                // game's. With --mute in front of level, the message names --mute and 'level'.
                var given = gameOptions.Select(result.GetResult).FirstOrDefault(r => r is { Implicit: false });
                if (given is not null)
                    result.AddError($"{given.Option.Name} is an option of the game, not of '{tool.Name}'");
            });
        }

        root.SetAction(parse =>
        {
            // The level is set before runGame so that start-up messages are covered too; without
            // the flag it keeps the value it had.
            if (parse.GetValue(verbose))
                Log.ConsoleLevel = LogLevel.Info;
            var options = new DesktopHostOptions
            {
                DataDir = parse.GetValue(dataDir),
                Scene = parse.GetValue(scene),
                Size = parse.GetValue(size),
                ScreenshotPath = parse.GetValue(screenshot),
                Frames = parse.GetValue(frames),
                TraceInput = parse.GetValue(traceInput),
                TraceFrames = parse.GetValue(traceFrames),
                EnableAudio = !parse.GetValue(mute),
                MaxFps = parse.GetValue(maxFps),
            };
            return runGame(new GameStart(options, parse.GetValue(services), parse.GetValue(noAds), parse.GetValue(dev)));
        });
    }
}

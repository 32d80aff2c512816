/*
 * Carries a player's progress between data folders with the export and import commands, then
 * checks what a game started on the result shows. PlayedSomeGames fills the open store, Started
 * runs a controller on it and condenses what the player sees into one line, and OpenAt changes to
 * the store of another folder. The tests in which a command succeeds first end the running
 * controller and close the preferences, so that the command works on a finished file. GameFixture
 * owns the first folder; the others lie under a temporary root that Dispose removes.
 */
using Game;
using Game.Cli;
using GameClient;
using VPlugin.Data.Json;
using WordSearch.Engine;
using WordSearch.Tests.Cli;

namespace WordSearch.Tests.GameFlow;

/// <summary>export and import of the player's progress, on real stores in folders of their own.</summary>
public sealed class ProgressFileTests : IDisposable
{
    private readonly GameFixture _f = new();
    private readonly string _root = Directory.CreateTempSubdirectory("ws-progress-").FullName;

    public void Dispose()
    {
        // Goes first because it closes the preferences, which a test may have left open on a file
        // under the root deleted next.
        _f.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// The commands take a folder, not a file, so this is the one that holds the fixture's
    /// prefs.db.
    /// </summary>
    private string Home => Path.GetDirectoryName(_f.PrefsPath)!;

    // What a returning player's start shows: the first screen, the level, the balance, the unlocked themes and a setting.
    private string Started()
    {
        var gc = _f.Start(_f.Create(TestContent.Standard()));
        string shown = string.Join(",", _f.Services.Calls.Where(c => c.StartsWith("Cover", StringComparison.Ordinal)));
        // The themes are sorted because a set promises no order; without that, two equal starts
        // could give different lines.
        return $"{shown} | level {gc.CurrentLevel.LevelIndex} | {StaticData.DiamondNum} diamonds | {string.Join(" ", gc.UnlockThemesSet.Select(t => t.Name).Order())}"
            + $" | colour-blind {Prefs.GetInt("ColorBlindStrokes")} | {PlayerPrefsAES.GetString(DesktopNativePlugin.LeaderboardKey, "")}"
            + $" | made {string.Join(",", MyPuzzles.All().Select(p => p.Title))}";
    }

    private void OpenAt(string dir)
    {
        // Ending the game must come before the change of store: a controller saves as it is
        // destroyed, and would otherwise write its record into the newly opened folder.
        _f.Restart();
        Prefs.Open(Path.Combine(dir, "prefs.db"));
    }

    private void PlayedSomeGames()
    {
        // Written straight to the store with no controller running, so the next start reads it as
        // a returning player's record.
        PlayerPrefsAES.SetString(GameController.SaveKey, "{\"is_new_user\": false, \"current_level\": 7, \"unlock_themes\": [\"Beta\"], \"play_times\": 6, \"is_rate\": true}");
        StaticData.DiamondNum = 420;
        Prefs.SetInt("ColorBlindStrokes", 1);
        PlayerPrefsAES.SetString(DesktopNativePlugin.LeaderboardKey, "{\"MaxLevel\":{\"last\":\"6\",\"count\":6,\"best\":6}}");
        // Set only so that the tests can show that export leaves it out and import does not touch
        // the target's own.
        PlayerPrefsAES.SetString(Defines.SettingUDID, "the first computer");
        MyPuzzles.Add(new MadePuzzle("Spelling week 3", ["because", "friend", "school"], 8, MakerDirections.Simple, 4));
    }

    [Fact]
    public void Export_then_import_into_a_fresh_folder_gives_the_same_start()
    {
        PlayedSomeGames();
        string before = Started();
        // Started leaves its controller running. Restart destroys it, so that its last save
        // reaches the store before this is closed and exported.
        _f.Restart();
        Prefs.Close();

        string file = Path.Combine(_root, "progress.json");
        var export = CliRun.Of("export", file, "--data-dir", Home);
        Assert.Equal((0, ""), (export.Code, export.Err));
        var document = JObject.Parse(File.ReadAllText(file))!;
        Assert.Equal(PlayerDataFile.Format, document["format"].AsString());
        // The record stands in the file as nested JSON and the balance as a number, not as the
        // encrypted texts of the store.
        Assert.Equal(7, document["values"]["game_data"]["current_level"].AsInt());
        Assert.Equal(420, document["values"]["diamondNum"].AsInt());
        // the device id is this computer's, not the player's progress
        Assert.Equal(JType.None, document["values"][Defines.SettingUDID].Type);

        // This folder does not exist yet; import has to create it.
        string fresh = Path.Combine(_root, "other-computer");
        var import = CliRun.Of("import", file, "--data-dir", fresh);
        Assert.Equal((0, ""), (import.Code, import.Err));
        // With no earlier store to keep, there is no backup file beside the new one.
        Assert.Equal(["prefs.db"], Directory.GetFiles(fresh).Select(Path.GetFileName));

        OpenAt(fresh);
        Assert.Equal(before, Started());
        // Two equal starts could both be a new player's, so the line is also checked for the
        // values that were played.
        Assert.Contains("level 7 | 420 diamonds", before);
        Assert.EndsWith("made Spelling week 3", before);
    }

    [Fact]
    public void Import_into_a_folder_with_progress_replaces_the_progress_keeps_the_rest_and_the_earlier_store()
    {
        PlayedSomeGames();
        _f.Restart();
        Prefs.Close();
        string file = Path.Combine(_root, "progress.json");
        Assert.Equal(0, CliRun.Of("export", file, "--data-dir", Home).Code);

        // another folder, with other progress and a board the file does not have
        string other = Path.Combine(_root, "other");
        Directory.CreateDirectory(other);
        OpenAt(other);
        PlayerPrefsAES.SetString(GameController.SaveKey, "{\"is_new_user\": false, \"current_level\": 2}");
        // A half-played board belongs to the progress it was saved with, here level 2, which the
        // import is about to replace.
        PlayerPrefsAES.SetString(GameController.BoardProgressKey, "{\"level\": {}}");
        PlayerPrefsAES.SetString(Defines.SettingUDID, "the second computer");
        _f.Restart();
        Prefs.Close();

        var import = CliRun.Of("import", file, "--data-dir", other);
        Assert.Equal(0, import.Code);
        // Exactly one backup of the earlier store is made, and the command's output names it so
        // that the player can find it.
        string kept = Assert.Single(Directory.GetFiles(other, ProgressCommands.BackupPrefix + "*"));
        Assert.Contains(Path.GetFileName(kept), import.Out);

        OpenAt(other);
        Assert.Contains("level 7 | 420 diamonds", Started());
        // The imported file carries no board, so the old one must be gone and not left beside the
        // record for level 7.
        Assert.Null(PlayerPrefsAES.GetString(GameController.BoardProgressKey, null));
        Assert.Equal("the second computer", PlayerPrefsAES.GetString(Defines.SettingUDID, ""));
    }

    /// <summary>
    /// The second value is what the message says after the file name. From the third row on, each
    /// text has the right format name and a single fault, so the message can be traced to that
    /// fault.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "{ \"format\": \"WordSearch progress\", ", "not JSON" },
        { "{\"players\": []}", "not a progress file of this game" },
        { "{\"format\": \"WordSearch progress\", \"version\": 2, \"values\": {\"game_data\": {}}}", "a progress file of version 2; this game reads version 1" },
        { "{\"format\": \"WordSearch progress\", \"version\": 1, \"values\": {\"game_data\": {}, \"password\": \"x\"}}", "unknown value \"password\"" },
        { "{\"format\": \"WordSearch progress\", \"version\": 1, \"values\": {\"game_data\": {}, \"diamondNum\": \"many\"}}", "the value \"diamondNum\" is not of its kind" },
        { "{\"format\": \"WordSearch progress\", \"version\": 1, \"values\": {\"game_data\": [1]}}", "the value \"game_data\" is not of its kind" },
        { "{\"format\": \"WordSearch progress\", \"version\": 1, \"values\": {\"diamondNum\": 5}}", "the file holds no save record" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_damaged_or_foreign_file_is_refused_and_nothing_is_written(string text, string problem)
    {
        string file = Path.Combine(_root, "bad.json");
        File.WriteAllText(file, text);
        string target = Path.Combine(_root, "target");

        var import = CliRun.Of("import", file, "--data-dir", target);

        Assert.Equal(1, import.Code);
        // Only the start and the end of the message are fixed; details such as the place of a JSON
        // error may stand between them.
        Assert.StartsWith($"import: {file}: {problem}", import.Err);
        Assert.EndsWith("; nothing was changed" + Environment.NewLine, import.Err);
        // The folder did not exist before, so its absence shows that a refused file does not leave
        // even an empty folder behind.
        Assert.False(Directory.Exists(target));
    }

    [Fact]
    public void A_folder_a_running_game_holds_is_refused_by_both()
    {
        PlayedSomeGames();
        string file = Path.Combine(_root, "progress.json");
        // Takes the same hold on the folder as a running game. It is released at the end of the
        // block, before the store is checked.
        using (var running = AppPaths.TryHold(Home))
        {
            Assert.NotNull(running);
            var export = CliRun.Of("export", file, "--data-dir", Home);
            Assert.Equal((1, $"export: {Home} is in use by a running game; close the game first" + Environment.NewLine), (export.Code, export.Err));
            // The refused export wrote nothing usable, so a valid file is put there; import can
            // then fail only because of the hold.
            File.WriteAllText(file, "{\"format\": \"WordSearch progress\", \"version\": 1, \"values\": {\"game_data\": {}}}");
            var import = CliRun.Of("import", file, "--data-dir", Home);
            Assert.Equal((1, $"import: {Home} is in use by a running game; close the game first" + Environment.NewLine), (import.Code, import.Err));
        }
        // Still level 7 and no backup: the refusal comes before the step that sets the earlier
        // store aside.
        Assert.Equal(7, _f.StoredRecord()!["current_level"].AsInt());
        Assert.Empty(Directory.GetFiles(Home, ProgressCommands.BackupPrefix + "*"));
    }
}

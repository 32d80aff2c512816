using Game;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace WordSearch.Tests.GameFlow;

/// <summary>Records every call the controller makes on its screens and services.</summary>
public sealed class RecordingServices : IGameServices
{
    public readonly List<string> Calls = new();
    public readonly List<(string Id, Dictionary<string, object>? Param)> Events = new();
    public readonly List<(string Placement, Action<JObject?> Start, Action<JObject?> Finish)> Inters = new();

    /// <summary>The controller's <see cref="GameController.IsNewUser"/> at each play-screen refresh.</summary>
    public readonly List<bool> NewUserAtRefresh = new();

    public void ShowHallBoard() => Calls.Add("HallBoard.Show");
    public void Cover(string screen) => Calls.Add("Cover " + screen);

    public void RefreshGameBoard()
    {
        Calls.Add("GameBoard.Refresh");
        NewUserAtRefresh.Add(GameController.Ins?.IsNewUser ?? false);
    }

    public void ShowMaxLevelDialog() => Calls.Add("MaxLevelDialog.Show");
    public void ShowCommentGameDialog() => Calls.Add("CommentGameDialog.Show");

    public void ShowInter(string placement, Action<JObject?> start, Action<JObject?> finish)
    {
        Calls.Add("ShowInter " + placement);
        Inters.Add((placement, start, finish));
    }

    public void ShowBanner(string placement) => Calls.Add("ShowBanner " + placement);
    public void HideBanner() => Calls.Add("HideBanner");

    public void TriggerStatEvent(string id, Dictionary<string, object>? param)
    {
        Events.Add((id, param));
        Calls.Add("StatEvent " + id + (param is null ? "" : " " + string.Join(" ", param.Select(p => p.Key + "=" + p.Value))));
    }

    public void ReportLeaderboard(string id, string score) => Calls.Add("ReportLeaderboard " + id + " " + score);
    public void SetTodayValid() => Calls.Add("SetTodayValid");
    public void UpdateDiamondNumber(int step) => Calls.Add("UpdateNumber " + step);
    public void SetMusicMute(bool mute) => Calls.Add("Mute " + mute);

    public void Clear()
    {
        Calls.Clear();
        Events.Clear();
        Inters.Clear();
        NewUserAtRefresh.Clear();
    }
}

/// <summary>
/// A headless world with a preference file of its own and recorded services, in which game
/// controllers are created and started. Restarting keeps the preference file, as a relaunch of
/// the game does.
/// </summary>
public sealed class GameFixture : IDisposable
{
    private readonly string _dir;
    private readonly List<Exception> _errors = new();

    public GameFixture()
    {
        _dir = Path.Combine(Path.GetTempPath(), "ws-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        Log.ConsoleEnabled = false;
        Prefs.Open(PrefsPath);
        Services = new RecordingServices();
        GameServices.Current = Services;
        Host = NewHost();
    }

    public string PrefsPath => Path.Combine(_dir, "prefs.db");
    public HeadlessHost Host { get; private set; }
    public RecordingServices Services { get; }

    /// <summary>Exceptions that escaped a component hook (start-up runs inside the frame).</summary>
    public IReadOnlyList<Exception> Errors => _errors;

    private HeadlessHost NewHost()
    {
        var host = new HeadlessHost();
        host.World.UnhandledException += _errors.Add;
        return host;
    }

    /// <summary>A controller set up with the packaged content; it has not started yet.</summary>
    public GameController CreateFromContent() => GameController.CreateFromContent(Host.World);

    /// <summary>A controller set up with the given content; it has not started yet.</summary>
    public GameController Create(TestContent content)
    {
        var node = new Node("GameController", Host.World);
        var controller = node.AddComponent<GameController>();
        content.Apply(controller);
        return controller;
    }

    /// <summary>Runs the first frame, in which the controller starts, and fails on any error in it.</summary>
    public GameController Start(GameController controller)
    {
        Host.Step();
        Assert.Empty(_errors);
        Assert.Same(controller, GameController.Ins);
        return controller;
    }

    /// <summary>Ends the running game (the controller saves as it is destroyed) and opens a new world.</summary>
    public void Restart()
    {
        Host.Dispose();
        Host = NewHost();
        Services.Clear();
    }

    /// <summary>Sets the stored value under the platform key <paramref name="storedKey"/> to NULL in the file, as another program could, and opens the store again.</summary>
    public void NullStoredValue(string storedKey)
    {
        Prefs.Close();
        Assert.Equal(SQLitePCL.raw.SQLITE_OK, SQLitePCL.raw.sqlite3_open(PrefsPath, out var db));
        try
        {
            Assert.Equal(SQLitePCL.raw.SQLITE_OK, SQLitePCL.raw.sqlite3_exec(db, "UPDATE prefs SET value = NULL WHERE key = '" + storedKey + "'"));
            Assert.Equal(1, SQLitePCL.raw.sqlite3_changes(db));
        }
        finally
        {
            SQLitePCL.raw.sqlite3_close(db);
        }
        Prefs.Open(PrefsPath);
    }

    /// <summary>The stored progress record, parsed; null when there is none.</summary>
    public JObject? StoredRecord()
    {
        var text = PlayerPrefsAES.GetString(GameController.SaveKey, "");
        return text.Length == 0 ? null : JObject.Parse(text);
    }

    public void Dispose()
    {
        Host.Dispose();
        GameServices.Reset();
        Prefs.Close();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}

/// <summary>A small game content: a scene theme list with word files, the two tables and stored boards.</summary>
public sealed class TestContent
{
    public List<(string Name, string Words, int Cost)> Themes = new();
    public string Config = "";
    public string Levels = "{}";

    public void Apply(GameController controller)
    {
        controller.Themes = Themes
            .Select(t => new GameController.Theme { Name = t.Name, WordText = new TextAsset(t.Name, t.Words), UnlockCost = t.Cost })
            .ToList();
        controller.jsonConfig = new TextAsset("config", Config);
        controller.levelsConfig = new TextAsset("levels", Levels);
    }

    public const string AlphaWords = "cat\ndog\ncow\npig\nfox\nowl\nbee\nant\nhen\nyak\nelk\nemu\nbear\nlion\nwolf\nduck\ngoat\nmole\n";
    public const string BetaWords = "pear\nplum\nlime\nfig\nkiwi\ndate\nsloe\nyuzu\nbanana\ncherry\norange\nmango\nlemon\napple\ngrape\npapaya\nguava\nmelon\n";
    public const string GammaWords = "red\ntan\nblue\npink\ngold\nteal\ngreen\nwhite\nblack\nbrown\nivory\namber\nviolet\nindigo\nsilver\nmaroon\ncoral\nolive\n";

    /// <summary>
    /// Three themes in the scene list (Alpha, Gamma, Beta); the theme table prices Beta at 380
    /// and Alpha at 0 and does not name Gamma (scene price 50). Chapter 1 holds levels 1-10
    /// (reward 20 on its first row; later rows say otherwise), with level 3 stored whole and
    /// level 5 marked for an interstitial; chapter 2 holds levels 11-12 (reward 40).
    /// </summary>
    public static TestContent Standard()
    {
        var rows = new List<string>();
        for (int i = 1; i <= 10; i++)
        {
            string theme = i % 2 == 1 ? "Alpha" : "Beta";
            int reward = i == 1 ? 20 : 99;
            rows.Add($"[{i}, 1, 5, 5, 3, 3, 4, {reward}, {1000 + i}, \"{theme}\", {(i == 5 ? "true" : "false")}, {(i == 3 ? "true" : "false")}]");
        }
        rows.Add("[11, 2, 6, 6, 4, 3, 5, 40, 2011, \"Gamma\", false, false]");
        rows.Add("[12, 2, 6, 6, 4, 3, 5, 41, 2012, \"Alpha\", false, false]");
        return new TestContent
        {
            Themes = { ("Alpha", AlphaWords, 999), ("Gamma", GammaWords, 50), ("Beta", BetaWords, 0) },
            Config = Tables("[\"Beta\", 380], [\"Alpha\", 0]", string.Join(",\n", rows)),
            Levels = StoredLevel3,
        };
    }

    /// <summary>The configuration text with the given theme rows and level rows.</summary>
    public static string Tables(string themeRows, string levelRows) =>
        "{\"themes\": {\"Columes\": [\"Theme\", \"Cost\"], \"Values\": [" + themeRows + "]},\n" +
        " \"levels\": {\"Columes\": [\"Level\"], \"Values\": [" + levelRows + "]}}";

    /// <summary>Level 3 stored: four of its five rows given, so the last row stays blank.</summary>
    public const string StoredLevel3 = """
        {"3": {
          "characters": [["c", "a", "t", "x", "q"], ["o", "z", "z", "z", "z"], ["w", "z", "z", "z", "z"], ["pz", "i", "g", "z", "z"]],
          "places": [
            {"word": "pig", "start_position": {"row": 3, "col": 0}, "end_position": {"row": 3, "col": 2}},
            {"word": "cat", "start_position": {"row": 0, "col": 0}, "end_position": {"row": 0, "col": 2}},
            {"word": "cow", "start_position": {"row": 0, "col": 0}, "end_position": {"row": 2, "col": 0}}
          ]}}
        """;
}

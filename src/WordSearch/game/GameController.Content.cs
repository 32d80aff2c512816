using System.Globalization;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace Game;

public partial class GameController
{
    /// <summary>The scene's list of themes: an array of {"name", "words" (resource path of the word file), "cost"}.</summary>
    public const string ThemeListResource = "Config/theme_list";

    /// <summary>The configuration tables.</summary>
    public const string ConfigResource = "Config/config";

    /// <summary>The stored level boards.</summary>
    public const string LevelsResource = "Config/levels";

    /// <summary>
    /// Sets the controller up with the packaged content, as the game scene does before start-up:
    /// the themes of the theme list with their word files, the configuration tables and the
    /// stored boards, all through the resource loader. Missing content raises. A file of a
    /// resource patch that does not read as what it should be (a table that is not JSON, a word
    /// file that is not text) is set aside and the packaged file used instead.
    /// </summary>
    public void SetupFromContent()
    {
        var listAsset = LoadText(ThemeListResource, JsonProblem<JArray>);
        var list = ParseTable(listAsset) as JArray
                   ?? throw new InvalidOperationException("主题列表不是 JSON 数组: " + ThemeListResource);
        ParsedTables.Remove(listAsset);
        var themes = new List<Theme>();
        foreach (var item in list)
        {
            var entry = item.AsObject();
            themes.Add(new Theme
            {
                Name = entry["name"].AsString() ?? "",
                WordText = LoadText(entry["words"].AsString() ?? "", WordFileProblem),
                UnlockCost = entry["cost"].OptInt(0),
            });
        }
        Themes = themes;
        jsonConfig = LoadText(ConfigResource, JsonProblem<JObject>);
        levelsConfig = LoadText(LevelsResource, JsonProblem<JObject>);
        BlockedStrings = Game.BlockedStrings.Parse(LoadText(Game.BlockedStrings.Resource, BlockedListProblem).Text);
    }

    /// <summary>
    /// The strings no theme board may show outside a listed word; the shipped list once
    /// <see cref="SetupFromContent"/> has run, none before.
    /// </summary>
    public BlockedStrings BlockedStrings { get; set; } = Game.BlockedStrings.Empty;

    // Null when the text reads as a blocked-strings list, else why not.
    private static string? BlockedListProblem(TextAsset asset)
    {
        try
        {
            Game.BlockedStrings.Parse(asset.Text);
            return null;
        }
        catch (ContentException ex)
        {
            return ex.Message;
        }
    }

    /// <summary>A node holding a controller set up with the packaged content; it starts with the next frame.</summary>
    public static GameController CreateFromContent(World world, string name = "GameController")
    {
        var node = new Node(name, world);
        var controller = node.AddComponent<GameController>();
        controller.SetupFromContent();
        return controller;
    }

    private static TextAsset LoadText(string path, Func<TextAsset, string?> check) =>
        Resources.LoadChecked(path, check) ?? throw new InvalidOperationException("找不到资源: " + path);

    // Null when the text is JSON of the expected kind, else what it is instead.
    private static string? JsonProblem<T>(TextAsset asset) where T : JToken
    {
        try
        {
            return ParseTable(asset) is T ? null : "not a JSON " + (typeof(T) == typeof(JArray) ? "array" : "object");
        }
        catch (JsonException ex)
        {
            return "not valid JSON: " + ex.Message;
        }
    }

    /// <summary>
    /// Null when a word file reads as text (UTF-8 without control characters other than line
    /// breaks and tabs), else why not.
    /// </summary>
    internal static string? WordFileProblem(TextAsset asset)
    {
        foreach (char c in asset.Text)
        {
            if (c == '\uFFFD')
                return "not UTF-8 text";
            if (char.IsControl(c) && c is not ('\n' or '\r' or '\t'))
                return "not a text file: it holds control characters";
        }
        return null;
    }

    /// <summary>The toast of a theme board that cannot be played (its content is faulty).</summary>
    public const string ThemeBoardErrorText = "This board cannot be played. Please choose another.";

    /// <summary>
    /// Whether a new board can be finished: one with no word placed (a faulty content row, such
    /// as a shortest length above the longest) never could, and is reported as a content error.
    /// </summary>
    private static bool IsPlayable(Board board, string what)
    {
        if (board.UsedWords.Count > 0) return true;
        Log.Error("内容错误: " + what + " 的棋盘没有放下任何单词, 无法完成");
        return false;
    }

    /// <summary>
    /// The board of <see cref="CurrentLevel"/>; a level whose board has no word is reported and
    /// passed over for the next one, as far as the end marker (then null).
    /// </summary>
    private Board? NextPlayableLevelBoard()
    {
        while (CurrentLevel != _maxLevel)
        {
            var level = CurrentLevel;
            var board = GetBoardByLevel(level);
            if (IsPlayable(board, "关卡 " + level.LevelIndex.ToString(CultureInfo.InvariantCulture))) return board;
            CurrentLevel = level.NextLevel ?? _maxLevel!;
        }
        return null;
    }

    /// <summary>A theme board that cannot be played: the player stays at the difficulty chooser, told by a toast.</summary>
    private static void RefuseThemeBoard() => GameClient.ClientScreens.Current.ShowTip(ThemeBoardErrorText);
}

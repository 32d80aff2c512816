using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace Game;

/// <summary>
/// The game flow: builds the theme and level catalogues at start-up, restores the player's
/// progress, opens the main menu, makes the board of every game that starts and brings up the
/// play screen. It also holds the economy's settings and the player's position in the game.
/// One instance lives in the game scene, reachable through <see cref="Singleton{T}.Ins"/>.
/// </summary>
public partial class GameController : Singleton<GameController>
{
    /// <summary>A themed word list of the theme mode (and the word source of levels).</summary>
    public class Theme
    {
        /// <summary>The key everywhere; also the name of the theme's icon sprite.</summary>
        public string Name = "";

        /// <summary>The theme's word file: one word or phrase per line.</summary>
        public TextAsset? WordText;

        /// <summary>Diamonds to unlock; 0 means free.</summary>
        public int UnlockCost;

        /// <summary>The word pool: length key to words, both in word-file order. Built by <see cref="InitThemes"/>.</summary>
        public OrderedDictionary<int, OrderedSet<string>> words = new();

        /// <summary>The icon: the sprite named <see cref="Name"/> in the "Theme" atlas, loaded on each request.</summary>
        public Sprite? Icon => Resources.Load<SpriteAtlas>(IconAtlas)?.GetSprite(Name);

        public override string ToString() => Name;
    }

    /// <summary>The sprite atlas holding the theme icons.</summary>
    public const string IconAtlas = "Theme";

    /// <summary>The screen that shows a board.</summary>
    public const string GameBoardScreen = "UI/GameBoard";

    // ---- settings (scene values; these are the defaults) ----

    /// <summary>Diamonds one hint costs.</summary>
    public int tipCoast = 160;
    public int easyReward = 10;
    public int mediumReward = 20;
    public int hardReward = 30;

    /// <summary>Factor of the level-mode reward offered for watching a video.</summary>
    public int levelMultiple = 3;

    /// <summary>Factor of the theme-mode reward offered for watching a video.</summary>
    public int themeMultiple = 2;

    // ---- content set up with the scene ----

    /// <summary>Every theme; reordered by <see cref="InitThemes"/>: untabled themes first, then table order.</summary>
    public List<Theme> Themes = new();

    /// <summary>The configuration tables ("themes" and "levels").</summary>
    public TextAsset? jsonConfig;

    /// <summary>The stored boards of the levels marked <see cref="Level.IsConfig"/>, by level number.</summary>
    public TextAsset? levelsConfig;

    // ---- state ----

    /// <summary>The board in play, or the last one made.</summary>
    public Board? CurrentBoard;

    /// <summary>The level the player is on (the next one to play).</summary>
    public Level CurrentLevel = null!;

    public GameMode CurrentGameMode;

    /// <summary>Games finished so far.</summary>
    public long PlayTimes;

    /// <summary>The player has rated the game; no more rating prompts. Setting it writes the record.</summary>
    public bool IsRate
    {
        get => _isRate;
        set
        {
            _isRate = value;
            if (_loaded) Save();
        }
    }

    /// <summary>No game has been started yet on this installation.</summary>
    public bool IsNewUser;

    /// <summary>Difficulty chosen for the theme mode.</summary>
    public Difficulty CurrentDifficulty;

    /// <summary>Theme of the game being played (in the level mode, the level's theme).</summary>
    public Theme? CurrentTheme;

    /// <summary><see cref="Level.LevelIndex"/> of the end marker.</summary>
    public int MaxLevelIndex;

    /// <summary>The player's letter size. Setting it writes the record.</summary>
    public FontSize CurrentFontSize
    {
        get => _currentFontSize;
        set
        {
            _currentFontSize = value;
            if (_loaded) Save();
        }
    }

    public Dictionary<string, Theme> ThemesMap = new();

    /// <summary>Unlocked themes.</summary>
    public HashSet<Theme> UnlockThemesSet = new();

    /// <summary>Themes unlocked whose reveal on the theme list has not played yet.</summary>
    public HashSet<Theme> CutUnLockedThemes = new();

    /// <summary>Every level by number, plus the end marker.</summary>
    public Dictionary<int, Level> LevelsMap = new();

    /// <summary>The diamond counter of the screen shown last; set by the main menu and the play screen.</summary>
    public Component? DiamondNum;

    private bool _isRate;
    private FontSize _currentFontSize;
    private HashSet<Theme> _playedThemesSet = new();
    private Dictionary<Theme, int> _unlockAdTimesMap = new();
    private Dictionary<Theme, int> _playedTimesMap = new();
    private Level? _maxLevel;
    private UiState _currentUiState = UiState.Hall;

    /// <summary>Which screen family is shown. Setting it shows the banner on the play screen and hides it elsewhere.</summary>
    public UiState CurrentUiState
    {
        get => _currentUiState;
        set
        {
            _currentUiState = value;
            if (value == UiState.Game) GameServices.Current.ShowBanner("");
            else GameServices.Current.HideBanner();
        }
    }

    /// <summary>The end marker: the level after the last one; being on it means every level is done.</summary>
    public Level? MaxLevel => _maxLevel;

    // ---- start-up ----

    protected override void Start()
    {
        var total = Stopwatch.StartNew();
        InitThemes();
        Log.Info("加载主题花费：" + total.ElapsedMilliseconds + "ms");

        var step = Stopwatch.StartNew();
        InitSections();
        // the catalogues are built: the configuration's parse is not needed any more
        if (jsonConfig != null) ParsedTables.Remove(jsonConfig);
        Log.Info("加载关卡花费： " + step.ElapsedMilliseconds + "ms");

        step.Restart();
        Load();
        Log.Info("加载存档数据花费： " + step.ElapsedMilliseconds + "ms");
        Log.Info("总花费: " + total.ElapsedMilliseconds + "ms");

        GameServices.Current.ShowHallBoard();
        // The play screen is made ready on a worker while the menu shows (once a process); a new
        // player's first board opens at once, and the warm-up would only run beside it.
        // The theme list's code and first icons come after, on the same worker.
        if (!IsNewUser)
        {
            var firstThemes = UI.ThemeScreenWarmUp.FirstNames(Themes, IsUnlock);
            PlayScreenWarmUp.Start(levelsConfig, () =>
            {
                CodeWarmUp.Prepare(UI.ThemeScreenWarmUp.Types);
                UI.ThemeScreenWarmUp.Ahead(firstThemes);
            });
        }
        if (IsNewUser)
        {
            CurrentGameMode = GameMode.Level;
            StartGame();
            IsNewUser = false;
            // A new player's record exists from the first board on.
            Save();
        }
    }

    /// <summary>
    /// Builds every theme's word pool and <see cref="ThemesMap"/>, then applies the theme table:
    /// each tabled theme gets the table's unlock cost and moves to the end of <see cref="Themes"/>.
    /// </summary>
    public void InitThemes()
    {
        ThemesMap = new Dictionary<string, Theme>();
        foreach (var theme in Themes)
        {
            var text = theme.WordText?.Text ?? throw new InvalidOperationException("主题没有词表: " + theme.Name);
            theme.words = WordPool.Parse(text);
            if (!ThemesMap.TryAdd(theme.Name, theme))
                throw new InvalidOperationException("主题重复: " + theme.Name);
        }

        var values = ParseConfig()["themes"]["Values"].AsArray();
        foreach (var rowToken in values)
        {
            string name = "";
            try
            {
                var row = rowToken.AsArray();
                name = row[0].AsString() ?? "";
                var theme = ThemesMap[name];
                theme.UnlockCost = row[1].AsInt();
                Themes.Remove(theme);
                Themes.Add(theme);
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException)
            {
                throw new InvalidOperationException(name + "不存在", e);
            }
        }
    }

    /// <summary>
    /// Builds the chapters and levels from the level table, chains the levels in catalogue order
    /// and appends the end marker.
    /// </summary>
    public void InitSections()
    {
        LevelsMap = new Dictionary<int, Level>();
        var table = ParseConfig()["levels"];
        table["Columes"].AsArray();
        var values = table["Values"].AsArray();

        // Chapters in the order of their first row; each keeps its rows in table order.
        var chapters = new List<(int index, int start, int reward, List<JArray> rows)>();
        var byIndex = new Dictionary<int, int>();
        foreach (var rowToken in values)
        {
            var row = rowToken.AsArray();
            int chapter = row[1].AsInt();
            if (!byIndex.TryGetValue(chapter, out int slot))
            {
                slot = chapters.Count;
                byIndex[chapter] = slot;
                chapters.Add((chapter, row[0].AsInt(), row[7].AsInt(), new List<JArray>()));
            }
            chapters[slot].rows.Add(row);
        }

        Level? previous = null;
        foreach (var (index, start, reward, rows) in chapters)
        {
            var section = new Section
            {
                SectionIndex = index,
                StartLevelIndex = start,
                LevelSize = rows.Count,
                Reward = reward,
                Levels = new Dictionary<int, Level>(),
            };
            foreach (var row in rows)
            {
                var level = new Level
                {
                    LevelIndex = row[0].AsInt(),
                    RowSize = row[2].AsInt(),
                    ColSize = row[3].AsInt(),
                    WordSize = row[4].AsInt(),
                    WordLengthMin = row[5].AsInt(),
                    WordLengthMax = row[6].AsInt(),
                    Seed = row[8].AsInt(),
                    Theme = row[9].AsString(),
                    PlayAd = row[10].AsBool(),
                    IsConfig = row[11].AsBool(),
                    OwnSection = section,
                };
                if (previous != null) previous.NextLevel = level;
                if (level.Theme is null || !ThemesMap.ContainsKey(level.Theme))
                    throw new InvalidOperationException(level.Theme + "不存在");
                section.Levels[level.LevelIndex] = level;
                LevelsMap[level.LevelIndex] = level;
                previous = level;
            }
        }

        _maxLevel = new Level { LevelIndex = (previous?.LevelIndex ?? 0) + 1 };
        if (previous != null) previous.NextLevel = _maxLevel;
        LevelsMap[_maxLevel.LevelIndex] = _maxLevel;
        MaxLevelIndex = _maxLevel.LevelIndex;
    }

    private JObject ParseConfig()
    {
        var table = jsonConfig ?? throw new InvalidOperationException("没有配置表");
        return ParseTable(table) as JObject ?? throw new InvalidOperationException("配置表不是 JSON 对象");
    }

    // What each table's text parsed to, by the asset: the check of a patched table and its use
    // share one parse, the theme and level catalogues read the same one, and every board of the
    // level-board table reads the same one. The loader keeps one asset per file, so a table
    // replaced (a patch, another content) is a new asset and is parsed afresh. The parsed tables
    // are only read; those needed only at start-up are dropped once read.
    private static readonly ConditionalWeakTable<TextAsset, JToken> ParsedTables = new();

    /// <summary>The table's text parsed (once per asset); null for a text of white space only. Raises <see cref="JsonException"/> for malformed text.</summary>
    internal static JToken? ParseTable(TextAsset table)
    {
        if (ParsedTables.TryGetValue(table, out var parsed)) return parsed;
        parsed = JToken.Parse(table.Text);
        if (parsed != null) ParsedTables.AddOrUpdate(table, parsed);
        return parsed;
    }

    // ---- starting a game ----

    /// <summary>Starts a game in <see cref="CurrentGameMode"/>: makes the board and brings up the play screen.</summary>
    public void StartGame()
    {
        var services = GameServices.Current;
        var watch = Stopwatch.StartNew();
        switch (CurrentGameMode)
        {
            case GameMode.Theme:
            {
                var theme = CurrentTheme ?? throw new InvalidOperationException("开始主题模式但是没有选择主题");
                var board = StoredThemeBoard(theme, CurrentDifficulty) ?? GetBoardByTheme(theme, CurrentDifficulty);
                if (!IsPlayable(board, "主题 " + theme.Name + " (" + CurrentDifficulty + ")"))
                {
                    RefuseThemeBoard();
                    return;
                }
                int played = _playedTimesMap.GetValueOrDefault(theme) + 1;
                Commit(() =>
                {
                    _playedThemesSet.Add(theme);
                    _playedTimesMap[theme] = played;
                });
                CurrentBoard = board;
                StoreBoardProgress();
                if (played % 3 == 0) ShowInterstitial("classic_three_times");
                services.TriggerStatEvent("进入主题", new Dictionary<string, object>
                {
                    ["主题"] = theme.Name,
                    ["难度"] = CurrentDifficulty.ToString(),
                });
                break;
            }
            case GameMode.Level:
            {
                var board = NextPlayableLevelBoard();
                var level = CurrentLevel;
                if (board == null)
                {
                    services.ShowMaxLevelDialog();
                    return;
                }
                if (level.PlayAd) ShowInterstitial("last_level");
                CurrentBoard = WithStoredProgress(level, board);
                CurrentTheme = ThemesMap[level.Theme!];
                services.TriggerStatEvent("进入关卡", new Dictionary<string, object> { ["关卡"] = Decimal(level.LevelIndex) });
                if (level.OwnSection is { } section && level.LevelIndex == section.StartLevelIndex)
                    services.TriggerStatEvent("进入章节", new Dictionary<string, object> { ["章节"] = Decimal(section.SectionIndex) });
                break;
            }
            case GameMode.Daily:
                CurrentBoard = DailyBoardForStart();
                break;
            case GameMode.Made:
                CurrentBoard = TakeMadeBoard();
                break;
            default:
                throw new InvalidOperationException("开始游戏了但是没有选择模式，逻辑有错");
        }

        BoardSeconds = CurrentGameMode == GameMode.Daily ? ResumedSeconds : 0;
        ResumedSeconds = 0;
        if (CurrentBoard != null)
        {
            Log.Info(CurrentBoard.ToJson().ToString());
            Log.Info("创建棋盘花费时间： " + watch.ElapsedMilliseconds + "ms");
        }

        if (CurrentUiState == UiState.Hall)
        {
            services.Cover(GameBoardScreen);
            CurrentUiState = UiState.Game;
        }
        else if (CurrentUiState != UiState.Game)
        {
            return;
        }
        services.RefreshGameBoard();
    }

    // An interstitial freezes the game and mutes the music while it shows; the board is not held back.
    private static void ShowInterstitial(string placement)
    {
        var services = GameServices.Current;
        services.ShowInter(placement,
            _ =>
            {
                services.SetMusicMute(true);
                Time.TimeScale = 0;
            },
            _ =>
            {
                services.SetMusicMute(false);
                Time.TimeScale = 1;
            });
    }

    /// <summary>
    /// The level's board: the stored one for a level marked <see cref="Level.IsConfig"/>, shown
    /// exactly as stored, otherwise generated from the level's seed (the same board every time).
    /// </summary>
    public Board GetBoardByLevel(Level level)
    {
        if (level.Theme is null || !ThemesMap.TryGetValue(level.Theme, out var theme))
            throw new InvalidOperationException("该主题不存在: " + level.Theme);

        if (!level.IsConfig)
        {
            var config = new BoardCreateConfig
            {
                BoardRowSize = level.RowSize,
                BoardColSize = level.ColSize,
                WordCount = level.WordSize,
                WordLengthMax = level.WordLengthMax,
                WordLengthMin = level.WordLengthMin,
            };
            return BoardCreator.CreateBoard(theme.words, config, new Random(level.Seed));
        }

        var table = levelsConfig ?? throw new InvalidOperationException("没有关卡棋盘表");
        var root = ParseTable(table) as JObject ?? throw new InvalidOperationException("关卡棋盘表不是 JSON 对象");
        return StoredBoard.Read(root[Decimal(level.LevelIndex)], level);
    }

    /// <summary>
    /// A new theme-mode board of the difficulty's shape: a clean draw (<see cref="DrawThemeBoard"/>)
    /// starting from the system's millisecond tick count, as an unseeded generator would.
    /// </summary>
    public Board GetBoardByTheme(Theme theme, Difficulty difficulty) =>
        DrawThemeBoard(theme, difficulty, Environment.TickCount).Board;

    /// <summary>
    /// The theme board the game shows for a first seed: the generator's board for that seed, or
    /// for the next seeds up when it shows a blocked string or a listed word twice
    /// (<see cref="CleanBoard.Draw"/>, against <see cref="BlockedStrings"/>).
    /// </summary>
    public CleanDraw DrawThemeBoard(Theme theme, Difficulty difficulty, int firstSeed) =>
        CleanBoard.Draw(theme.words, GetThemeBoardConfig(difficulty), firstSeed, BlockedStrings);

    /// <summary>
    /// The board shape of a theme-mode difficulty: Easy 6 x 6 with 6 words of 3 to 6 letters,
    /// Medium 9 x 9 with 9 words of 3 to 9, Hard 11 x 11 with 12 words of 3 to 10.
    /// </summary>
    public static BoardCreateConfig GetThemeBoardConfig(Difficulty difficulty)
    {
        var (size, longest) = difficulty switch
        {
            Difficulty.Easy => (6, 6),
            Difficulty.Medium => (9, 9),
            Difficulty.Hard => (11, 10),
            _ => throw new ArgumentOutOfRangeException(nameof(difficulty), difficulty, "no board shape for this difficulty"),
        };
        return new BoardCreateConfig
        {
            BoardRowSize = size,
            BoardColSize = size,
            WordCount = 6 + 3 * (int)difficulty,
            WordLengthMax = longest,
            WordLengthMin = 3,
        };
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}

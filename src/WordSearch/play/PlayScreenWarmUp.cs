using UI;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace Game;

/// <summary>
/// Gets the play screen ready on a worker while the menu shows, so that the first board's
/// opening spends its frame on the board: the screen's code (<see cref="CodeWarmUp"/>), then the
/// work of a first board that does not touch the scene: the level-board table parsed, the
/// board generator, the stored-board reader and the board's JSON form run once on made-up data
/// of their own (so their code is bound and their generic code compiled), the screen's pictures
/// asked for (their files' headers read and their decoding started) and its sounds and letter
/// font loaded. Nothing of the game's state is read or changed but the caches that the loader,
/// the fonts and the parsed tables keep anyway.
/// </summary>
public static class PlayScreenWarmUp
{
    /// <summary>The play screen's types, whose code is made ready.</summary>
    public static readonly Type[] Types =
    [
        typeof(GameBoard), typeof(GameBoardLayout), typeof(Grid), typeof(GridKeyboard), typeof(LetterItem),
        typeof(HighLightMono), typeof(PlayArea), typeof(PlayLayout), typeof(SelectWord), typeof(WordItem),
        typeof(WordList), typeof(FingerGuide), typeof(Tip), typeof(TextWidthLimit), typeof(StrokeStyle),
        typeof(BoardCreator), typeof(GridSearch), typeof(StoredBoard), typeof(Board), typeof(WordPool),
    ];

    /// <summary>Pictures of the "UI" atlas that the play screen shows and the menu does not.</summary>
    public static readonly string[] Pictures =
        ["pause_icon", "tip_icon", "play_icon", "finger", "letter_circle", "tip_circle", "word_line", "word_highlight", "word_outline"];

    /// <summary>Sounds of a board's first moments.</summary>
    public static readonly string[] Sounds =
        [GameBoard.SoundEnter, Grid.SoundClickLetter, Grid.SoundRightWord, Grid.SoundWrongWord];

    private static int _started;

    /// <summary>
    /// Starts the work once a process, on a background thread of low priority; <paramref name="levels"/>
    /// is the level-board table, when there is one; <paramref name="then"/> more work for the same
    /// thread afterwards (the theme list's).
    /// </summary>
    public static Thread? Start(TextAsset? levels, Action? then = null)
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return null;
        return CodeWarmUp.Start("play screen warm-up", Types, () =>
        {
            Ahead(levels);
            then?.Invoke();
        });
    }

    /// <summary>The work besides the code, on the calling thread.</summary>
    public static void Ahead(TextAsset? levels)
    {
        if (levels != null)
        {
            try
            {
                GameController.ParseTable(levels);
            }
            catch (JsonException)
            {
                // reported where a board reads it
            }
        }
        RunBoardCode();

        var atlas = Resources.Load<SpriteAtlas>(Grid.AtlasName);
        foreach (string picture in Pictures) atlas?.GetSprite(picture);
        foreach (string sound in Sounds) Resources.TryLoad(sound, typeof(AudioClip));
        Font.Get(Grid.LetterFontFamily);
    }

    // A board made, written as JSON and read back as a stored board, on words of its own.
    private static void RunBoardCode()
    {
        var pool = WordPool.Parse("cat\ndog\nowl\nhen\nbear\nlion\nwolf\ngoat\nhorse\nmouse\n");
        var config = new BoardCreateConfig { BoardRowSize = 6, BoardColSize = 6, WordCount = 5, WordLengthMin = 3, WordLengthMax = 5 };
        var board = BoardCreator.CreateBoard(pool, config, new Random(1));
        var json = board.ToJson();
        var stored = new JObject
        {
            ["characters"] = json["board_characters"],
            ["places"] = json["places"],
        };
        var level = new Level { LevelIndex = 1, RowSize = 6, ColSize = 6, IsConfig = true };
        StoredBoard.Read(JToken.Parse(stored.ToString())!, level).ToJson().ToString();
    }
}

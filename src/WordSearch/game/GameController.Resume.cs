using VPlugin.Data.Json;
using WordSearch.Engine;

namespace Game;

// Unfinished boards, kept so that the player finds them as left: the level board and the theme
// boards (one per theme and difficulty, the most recent first), each with its found words, its
// strokes and the cell a bought hint circles. They are written at once when a word is found or a
// hint bought (a kill loses at most the word being dragged), when a theme board opens, and when
// the game pauses or ends; a finished board's entry goes with the commit that ends the game.
public partial class GameController
{
    /// <summary>Logical key (encrypted store) of the unfinished boards; beside <see cref="SaveKey"/>, never inside it.</summary>
    public const string BoardProgressKey = "board_progress";

    /// <summary>How many unfinished theme boards are kept; the oldest goes first.</summary>
    public const int MaxStoredThemeBoards = 12;

    /// <summary>
    /// Writes the current board's progress under <see cref="BoardProgressKey"/> (joining a
    /// <see cref="Commit"/> in progress). A finished board, or none, writes nothing. True when written.
    /// </summary>
    public bool StoreBoardProgress()
    {
        if (CurrentBoard is not { UsedWords.Count: > 0 } board || board.FoundWords.Count >= board.UsedWords.Count) return false;
        // the daily puzzle keeps its progress under its own key
        if (CurrentGameMode == GameMode.Daily) return SaveDailyProgress();
        var entry = CurrentBoardEntry();
        if (entry is null) return false;
        entry["board"] = board.ToJson();
        if (board.Hint is { } hint) entry["hint"] = hint.ToJson();
        var progress = ReadBoardProgress();
        if (CurrentGameMode == GameMode.Level)
        {
            progress["level"] = entry;
        }
        else
        {
            var themes = new JArray { entry };
            foreach (var other in progress["themes"].OptArray())
                if (themes.Count < MaxStoredThemeBoards && !SameSlot(other, entry)) themes.Add(other);
            progress["themes"] = themes;
        }
        return PlayerPrefsAES.SetString(BoardProgressKey, progress.ToString());
    }

    // On pause and at the end: the board on screen, if one is being played.
    private void StoreBoardInPlay()
    {
        if (_loaded && CurrentUiState == UiState.Game) StoreBoardProgress();
    }

    /// <summary>Forgets the stored progress of the current mode's board (it has been finished).</summary>
    public void ClearBoardProgress()
    {
        var progress = ReadBoardProgress();
        var entry = CurrentBoardEntry();
        if (entry is null) return;
        if (CurrentGameMode == GameMode.Level)
        {
            if (!progress.Remove("level")) return;
        }
        else
        {
            var themes = new JArray();
            foreach (var other in progress["themes"].OptArray())
                if (!SameSlot(other, entry)) themes.Add(other);
            if (themes.Count == progress["themes"].OptArray().Count) return;
            progress["themes"] = themes;
        }
        PlayerPrefsAES.SetString(BoardProgressKey, progress.ToString());
    }

    /// <summary>The level's board with the progress stored for it, when the stored board is this very puzzle.</summary>
    private Board WithStoredProgress(Level level, Board fresh)
    {
        var entry = ReadBoardProgress()["level"];
        if (entry is not JObject slot || slot["level"].GetInt() != level.LevelIndex) return fresh;
        var stored = ReadStoredBoard(entry, "关卡 " + Decimal(level.LevelIndex));
        if (stored is null) return fresh;
        if (!BoardJson.SamePuzzle(stored, fresh))
        {
            Log.Warning("保存的关卡 " + Decimal(level.LevelIndex) + " 棋盘与内容不符，已丢弃");
            return fresh;
        }
        fresh.FoundWords = stored.FoundWords;
        fresh.HighLights = stored.HighLights;
        fresh.Hint = stored.Hint;
        Log.Info("恢复关卡 " + Decimal(level.LevelIndex) + " 的棋盘，已找到 " + Decimal(stored.FoundWords.Count) + " 个单词");
        return fresh;
    }

    /// <summary>The unfinished board stored for the theme and difficulty, or null.</summary>
    private Board? StoredThemeBoard(Theme theme, Difficulty difficulty)
    {
        var slot = ThemeSlot(theme, difficulty);
        foreach (var entry in ReadBoardProgress()["themes"].OptArray())
        {
            if (!SameSlot(entry, slot)) continue;
            var board = ReadStoredBoard(entry, "主题 " + theme.Name + " (" + difficulty + ")");
            if (board != null)
                Log.Info("恢复主题 " + theme.Name + " (" + difficulty + ") 的棋盘，已找到 " + Decimal(board.FoundWords.Count) + " 个单词");
            return board;
        }
        return null;
    }

    // A stored board that cannot be read, or is already finished, is dropped with a log line.
    private static Board? ReadStoredBoard(JToken entry, string what)
    {
        try
        {
            var board = BoardJson.Read(entry["board"]);
            if (board.UsedWords.Count == 0 || board.FoundWords.Count >= board.UsedWords.Count)
                throw new JsonException("stored board: nothing left to find");
            if (entry["hint"] is JObject hint)
            {
                int row = hint["row"].GetInt() ?? -1, col = hint["col"].GetInt() ?? -1;
                if (row >= 0 && row < board.RowSize && col >= 0 && col < board.ColumnSize) board.Hint = new Position(row, col);
            }
            return board;
        }
        catch (JsonException e)
        {
            Log.Warning("保存的" + what + "棋盘无法读取，已丢弃: " + e.Message);
            return null;
        }
    }

    // The stored boards as an object; a stored value that is not one is logged and counts as none.
    private static JObject ReadBoardProgress()
    {
        var text = PlayerPrefsAES.GetString(BoardProgressKey, "") ?? "";
        if (text.Length == 0) return new JObject();
        try
        {
            if (JToken.Parse(text) is JObject progress) return progress;
        }
        catch (JsonException)
        {
        }
        Log.Warning("保存的未完成棋盘无法读取，已丢弃");
        return new JObject();
    }

    private JObject? CurrentBoardEntry() => CurrentGameMode switch
    {
        GameMode.Level => new JObject { ["level"] = CurrentLevel.LevelIndex },
        GameMode.Theme when CurrentTheme is { } theme => ThemeSlot(theme, CurrentDifficulty),
        GameMode.Made when CurrentMade is { } made => MadeSlot(made),
        _ => null,
    };

    private static JObject ThemeSlot(Theme theme, Difficulty difficulty) => new()
    {
        ["theme"] = theme.Name,
        ["difficulty"] = difficulty.ToString(),
    };

    private static bool SameSlot(JToken entry, JObject slot) =>
        entry is JObject stored
        && stored["theme"].GetString() == slot["theme"].GetString()
        && stored["difficulty"].GetString() == slot["difficulty"].GetString()
        && stored["made"].GetString() == slot["made"].GetString();
}

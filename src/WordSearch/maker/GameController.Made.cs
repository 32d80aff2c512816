using WordSearch.Engine;

namespace Game;

public partial class GameController
{
    /// <summary>The made puzzle being played (<see cref="GameMode.Made"/>), null otherwise.</summary>
    public MadePuzzle? CurrentMade;

    private Board? _madeBoard;

    /// <summary>Plays a made puzzle's board: like a theme board, without a reward; an unfinished one comes back as it was left.</summary>
    public void StartMade(MadePuzzle puzzle, Board board)
    {
        CurrentGameMode = GameMode.Made;
        CurrentMade = puzzle;
        _madeBoard = board;
        StartGame();
    }

    // The made puzzle's board, with the progress stored for it when the stored board is this very puzzle.
    private Board TakeMadeBoard()
    {
        var fresh = _madeBoard ?? throw new InvalidOperationException("开始自制谜题但是没有谜题");
        if (CurrentMade is not { } made) return fresh;
        var slot = MadeSlot(made);
        foreach (var entry in ReadBoardProgress()["themes"].OptArray())
        {
            if (!SameSlot(entry, slot)) continue;
            var stored = ReadStoredBoard(entry, "自制谜题 " + made.Title);
            if (stored is null || !BoardJson.SamePuzzle(stored, fresh)) return fresh;
            fresh.FoundWords = stored.FoundWords;
            fresh.HighLights = stored.HighLights;
            fresh.Hint = stored.Hint;
            Log.Info("恢复自制谜题 " + made.Title + " 的棋盘，已找到 " + stored.FoundWords.Count + " 个单词");
            return fresh;
        }
        return fresh;
    }

    // A made puzzle's slot among the stored unfinished boards: its code.
    private static VPlugin.Data.Json.JObject MadeSlot(MadePuzzle made) => new() { ["made"] = made.ToCode() };
}

using WordSearch.Engine;

namespace Game;

public partial class GameController
{
    /// <summary>The made puzzle being played (<see cref="GameMode.Made"/>), null otherwise.</summary>
    public MadePuzzle? CurrentMade;

    private Board? _madeBoard;

    /// <summary>Plays a made puzzle's board: like a theme board, without a reward; it is not kept half-played.</summary>
    public void StartMade(MadePuzzle puzzle, Board board)
    {
        CurrentGameMode = GameMode.Made;
        CurrentMade = puzzle;
        _madeBoard = board;
        StartGame();
    }

    private Board TakeMadeBoard() =>
        _madeBoard ?? throw new InvalidOperationException("开始自制谜题但是没有谜题");
}

using System.Collections;
using System.Globalization;
using WordSearch.Engine;

namespace Game;

/// <summary>
/// With the window's --trace-input, writes to standard output what a driver from outside needs
/// to play: the level the player is on ("progress level N", at start and on every change), and
/// for every board once it has settled, each cell's centre in screen pixels (origin lower-left)
/// and each word's first and last cell ("grid cell R C X Y L", "grid word W R1 C1 R2 C2",
/// "grid centre X Y", then "grid ready N" with the level number).
/// </summary>
public sealed class ProgressTrace : Component
{
    /// <summary>Seconds after a board's set-up before its cells are reported (the screen's entrance has ended).</summary>
    public const float SettleSeconds = 1.0f;

    /// <summary>Set by the program from --trace-input; the game scene then adds the trace.</summary>
    public static bool IsOn { get; set; }

    private int _level = -1;
    private Grid? _grid;

    public static ProgressTrace Create(World world) => new Node("ProgressTrace", world).AddComponent<ProgressTrace>();

    protected override void Update()
    {
        var gc = GameController.Ins;
        if (gc is { IsLoaded: true } && gc.CurrentLevel is { } level && level.LevelIndex != _level)
        {
            _level = level.LevelIndex;
            Write("progress level " + I(_level));
        }
        var grid = Grid.Ins;
        if (grid != null && grid != _grid)
        {
            _grid = grid;
            grid.OnSetup += () => StartRoutine(Report(grid));
        }
    }

    private IEnumerator Report(Grid grid)
    {
        yield return new WaitForSecondsRealtime(SettleSeconds);
        if (grid.IsDestroyed || GameController.Ins?.CurrentBoard is not { } board) yield break;
        for (int r = 0; r < grid.RowCount; r++)
            for (int c = 0; c < grid.ColumnCount; c++)
                if (grid.GetLetter(r, c) is { } cell)
                {
                    var p = cell.Node.Position;
                    Write($"grid cell {I(r)} {I(c)} {I((int)MathF.Round(p.X))} {I((int)MathF.Round(p.Y))} {cell.characterText.Value}");
                }
        foreach (var place in board.Places)
            Write($"grid word {place.Word.Replace(' ', '_')} {I(place.StartPosition.row)} {I(place.StartPosition.col)} {I(place.EndPosition.row)} {I(place.EndPosition.col)}");
        var centre = grid.Node.WorldRect.Center;
        Write($"grid centre {I((int)centre.X)} {I((int)centre.Y)}");
        Write("grid ready " + I(GameController.Ins.CurrentGameMode == GameMode.Level ? GameController.Ins.CurrentLevel.LevelIndex : 0));
    }

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static void Write(string line)
    {
        try { Console.Out.WriteLine(line); } catch (IOException) { }
    }
}

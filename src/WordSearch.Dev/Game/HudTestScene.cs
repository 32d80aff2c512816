using System.Collections;
using System.Globalization;
using System.Numerics;
using Game;
using WordSearch.Engine;
using UI;
using GameClient;

namespace WordSearch.Dev;

/// <summary>
/// The developer scene "hud-test": the game's own scene (<see cref="GameScene"/>) with the play
/// screen put into the state named by the environment variable WORDSEARCH_HUD, so it can be
/// looked at (and screenshot) without playing up to it:
/// <list type="bullet">
/// <item>"play" (default): a level with some of its words found;</item>
/// <item>"level": a level solved, its completion screen;</item>
/// <item>"chapter": the last level of a chapter solved;</item>
/// <item>"theme": an Easy theme board solved;</item>
/// <item>"maxlevel": the last level solved and continued, so the last-level dialog opens;</item>
/// <item>"shortage": the diamond shortage dialog over a board;</item>
/// <item>"lastword": a level with every word but the last found, left to the player (a window
/// test's mouse). The scene then writes, in screen pixels with the origin at the lower left,
/// "hud last-word X0 Y0 X1 Y1" (the last word's first and last letter), "hud complete" when the
/// board is finished, "hud continue X Y" when the tap to continue works (a point on the board),
/// "hud board LEVEL X0 Y0 X1 Y1" for each later board (its first word) and "hud found WORD" for
/// every word found.</item>
/// </list>
/// The level is the number in WORDSEARCH_PLAY_LEVEL (default 2; "chapter" takes the last level of
/// that level's chapter). Words are found with injected drags, as a player's finger would. A
/// data folder without a save record starts as a returning player.
/// </summary>
public static class HudTestScene
{
    public const string SceneName = "hud-test";
    public const string StateVariable = "WORDSEARCH_HUD";

    public static void Register(World world) => world.RegisterScene(SceneName, w => Build(w));

    public static Node Build(World world)
    {
        if (PlayerPrefsAES.GetString(GameController.SaveKey, "").Length == 0)
            PlayerPrefsAES.SetString(GameController.SaveKey, "{\"current_level\": 2, \"is_new_user\": false}");
        var root = GameScene.Build(world);
        using (world.BeginBuild())
        {
            var driver = new Node("HudTest", world).AddComponent<HudTestDriver>();
            driver.State = Environment.GetEnvironmentVariable(StateVariable) ?? "play";
        }
        return root;
    }
}

/// <summary>Puts the "hud-test" scene's play screen into the requested state once the controller has started.</summary>
public class HudTestDriver : Component
{
    public string State = "play";

    protected override void Start()
    {
        var controller = GameController.Ins ?? throw new InvalidOperationException("没有游戏控制器");
        var env = Environment.GetEnvironmentVariable(PlayTestScene.LevelVariable);
        int number = int.TryParse(env, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && controller.LevelsMap.ContainsKey(n) ? n : 2;
        var level = controller.LevelsMap[number];
        if (level == controller.MaxLevel) level = controller.LevelsMap[number - 1];
        var section = level.OwnSection!;
        switch (State)
        {
            case "chapter":
                level = controller.LevelsMap[section.StartLevelIndex + section.LevelSize - 1];
                break;
            case "maxlevel":
                level = controller.LevelsMap[controller.MaxLevelIndex - 1];
                break;
        }

        if (State == "theme")
        {
            controller.CurrentGameMode = GameMode.Theme;
            controller.CurrentTheme = controller.Themes[0];
            controller.CurrentDifficulty = Difficulty.Easy;
        }
        else
        {
            controller.CurrentGameMode = GameMode.Level;
            controller.CurrentLevel = level;
        }
        if (GameBoard.Ins == null) controller.CurrentUiState = UiState.Hall;
        controller.StartGame();
        AudioManager.Ins?.PlayRandomMusic();
        StartRoutine(Drive());
    }

    private IEnumerator Drive()
    {
        var board = GameBoard.Ins!;
        yield return new WaitForSeconds(1.2f);
        switch (State)
        {
            case "play":
                yield return FindWords(board.grid, 3);
                break;
            case "lastword":
                yield return FindWords(board.grid, GameController.Ins!.CurrentBoard!.Places.Count - 1);
                yield return ReportToPlayer(board);
                break;
            case "shortage":
                PlayerPrefsAES.SetDouble(DiamondNotEnoughDialog.RemnantKey, 0);
                DiamondNotEnoughDialog.Show();
                break;
            default:
                yield return FindWords(board.grid, int.MaxValue);
                if (State != "maxlevel") break;
                var detection = board.boardDetection.GetComponent<Button>()!;
                while (!detection.IsInteractable()) yield return null;
                yield return Tap(detection.Node.Position);
                break;
        }
    }

    /// <summary>Writes where the player's mouse is to go next, and what the board did, for as long as the scene runs.</summary>
    private IEnumerator ReportToPlayer(GameBoard board)
    {
        var grid = board.grid;
        var controller = GameController.Ins!;
        grid.FindWord += word => Write("hud found " + word);
        grid.FindAllWord += () => Write("hud complete");
        grid.OnSetup += () => Write(FormattableString.Invariant($"hud board {controller.CurrentLevel.LevelIndex} {WordEnds(grid, FirstUnfound())}"));
        Write("hud last-word " + WordEnds(grid, FirstUnfound()));
        var detection = board.boardDetection.GetComponent<Button>()!;
        bool ready = false;
        while (true)
        {
            bool now = detection.Node.ActiveInHierarchy && detection.IsInteractable();
            if (now && !ready)
            {
                var at = grid.Node.Position;
                Write(FormattableString.Invariant($"hud continue {at.X:0} {at.Y:0}"));
            }
            ready = now;
            yield return null;
        }
    }

    private static WordPlace FirstUnfound()
    {
        var board = GameController.Ins!.CurrentBoard!;
        return board.Places.First(p => !board.FoundWords.Contains(Grid.filterWord(p.Word)));
    }

    private static string WordEnds(Grid grid, WordPlace place)
    {
        var from = grid.GetLetter(place.StartPosition.row, place.StartPosition.col)!.Node.Position;
        var to = grid.GetLetter(place.EndPosition.row, place.EndPosition.col)!.Node.Position;
        return FormattableString.Invariant($"{from.X:0} {from.Y:0} {to.X:0} {to.Y:0}");
    }

    private static void Write(string line) => Console.Out.WriteLine(line);

    /// <summary>Drags across up to <paramref name="count"/> unfound words of the board, waiting for each word's feedback.</summary>
    private IEnumerator FindWords(Grid grid, int count)
    {
        var board = GameController.Ins!.CurrentBoard!;
        foreach (var place in board.Places.ToList())
        {
            if (count-- <= 0) yield break;
            if (board.FoundWords.Contains(Grid.filterWord(place.Word))) continue;
            var from = grid.GetLetter(place.StartPosition.row, place.StartPosition.col)!.Node.Position;
            var to = grid.GetLetter(place.EndPosition.row, place.EndPosition.col)!.Node.Position;
            Inject(input => input.ButtonDown(0, Flat(from)));
            yield return null;
            for (int i = 1; i <= 8; i++)
            {
                var p = Flat(Vector3.Lerp(from, to, i / 8f));
                Inject(input => input.PointerMove(p));
                yield return null;
            }
            Inject(input => input.ButtonUp(0, Flat(to)));
            yield return null;
            yield return null;
            while (grid.IsPlaying) yield return null;
        }
    }

    private IEnumerator Tap(Vector3 at)
    {
        Inject(input => input.ButtonDown(0, Flat(at)));
        yield return null;
        Inject(input => input.ButtonUp(0, Flat(at)));
        yield return null;
        yield return null;
    }

    // Input is read at the start of a frame, before the routines run: hand it over to the start of the next one.
    private void Inject(Action<InputState> act)
    {
        var input = Node.World.Input;
        MainThreadDispatcher.Post(() => act(input));
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);
}

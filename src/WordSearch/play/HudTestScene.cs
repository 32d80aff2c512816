using System.Collections;
using System.Globalization;
using System.Numerics;
using Game;
using WordSearch.Engine;

namespace UI;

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
/// <item>"shortage": the diamond shortage dialog over a board.</item>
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

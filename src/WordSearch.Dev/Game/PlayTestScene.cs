/*
 * Builds a small play scene in code and runs a loop of boards in it. Build creates the game
 * controller and audio manager, lays out the canvas, and hands the play area and text labels to a
 * PlayTestDriver. The driver's Start picks the level and subscribes to the grid; from then on the
 * grid's AnimationEnd event leads through Next to Show, which lays out another board. The board,
 * theme and new-user flag pass through the shared GameController, so they have to be set before
 * the grid and word list are set up.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using WordSearch.Engine;
using Game;
using UI;
using GameClient;

namespace WordSearch.Dev;

/// <summary>
/// The developer scene "play-test": a shipped level's board in the play area on a canvas, with
/// the game controller, the audio manager, a hint button and the diamond balance, so the grid,
/// the word list and the feedback can be tried and looked at without the rest of the game.
/// The level is 1, or the number in the environment variable WORDSEARCH_PLAY_LEVEL; a finished
/// board is followed by the next level's. The pointing hand shows when the data folder is new.
/// </summary>
public static class PlayTestScene
{
    public const string SceneName = "play-test";
    public const string LevelVariable = "WORDSEARCH_PLAY_LEVEL";

    /// <summary>
    /// The lambda drops the node that Build returns, because registration takes a delegate without
    /// a result.
    /// </summary>
    public static void Register(World world) => world.RegisterScene(SceneName, w => Build(w));

    /// <summary>Builds the scene's nodes in the world (what loading the scene does).</summary>
    public static Node Build(World world)
    {
        UiSystem.Install(world);
        using (world.BeginBuild())
        {
            // The driver's Start throws when GameController.Ins is null, so the scene has to
            // create its own controller.
            GameController.CreateFromContent(world);
            AudioManager.Create(world, null, "Audio/bgm_calm");

            var root = new Node("PlayTest", world);
            root.AddComponent<Canvas>();
            UI.DesignCanvas.Scale(root);

            var bg = new Node("Background", root);
            bg.Stretch();
            var bgImage = bg.AddComponent<Image>();
            bgImage.Sprite = PlayLayout.Sprite("play_background");
            bgImage.RaycastTarget = false;

            var title = Label(root, "Title", 64, PlayLayout.LetterColor);
            Top(title.Node, 0, -70, 1000, 80);
            var subtitle = Label(root, "Subtitle", 34, PlayLayout.ElidedWordColor);
            Top(subtitle.Node, 0, -150, 1000, 50);

            var area = PlayLayout.Build(root);

            var hint = HintButton(root, out var price);
            var balance = Balance(root);

            // The driver's fields start as null and have no fallback, so each one has to be
            // assigned here before Start and LateUpdate use them.
            var driver = root.AddComponent<PlayTestDriver>();
            driver.Area = area;
            driver.Title = title;
            driver.Subtitle = subtitle;
            driver.Price = price;
            driver.Balance = balance;
            hint.OnClick.AddListener(() => TipPurchase.Buy(area.Grid));
            return root;
        }
    }

    private static Text Label(Node parent, string name, int size, Color color)
    {
        var node = new Node(name, parent);
        var text = node.AddComponent<Text>();
        text.Font = PlayLayout.UiFont;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        // Labels ignore the pointer, so the price text lying on the hint button does not take the
        // click meant for it.
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// Places a node by the middle of its top edge, measured from the parent's top, so top is
    /// negative going down. The title at -70 with height 80 ends at -150, which is where the
    /// subtitle begins.
    /// </summary>
    private static void Top(Node node, float x, float top, float width, float height)
    {
        node.AnchorMin = node.AnchorMax = new Vector2(0.5f, 1);
        node.Pivot = new Vector2(0.5f, 1);
        node.AnchoredPosition = new Vector2(x, top);
        node.SizeDelta = new Vector2(width, height);
    }

    /// <summary>A white pill with the bulb and the price in diamonds, that wiggles after a while without input.</summary>
    private static Button HintButton(Node root, out Text price)
    {
        var node = new Node("HintButton", root);
        Top(node, 0, -1850, 360, 120);
        // These settings replace the anchors, pivot and position that Top has just set, leaving
        // its 360 by 120 size. The button's lower edge now stays 48 units above the bottom of the
        // canvas.
        node.AnchorMin = node.AnchorMax = new Vector2(0.5f, 0);
        node.Pivot = new Vector2(0.5f, 0);
        node.AnchoredPosition = new Vector2(0, 48);
        var shadow = new Node("Shadow", node);
        shadow.Stretch();
        // The shadow reaches 14 units past the button at each side, 20 below and 8 above, so it
        // looks cast downwards. It ignores the pointer, which keeps this margin from being
        // clickable.
        shadow.OffsetMin = new Vector2(-14, -20);
        shadow.OffsetMax = new Vector2(14, 8);
        var shadowImage = shadow.AddComponent<Image>();
        shadowImage.Sprite = PlayLayout.Sprite("panel_shadow");
        shadowImage.Type = ImageType.Sliced;
        shadowImage.Color = new Color(0.16f, 0.2f, 0.45f, 0.18f);
        shadowImage.RaycastTarget = false;
        var face = new Node("Face", node);
        face.Stretch();
        var image = face.AddComponent<Image>();
        image.Sprite = PlayLayout.Sprite("pill");
        image.Type = ImageType.Sliced;
        var button = node.AddComponent<Button>();
        button.TargetGraphic = image;
        node.AddComponent<AutoAudioBtn>();

        var bulb = new Node("Bulb", face);
        bulb.AnchorMin = bulb.AnchorMax = new Vector2(0, 0.5f);
        bulb.AnchoredPosition = new Vector2(78, 2);
        bulb.SizeDelta = new Vector2(84, 84);
        var bulbImage = bulb.AddComponent<Image>();
        bulbImage.Sprite = PlayLayout.Sprite("tip_icon");
        bulbImage.RaycastTarget = false;

        price = Label(face, "Price", 48, PlayLayout.LetterColor);
        price.Node.AnchorMin = price.Node.AnchorMax = new Vector2(0, 0.5f);
        price.Node.AnchoredPosition = new Vector2(205, 0);
        price.Node.SizeDelta = new Vector2(130, 70);
        var gem = new Node("Diamond", face);
        gem.AnchorMin = gem.AnchorMax = new Vector2(1, 0.5f);
        gem.AnchoredPosition = new Vector2(-64, 0);
        gem.SizeDelta = new Vector2(62, 62);
        var gemImage = gem.AddComponent<Image>();
        gemImage.Sprite = PlayLayout.Sprite("diamond");
        gemImage.RaycastTarget = false;

        // The animation sits on the face rather than the button node, so the bulb, price and
        // diamond turn with the pill while the shadow stays still.
        var animation = face.AddComponent<AnimationPlayer>();
        // The swing dies out from 6 degrees to 0 within half a second; the last key at 1.6 holds
        // the face level, giving a pause of 1.1 seconds should the clip repeat.
        var wiggle = new AnimationClip("Wiggle")
            .Add(AnimationTrack.RotationZ("", new Keyframe(0, 0), new Keyframe(0.1f, 6), new Keyframe(0.2f, -6), new Keyframe(0.3f, 4),
                new Keyframe(0.4f, -3), new Keyframe(0.5f, 0), new Keyframe(1.6f, 0)));
        animation.AddClip(wiggle);
        var tip = face.AddComponent<Tip>();
        tip.ani = animation;
        tip.waitTime = 8;
        return button;
    }

    private static Text Balance(Node root)
    {
        var node = new Node("Balance", root);
        node.AnchorMin = node.AnchorMax = new Vector2(1, 1);
        node.Pivot = new Vector2(1, 1);
        node.AnchoredPosition = new Vector2(-40, -40);
        node.SizeDelta = new Vector2(240, 84);
        var face = node.AddComponent<Image>();
        face.Sprite = PlayLayout.Sprite("pill");
        face.Type = ImageType.Sliced;
        face.Color = Color.White.WithAlpha(0.85f);
        face.RaycastTarget = false;
        var gem = new Node("Diamond", node);
        gem.AnchorMin = gem.AnchorMax = new Vector2(0, 0.5f);
        gem.AnchoredPosition = new Vector2(48, 0);
        gem.SizeDelta = new Vector2(52, 52);
        var gemImage = gem.AddComponent<Image>();
        gemImage.Sprite = PlayLayout.Sprite("diamond");
        gemImage.RaycastTarget = false;
        var text = Label(node, "Amount", 40, PlayLayout.LetterColor);
        text.Node.Stretch();
        // The left inset of 84 keeps the amount clear of the diamond, and the right one of 24
        // keeps it off the pill's rounded end.
        text.Node.OffsetMin = new Vector2(84, 0);
        text.Node.OffsetMax = new Vector2(-24, 0);
        return text;
    }
}

/// <summary>Lays out the play-test scene's board once the game controller has started, and the next level's when one is finished.</summary>
public class PlayTestDriver : Component
{
    public PlayArea Area = null!;
    public Text Title = null!;
    public Text Subtitle = null!;
    public Text Price = null!;
    public Text Balance = null!;

    private int _level;
    /// <summary>
    /// Starts at a value no real balance has, so the first LateUpdate fills in the label even when
    /// the balance is 0.
    /// </summary>
    private int _shownBalance = int.MinValue;

    protected override void Start()
    {
        var controller = GameController.Ins ?? throw new InvalidOperationException("没有游戏控制器");
        // a first run: the controller has just started level 1 for the new player
        bool newPlayer = controller.CurrentBoard != null;
        var env = Environment.GetEnvironmentVariable(PlayTestScene.LevelVariable);
        // An unset variable, text that is not a whole number, or a number missing from LevelsMap
        // gives level 1. For example, "7" selects level 7 if the map has it, and "abc" selects 1.
        _level = int.TryParse(env, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && controller.LevelsMap.ContainsKey(n) ? n : 1;
        // Both handlers are added once, here, because Show reuses the same grid for every board.
        // Subscribing in Show would add another handler per board, and the second finished board
        // would then start Next twice.
        Area.Grid.AnimationEnd += () => StartRoutine(Next());
        Area.Grid.FindWord += Area.WordList.ElideWord;
        Show(newPlayer);
        AudioManager.Ins?.PlayRandomMusic();
    }

    /// <summary>
    /// Shows the board of _level. SetUp takes no arguments, so the board and theme are put on the
    /// controller first.
    /// </summary>
    private void Show(bool newPlayer)
    {
        var controller = GameController.Ins!;
        var level = controller.LevelsMap[_level];
        controller.CurrentBoard = controller.GetBoardByLevel(level);
        controller.CurrentTheme = controller.ThemesMap[level.Theme!];
        // The controller's flag is replaced only while the grid and word list are set up, then put
        // back. The first board can thus be laid out for a new player and later ones not, without
        // changing the player's real state.
        bool wasNew = controller.IsNewUser;
        controller.IsNewUser = newPlayer;
        Area.Grid.SetUp();
        Area.WordList.SetUp();
        controller.IsNewUser = wasNew;
        Title.Value = "Level " + _level.ToString(CultureInfo.InvariantCulture);
        Subtitle.Value = controller.CurrentTheme.Name.ToUpperInvariant();
        Price.Value = controller.tipCoast.ToString(CultureInfo.InvariantCulture);
        AudioManager.Ins?.SfxPlayer.Play("Audio/enter_gameBoard");
    }

    private IEnumerator Next()
    {
        // Leaves the finished board in view for a moment before it is replaced.
        yield return new WaitForSeconds(1.5f);
        var controller = GameController.Ins!;
        // Moves on only if the next level exists and is not the controller's MaxLevel; otherwise
        // the same level is laid out again. If MaxLevel were level 50, finishing 49 would show 49
        // once more.
        if (controller.LevelsMap.ContainsKey(_level + 1) && controller.LevelsMap[_level + 1] != controller.MaxLevel) _level++;
        Show(newPlayer: false);
    }

    protected override void LateUpdate()
    {
        // The balance is polled each frame, so a change from any source shows up, and the text is
        // rebuilt only when the number differs.
        int balance = StaticData.DiamondNum;
        if (balance == _shownBalance) return;
        _shownBalance = balance;
        Balance.Value = balance.ToString(CultureInfo.InvariantCulture);
    }
}

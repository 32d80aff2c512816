using System.Numerics;
using Game;
using VPlugin.Localization;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The template of the play screen "UI/GameBoard" in the 1080 x 1920 portrait design: the play
/// area of <see cref="PlayLayout"/> (preview, letter grid on a card, word list on a card), the
/// top bar (pause, level or difficulty with the theme's name, the diamond counter), the bottom
/// bar (letter size, hint with its price, free diamonds) and the completion panel that takes the
/// word list's place at the end of a board.
/// </summary>
public static class GameBoardLayout
{
    /// <summary>
    /// Build is passed as a function, not called: nodes are made only when the template is
    /// instantiated, in the world it is given then.
    /// </summary>
    public static Template CreateTemplate() => Template.FromFunc(GameBoard.ScreenName, Build);

    private static Node Build(World world)
    {
        var root = new Node("GameBoard", world);
        root.Stretch();

        var background = new Node("Background", root);
        background.Stretch();
        var bg = background.AddComponent<Image>();
        bg.Sprite = ScreenArt.Sprite("play_background");
        bg.RaycastTarget = false;

        var area = PlayLayout.Build(root);
        area.WordCard.AddComponent<CanvasGroup>();

        // ---- top bar ----
        var pause = ScreenArt.RoundButton(root, "PauseButton", "pause_icon", 112, ScreenArt.Ink);
        ScreenArt.Place(pause.Node, new Vector2(0, 1), new Vector2(0.5f, 0.5f), new Vector2(100, -110), new Vector2(112, 112));

        var topBar = ScreenArt.Label(root, "TopBarText", 64, ScreenArt.Ink, font: ScreenArt.TitleFont);
        ScreenArt.Top(topBar.Node, 52, new Vector2(560, 84));
        var theme = ScreenArt.Label(root, "ThemeText", 36, ScreenArt.Muted);
        ScreenArt.Top(theme.Node, 138, new Vector2(560, 50));

        var counter = ScreenArt.Counter(root);
        ScreenArt.Place(counter.Node, new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-40, -110), new Vector2(270, 96));

        // ---- bottom bar ----
        var fontSize = ScreenArt.PillButton(root, "FontSizeButton", Color.White, out var fontFace);
        ScreenArt.Place(fontSize.Node, new Vector2(0, 0), new Vector2(0.5f, 0.5f), new Vector2(112, 108), new Vector2(124, 124));
        var aa = ScreenArt.Label(fontFace, "Text", 50, ScreenArt.Ink, font: ScreenArt.TitleFont);
        aa.Node.Stretch();
        aa.Value = LocalizedUtil.T("GameBoard_FontSizeBtn_Text");

        var hint = HintButton(root, out var price);
        var free = FreeDiamond.Build(root);
        ScreenArt.Place(free.Node, new Vector2(1, 0), new Vector2(1, 0.5f), new Vector2(-40, 108), new Vector2(300, 124));

        // ---- completion ----
        var masks = new List<Node>
        {
            Mask(root, "PauseMask", pause.Node),
            Mask(root, "FontSizeMask", fontSize.Node),
        };

        var detection = new Node("BoardDetection", root);
        detection.Stretch();
        var detectionImage = detection.AddComponent<Image>();
        detectionImage.Color = Color.Clear;
        var detectionButton = detection.AddComponent<Button>();
        detectionButton.Transition = SelectableTransition.None;
        detectionButton.TargetGraphic = detectionImage;

        var finished = ScreenArt.Top(PlayLayout.Card(root, "FinishedBlock"), 1400, new Vector2(1000, 470));
        var parts = FinishedPanel(finished);
        // the completion title heads the completion panel, wherever the layout puts it
        var completed = ScreenArt.Label(finished.Find("Content")!, "CompletedTopText", 72, ScreenArt.Accent, font: ScreenArt.TitleFont);
        completed.Node.SizeDelta = new Vector2(900, 100);
        completed.Node.SetAsFirstSibling();
        completed.BestFit = true;
        completed.MinSize = 30;
        completed.MaxSize = 72;
        // the completion panel takes the word list's place, and the preview shows over the top bar
        area.Layout.OverWordCard.Add(finished);
        area.SelectWord.Node.SetParent(root, worldPositionStays: false);

        var board = root.AddComponent<GameBoard>();
        board.grid = area.Grid;
        board.wordList = area.WordList;
        board.themeText = theme;
        board.topBarText = topBar;
        board.masks = masks;
        board.wordContainer = area.WordCard;
        board.finishedBlock = finished;
        board.progressBar = parts.Bar;
        board.progressBarMask = parts.BarFill;
        board.progressText = parts.ProgressText;
        board.boardDetection = detection;
        board.freeDiamondBtn = free.Node;
        board.rewardButton = parts.RewardButton.Node;
        board.diamondNum = counter.Node;
        board.rewardText = parts.RewardText;
        board.tipCoastText = price;
        board.tip = hint.Node;
        board.completedTopText = completed;
        board.continueText = parts.ContinueText;
        board.chapterFinishDiamond = parts.ChapterStart;
        board.themeFinishDiamond = parts.ThemeStart;
        board.diamondIcon = parts.Gem;

        pause.OnClick.AddListener(board.OnPauseBtnClick);
        fontSize.OnClick.AddListener(board.OnChangeFontSizeButtonClicker);
        hint.OnClick.AddListener(board.OnTipButtonClicked);
        detectionButton.OnClick.AddListener(board.OnCompletedAndClickedBoard);
        parts.RewardButton.OnClick.AddListener(board.OnCompleteAndClickedAd);
        return root;
    }

    /// <summary>A cover over a button of the heads-up display: it fades the button and takes its touches.</summary>
    private static Node Mask(Node root, string name, Node over)
    {
        var node = new Node(name, root);
        // Copies the button's rectangle as it is now, so the button has to be placed first and
        // later moves are not followed. With a centred pivot the extra 16 gives 8 on each side:
        // the 112 pause button gets a 128 cover.
        ScreenArt.Place(node, over.AnchorMin, over.Pivot, over.AnchoredPosition, over.SizeDelta + new Vector2(16, 16));
        var image = node.AddComponent<Image>();
        image.Sprite = ScreenArt.Sprite("pill");
        image.Type = ImageType.Sliced;
        image.Color = Color.FromHex("#EEF2FF").WithAlpha(0.82f);
        // Starts hidden; GameBoard gets the covers through its masks list.
        node.SetActive(false);
        return node;
    }

    /// <summary>A white pill with the bulb and the price in diamonds, that wiggles after a while without input.</summary>
    private static Button HintButton(Node root, out Text price)
    {
        var button = ScreenArt.PillButton(root, "TipButton", Color.White, out var face);
        ScreenArt.Place(button.Node, new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, 108), new Vector2(360, 124));

        var bulb = ScreenArt.Picture(face, "Bulb", "tip_icon", new Vector2(86, 86));
        ScreenArt.Place(bulb.Node, new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(78, 2), new Vector2(86, 86));
        price = ScreenArt.Label(face, "Price", 48, ScreenArt.Ink, font: ScreenArt.TitleFont);
        // On a face 360 wide the bulb spans 35 to 121, this box 135 to 265 and the gem 265 to 327.
        // The box touches the gem, so widening it means moving the gem too.
        ScreenArt.Place(price.Node, new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(200, 0), new Vector2(130, 70));
        var gem = ScreenArt.Picture(face, "Diamond", "diamond", new Vector2(62, 62));
        ScreenArt.Place(gem.Node, new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-64, 0), new Vector2(62, 62));

        var animation = face.AddComponent<AnimationPlayer>();
        // The swings shrink from 6 to 3 and end at 0.5; the last key holds the angle at 0 until
        // 1.6, which builds a rest of 1.1 into the clip.
        animation.AddClip(new AnimationClip("Wiggle")
            .Add(AnimationTrack.RotationZ("", new Keyframe(0, 0), new Keyframe(0.1f, 6), new Keyframe(0.2f, -6), new Keyframe(0.3f, 4),
                new Keyframe(0.4f, -3), new Keyframe(0.5f, 0), new Keyframe(1.6f, 0))));
        var tip = face.AddComponent<Tip>();
        tip.ani = animation;
        tip.waitTime = 8;
        return button;
    }

    /// <summary>
    /// Carries the panel's pieces to Build, which copies them into GameBoard's fields. Bar is the
    /// whole bar, BarFill the clipping node inside it.
    /// </summary>
    private sealed record Finished(Node Bar, Node BarFill, Text ProgressText, Node Gem, Node ChapterStart, Node ThemeStart,
        Button RewardButton, Text RewardText, Text ContinueText);

    /// <summary>
    /// The completion panel: the chapter's progress bar with the chapter-reward gem at its end
    /// (the gem alone, centred, when the bar is hidden) and the percentage under it, the video
    /// button with the multiplied reward, and the invitation to go on.
    /// </summary>
    private static Finished FinishedPanel(Node card)
    {
        // the panel's parts stack from the top, centred as a whole; hidden ones take no room
        var column = new Node("Content", card);
        column.Stretch();
        var stack = column.AddComponent<VerticalLayoutGroup>();
        stack.ChildAlignment = TextAnchor.MiddleCenter;
        // Full height: 110 + 50 + 124 + 70 for the parts, 54 for three gaps and 48 of padding make
        // 456, inside the card's 470. Hiding the reward button frees 124 + 18 = 142, and the rest
        // is centred again.
        stack.Spacing = 18;
        stack.Padding = new RectOffset(0, 0, 24, 24);
        // The group only positions its children, so each part below must set its own SizeDelta.
        stack.ChildControlWidth = stack.ChildControlHeight = false;
        stack.ChildForceExpandWidth = stack.ChildForceExpandHeight = false;

        var row = new Node("ProgressRow", column) { SizeDelta = new Vector2(900, 110) };
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // Bar, gap and gem slot take 700 + 26 + 104 = 830 of the row's 900.
        layout.Spacing = 26;
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;

        var bar = new Node("ProgressBar", row) { SizeDelta = new Vector2(700, 52) };
        var track = bar.AddComponent<Image>();
        track.Sprite = ScreenArt.Sprite("pill");
        track.Type = ImageType.Sliced;
        track.Color = ScreenArt.Track;
        track.RaycastTarget = false;
        var fill = new Node("ProgressBarMask", bar);
        // Progress is shown by widening this clipping node from 0 to 700: at 350 the left half of
        // the fill is visible. The fill itself is not resized, so its rounded end keeps its shape.
        ScreenArt.Place(fill, new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 52));
        fill.AddComponent<RectMask>();
        var fillFace = new Node("Fill", fill);
        // Fixed at the bar's full size and held at the left, independent of the mask's width; keep
        // it equal to the bar's 700 x 52.
        ScreenArt.Place(fillFace, new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(700, 52));
        var fillImage = fillFace.AddComponent<Image>();
        fillImage.Sprite = ScreenArt.Sprite("pill");
        fillImage.Type = ImageType.Sliced;
        fillImage.Color = ScreenArt.Accent;
        fillImage.RaycastTarget = false;

        // the gem stands in a slot of its own size, so the bar stays put when the gem hides
        var slot = new Node("DiamondSlot", row) { SizeDelta = new Vector2(104, 104) };
        var gem = ScreenArt.Picture(slot, "DiamondIcon", "diamond", new Vector2(104, 104)).Node;
        gem.Stretch();
        // These two have no image and no size: they only mark a position, and as children of the
        // gem they move and hide with it.
        var chapterStart = new Node("ChapterFinishDiamond", gem) { SizeDelta = Vector2.Zero };
        var themeStart = new Node("ThemeFinishDiamond", gem) { SizeDelta = Vector2.Zero };

        var progress = ScreenArt.Label(column, "ProgressText", 36, ScreenArt.Muted);
        progress.Node.SizeDelta = new Vector2(900, 50);

        var reward = ScreenArt.PillButton(column, "RewardButton", ScreenArt.Video, out var face);
        reward.Node.SizeDelta = new Vector2(440, 124);
        var play = ScreenArt.Picture(face, "Play", "play_icon", new Vector2(56, 56));
        ScreenArt.Place(play.Node, new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(76, 0), new Vector2(56, 56));
        var amount = ScreenArt.Label(face, "RewardText", 54, Color.White, font: ScreenArt.TitleFont);
        // Shifted 14 to the right to sit between the icons: on a face 440 wide the play icon ends
        // at 104, this box spans 134 to 334 and the gem starts at 338.
        ScreenArt.Place(amount.Node, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(14, 0), new Vector2(200, 80));
        var rewardGem = ScreenArt.Picture(face, "Diamond", "diamond", new Vector2(64, 64));
        ScreenArt.Place(rewardGem.Node, new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-70, 0), new Vector2(64, 64));

        var next = ScreenArt.Label(column, "ContinueText", 40, ScreenArt.Ink);
        next.Node.SizeDelta = new Vector2(900, 70);

        // Arguments go by position and several neighbours share a type, such as the three nodes
        // from gem to themeStart, so a swapped pair would still compile.
        return new Finished(bar, fill, progress, gem, chapterStart, themeStart, reward, amount, next);
    }
}

using System.Globalization;
using System.Numerics;
using Game;
using VPlugin.Localization;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The main menu's layout on the 1080 x 1920 portrait canvas: the settings button and the diamond
/// counter at the top, the title as a found word on letter tiles, the play button with the next
/// level, the theme-mode button and the daily puzzle's button in the middle, and a row of round
/// buttons (daily bonus with its red dot, leaderboard, statistics, share with its reward marker)
/// and the free-diamond button below.
/// </summary>
public static class HallLayout
{
    /// <summary>Names of the main menu's buttons in the tree (for tests and tools).</summary>
    public const string LevelBtn = "LevelBtn", ClassicBtn = "ClassicBtn", SettingBtn = "SettingBtn",
        DailyBonusBtn = "DailyBonusBtn", RankBtn = "RankBtn", ShareBtn = "ShareBtn",
        DailyBtn = "DailyBtn", DailyCalendarBtn = "DailyCalendarBtn", StatsBtn = "StatsBtn", MakerBtn = "MakerBtn";

    private static readonly Color Ink = ScreenArt.Ink;
    private static readonly Color Muted = ScreenArt.Muted;

    public static Template CreateTemplate() => Template.FromFunc(HallBoard.ScreenName, world =>
    {
        var root = new Node("HallBoard", world);
        root.Stretch();
        var background = root.AddComponent<Image>();
        background.Sprite = ScreenArt.Sprite("play_background");
        background.RaycastTarget = true;
        Decorate(root);

        var hall = root.AddComponent<HallBoard>();

        // ---- top bar ----
        var setting = ScreenArt.RoundButton(root, SettingBtn, "hall_gear", 116, Ink);
        ScreenArt.Place(setting.Node, new Vector2(0, 1), new Vector2(0, 1), new Vector2(44, -44), new Vector2(116, 116));
        setting.OnClick.AddListener(hall.OnSettingBtnClick);
        FeedbackDot.Add(setting.Node, 36, 10);

        var counter = ScreenArt.Counter(root);
        ScreenArt.Place(counter.Node, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-44, -56), counter.Node.SizeDelta);
        hall.diamondNum = counter.Node;
        hall.diamondNumText = counter.DiamondNumLbl;

        // ---- title ----
        Title(root);
        var subtitle = ScreenArt.Label(root, "Subtitle", 40, Muted);
        ScreenArt.Top(subtitle.Node, 566, new Vector2(900, 60));
        subtitle.Value = LocalizedUtil.T("HallBoard_Subtitle_Text");

        // ---- the modes ----
        var menu = Menu(root);
        var level = ScreenArt.PillButton(menu, LevelBtn, ScreenArt.Accent, out var levelFace);
        level.Node.SizeDelta = new Vector2(720, 190);
        var playIcon = ScreenArt.Picture(levelFace, "PlayIcon", "hall_play", new Vector2(76, 76));
        ScreenArt.Place(playIcon.Node, new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(112, 0), new Vector2(76, 76));
        var levelText = ScreenArt.Label(levelFace, "Text", 70, Color.White, font: ScreenArt.TitleFont);
        levelText.Node.Stretch();
        levelText.Node.OffsetMin = new Vector2(150, 0);
        levelText.Node.OffsetMax = new Vector2(-60, 0);
        levelText.Value = LocalizedUtil.T("HallBoard_PlayBtn_Text");
        hall.levelText = levelText;
        level.OnClick.AddListener(hall.OnLevelBtnClick);
        Nudge(level.Node, levelFace);

        var classic = ScreenArt.PillButton(menu, ClassicBtn, Color.White, out var classicFace);
        classic.Node.SizeDelta = new Vector2(720, 150);
        var themesIcon = ScreenArt.Picture(classicFace, "Icon", "hall_themes", new Vector2(64, 64), ScreenArt.Accent);
        ScreenArt.Place(themesIcon.Node, new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(112, 0), new Vector2(64, 64));
        var classicText = ScreenArt.Label(classicFace, "Text", 56, Ink, font: ScreenArt.TitleFont);
        classicText.Node.Stretch();
        classicText.Node.OffsetMin = new Vector2(150, 0);
        classicText.Node.OffsetMax = new Vector2(-60, 0);
        classicText.Value = LocalizedUtil.T("HallBoard_ClassicBtn_Text");
        classic.OnClick.AddListener(hall.OnClassicBtnClick);

        DailyLayout.MenuButton(menu);

        // ---- the round buttons ----
        Spacer(menu, 68);
        var row = new Node("Buttons", menu) { SizeDelta = new Vector2(MenuWidth, 260) };
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 70;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        row.AddComponent<SpreadRow>().MaxSpacing = 70;

        var daily = RoundWithCaption(row, DailyBonusBtn, "hall_calendar", Color.White, "HallBoard_DailyBonusBtn_Text", 0.6f);
        daily.OnClick.AddListener(hall.OnDailyBonusBtnClick);
        var dot = ScreenArt.Picture(daily.Node, "RedPoint", "hall_red_dot", new Vector2(52, 52));
        ScreenArt.Place(dot.Node, new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-22, -22), new Vector2(52, 52));
        hall.littleRedPoint = dot.Node;
        // the calendar's tick only once the day's bonus is claimed; a gift while it waits
        if (daily.Node.GetComponentsInChildren<Image>().Find(i => i.Node.Name == "Icon") is { } dailyIcon)
        {
            var follow = dailyIcon.Node.AddComponent<ClaimedIcon>();
            follow.Dot = dot.Node;
            follow.Icon = dailyIcon;
            follow.Claimed = dailyIcon.Sprite;
            follow.Waiting = ScreenArt.Sprite("gift_icon");
        }

        var rank = RoundWithCaption(row, RankBtn, "hall_rank", ScreenArt.Gold, "HallBoard_RankBtn_Text", 0.5f);
        rank.OnClick.AddListener(hall.OnRankBtnClick);

        var stats = RoundWithCaption(row, StatsBtn, "trophy", Color.White, "HallBoard_StatsBtn_Text", 0.56f);
        stats.OnClick.AddListener(StatsDialog.Show);

        var share = RoundWithCaption(row, ShareBtn, "hall_share", ScreenArt.Accent, "HallBoard_ShareBtn_Text", 0.46f);
        share.OnClick.AddListener(hall.OnShareBtnClick);
        hall.shareBtn = share.Node.Parent;
        hall.diamond = ShareMarker(share.Node, out var gem);
        hall.shareDiamondPos = gem;

        var maker = RoundWithCaption(row, MakerBtn, "hall_maker", ScreenArt.Accent, "HallBoard_MakerBtn_Text", 0.5f);
        maker.OnClick.AddListener(hall.OnMakerBtnClick);

        // ---- free diamonds for a video ----
        Spacer(menu, 64);
        var free = FreeDiamond.Build(menu);
        free.Node.SizeDelta = new Vector2(400, 130);

        return root;
    });

    /// <summary>Width of the menu under the title.</summary>
    public const float MenuWidth = 1000;

    /// <summary>
    /// The menu under the title: the mode buttons, the row of round buttons and the free
    /// diamonds, one under the other in this order of building (a new mode button or round button
    /// is one more child; everything under it moves down). When the screen is too low for all of
    /// it, the menu shrinks to fit (<see cref="FitUnder"/>).
    /// </summary>
    private static Node Menu(Node root)
    {
        var menu = new Node("Menu", root);
        ScreenArt.Top(menu, 720, new Vector2(MenuWidth, 0));
        var column = menu.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 46;
        column.ChildAlignment = TextAnchor.UpperCenter;
        column.ChildControlWidth = false;
        column.ChildControlHeight = false;
        column.ChildForceExpandWidth = false;
        column.ChildForceExpandHeight = false;
        menu.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        menu.AddComponent<FitUnder>();
        return menu;
    }

    // Extra room between two groups of the menu (on top of the column's spacing).
    private static void Spacer(Node menu, float height) => new Node("Gap", menu) { SizeDelta = new Vector2(10, height - 46) };

    /// <summary>A round white button of 170 units with its caption under it, in a column of its own.</summary>
    private static Button RoundWithCaption(Node row, string name, string icon, Color iconColor, string captionKey, float iconShare)
    {
        // The row does not size its children, so the column must bring its own size: the caption's
        // bottom, at 190 + 56 = 246, has to stay within 260.
        var column = new Node(name + "Column", row) { SizeDelta = new Vector2(230, 260) };
        var button = ScreenArt.PillButton(column, name, Color.White, out var face);
        ScreenArt.Top(button.Node, 0, new Vector2(170, 170));
        // iconShare is the icon's part of the button's diameter: 0.6 gives 102 units, 0.5 gives
        // 85.
        var picture = ScreenArt.Picture(face, "Icon", icon, new Vector2(170 * iconShare, 170 * iconShare), iconColor);
        picture.Node.AnchorMin = picture.Node.AnchorMax = new Vector2(0.5f, 0.5f);
        var caption = ScreenArt.Label(column, "Caption", 38, Ink);
        ScreenArt.Top(caption.Node, 190, new Vector2(230, 56));
        // Longer translations shrink from 38 down to 26 to fit the 230 x 56 box.
        caption.BestFit = true;
        caption.MinSize = 26;
        caption.MaxSize = 38;
        caption.Value = LocalizedUtil.T(captionKey);
        return button;
    }

    /// <summary>The share reward marker: a small pill with a diamond and the amount at the share button's top right.</summary>
    private static Node ShareMarker(Node share, out Node gem)
    {
        var marker = new Node("Diamond", share);
        ScreenArt.Place(marker, new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-6, -14), new Vector2(128, 58));
        ScreenArt.Shadow(marker, 8, 4, 0.18f);
        var faceNode = new Node("Face", marker);
        faceNode.Stretch();
        var face = faceNode.AddComponent<Image>();
        face.Sprite = ScreenArt.Sprite("pill");
        // Slicing keeps the pill's round ends in shape while its middle stretches to the marker's
        // width.
        face.Type = ImageType.Sliced;
        face.Color = ScreenArt.Gold;
        // Lets a press on the marker through to the share button.
        face.RaycastTarget = false;
        var icon = ScreenArt.Picture(marker, "Gem", "diamond", new Vector2(42, 42));
        ScreenArt.Place(icon.Node, new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(30, 0), new Vector2(42, 42));
        var amount = ScreenArt.Label(marker, "Amount", 32, Color.White, font: ScreenArt.TitleFont);
        amount.Node.Stretch();
        amount.Node.OffsetMin = new Vector2(50, 0);
        amount.Node.OffsetMax = new Vector2(-10, 0);
        // Taken from the same configuration value that HallBoard pays out, so label and reward
        // agree; a value of 5 shows as "+5". The text is fixed at build time.
        amount.Value = "+" + Config.Ins.shareRewardDiamond.ToString(CultureInfo.InvariantCulture);
        marker.AddComponent<Diamond>();
        gem = icon.Node;
        return marker;
    }

    /// <summary>The title: "WORD" on white letter tiles and "SEARCH" crossed by a stroke, as a found word.</summary>
    private static void Title(Node root)
    {
        const float tile = 128, gap = 14;
        var title = new Node("Title", root);
        // Two rows of 128 and 28 between them make 284 units, so the title ends at 514, above the
        // subtitle at 566.
        ScreenArt.Top(title, 230, new Vector2(900, 2 * tile + 28));

        string top = "WORD";
        float topWidth = top.Length * tile + (top.Length - 1) * gap;
        for (int i = 0; i < top.Length; i++)
        {
            var card = ScreenArt.Card(title, "Tile" + top[i], new Vector2(tile, tile));
            // Tiles are placed by their left edge around the title's centre. The row is 4 * 128 +
            // 3 * 14 = 554 wide, so they start at -277, -135, 7 and 149, and the last ends at 277.
            ScreenArt.Place(card, new Vector2(0.5f, 1), new Vector2(0, 1), new Vector2(-topWidth / 2 + i * (tile + gap), 0), new Vector2(tile, tile));
            var letter = ScreenArt.Label(card, "Letter", 80, Ink, font: ScreenArt.TitleFont);
            letter.Node.Stretch();
            letter.Value = top[i].ToString();
        }

        string bottom = "SEARCH";
        float bottomWidth = bottom.Length * tile + (bottom.Length - 1) * gap;
        var stroke = new Node("Stroke", title);
        // The six letters need 6 * 128 + 5 * 14 = 838 units; the extra 10 leaves 5 at each end,
        // matching the 5 in the letter positions below.
        ScreenArt.Place(stroke, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -(tile + 28)), new Vector2(bottomWidth + 10, tile));
        ScreenArt.Shadow(stroke, 14, 8, 0.22f);
        var strokeFace = new Node("Face", stroke);
        strokeFace.Stretch();
        var strokeImage = strokeFace.AddComponent<Image>();
        strokeImage.Sprite = ScreenArt.Sprite("word_highlight");
        strokeImage.Type = ImageType.Sliced;
        strokeImage.Color = ScreenArt.Accent;
        strokeImage.RaycastTarget = false;
        for (int i = 0; i < bottom.Length; i++)
        {
            var letter = ScreenArt.Label(stroke, "Letter" + bottom[i], 80, Color.White, font: ScreenArt.TitleFont);
            ScreenArt.Place(letter.Node, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(5 + i * (tile + gap), 0), new Vector2(tile, tile));
            letter.Value = bottom[i].ToString();
        }
    }

    /// <summary>Faint scattered letters in the background.</summary>
    private static void Decorate(Node root)
    {
        var letters = new (string Letter, float X, float Y, float Angle, int Size)[]
        {
            ("A", 120, 560, -14, 190), ("Q", 960, 640, 12, 170), ("S", 140, 1640, 10, 200),
            ("W", 930, 1560, -10, 210), ("E", 980, 300, 8, 120), ("K", 80, 1180, -6, 130),
        };
        foreach (var (letter, x, y, angle, size) in letters)
        {
            var text = ScreenArt.Label(root, "Deco" + letter, size, Ink.WithAlpha(0.05f), font: ScreenArt.TitleFont);
            // The table gives y downwards from the top left corner, hence the minus sign. The box
            // is 1.2 times the font size, 228 units for size 190, which leaves room around the
            // glyph.
            ScreenArt.Place(text.Node, new Vector2(0, 1), new Vector2(0.5f, 0.5f), new Vector2(x, -y), new Vector2(size * 1.2f, size * 1.2f));
            text.Node.LocalEulerAngles = new Vector3(0, 0, angle);
            text.Value = letter;
        }
    }

    /// <summary>The play button's idle nudge: a short bounce of its face.</summary>
    private static void Nudge(Node button, Node face)
    {
        // The player sits on the face, so only the face is scaled and the button's own node keeps
        // its size. The clip begins and ends at scale 1, so replays do not jump.
        var animation = face.AddComponent<AnimationPlayer>();
        var clip = new AnimationClip("LevelBtnNudge")
            .Add(AnimationTrack.ScaleUniform("",
                new Keyframe(0, 1), new Keyframe(0.15f, 1.08f, Ease.OutQuad), new Keyframe(0.3f, 0.96f, Ease.InOutQuad),
                new Keyframe(0.45f, 1.04f, Ease.InOutQuad), new Keyframe(0.6f, 1f, Ease.OutQuad)));
        var nudge = button.AddComponent<ScaleLevelBtn>();
        // ScaleLevelBtn registers the clip once per activation, in the first step of its watch,
        // and only if both fields are set by then.
        nudge.animation = animation;
        nudge.clip = clip;
    }
}

/// <summary>
/// Spreads a row of equal columns across its width: the spacing shrinks as columns are added
/// (never above <see cref="MaxSpacing"/>, never below a tenth of it), and when even that is too
/// wide the columns shrink. Runs once the row is built.
/// </summary>
public sealed class SpreadRow : Component
{
    public float MaxSpacing = 70;

    private readonly Dictionary<Node, float> _widths = new();
    private int _spreadFor = -1;

    protected override void Awake() => Spread();

    // A column shown or hidden later (the share button, once the configuration arrives) spreads the row again.
    protected override void LateUpdate()
    {
        // by index: a foreach over the children would allocate its enumerator every frame
        int active = 0;
        for (int i = 0; i < Node.ChildCount; i++) if (Node.GetChild(i).ActiveSelf) active++;
        if (active != _spreadFor) Spread();
    }

    private void Spread()
    {
        var layout = Node.GetComponent<HorizontalLayoutGroup>();
        if (layout == null) return;
        float widths = 0;
        int count = 0;
        foreach (var child in Node.Children)
        {
            // the width each column was built with, before any shrinking
            if (!_widths.TryGetValue(child, out float w)) _widths[child] = w = child.SizeDelta.X;
            child.LocalScale = System.Numerics.Vector3.One;
            child.SizeDelta = new Vector2(w, child.SizeDelta.Y);
            if (!child.ActiveSelf) continue;
            widths += w;
            count++;
        }
        _spreadFor = count;
        if (count < 2) return;
        float width = Node.SizeDelta.X;
        float spacing = Math.Clamp((width - widths) / (count - 1), MaxSpacing / 10, MaxSpacing);
        layout.Spacing = spacing;
        float needed = widths + spacing * (count - 1);
        if (needed <= width) return;
        // the columns narrow to share the width (their captions fit themselves to it), and then shrink
        float each = (width - spacing * (count - 1)) / count;
        float scale = Math.Min(1, each / 180);
        foreach (var child in Node.Children)
        {
            child.SizeDelta = new Vector2(Math.Min(_widths[child], each), child.SizeDelta.Y);
            child.LocalScale = new System.Numerics.Vector3(scale, scale, 1);
        }
    }
}

/// <summary>
/// Keeps a node anchored at its parent's top inside the parent: when its bottom would pass
/// <see cref="Margin"/> units above the parent's bottom, the node shrinks (about its pivot, at
/// the top) until it fits.
/// </summary>
public sealed class FitUnder : Component
{
    public float Margin = 40;

    protected override void LateUpdate()
    {
        var parent = Node.Parent;
        if (parent == null) return;
        float height = Node.Size.Y;
        float room = parent.Size.Y + Node.AnchoredPosition.Y - Margin;
        float scale = height <= 0 || room >= height ? 1 : MathF.Max(0.5f, room / height);
        if (MathF.Abs(Node.LocalScale.X - scale) > 0.001f) Node.LocalScale = new System.Numerics.Vector3(scale, scale, 1);
    }
}

/// <summary>
/// The daily bonus button's picture follows its red dot: the calendar with its tick once the
/// day's bonus is claimed (no dot), a gift while it waits (the dot shows). Nothing is allocated
/// on a frame.
/// </summary>
public sealed class ClaimedIcon : Component
{
    public Node? Dot;
    public Image? Icon;
    public Sprite? Claimed, Waiting;
    private int _shown = -1;

    protected override void LateUpdate()
    {
        if (Dot == null || Icon == null) return;
        int waiting = Dot.ActiveSelf ? 1 : 0;
        if (waiting == _shown) return;
        _shown = waiting;
        Icon.Sprite = waiting == 1 && Waiting != null ? Waiting : Claimed;
        // the gift is drawn in its own colours, the calendar keeps its tint
        Icon.Color = waiting == 1 ? Color.White : Icon.Color;
    }
}


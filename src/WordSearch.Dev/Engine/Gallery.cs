/*
 * Builds a demo page of UI widgets and describes, in plain arithmetic, where its main parts end up
 * on screen. Register stores a scene that calls Build, which sets up the canvas and adds the cards
 * from top to bottom, each section method filling the body node that Section returns. Layout
 * computes the same places without any nodes, so its constants feed both the layout groups and the
 * rectangles, and a change to the structure of one must be repeated in the other. The trace
 * components, added only on request, print pointer events, while GallerySpinner animates the
 * radial image frame by frame.
 */
using System.Numerics;

using WordSearch.Engine;

namespace WordSearch.Dev;

/// <summary>
/// The widget gallery: one scrolling page with every widget of the toolkit (buttons, switches,
/// input fields, images of every type, a raw image, text fitting and wrapping, a grid and a
/// recycling scroll view), drawn with pictures made in code.
/// </summary>
public static class Gallery
{
    public const string SceneName = "gallery";

    /// <summary>
    /// The gallery's design: a 1080 x 1920 portrait page scaled to fit the window whole and centred
    /// in it (the background fills the rest). Places are in design units with the origin at the
    /// page's lower-left corner; <see cref="ToScreen(float, float, Rect)"/> turns them into screen
    /// pixels (origin lower-left) for a window of w x h.
    /// </summary>
    public static class Layout
    {
        /// <summary>
        /// Also the canvas scaler's reference resolution in Build; ToScreen matches the drawn page
        /// only while both use the same size.
        /// </summary>
        public const float Width = 1080, Height = 1920;

        // the column of cards
        public const float Margin = 40, Top = 44, Bottom = 40, Gap = 20;
        /// <summary>
        /// These five heights add up to 1284. With 84 for top and bottom and five gaps of 20, 452
        /// units remain for the scroll view's card, so a taller card here makes that one shorter.
        /// </summary>
        public const float HeaderHeight = 120, ButtonsHeight = 200, ControlsHeight = 340, ImagesHeight = 284, TextsHeight = 340;
        /// <summary>The last card takes what is left of the page.</summary>
        public const float ScrollerHeight = Height - Top - Bottom - 5 * Gap - HeaderHeight - ButtonsHeight - ControlsHeight - ImagesHeight - TextsHeight;
        public const float ContentWidth = Width - 2 * Margin;
        /// <summary>
        /// Two cards and the gap between them fill the content width: 490 + 20 + 490 = 1000.
        /// </summary>
        public const float HalfWidth = (ContentWidth - Gap) / 2;

        // inside a card: padding, then the heading above the body
        public static readonly RectOffset CardPadding = new(32, 32, 26, 28);
        /// <summary>
        /// With the top padding of 26 these put a card's body 76 units below its top edge, both in
        /// Body and in the nodes made by Section.
        /// </summary>
        public const float HeadingHeight = 32, HeadingGap = 18;

        /// <summary>
        /// Three buttons with their gaps take 730 of the body's 936 units; after one more gap the
        /// click counter gets the remaining 186.
        /// </summary>
        public const float ButtonWidth = 230, ButtonHeight = 92, ButtonGap = 20;
        /// <summary>
        /// The segmented control and two switch rows need 76 + 16 + 60 + 16 + 60 = 228 units,
        /// within the 236 of the card's body.
        /// </summary>
        public const float SegmentHeight = 76, SwitchRowHeight = 60, SwitchGap = 16;
        /// <summary>
        /// At 24 units from the centre the 48-unit knob reaches 48 of the track's 54-unit half
        /// width. That leaves 6 units at the end, the same as above and below it.
        /// </summary>
        public const float SwitchWidth = 108, KnobSize = 48, KnobTravel = 24;
        /// <summary>
        /// The images body is 180 high, so a centred picture has 15 units free on either side.
        /// Raising it by 15 puts it against the top and gathers 30 units below for the caption.
        /// </summary>
        public const float PictureSize = 150, PictureRaise = 15, PictureGap = 24;
        public const float BarHeight = 64, BarGap = 16;
        public static readonly Vector2 CellSize = new(166, 84);
        public const float CellSpacing = 14, CellPadding = 14;
        /// <summary>
        /// The column count is used by both the real grid and ScrollerCell. 1000 items in 5 columns
        /// make 200 rows.
        /// </summary>
        public const int Columns = 5, ItemCount = 1000;

        // palette
        public static readonly Color BackgroundTop = Color.FromHex("#1C2340");
        public static readonly Color Background = Color.FromHex("#12172A");
        public static readonly Color Card = Color.FromHex("#232B4A");
        public static readonly Color CardHigh = Color.FromHex("#2E3760");
        public static readonly Color Accent = Color.FromHex("#6C8CFF");
        public static readonly Color Pink = Color.FromHex("#FF7AA2");
        public static readonly Color Mint = Color.FromHex("#3DDC97");
        public static readonly Color Amber = Color.FromHex("#FFC857");
        public static readonly Color Ink = Color.FromHex("#F2F4FF");
        public static readonly Color Muted = Color.FromHex("#8E97BD");

        /// <summary>A rectangle given by its distance from the page's top edge.</summary>
        public static Rect FromTop(float x, float top, float width, float height) => new(x, Height - top - height, width, height);

        /// <summary>
        /// Each top is the previous card's top plus its height and a gap: 184, 404, 764, 1068 and
        /// 1428. The chain follows the order in which Build adds the cards, so moving a card means
        /// changing both.
        /// </summary>
        private const float ButtonsTop = Top + HeaderHeight + Gap;
        private const float ControlsTop = ButtonsTop + ButtonsHeight + Gap;
        private const float ImagesTop = ControlsTop + ControlsHeight + Gap;
        private const float TextsTop = ImagesTop + ImagesHeight + Gap;
        private const float ScrollerTop = TextsTop + TextsHeight + Gap;

        public static Rect Header => FromTop(Margin, Top, ContentWidth, HeaderHeight);
        public static Rect ButtonsCard => FromTop(Margin, ButtonsTop, ContentWidth, ButtonsHeight);
        public static Rect SwitchesCard => FromTop(Margin, ControlsTop, HalfWidth, ControlsHeight);
        public static Rect InputsCard => FromTop(Margin + HalfWidth + Gap, ControlsTop, HalfWidth, ControlsHeight);
        public static Rect ImagesCard => FromTop(Margin, ImagesTop, ContentWidth, ImagesHeight);
        public static Rect TextCard => FromTop(Margin, TextsTop, HalfWidth, TextsHeight);
        public static Rect GridCard => FromTop(Margin + HalfWidth + Gap, TextsTop, HalfWidth, TextsHeight);
        public static Rect ScrollerCard => FromTop(Margin, ScrollerTop, ContentWidth, ScrollerHeight);

        /// <summary>The part of a card below its heading, inside its padding.</summary>
        public static Rect Body(Rect card) => Rect.MinMax(card.X + CardPadding.Left, card.Y + CardPadding.Bottom,
            card.XMax - CardPadding.Right, card.YMax - CardPadding.Top - HeadingHeight - HeadingGap);

        /// <summary>The buttons sit side by side from the left, centred in the body's height.</summary>
        public static Rect Button(int index)
        {
            // The body spans x 72 to 1008 and y 1564 to 1660, so button 0 is at (72, 1566) and
            // button 1 starts 250 units further right, at 322.
            var body = Body(ButtonsCard);
            return new Rect(body.X + index * (ButtonWidth + ButtonGap), body.Center.Y - ButtonHeight / 2, ButtonWidth, ButtonHeight);
        }

        public static Rect PrimaryButton => Button(0);

        /// <summary>The track of the first (0, "Sound") or second (1, "Music") switch; its knob sits <see cref="KnobTravel"/> right of the centre when on.</summary>
        public static Rect SwitchTrack(int index)
        {
            var body = Body(SwitchesCard);
            // Steps down from the body's top past the segmented control, then one row and gap per
            // switch. The body's top is 1440, so the first track spans y 1288 to 1348 and the
            // second 1212 to 1272.
            float top = body.YMax - SegmentHeight - SwitchGap - index * (SwitchRowHeight + SwitchGap);
            return new Rect(body.XMax - SwitchWidth, top - SwitchRowHeight, SwitchWidth, SwitchRowHeight);
        }

        /// <summary>The picture of one of the four image tiles (0 the pink circle, 1 the sliced panel, 2 the radial fill, 3 the raw image).</summary>
        public static Rect Picture(int tile)
        {
            var body = Body(ImagesCard);
            // The four tiles share the width left by three gaps: (936 - 72) / 4 = 216 units each.
            float w = (body.Width - 3 * PictureGap) / 4;
            var centre = new Vector2(body.X + tile * (w + PictureGap) + w / 2, body.Center.Y + PictureRaise);
            // Gives the same 150-unit square for each tile. The sliced panel is drawn at 190 x
            // 120, so for tile 1 only the centre matches what is on screen.
            return new Rect(centre.X - PictureSize / 2, centre.Y - PictureSize / 2, PictureSize, PictureSize);
        }

        public static Rect PinkCircle => Picture(0);

        /// <summary>The visible window of the recycling scroll view.</summary>
        public static Rect ScrollerViewport
        {
            get
            {
                var body = Body(ScrollerCard);
                // The position bar and its gap come off the top: the body's 348 units of height
                // leave 268 for the cells. Scroller gives the real view this same height.
                return Rect.MinMax(body.X, body.Y, body.XMax, body.YMax - BarHeight - BarGap);
            }
        }

        /// <summary>Where the cell of an item is while the scroll view is at its start: rows of <see cref="Columns"/>, the block centred across.</summary>
        public static Rect ScrollerCell(int item)
        {
            var view = ScrollerViewport;
            float block = Columns * CellSize.X + (Columns - 1) * CellSpacing;
            // The five columns take 5 * 166 + 4 * 14 = 886 of the 908 units inside the padding, so
            // half of the spare 22 is added on the left. A block too wide for the view starts at
            // the padding instead of left of it.
            float left = view.X + CellPadding + MathF.Max(0, view.Width - 2 * CellPadding - block) / 2;
            int row = item / Columns, column = item % Columns;
            // Rows go downwards while y grows upwards, so the row offset is subtracted. Item 7 is
            // in row 1, column 2: its top is 336 - 14 - 98 = 224 and its left edge 97 + 360 = 457.
            float top = view.YMax - CellPadding - row * (CellSize.Y + CellSpacing);
            return new Rect(left + column * (CellSize.X + CellSpacing), top - CellSize.Y, CellSize.X, CellSize.Y);
        }

        /// <summary>Screen pixels per design unit: the whole page fits the window.</summary>
        public static float Scale(float w, float h) => MathF.Min(w / Width, h / Height);

        /// <summary>A design point in screen pixels (origin lower-left) for a window of <paramref name="w"/> x <paramref name="h"/>.</summary>
        public static Vector2 ToScreen(float w, float h, Vector2 p)
        {
            float s = Scale(w, h);
            // The space left over is split evenly on both sides. A 1920 x 1080 window gives a
            // scale of 0.5625 and a page 607.5 pixels wide, so design x 0 lands at 656.25 and
            // design y 0 at 0.
            return new Vector2((w - Width * s) / 2 + p.X * s, (h - Height * s) / 2 + p.Y * s);
        }

        public static Rect ToScreen(float w, float h, Rect r)
        {
            float s = Scale(w, h);
            // Only the lower-left corner needs the centring offset; width and height are just
            // scaled.
            var min = ToScreen(w, h, r.Min);
            return new Rect(min.X, min.Y, r.Width * s, r.Height * s);
        }
    }

    private static Color Background => Layout.Background;
    private static Color Card => Layout.Card;
    private static Color CardHigh => Layout.CardHigh;
    private static Color Accent => Layout.Accent;
    private static Color Pink => Layout.Pink;
    private static Color Mint => Layout.Mint;
    private static Color Amber => Layout.Amber;
    private static Color Ink => Layout.Ink;
    private static Color Muted => Layout.Muted;

    /// <summary>
    /// Registers the scene "gallery" in the world. With <paramref name="trace"/> the recycling scroll
    /// view writes the pointer events it receives, and its scroll offset, to standard output.
    /// </summary>
    public static void Register(World world, bool trace = false) => world.RegisterScene(SceneName, w => Build(w, trace));

    /// <summary>Builds the gallery's nodes in the world (what loading the scene does).</summary>
    public static Node Build(World world, bool trace = false)
    {
        UiSystem.Install(world);
        // One set of pictures serves the whole build, so the sections share sprites instead of
        // making their own.
        var art = new Art();
        var root = new Node("Gallery", world);
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        // Makes one canvas unit equal one design unit, which lets the builders below use the
        // numbers from Layout unchanged.
        scaler.ReferenceResolution = new Vector2(Layout.Width, Layout.Height);
        // the canvas grows along one axis so the whole page always fits
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;

        // the background covers the whole canvas, also where the window is wider or taller than the page
        var bg = new Node("Background", root);
        bg.Stretch();
        var bgImage = bg.AddComponent<RawImage>();
        bgImage.Texture = GalleryArt.Gradient(Layout.BackgroundTop, Background);
        bgImage.RaycastTarget = false;

        // The page keeps the design size even when the canvas has grown past it, so the cards
        // never spread into the extra space.
        var page = new Node("Page", root) { SizeDelta = new Vector2(Layout.Width, Layout.Height) };
        var column = Fill(page, "Column");
        var v = column.AddComponent<VerticalLayoutGroup>();
        // The same margins and gap that Layout adds up by hand; the column stacks its children
        // with them in the order they are added below.
        v.Padding = new RectOffset(Layout.Margin, Layout.Margin, Layout.Top, Layout.Bottom);
        v.Spacing = Layout.Gap;
        v.ChildForceExpandHeight = false;

        Header(column);
        Buttons(Section(column, "BUTTONS", art, Layout.ButtonsHeight), art);
        // The two sections in this row pass no height: the row fixes it, and they divide only the
        // width.
        var row = Row(column, Layout.ControlsHeight);
        Toggles(Section(row, "SWITCHES", art), art);
        Inputs(Section(row, "INPUT FIELDS", art), art);
        Images(Section(column, "IMAGES", art, Layout.ImagesHeight), art);
        row = Row(column, Layout.TextsHeight);
        Texts(Section(row, "TEXT", art), art);
        Grid(Section(row, "GRID LAYOUT", art), art);
        Scroller(Section(column, "RECYCLING SCROLL VIEW", art, Layout.ScrollerHeight), art, trace);
        return root;
    }

    /// <summary>The pictures of one gallery build.</summary>
    private sealed class Art
    {
        public readonly Sprite Rounded = ShapeArt.RoundedRect(64, 24, "rounded");
        public readonly Sprite Pill = ShapeArt.RoundedRect(64, 30, "pill");
        public readonly Sprite Outline = ShapeArt.RoundedOutline(64, 20, 3, "outline");
        public readonly Sprite Circle = ShapeArt.Circle(128);
        public readonly Sprite Ring = ShapeArt.Ring(160, 18);
        public readonly Texture2D Pattern = GalleryArt.CodePattern();
    }

    // ---------------- building blocks ----------------

    private static Text Label(Node parent, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleLeft, string name = "Label")
    {
        var n = new Node(name, parent);
        var t = n.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        // Labels lie on top of buttons, toggles and input fields, so they must let the pointer
        // through to the widget underneath.
        t.RaycastTarget = false;
        return t;
    }

    private static Node Fill(Node parent, string name)
    {
        var n = new Node(name, parent);
        n.Stretch();
        return n;
    }

    private static Node Fixed(Node parent, string name, float height)
    {
        var n = new Node(name, parent);
        var le = n.AddComponent<LayoutElement>();
        // A preferred height with no flexible share keeps the node at exactly this height when its
        // parent's layout group hands out spare room.
        le.PreferredHeight = height;
        le.FlexibleHeight = 0;
        return n;
    }

    private static Image Panel(Node n, Sprite sprite, Color color)
    {
        var img = n.AddComponent<Image>();
        img.Sprite = sprite;
        img.Type = ImageType.Sliced;
        img.Color = color;
        // The image is returned because callers differ on the pointer: decorative panels switch
        // RaycastTarget off, while buttons, switches and input fields leave it as it is to be hit.
        return img;
    }

    private static void Header(Node column)
    {
        var head = Fixed(column, "Header", Layout.HeaderHeight);
        var title = Label(head, "Widget Gallery", 76, Ink, TextAnchor.UpperLeft, "Title");
        // Title and subtitle both cover the whole header; only their upper and lower alignment
        // keeps them apart.
        title.Node.Stretch();
        var sub = Label(head, "Every widget of the UI toolkit on one page", 34, Muted, TextAnchor.LowerLeft, "Subtitle");
        sub.Node.Stretch();
    }

    private static Node Row(Node column, float height)
    {
        var row = Fixed(column, "Row", height);
        var h = row.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = Layout.Gap;
        return row;
    }

    /// <summary>A card with a small title; returns the card's content column.</summary>
    private static Node Section(Node parent, string title, Art art, float height = -1)
    {
        var card = new Node(title, parent);
        Panel(card, art.Rounded, Card).RaycastTarget = false;
        var le = card.AddComponent<LayoutElement>();
        // The default of -1 means that no height is asked for, as for cards inside a row whose
        // height is already fixed.
        if (height > 0)
        {
            le.PreferredHeight = height;
            le.FlexibleHeight = 0;
        }
        // cards side by side share the row equally, whatever their content would like
        le.MinWidth = 0;
        // With no preferred width and equal flexible shares, two cards in a row split 1000 - 20
        // into 490 each, which is Layout.HalfWidth. A preferred width taken from the content would
        // make them uneven.
        le.PreferredWidth = 0;
        le.FlexibleWidth = 1;
        var v = card.AddComponent<VerticalLayoutGroup>();
        v.Padding = Layout.CardPadding;
        v.Spacing = Layout.HeadingGap;
        v.ChildForceExpandHeight = false;
        var heading = Label(card, title, 26, Accent, TextAnchor.MiddleLeft, "Heading");
        heading.Node.AddComponent<LayoutElement>().PreferredHeight = Layout.HeadingHeight;
        var body = new Node("Body", card);
        // The body takes the height left under the heading: a 200-unit card gives 200 - 26 - 32 -
        // 18 - 28 = 96, the height that Layout.Body calculates.
        body.AddComponent<LayoutElement>().FlexibleHeight = 1;
        return body;
    }

    private static Button MakeButton(Node parent, string text, Color color, Art art, Color? textColor = null)
    {
        var n = new Node(text, parent);
        // The pill has to stay a raycast target, because the label above it is not one and the
        // button would otherwise have nothing to be hit on.
        Panel(n, art.Pill, color);
        var b = n.AddComponent<Button>();
        var colors = ColorBlock.Default;
        colors.HighlightedColor = new Color(0.9f, 0.92f, 1f);
        colors.PressedColor = new Color(0.72f, 0.75f, 0.85f);
        colors.DisabledColor = new Color(0.55f, 0.55f, 0.6f, 0.45f);
        b.Colors = colors;
        var label = Label(n, text, 34, textColor ?? Ink, TextAnchor.MiddleCenter);
        label.Node.Stretch();
        return b;
    }

    // ---------------- sections ----------------

    private static void Buttons(Node body, Art art)
    {
        var row = Fill(body, "Buttons");
        row.OffsetMax = new Vector2(0, 0);
        var h = row.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = Layout.ButtonGap;
        // Without forced expansion the buttons keep the size set below, and Layout.Button can work
        // out their places from constants.
        h.ChildForceExpandWidth = false;
        h.ChildForceExpandHeight = false;
        h.ChildAlignment = TextAnchor.MiddleLeft;
        var primary = MakeButton(row, "Primary", Accent, art);
        var secondary = MakeButton(row, "Secondary", CardHigh, art);
        // a disabled button dims its label too
        var disabled = MakeButton(row, "Disabled", CardHigh, art, Muted);
        disabled.Interactable = false;
        foreach (var b in new[] { primary, secondary, disabled })
        {
            // The flexible width of 0 leaves the row's spare width to the counter, so the buttons
            // stay 230 wide in any case.
            var le = b.Node.AddComponent<LayoutElement>();
            le.PreferredHeight = Layout.ButtonHeight;
            le.PreferredWidth = Layout.ButtonWidth;
            le.FlexibleWidth = 0;
        }
        // the counter takes the rest of the row and breaks its text over two lines when it must
        var counter = Label(row, "No clicks yet", 28, Muted, TextAnchor.MiddleRight, "Counter");
        var counterSize = counter.Node.AddComponent<LayoutElement>();
        counterSize.MinWidth = 0;
        // Ignores the length of the text, so a longer message wraps within the counter's share
        // rather than squeezing the buttons.
        counterSize.PreferredWidth = 0;
        counterSize.FlexibleWidth = 1;
        // Captured by Count and so shared by both listeners: a click on Primary and then one on
        // Secondary shows "Secondary · 2 clicks". Another build starts again from 0.
        int clicks = 0;
        void Count(string what)
        {
            clicks++;
            counter.Value = $"{what} · {clicks} click{(clicks == 1 ? "" : "s")}";
        }
        primary.OnClick.AddListener(() => Count("Primary"));
        secondary.OnClick.AddListener(() => Count("Secondary"));
    }

    private static void Toggles(Node body, Art art)
    {
        var v = body.AddComponent<VerticalLayoutGroup>();
        v.Spacing = Layout.SwitchGap;
        v.ChildForceExpandHeight = false;

        // a segmented control: three exclusive toggles
        var seg = Fixed(body, "Difficulty", Layout.SegmentHeight);
        Panel(seg, art.Pill, Background).RaycastTarget = false;
        // The toggles below join this group, which keeps one option selected at a time.
        var group = seg.AddComponent<ToggleGroup>();
        var segRow = Fill(seg, "Options");
        var h = segRow.AddComponent<HorizontalLayoutGroup>();
        h.Padding = RectOffset.All(6);
        h.Spacing = 6;
        foreach (var name in new[] { "Easy", "Medium", "Hard" })
        {
            var n = new Node(name, segRow);
            var hit = n.AddComponent<Image>();
            // The image is invisible but still catches the pointer over the whole option; the
            // marker and the label both let it through.
            hit.Color = Color.Clear;
            var mark = Fill(n, "Selected");
            var markImage = Panel(mark, art.Pill, Accent);
            markImage.RaycastTarget = false;
            Label(n, name, 30, Ink, TextAnchor.MiddleCenter).Node.Stretch();
            var t = n.AddComponent<Toggle>();
            t.Transition = SelectableTransition.None;
            t.Graphic = markImage;
            // The group is assigned before IsOn, so "Medium" is already a member when it is
            // switched on.
            t.Group = group;
            t.IsOn = name == "Medium";
        }

        Switch(body, "Sound", true, art);
        Switch(body, "Music", false, art);
    }

    private static void Switch(Node body, string title, bool on, Art art)
    {
        var row = Fixed(body, title, Layout.SwitchRowHeight);
        var label = Label(row, title, 32, Ink);
        label.Node.Stretch();
        // Anchored to the middle of the row's right edge, which is where Layout.SwitchTrack
        // expects it.
        var track = new Node("Switch", row) { AnchorMin = new Vector2(1, 0.5f), AnchorMax = new Vector2(1, 0.5f), Pivot = new Vector2(1, 0.5f), SizeDelta = new Vector2(Layout.SwitchWidth, Layout.SwitchRowHeight) };
        Panel(track, art.Pill, Background);
        var fill = Fill(track, "On");
        var fillImage = Panel(fill, art.Pill, Mint);
        fillImage.RaycastTarget = false;
        var knob = new Node("Knob", track) { SizeDelta = new Vector2(Layout.KnobSize, Layout.KnobSize) };
        var knobImage = knob.AddComponent<Image>();
        knobImage.Sprite = art.Circle;
        knobImage.RaycastTarget = false;
        // The toggle sits on the track, so only the track reacts to a press; the title and state
        // text of the row do not.
        var toggle = track.AddComponent<Toggle>();
        toggle.Graphic = fillImage;
        toggle.FadeDuration = 0.15f;
        var state = Label(row, "", 26, Muted, TextAnchor.MiddleRight, "State");
        state.Node.Stretch();
        // Ends the text 16 units before the track, which takes up the right end of the same row.
        state.Node.OffsetMax = new Vector2(-Layout.SwitchWidth - 16, 0);
        void Show(bool value, bool animate)
        {
            // The knob's position is measured from the centre of the track: +24 for on, -24 for
            // off.
            var target = new Vector2(value ? Layout.KnobTravel : -Layout.KnobTravel, 0);
            // Takes 0.15 s like the toggle's own fade, so that the knob and the green fill finish
            // together.
            if (animate) knob.TweenAnchorPos(target, 0.15f).SetEase(Ease.OutCubic);
            else knob.AnchoredPosition = target;
            state.Value = value ? "On" : "Off";
        }
        // The starting state is set without a notification and before the listener exists, so Show
        // has to be called by hand. It places the knob directly, and only later changes slide it.
        toggle.SetIsOnWithoutNotify(on);
        Show(on, false);
        toggle.OnValueChanged.AddListener(value => Show(value, true));
    }

    private static InputField Field(Node parent, string name, string placeholder, Art art, bool password)
    {
        // Two fields of 84, the 40-unit echo line and two gaps of 14 fill the 236-unit body
        // exactly; a taller field would push the echo line out of the card.
        var n = Fixed(parent, name, 84);
        Panel(n, art.Rounded, Background);
        var frame = Fill(n, "Frame");
        Panel(frame, art.Outline, CardHigh).RaycastTarget = false;
        var field = n.AddComponent<InputField>();
        var text = Label(n, "", 32, Ink, TextAnchor.MiddleLeft, "Text");
        text.Node.Stretch();
        text.Node.OffsetMin = new Vector2(24, 0);
        text.Node.OffsetMax = new Vector2(-24, 0);
        var ph = Label(n, placeholder, 32, Muted, TextAnchor.MiddleLeft, "Placeholder");
        ph.Node.Stretch();
        // Uses the same insets as the text above, so typed characters appear exactly where the
        // placeholder was.
        ph.Node.OffsetMin = new Vector2(24, 0);
        ph.Node.OffsetMax = new Vector2(-24, 0);
        field.TextComponent = text;
        field.Placeholder = ph;
        field.CaretColor = Accent;
        field.CharacterLimit = 24;
        if (password) field.InputType = InputType.Password;
        var colors = ColorBlock.Default;
        colors.HighlightedColor = new Color(1.0f, 1.0f, 1.0f);
        field.Colors = colors;
        return field;
    }

    private static void Inputs(Node body, Art art)
    {
        var v = body.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 14;
        v.ChildForceExpandHeight = false;
        var name = Field(body, "Name", "Your name", art, false);
        // The returned field is not used: nothing listens to the password, so it is not echoed on
        // the page.
        Field(body, "Password", "Password", art, true);
        var echo = Label(body, "Type a name and press Enter", 28, Muted, TextAnchor.MiddleLeft, "Echo");
        echo.Node.AddComponent<LayoutElement>().PreferredHeight = 40;
        // Runs on each edit and so replaces a "Submitted" message as soon as typing goes on.
        // Typing Ann shows "Hello, Ann!", Enter shows the submitted text, and an emptied field
        // brings the hint back.
        name.OnValueChanged.AddListener(s => echo.Value = s.Length == 0 ? "Type a name and press Enter" : $"Hello, {s}!");
        name.OnSubmit.AddListener(s => echo.Value = s.Length == 0 ? "Nothing to submit" : $"Submitted \"{s}\"");
    }

    private static void Images(Node body, Art art)
    {
        var row = Fill(body, "Pictures");
        var h = row.AddComponent<HorizontalLayoutGroup>();
        // With this gap the four tiles become 216 units wide, the width that Layout.Picture
        // derives for them.
        h.Spacing = Layout.PictureGap;
        // every picture sits above its caption
        var size = new Vector2(Layout.PictureSize, Layout.PictureSize);
        var raise = new Vector2(0, Layout.PictureRaise);

        var simple = Tile(row, "Simple");
        var circle = new Node("Circle", simple) { SizeDelta = size, AnchoredPosition = raise };
        var ci = circle.AddComponent<Image>();
        ci.Sprite = art.Circle;
        ci.Color = Pink;
        ci.PreserveAspect = true;

        var sliced = Tile(row, "Sliced");
        var panel = new Node("Panel", sliced) { SizeDelta = new Vector2(190, 120), AnchoredPosition = raise };
        Panel(panel, art.Rounded, Amber);
        Label(panel, "9-slice", 28, Background, TextAnchor.MiddleCenter).Node.Stretch();

        var radial = Tile(row, "Radial fill");
        var back = new Node("Track", radial) { SizeDelta = size, AnchoredPosition = raise };
        var bi = back.AddComponent<Image>();
        bi.Sprite = art.Ring;
        bi.Color = Background;
        // The same ring is drawn twice: the dark one behind is the full track, and this green one
        // on top shows only the filled part.
        var ring = new Node("Fill", back);
        ring.Stretch();
        var ri = ring.AddComponent<Image>();
        ri.Sprite = art.Ring;
        ri.Color = Mint;
        ri.Type = ImageType.Filled;
        ri.FillMethod = FillMethod.Radial360;
        ri.FillOrigin = 2;
        var pct = Label(back, "", 30, Ink, TextAnchor.MiddleCenter, "Percent");
        pct.Node.Stretch();
        var spinner = ring.AddComponent<GallerySpinner>();
        // Both references must be set before the spinner's first Update, which uses them without a
        // null check.
        spinner.Image = ri;
        spinner.Label = pct;

        var raw = Tile(row, "Raw image");
        var code = new Node("Code", raw) { SizeDelta = size, AnchoredPosition = raise };
        var rawImage = code.AddComponent<RawImage>();
        rawImage.Texture = art.Pattern;
    }

    private static Node Tile(Node row, string caption)
    {
        var tile = new Node(caption, row);
        // The caption covers the whole tile but is aligned to the bottom, in the strip kept free
        // by raising the picture.
        Label(tile, caption, 26, Muted, TextAnchor.LowerCenter, "Caption").Node.Stretch();
        return tile;
    }

    private static void Texts(Node body, Art art)
    {
        var v = body.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 14;
        v.ChildForceExpandHeight = false;
        var boxNode = Fixed(body, "BestFit", 104);
        Panel(boxNode, art.Outline, Accent).RaycastTarget = false;
        var fit = Label(boxNode, "Best fit shrinks this sentence until it fits its box", 60, Ink, TextAnchor.MiddleCenter, "Fitted");
        fit.Node.Stretch();
        // The insets leave 88 of the box's 104 units for the text, whose size may go from 60 down
        // to 14 to fit.
        fit.Node.OffsetMin = new Vector2(14, 8);
        fit.Node.OffsetMax = new Vector2(-14, -8);
        fit.BestFit = true;
        fit.MinSize = 14;
        fit.MaxSize = 60;
        // Has no LayoutElement, so its height comes from the wrapped text itself. The other two
        // rows and the gaps leave it 64 units of the 236-unit body.
        var wrapped = Label(body, "Long text wraps at spaces to the width of its box, line after line.", 27, Muted, TextAnchor.UpperLeft, "Wrapped");
        wrapped.LineSpacing = 1.15f;
        // The three words share one 40-unit strip, each label stretched over all of it, so
        // alignment alone separates them.
        var aligns = Fixed(body, "Alignments", 40);
        foreach (var (text, a) in new[] { ("left", TextAnchor.MiddleLeft), ("centre", TextAnchor.MiddleCenter), ("right", TextAnchor.MiddleRight) })
            Label(aligns, text, 28, Amber, a, text).Node.Stretch();
    }

    private static void Grid(Node body, Art art)
    {
        var holder = Fill(body, "Letters");
        var grid = holder.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(64, 64);
        grid.Spacing = new Vector2(10, 10);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 5;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        var colors = new[] { Accent, Pink, Mint, Amber, CardHigh };
        const string letters = "GRIDSLAYOUTCELLS";
        for (int i = 0; i < 15; i++)
        {
            var cell = new Node("Cell" + i, holder);
            // Each row holds all five colours and starts one further on than the row above, so
            // vertical neighbours differ: the first row uses indexes 0, 3, 1, 4, 2 and the second
            // 1, 4, 2, 0, 3.
            var colour = colors[(i * 3 + i / 5) % colors.Length];
            var img = Panel(cell, art.Rounded, colour);
            img.PixelsPerUnitMultiplier = 2;
            // light letters on the dark cells, dark ones on the bright cells
            Label(cell, letters[i].ToString(), 32, colour == CardHigh ? Ink : Background, TextAnchor.MiddleCenter).Node.Stretch();
        }
    }

    private static void Scroller(Node body, Art art, bool trace)
    {
        var v = body.AddComponent<VerticalLayoutGroup>();
        v.Spacing = Layout.BarGap;
        v.ChildForceExpandHeight = false;
        var bar = Fixed(body, "Bar", Layout.BarHeight);
        var position = Label(bar, $"Position 0.00 of {Layout.ItemCount} cells", 28, Muted, TextAnchor.MiddleLeft, "Position");
        position.Node.Stretch();
        // Pinned to the right end of the bar. The three buttons share 560 units less two gaps of
        // 12, about 179 each.
        var buttons = new Node("Jump", bar) { AnchorMin = new Vector2(1, 0), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(1, 0.5f), SizeDelta = new Vector2(560, 0) };
        var hb = buttons.AddComponent<HorizontalLayoutGroup>();
        hb.Spacing = 12;

        var view = Fixed(body, "Cells", Layout.ScrollerViewport.Height);
        Panel(view, art.Rounded, Background).RaycastTarget = false;
        var grid = view.AddComponent<RecyclingGrid>();
        grid.ScrollRect.Horizontal = false;
        // Layout.ScrollerCell predicts cell places from these same constants, so cell size,
        // spacing, padding and columns should be changed in Layout and not here.
        grid.CellSize = Layout.CellSize;
        grid.Spacing = new Vector2(Layout.CellSpacing, Layout.CellSpacing);
        grid.Padding = RectOffset.All(Layout.CellPadding);
        grid.ConstraintCount = Layout.Columns;
        var cellColors = new[] { Accent, Pink, Mint, Amber };
        grid.CellTemplate = Template.FromFunc("NumberCell", w =>
        {
            // Cells are reused for different items while scrolling, so the template holds only
            // what all cells have in common; number and stripe colour are filled in by CellBound.
            var cell = new Node("Cell", w) { SizeDelta = Layout.CellSize };
            Panel(cell, art.Rounded, CardHigh);
            // Follows the cell's left edge: 10 units wide, 12 in from the side and 24 shorter than
            // the cell, so 60 high.
            var stripe = new Node("Stripe", cell) { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(0, 1), Pivot = new Vector2(0, 0.5f), SizeDelta = new Vector2(10, -24), AnchoredPosition = new Vector2(12, 0) };
            Panel(stripe, art.Pill, Accent).PixelsPerUnitMultiplier = 6;
            Label(cell, "", 34, Ink, TextAnchor.MiddleCenter, "Number").Node.Stretch();
            cell.AddComponent<Button>();
            if (trace) cell.AddComponent<GalleryCellTrace>();
            return cell;
        });
        grid.CellBound += h =>
        {
            // A reused cell still shows its previous item, so everything that depends on the item
            // must be written here. Item 499 gets the text "500" and stripe colour 499 % 4 = 3,
            // amber. The names must match those in the template, or the lookup fails with a null
            // reference.
            h.Root.Find("Number")!.GetComponent<Text>()!.Value = (h.ItemIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            h.Root.Find("Stripe")!.GetComponent<Image>()!.Color = cellColors[h.ItemIndex % cellColors.Length];
            // The component exists only on cells built with tracing, so without it this step is
            // passed over.
            if (h.Root.GetComponent<GalleryCellTrace>() is { } cellTrace) cellTrace.Item = h.ItemIndex;
        };
        grid.OnScrollPositionChanged.AddListener(p => position.Value = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Position {p:0.00} of {Layout.ItemCount} cells"));
        // added after the grid's scroll view, so each drag event reaches it once the content has moved
        if (trace) view.AddComponent<GalleryDragTrace>().Grid = grid;
        // Comes after the template, the binding handler and the position listener are in place,
        // since the cells it brings up depend on them.
        grid.ResetItems(Layout.ItemCount);

        // Items count from 0 while cells show the index plus one, so "#500" goes to item 499 and
        // "End" to 999.
        foreach (var (text, item) in new[] { ("Top", 0), ("#500", 499), ("End", Layout.ItemCount - 1) })
        {
            var b = MakeButton(buttons, text, CardHigh, art);
            b.OnClick.AddListener(() => grid.SmoothScrollTo(item, 0.6f));
        }
    }
}

/// <summary>Writes the drag events the gallery's scroll view receives, with its scroll offset in canvas units.</summary>
internal sealed class GalleryDragTrace : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Set by Scroller as soon as the component is added; Write reads it for every event.
    /// </summary>
    public RecyclingGrid Grid = null!;

    public void OnBeginDrag(PointerEventData e) => Write("begin drag", e);
    public void OnDrag(PointerEventData e) => Write("drag", e);
    public void OnEndDrag(PointerEventData e) => Write("end drag", e);

    /// <summary>
    /// Invariant formatting keeps the decimal point the same on every machine, so a program can
    /// parse the lines.
    /// </summary>
    private void Write(string what, PointerEventData e) =>
        Console.Out.WriteLine(FormattableString.Invariant($"gallery {what} {e.Position.X:0} {e.Position.Y:0} offset {Grid.ScrollOffset:0.0}"));
}

/// <summary>Writes the presses and releases a cell of the gallery's scroll view receives, with the item it shows.</summary>
internal sealed class GalleryCellTrace : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>
    /// Stays -1 until CellBound gives the cell its first item, and changes whenever the cell is
    /// reused.
    /// </summary>
    public int Item = -1;

    public void OnPointerDown(PointerEventData e) => Write("down", e);
    public void OnPointerUp(PointerEventData e) => Write("up", e);

    private void Write(string what, PointerEventData e) =>
        Console.Out.WriteLine(FormattableString.Invariant($"gallery {what} item {Item} {e.Position.X:0} {e.Position.Y:0}"));
}

/// <summary>Animates the gallery's radial fill round and round and shows its percentage.</summary>
internal sealed class GallerySpinner : Component
{
    public Image Image = null!;
    public Text Label = null!;
    // starts a third of the way round, so the ring shows a part-filled arc from the first frame
    private float _t = 0.4f;
    /// <summary>
    /// No percentage is -1, so the first Update always writes the label, which is created empty.
    /// </summary>
    private int _shown = -1;

    protected override void Update()
    {
        // At a quarter unit per second the arc takes 4 seconds to fill and 4 to empty. Unscaled
        // time keeps it running at that pace whatever the world's time scale is.
        _t += Node.World.Time.UnscaledDeltaTime * 0.25f;
        // Turns the growing time into a rise and fall with a period of 2: 0.4 stays 0.4, 1.3
        // becomes 0.7 and 2.1 becomes 0.1. The value does not jump at the turns.
        float f = _t % 2 < 1 ? _t % 1 : 1 - _t % 1;
        // Slows the arc near empty and full. The starting 0.4 becomes about 0.35, hence the third
        // of a turn at the beginning.
        f = Easing.Evaluate(Ease.InOutSine, f);
        Image.FillAmount = f;
        int pct = (int)MathF.Round(f * 100);
        // The arc moves each frame, but the text is set only when the whole percentage changes,
        // which spares needless updates of the label.
        if (pct != _shown)
        {
            _shown = pct;
            Label.Value = pct + "%";
        }
    }
}

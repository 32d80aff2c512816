/*
 * Builds a demonstration page as a tree of nodes in code, registered as a scene or built directly.
 * Build makes the canvas, the background and a scrolling column, then calls one method per section
 * in the order the cards appear down the page. Small helpers make the labels, panels and cards,
 * and the sprites come from one Art object handed to the sections, so one build shares them.
 * Behaviour is wired by listeners and closures attached during the build; only the radial fill
 * needs a component of its own, which animates it in Update.
 */
using System.Numerics;

namespace WordSearch.Engine;

/// <summary>
/// The widget gallery: one scrolling page with every widget of the toolkit (buttons, switches,
/// input fields, images of every type, a raw image, text fitting and wrapping, a grid and a
/// recycling scroll view), drawn with pictures made in code.
/// </summary>
public static class Gallery
{
    public const string SceneName = "gallery";

    // palette
    private static readonly Color Background = Color.FromHex("#12172A");
    private static readonly Color BackgroundLow = Color.FromHex("#1C2340");
    private static readonly Color Card = Color.FromHex("#232B4A");
    private static readonly Color CardHigh = Color.FromHex("#2E3760");
    private static readonly Color Accent = Color.FromHex("#6C8CFF");
    private static readonly Color Pink = Color.FromHex("#FF7AA2");
    private static readonly Color Mint = Color.FromHex("#3DDC97");
    private static readonly Color Amber = Color.FromHex("#FFC857");
    private static readonly Color Ink = Color.FromHex("#F2F4FF");
    private static readonly Color Muted = Color.FromHex("#8E97BD");

    /// <summary>Registers the scene "gallery" in the world.</summary>
    public static void Register(World world) => world.RegisterScene(SceneName, w => Build(w));

    /// <summary>Builds the gallery's nodes in the world (what loading the scene does).</summary>
    public static Node Build(World world)
    {
        // The canvas and scaler ask for the UI system of the same world through this same call, so
        // it can be repeated for one world.
        UiSystem.Install(world);
        var art = new Art();
        var root = new Node("Gallery", world);
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        // Matching the width makes ComputeScale return screen width / 1080, so the page is 1080
        // units wide on any screen and only its height varies. On a 1920 x 1080 window the scale
        // is about 1.78 and the canvas is 607.5 units high, which is why the page must scroll.
        scaler.MatchWidthOrHeight = 0;

        // Added before the page because later siblings draw above earlier ones.
        var bg = new Node("Background", root);
        bg.Stretch();
        var bgImage = bg.AddComponent<RawImage>();
        bgImage.Texture = GalleryArt.Gradient(BackgroundLow, Background);
        bgImage.RaycastTarget = false;

        // the page scrolls when the window is shorter than the design
        var page = new Node("Page", root);
        page.Stretch();
        // An invisible raycast target over the whole page. Card panels and labels do not take
        // raycasts, so a press on them or in the gaps lands here and the search for a drag handler
        // starts at this node, where the ScrollRect is.
        var pageHit = page.AddComponent<Image>();
        pageHit.Color = Color.Clear;
        var scroll = page.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        // Cuts off the parts of the column that scroll beyond the page, for drawing and for
        // pointer hits alike.
        page.AddComponent<RectMask>();
        // Anchored to the page's top edge with its pivot at the top: the width follows the page,
        // and extra height grows downward, leaving the start of the content in place.
        var column = new Node("Column", page) { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1), SizeDelta = Vector2.Zero };
        scroll.Content = column;
        var v = column.AddComponent<VerticalLayoutGroup>();
        v.Padding = new RectOffset(40, 40, 48, 48);
        v.Spacing = 24;
        v.ChildForceExpandHeight = false;
        // Gives the column the summed height of its cards; without it the column would keep a
        // height of zero and the ScrollRect would have no content size to scroll through.
        column.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        Header(column);
        Buttons(Section(column, "BUTTONS", art, 190), art);
        // Sections placed in a row pass no height of their own; the row's height is the one that
        // counts.
        var row = Row(column, 300);
        Toggles(Section(row, "SWITCHES", art), art);
        Inputs(Section(row, "INPUT FIELDS", art), art);
        Images(Section(column, "IMAGES", art, 270), art);
        row = Row(column, 340);
        Texts(Section(row, "TEXT", art), art);
        Grid(Section(row, "GRID LAYOUT", art), art);
        Scroller(Section(column, "RECYCLING SCROLL VIEW", art, 470), art);
        return root;
    }

    /// <summary>The pictures of one gallery build.</summary>
    private sealed class Art
    {
        /// <summary>
        /// Panel draws these sprites sliced, so one small picture serves boxes of many sizes
        /// without stretched corners.
        /// </summary>
        public readonly Sprite Rounded = GalleryArt.RoundedRect(64, 24, "rounded");
        public readonly Sprite Pill = GalleryArt.RoundedRect(64, 30, "pill");
        public readonly Sprite Outline = GalleryArt.RoundedOutline(64, 20, 3, "outline");
        public readonly Sprite Circle = GalleryArt.Circle(128);
        public readonly Sprite Ring = GalleryArt.Ring(160, 18);
        public readonly Texture2D Pattern = GalleryArt.CodePattern();
    }

    // ---------------- building blocks ----------------

    private static Text Label(Node parent, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleLeft, string name = "Label")
    {
        // Text is kept out of raycasts, so the graphic behind it is what the pointer hits, and a
        // caption over a button leaves the button's own panel as the target.
        var n = new Node(name, parent);
        var t = n.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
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
        // The height is only a preference held by a LayoutElement, so it takes effect where the
        // parent has a layout group. Scroller later looks up this same element to change it.
        var n = new Node(name, parent);
        n.AddComponent<LayoutElement>().PreferredHeight = height;
        return n;
    }

    private static Image Panel(Node n, Sprite sprite, Color color)
    {
        // The raycast setting keeps its default, so panels of buttons, fields and switch tracks
        // can be pressed. Callers use the returned image to switch it off for decoration.
        var img = n.AddComponent<Image>();
        img.Sprite = sprite;
        img.Type = ImageType.Sliced;
        img.Color = color;
        return img;
    }

    private static void Header(Node column)
    {
        // Title and subtitle both stretch over this one box of 120 units; only their upper and
        // lower alignment keeps them apart.
        var head = Fixed(column, "Header", 120);
        var title = Label(head, "Widget Gallery", 76, Ink, TextAnchor.UpperLeft, "Title");
        title.Node.Stretch();
        var sub = Label(head, "Every widget of the UI toolkit on one page", 34, Muted, TextAnchor.LowerLeft, "Subtitle");
        sub.Node.Stretch();
    }

    private static Node Row(Node column, float height)
    {
        var row = Fixed(column, "Row", height);
        var h = row.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 24;
        return row;
    }

    /// <summary>A card with a small title; returns the card's content column.</summary>
    private static Node Section(Node parent, string title, Art art, float height = -1)
    {
        var card = new Node(title, parent);
        Panel(card, art.Rounded, Card).RaycastTarget = false;
        var le = card.AddComponent<LayoutElement>();
        // The default of -1 means no preferred height is set.
        if (height > 0) le.PreferredHeight = height;
        // cards side by side share the row equally, whatever their content would like
        le.MinWidth = 0;
        // With nothing preferred and equal flexible shares, only the free space is divided. In a
        // row 1000 units wide with a spacing of 24, two cards get (1000 - 24) / 2 = 488 units
        // each.
        le.PreferredWidth = 0;
        le.FlexibleWidth = 1;
        var v = card.AddComponent<VerticalLayoutGroup>();
        v.Padding = new RectOffset(32, 32, 26, 28);
        v.Spacing = 18;
        v.ChildForceExpandHeight = false;
        var heading = Label(card, title, 26, Accent, TextAnchor.MiddleLeft, "Heading");
        heading.Node.AddComponent<LayoutElement>().PreferredHeight = 32;
        var body = new Node("Body", card);
        // The body takes the height left under the heading. Sections may add a layout group
        // straight to it or fill it with a stretched child.
        body.AddComponent<LayoutElement>().FlexibleHeight = 1;
        return body;
    }

    private static Button MakeButton(Node parent, string text, Color color, Art art, Color? textColor = null)
    {
        var n = new Node(text, parent);
        Panel(n, art.Pill, color);
        var b = n.AddComponent<Button>();
        // Three states get their own tint and the others keep the default block's values.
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
        h.Spacing = 20;
        // Without forced expansion the buttons keep their preferred height of 92 and are centred
        // vertically by the alignment below.
        h.ChildForceExpandHeight = false;
        h.ChildAlignment = TextAnchor.MiddleLeft;
        var primary = MakeButton(row, "Primary", Accent, art);
        var secondary = MakeButton(row, "Secondary", CardHigh, art);
        var disabled = MakeButton(row, "Disabled", CardHigh, art);
        disabled.Interactable = false;
        foreach (var b in new[] { primary, secondary, disabled })
        {
            // Zero flexible width holds each button at 230 units, so the counter, with a flexible
            // width of 1, receives the rest of the row.
            var le = b.Node.AddComponent<LayoutElement>();
            le.PreferredHeight = 92;
            le.PreferredWidth = 230;
            le.FlexibleWidth = 0;
        }
        var counter = Label(row, "No clicks yet", 30, Muted, TextAnchor.MiddleRight, "Counter");
        counter.Node.AddComponent<LayoutElement>().FlexibleWidth = 1;
        // Both listeners capture this one variable, so the buttons add to a common total that
        // belongs to this build. Primary and then Secondary gives "Primary · 1 click", then
        // "Secondary · 2 clicks".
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
        v.Spacing = 22;
        v.ChildForceExpandHeight = false;

        // a segmented control: three exclusive toggles
        var seg = Fixed(body, "Difficulty", 76);
        Panel(seg, art.Pill, Background).RaycastTarget = false;
        var group = seg.AddComponent<ToggleGroup>();
        var segRow = Fill(seg, "Options");
        var h = segRow.AddComponent<HorizontalLayoutGroup>();
        h.Padding = RectOffset.All(6);
        h.Spacing = 6;
        foreach (var name in new[] { "Easy", "Medium", "Hard" })
        {
            var n = new Node(name, segRow);
            // Transparent hit area for the segment. The selection mark and the label ignore
            // raycasts, so without this image a press would not reach the toggle.
            var hit = n.AddComponent<Image>();
            hit.Color = Color.Clear;
            // Created before the label so that the name is drawn on top of the mark.
            var mark = Fill(n, "Selected");
            var markImage = Panel(mark, art.Pill, Accent);
            markImage.RaycastTarget = false;
            Label(n, name, 30, Ink, TextAnchor.MiddleCenter).Node.Stretch();
            var t = n.AddComponent<Toggle>();
            // The mark alone shows the state, so no colour transition runs on the segment.
            t.Transition = SelectableTransition.None;
            t.Graphic = markImage;
            t.Group = group;
            // Assigned last, when the toggle already has its mark and its group, so that switching
            // Medium on acts on both.
            t.IsOn = name == "Medium";
        }

        Switch(body, "Sound", true, art);
        Switch(body, "Music", false, art);
    }

    private static void Switch(Node body, string title, bool on, Art art)
    {
        var row = Fixed(body, title, 60);
        var label = Label(row, title, 32, Ink);
        label.Node.Stretch();
        // Anchor and pivot at the middle of the right edge put the 108 x 60 track flush with the
        // row's right side at any row width.
        var track = new Node("Switch", row) { AnchorMin = new Vector2(1, 0.5f), AnchorMax = new Vector2(1, 0.5f), Pivot = new Vector2(1, 0.5f), SizeDelta = new Vector2(108, 60) };
        Panel(track, art.Pill, Background);
        var fill = Fill(track, "On");
        var fillImage = Panel(fill, art.Pill, Mint);
        fillImage.RaycastTarget = false;
        var knob = new Node("Knob", track) { SizeDelta = new Vector2(48, 48) };
        var knobImage = knob.AddComponent<Image>();
        knobImage.Sprite = art.Circle;
        knobImage.RaycastTarget = false;
        var toggle = track.AddComponent<Toggle>();
        toggle.Graphic = fillImage;
        // Equal to the knob's tween time below, so the fill finishes fading as the knob arrives.
        toggle.FadeDuration = 0.15f;
        var state = Label(row, "", 26, Muted, TextAnchor.MiddleRight, "State");
        state.Node.Stretch();
        // Ends the state text 124 units from the right edge: 108 for the track and 16 for a gap.
        state.Node.OffsetMax = new Vector2(-124, 0);
        void Show(bool value, bool animate)
        {
            // Offsets from the track's centre. Half the track is 54 and half the knob 24, so a
            // shift of 24 leaves a margin of 6 at either end, the same as above and below the
            // knob.
            var target = new Vector2(value ? 24 : -24, 0);
            if (animate) knob.TweenAnchorPos(target, 0.15f).SetEase(Ease.OutCubic);
            else knob.AnchoredPosition = target;
            state.Value = value ? "On" : "Off";
        }
        // The initial value is set without raising the event, so Show is called by hand to place
        // the knob at once. The listener comes afterwards and animates later changes only.
        toggle.SetIsOnWithoutNotify(on);
        Show(on, false);
        toggle.OnValueChanged.AddListener(value => Show(value, true));
    }

    private static InputField Field(Node parent, string name, string placeholder, Art art, bool password)
    {
        var n = Fixed(parent, name, 84);
        Panel(n, art.Rounded, Background);
        // A decorative outline that ignores raycasts, so a press reaches the field's own panel.
        var frame = Fill(n, "Frame");
        Panel(frame, art.Outline, CardHigh).RaycastTarget = false;
        var field = n.AddComponent<InputField>();
        var text = Label(n, "", 32, Ink, TextAnchor.MiddleLeft, "Text");
        text.Node.Stretch();
        // Text and placeholder get the same insets of 24 units, so typed characters start exactly
        // where the hint stood.
        text.Node.OffsetMin = new Vector2(24, 0);
        text.Node.OffsetMax = new Vector2(-24, 0);
        var ph = Label(n, placeholder, 32, Muted, TextAnchor.MiddleLeft, "Placeholder");
        ph.Node.Stretch();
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
        v.Spacing = 18;
        v.ChildForceExpandHeight = false;
        var name = Field(body, "Name", "Your name", art, false);
        Field(body, "Password", "Password", art, true);
        var echo = Label(body, "Type a name and press Enter", 28, Muted, TextAnchor.MiddleLeft, "Echo");
        echo.Node.AddComponent<LayoutElement>().PreferredHeight = 40;
        // Typing "Ann" shows "Hello, Ann!" and submitting replaces it with the quoted form, which
        // stays until the next edit. Empty text has its own message in both listeners. The
        // password field is never echoed.
        name.OnValueChanged.AddListener(s => echo.Value = s.Length == 0 ? "Type a name and press Enter" : $"Hello, {s}!");
        name.OnSubmit.AddListener(s => echo.Value = s.Length == 0 ? "Nothing to submit" : $"Submitted \"{s}\"");
    }

    private static void Images(Node body, Art art)
    {
        var row = Fill(body, "Pictures");
        var h = row.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 24;

        var simple = Tile(row, "Simple");
        // The pictures in the tiles sit 22 units above the centre to leave room for the caption
        // along the bottom edge.
        var circle = new Node("Circle", simple) { SizeDelta = new Vector2(150, 150), AnchoredPosition = new Vector2(0, 22) };
        var ci = circle.AddComponent<Image>();
        ci.Sprite = art.Circle;
        ci.Color = Pink;
        ci.PreserveAspect = true;

        var sliced = Tile(row, "Sliced");
        var panel = new Node("Panel", sliced) { SizeDelta = new Vector2(190, 120), AnchoredPosition = new Vector2(0, 22) };
        Panel(panel, art.Rounded, Amber);
        Label(panel, "9-slice", 28, Background, TextAnchor.MiddleCenter).Node.Stretch();

        var radial = Tile(row, "Radial fill");
        // The same ring in a dark colour lies under the fill and shows the part not yet filled.
        var back = new Node("Track", radial) { SizeDelta = new Vector2(150, 150), AnchoredPosition = new Vector2(0, 22) };
        var bi = back.AddComponent<Image>();
        bi.Sprite = art.Ring;
        bi.Color = Background;
        // As a stretched child of the track it keeps the track's size and is drawn over it; the
        // percentage, added later, lies above both.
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
        var code = new Node("Code", raw) { SizeDelta = new Vector2(150, 150), AnchoredPosition = new Vector2(0, 22) };
        var rawImage = code.AddComponent<RawImage>();
        rawImage.Texture = art.Pattern;
    }

    private static Node Tile(Node row, string caption)
    {
        var tile = new Node(caption, row);
        Label(tile, caption, 26, Muted, TextAnchor.LowerCenter, "Caption").Node.Stretch();
        return tile;
    }

    private static void Texts(Node body, Art art)
    {
        var v = body.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 14;
        v.ChildForceExpandHeight = false;
        // The fixed height gives best fit a box to work against; the font size may then settle
        // between 14 and 60.
        var boxNode = Fixed(body, "BestFit", 104);
        Panel(boxNode, art.Outline, Accent).RaycastTarget = false;
        var fit = Label(boxNode, "Best fit shrinks this sentence until it fits its box", 60, Ink, TextAnchor.MiddleCenter, "Fitted");
        fit.Node.Stretch();
        fit.Node.OffsetMin = new Vector2(14, 8);
        fit.Node.OffsetMax = new Vector2(-14, -8);
        fit.BestFit = true;
        fit.MinSize = 14;
        fit.MaxSize = 60;
        var wrapped = Label(body, "Long text wraps at spaces to the width of its box, line after line.", 27, Muted, TextAnchor.UpperLeft, "Wrapped");
        wrapped.LineSpacing = 1.15f;
        // The three words are separate labels stretched over the same box, told apart by alignment
        // alone.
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
        // Five columns and fifteen cells make three rows. The block measures 5 x 64 + 4 x 10 = 360
        // by 3 x 64 + 2 x 10 = 212 units and is centred in the body.
        grid.ConstraintCount = 5;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        var colors = new[] { Accent, Pink, Mint, Amber, CardHigh };
        const string letters = "GRIDSLAYOUTCELLS";
        // The index also reads the letters string, so the count must not exceed its length.
        for (int i = 0; i < 15; i++)
        {
            var cell = new Node("Cell" + i, holder);
            // Steps of 3 through five colours use each colour once per row, and i / 5 shifts each
            // row by one so that no column repeats a colour. The rows start 0, 3, 1, 4, 2, then 1,
            // 4, 2, 0, 3, then 2, 0, 3, 1, 4.
            var img = Panel(cell, art.Rounded, colors[(i * 3 + i / 5) % colors.Length]);
            img.PixelsPerUnitMultiplier = 2;
            Label(cell, letters[i].ToString(), 32, i % 5 == 4 ? Ink : Background, TextAnchor.MiddleCenter).Node.Stretch();
        }
    }

    private static void Scroller(Node body, Art art)
    {
        var v = body.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 16;
        v.ChildForceExpandHeight = false;
        var bar = Fixed(body, "Bar", 64);
        // Written in the listener's format below, so the text reads correctly before the first
        // scroll.
        var position = Label(bar, "Position 0.00 of 1000 cells", 28, Muted, TextAnchor.MiddleLeft, "Position");
        position.Node.Stretch();
        var buttons = new Node("Jump", bar) { AnchorMin = new Vector2(1, 0), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(1, 0.5f), SizeDelta = new Vector2(560, 0) };
        var hb = buttons.AddComponent<HorizontalLayoutGroup>();
        hb.Spacing = 12;

        var view = Fixed(body, "Cells", 300);
        // Fixed has added the LayoutElement, so the lookup finds one. The list prefers 300 units
        // and also takes any height left in the card.
        view.GetComponent<LayoutElement>()!.FlexibleHeight = 1;
        Panel(view, art.Rounded, Background).RaycastTarget = false;
        var grid = view.AddComponent<RecyclingGrid>();
        // The grid supplies its own ScrollRect, available as soon as the component is added.
        grid.ScrollRect.Horizontal = false;
        grid.CellSize = new Vector2(166, 84);
        grid.Spacing = new Vector2(14, 14);
        grid.Padding = RectOffset.All(14);
        // Five columns need 5 x 166 + 4 x 14 + 2 x 14 = 914 units with spacing and padding, so a
        // wider cell or another column has to be checked against the card's inner width.
        grid.ConstraintCount = 5;
        var cellColors = new[] { Accent, Pink, Mint, Amber };
        // Makes a blank cell in the world it is given; item values are filled in by the CellBound
        // handler. That handler finds the children by the names "Number" and "Stripe", so renaming
        // one here breaks it there.
        grid.CellTemplate = Template.FromFunc("NumberCell", w =>
        {
            var cell = new Node("Cell", w) { SizeDelta = new Vector2(166, 84) };
            Panel(cell, art.Rounded, CardHigh);
            // Pinned to the left edge, 12 units in, and 24 units shorter than the cell: 84 - 24 =
            // 60 units high.
            var stripe = new Node("Stripe", cell) { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(0, 1), Pivot = new Vector2(0, 0.5f), SizeDelta = new Vector2(10, -24), AnchoredPosition = new Vector2(12, 0) };
            Panel(stripe, art.Pill, Accent).PixelsPerUnitMultiplier = 6;
            Label(cell, "", 34, Ink, TextAnchor.MiddleCenter, "Number").Node.Stretch();
            cell.AddComponent<Button>();
            return cell;
        });
        // Cells are reused for other items, so whatever depends on the item must be set on each
        // binding or the previous item's value would remain. Indexes start at 0: item 499 shows
        // "500" and takes colour 499 % 4 = 3, Amber.
        grid.CellBound += h =>
        {
            h.Root.Find("Number")!.GetComponent<Text>()!.Value = (h.ItemIndex + 1).ToString();
            h.Root.Find("Stripe")!.GetComponent<Image>()!.Color = cellColors[h.ItemIndex % cellColors.Length];
        };
        grid.OnScrollPositionChanged.AddListener(p => position.Value = $"Position {p:0.00} of 1000 cells");
        // Comes after the template, the sizes and the handlers, so that cells bound from here on
        // are filled in.
        grid.ResetItems(1000);

        // Targets are indexes from 0, one below the number shown in the cell: "#500" goes to 499
        // and "End" to 999, the last of 1000. Each pass has its own item variable, so each
        // listener keeps its own target.
        foreach (var (text, item) in new[] { ("Top", 0), ("#500", 499), ("End", 999) })
        {
            var b = MakeButton(buttons, text, CardHigh, art);
            b.OnClick.AddListener(() => grid.SmoothScrollTo(item, 0.6f));
        }
    }
}

/// <summary>Animates the gallery's radial fill round and round and shows its percentage.</summary>
internal sealed class GallerySpinner : Component
{
    /// <summary>
    /// Assigned by the code that adds the component; neither field may be null when Update runs.
    /// </summary>
    public Image Image = null!;
    public Text Label = null!;
    private float _t;
    /// <summary>
    /// No percentage is -1, so the first Update always writes the label.
    /// </summary>
    private int _shown = -1;

    protected internal override void Update()
    {
        // Unscaled time keeps the ring moving when game time is slowed or paused. At a quarter
        // unit per second, filling takes 4 seconds and emptying another 4.
        _t += Node.World.Time.UnscaledDeltaTime * 0.25f;
        // A triangle wave: the fraction rises in even units of time and falls in odd ones. A time
        // of 0.25 gives 0.25, 1.25 gives 0.75 and 1.75 gives 0.25, so the ring never jumps at a
        // turn.
        float f = _t % 2 < 1 ? _t % 1 : 1 - _t % 1;
        // Slows the motion near empty and full, where the direction reverses.
        f = Easing.Evaluate(Ease.InOutSine, f);
        Image.FillAmount = f;
        int pct = (int)MathF.Round(f * 100);
        // The fill moves each frame, but the string is built and the text changed only when the
        // rounded percentage differs.
        if (pct != _shown)
        {
            _shown = pct;
            Label.Value = pct + "%";
        }
    }
}

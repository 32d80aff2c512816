using System.Numerics;
using Game;
using VLocalization;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The parts the settings, pause, rating and update dialogs are built from, in the look of the
/// play screen: a white rounded card with a soft shadow that pops in, navy titles, light and
/// accent pill buttons with white line icons, and on/off switch rows. Positions are in design
/// units of the 1080 x 1920 portrait canvas; a part's <c>top</c> is its top edge below the card's.
/// </summary>
internal static class DialogKit
{
    public static readonly Color Navy = PlayLayout.LetterColor;
    public static readonly Color Muted = Color.FromHex("#8590B0");
    public static readonly Color Faint = Color.FromHex("#AEB6D0");
    public static readonly Color Accent = PlayLayout.Accent;
    public static readonly Color Light = Color.FromHex("#EDF1FF");
    public static readonly Color RowColor = Color.FromHex("#F5F7FE");
    public static readonly Color TrackOff = Color.FromHex("#D3D9EA");

    public const float CardWidth = 880;

    /// <summary>Width of the content inside the card.</summary>
    public const float ContentWidth = 760;

    /// <summary>Width of each of two buttons side by side across the content, and how far their centres sit from the middle.</summary>
    public const float HalfWidth = (ContentWidth - 24) / 2, HalfOffset = (HalfWidth + 24) / 2;

    /// <summary>A sprite of the "UI" atlas, or null.</summary>
    public static Sprite? Sprite(string name) => PlayLayout.Sprite(name);

    /// <summary>
    /// A dialog's root, stretched over the screen, and its card centred on it; the card pops in
    /// (a short scale from slightly smaller) each time the dialog is shown.
    /// </summary>
    public static Node Root(World world, string name, float height, out Node card)
    {
        var root = new Node(name, world);
        root.Stretch();
        root.Pivot = new Vector2(0.5f, 0.5f);

        card = PlayLayout.Card(root, "Card");
        card.AnchorMin = card.AnchorMax = new Vector2(0.5f, 0.5f);
        card.Pivot = new Vector2(0.5f, 0.5f);
        card.SizeDelta = new Vector2(CardWidth, height);
        // The card catches taps that miss its buttons, so they do not reach the backdrop's screen.
        var face = card.Find("Face")?.GetComponent<Image>();
        if (face != null) face.RaycastTarget = true;

        var pop = root.AddComponent<TweenScale>();
        pop.TweenTarget = card;
        pop.From = new Vector3(0.88f, 0.88f, 1);
        pop.To = Vector3.One;
        pop.Duration = 0.22f;
        pop.Ease = Ease.OutBack;
        pop.IgnoreTimeScale = true;
        root.AddComponent<TweenOnUIShow>();
        return root;
    }

    /// <summary>Places a node by its top edge under the card's top, centred horizontally with an offset of <paramref name="x"/>.</summary>
    public static Node Place(Node node, float x, float top, float width, float height)
    {
        node.AnchorMin = node.AnchorMax = new Vector2(0.5f, 1);
        node.Pivot = new Vector2(0.5f, 1);
        node.AnchoredPosition = new Vector2(x, top);
        node.SizeDelta = new Vector2(width, height);
        return node;
    }

    /// <summary>A label; with a key its text is the key's translation.</summary>
    public static Text Label(Node parent, string name, int size, Color color, string? key = null, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var node = new Node(name, parent);
        var text = node.AddComponent<Text>();
        text.Font = PlayLayout.UiFont;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = align;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        text.RaycastTarget = false;
        if (key != null) node.AddComponent<TextHelper>().Key = key;
        return text;
    }

    /// <summary>The dialog's message: muted text of the key's translation across the content.</summary>
    public static Text Content(Node card, string key, int size, float top, float height)
    {
        var content = Label(card, "Content", size, Muted, key);
        Place(content.Node, 0, top, ContentWidth, height);
        return content;
    }

    /// <summary>A light rounded panel across the content, under a row of text; it lets input through.</summary>
    public static Node Panel(Node card, string name, float top, float height)
    {
        var panel = Place(new Node(name, card), 0, top, ContentWidth, height);
        var back = panel.AddComponent<Image>();
        back.Sprite = Sprite("panel");
        back.Type = ImageType.Sliced;
        back.Color = RowColor;
        back.RaycastTarget = false;
        return panel;
    }

    /// <summary>
    /// A row that takes taps: the light panel across the content (<see cref="Panel"/>) as the
    /// target of its <typeparamref name="T"/> (a button or a switch), with the click sound.
    /// </summary>
    public static T TappableRow<T>(Node parent, string name, float top, float height) where T : Selectable, new()
    {
        var node = Panel(parent, name, top, height);
        var back = node.GetComponent<Image>()!;
        back.RaycastTarget = true;
        var selectable = node.AddComponent<T>();
        selectable.TargetGraphic = back;
        node.AddComponent<AutoAudioBtn>();
        return selectable;
    }

    /// <summary>A row's round accent badge at its left with a white icon.</summary>
    public static Node RowBadge(Node row, string icon)
    {
        var badge = new Node("Badge", row)
        {
            AnchorMin = new Vector2(0, 0.5f),
            AnchorMax = new Vector2(0, 0.5f),
            AnchoredPosition = new Vector2(74, 0),
            SizeDelta = new Vector2(84, 84),
        };
        var badgeImage = badge.AddComponent<Image>();
        badgeImage.Sprite = Sprite("pill");
        badgeImage.Color = Accent;
        badgeImage.RaycastTarget = false;
        Icon(badge, "Icon", icon, 50, Color.White);
        return badge;
    }

    /// <summary>The dialog's title across the top of the card.</summary>
    public static Text Title(Node card, string key, float top = -44)
    {
        var title = Label(card, "Title", 60, Navy, key);
        Place(title.Node, 0, top, ContentWidth - 160, 84);
        return title;
    }

    /// <summary>An icon of the atlas, tinted.</summary>
    public static Image Icon(Node parent, string name, string sprite, float size, Color color)
    {
        var node = new Node(name, parent) { SizeDelta = new Vector2(size, size) };
        var image = node.AddComponent<Image>();
        image.Sprite = Sprite(sprite);
        image.Color = color;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>The round close button in the card's top right corner; it goes back one step on the screen stack.</summary>
    public static Button CloseButton(Node card)
    {
        var button = CornerButton(card, "CloseBtn", "settings_icon_close", left: false);
        button.Node.AddComponent<MenuBackBtn>();
        return button;
    }

    /// <summary>A round light button with a navy icon in a top corner of the card (the close button's look).</summary>
    public static Button CornerButton(Node card, string name, string icon, bool left)
    {
        var node = new Node(name, card)
        {
            AnchorMin = new Vector2(left ? 0 : 1, 1),
            AnchorMax = new Vector2(left ? 0 : 1, 1),
            Pivot = new Vector2(0.5f, 0.5f),
            AnchoredPosition = new Vector2(left ? 84 : -84, -84),
            SizeDelta = new Vector2(96, 96),
        };
        var face = node.AddComponent<Image>();
        face.Sprite = Sprite("pill");
        face.Color = Light;
        var button = node.AddComponent<Button>();
        button.TargetGraphic = face;
        node.AddComponent<UIButtonScale>();
        node.AddComponent<AutoAudioBtn>();
        Icon(node, "Icon", icon, 44, Navy);
        return button;
    }

    /// <summary>
    /// A pill button: light with navy text or, <paramref name="primary"/>, accent with white text;
    /// an icon before the text when given. The text is the translation of <paramref name="key"/>
    /// (empty without a key; the caller sets it).
    /// </summary>
    public static Button PillButton(Node parent, string name, string? key, bool primary, string? icon, float x, float top, float width, float height = 124)
    {
        var node = Place(new Node(name, parent), x, top, width, height);
        if (primary)
        {
            var shadow = new Node("Shadow", node);
            shadow.Stretch();
            shadow.OffsetMin = new Vector2(-16, -26);
            shadow.OffsetMax = new Vector2(16, 6);
            var shadowImage = shadow.AddComponent<Image>();
            shadowImage.Sprite = Sprite("panel_shadow");
            shadowImage.Type = ImageType.Sliced;
            shadowImage.Color = Accent.WithAlpha(0.35f);
            shadowImage.RaycastTarget = false;
        }
        var face = new Node("Face", node);
        face.Stretch();
        var image = face.AddComponent<Image>();
        image.Sprite = Sprite("pill");
        image.Type = ImageType.Sliced;
        image.Color = primary ? Accent : Light;
        var button = node.AddComponent<Button>();
        button.TargetGraphic = image;
        node.AddComponent<UIButtonScale>();
        node.AddComponent<AutoAudioBtn>();

        var ink = primary ? Color.White : Navy;
        var content = new Node("Content", face);
        content.Stretch();
        CentredRow(content, 22);
        if (icon != null)
        {
            var image2 = Icon(content, "Icon", icon, 56, primary ? Color.White : Accent);
            var fit = image2.Node.AddComponent<LayoutElement>();
            fit.PreferredWidth = 56;
            fit.PreferredHeight = 56;
        }
        FitWidth(Label(content, "Text", 46, ink, key));
        return button;
    }

    /// <summary>Lines the node's children up side by side in its middle, each at its own size, <paramref name="spacing"/> apart.</summary>
    public static HorizontalLayoutGroup CentredRow(Node node, float spacing)
    {
        var row = node.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        row.Spacing = spacing;
        return row;
    }

    /// <summary>Makes a label on one line as wide as its text (for a label in a <see cref="CentredRow"/>).</summary>
    public static Text FitWidth(Text text)
    {
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.Node.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        return text;
    }

    /// <summary>
    /// A switch row: a tinted round icon, the label and an on/off switch at the right. The whole
    /// row is the switch (a tap anywhere on it flips it); its <see cref="SettingToggle"/> shows the
    /// accent track with the knob right while on and the grey track with the knob left while off.
    /// </summary>
    public static Toggle SwitchRow(Node parent, string name, string key, string icon, float top)
    {
        var toggle = TappableRow<Toggle>(parent, name, top, 132);
        var node = toggle.Node;
        RowBadge(node, icon);

        var label = Label(node, "Label", 48, Navy, key, TextAnchor.MiddleLeft);
        // a long label takes two lines and a smaller size rather than leaving its row
        label.BestFit = true;
        label.MinSize = 30;
        label.MaxSize = 48;
        label.VerticalOverflow = VerticalWrapMode.Truncate;
        label.Node.Stretch();
        label.Node.OffsetMin = new Vector2(142, 0);
        label.Node.OffsetMax = new Vector2(-204, 0);

        var track = new Node("Switch", node)
        {
            AnchorMin = new Vector2(1, 0.5f),
            AnchorMax = new Vector2(1, 0.5f),
            Pivot = new Vector2(1, 0.5f),
            AnchoredPosition = new Vector2(-32, 0),
            SizeDelta = new Vector2(160, 88),
        };
        var on = SwitchArt(track, "On", Accent, knobRight: true);
        var off = SwitchArt(track, "Off", TrackOff, knobRight: false);
        var art = node.AddComponent<SettingToggle>();
        art.onNode = on;
        art.offNode = off;
        return toggle;
    }

    private static Node SwitchArt(Node track, string name, Color color, bool knobRight)
    {
        var node = new Node(name, track);
        node.Stretch();
        var image = node.AddComponent<Image>();
        image.Sprite = Sprite("pill");
        image.Type = ImageType.Sliced;
        image.Color = color;
        image.RaycastTarget = false;
        var knob = new Node("Knob", node)
        {
            AnchorMin = new Vector2(knobRight ? 1 : 0, 0.5f),
            AnchorMax = new Vector2(knobRight ? 1 : 0, 0.5f),
            AnchoredPosition = new Vector2(knobRight ? -44 : 44, 0),
            SizeDelta = new Vector2(84, 84),
        };
        var knobImage = knob.AddComponent<Image>();
        knobImage.Sprite = Sprite("settings_knob");
        knobImage.RaycastTarget = false;
        return node;
    }

    /// <summary>The small grey version line near the card's bottom.</summary>
    public static Text VersionLine(Node card, float bottom = 40) => FootLine(card, "Version", null, bottom);

    /// <summary>A faint line of small text across the content, its bottom edge <paramref name="bottom"/> units above the card's.</summary>
    public static Text FootLine(Node card, string name, string? key, float bottom)
    {
        var text = Label(card, name, 34, Faint, key);
        var node = text.Node;
        node.AnchorMin = node.AnchorMax = new Vector2(0.5f, 0);
        node.Pivot = new Vector2(0.5f, 0);
        node.AnchoredPosition = new Vector2(0, bottom);
        node.SizeDelta = new Vector2(ContentWidth, 48);
        return text;
    }

    /// <summary>A big accent disc with a white icon, for the top of a message dialog.</summary>
    public static Node Badge(Node card, string icon, float top)
    {
        var node = Place(new Node("Badge", card), 0, top, 150, 150);
        var image = node.AddComponent<Image>();
        image.Sprite = Sprite("pill");
        image.Color = Accent;
        image.RaycastTarget = false;
        Icon(node, "Icon", icon, 84, Color.White);
        return node;
    }

    /// <summary>The dimming backdrop under every dialog: a full-screen black sheet at 60 % that takes every tap; it fades in.</summary>
    public static Template BackdropTemplate() => Template.FromFunc(OverlayDialogs.Backdrop, world =>
    {
        var root = new Node("AlphaBGBlock", world);
        root.Stretch();
        var image = root.AddComponent<Image>();
        image.Color = new Color(0, 0, 0, 0.6f);
        image.RaycastTarget = true;
        var fade = root.AddComponent<TweenAlpha>();
        fade.From = 0;
        fade.To = 0.6f;
        fade.Duration = 0.15f;
        fade.IgnoreTimeScale = true;
        root.AddComponent<TweenOnUIShow>();
        return root;
    });
}

/// <summary>
/// The rows of a dialog, one under the other in a column between the card's title and its foot:
/// each part goes under the one before, so a row is added with one line and nothing below it
/// moves by hand. The card grows with its rows up to the height the screen leaves it
/// (<see cref="DialogCardFit"/>); rows beyond that scroll (wheel, drag, and the focus ring brings a
/// focused row into view).
/// </summary>
internal sealed class DialogColumn
{
    /// <summary>The space between two rows, and the larger one before a group of buttons.</summary>
    public const float Gap = 20, GroupGap = 46;

    private readonly Node _content;
    private readonly DialogCardFit _fit;
    private float _used;

    /// <summary>A column in <paramref name="card"/> from <paramref name="top"/> units under its top to <paramref name="foot"/> units above its bottom.</summary>
    public DialogColumn(Node card, float top, float foot)
    {
        var viewport = new Node("Rows", card);
        viewport.Stretch();
        viewport.OffsetMin = new Vector2(0, foot);
        viewport.OffsetMax = new Vector2(0, -top);
        _content = Scroller(viewport, "Content");
        _fit = card.AddComponent<DialogCardFit>();
        _fit.Chrome = top + foot;
        _fit.Content = _content;
    }

    /// <summary>The node the rows are children of.</summary>
    public Node Content => _content;

    /// <summary>
    /// Makes <paramref name="viewport"/> a clipped, vertically scrolling view (wheel, drag) and
    /// returns its content node: as wide as the view, its top at the view's top; the caller sets
    /// its height as it fills it.
    /// </summary>
    public static Node Scroller(Node viewport, string contentName)
    {
        viewport.AddComponent<RectMask>();
        var content = new Node(contentName, viewport)
        {
            AnchorMin = new Vector2(0, 1),
            AnchorMax = new Vector2(1, 1),
            Pivot = new Vector2(0.5f, 1),
            SizeDelta = Vector2.Zero,
        };
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        return content;
    }

    /// <summary>The top of the next part of <paramref name="height"/> units, <paramref name="gap"/> under the last one (none before the first).</summary>
    public float Take(float height, float gap = Gap)
    {
        float top = _used == 0 ? 0 : _used + gap;
        _used = top + height;
        // room under the last part for a primary button's shadow
        _content.SizeDelta = new Vector2(0, _used + 30);
        return -top;
    }

    /// <summary>An on/off switch row (<see cref="DialogKit.SwitchRow"/>).</summary>
    public Toggle Switch(string name, string key, string icon) =>
        DialogKit.SwitchRow(_content, name, key, icon, Take(132));

    /// <summary>A pill button across the column (<see cref="DialogKit.PillButton"/>).</summary>
    public Button Pill(string name, string? key, bool primary, string? icon, float height = 124, float gap = Gap) =>
        DialogKit.PillButton(_content, name, key, primary, icon, 0, Take(height, gap), DialogKit.ContentWidth, height);

    /// <summary>Two pill buttons side by side.</summary>
    public (Button Left, Button Right) Pair(
        (string Name, string? Key, bool Primary, string? Icon) left,
        (string Name, string? Key, bool Primary, string? Icon) right,
        float height = 124, float gap = Gap)
    {
        float top = Take(height, gap);
        var a = DialogKit.PillButton(_content, left.Name, left.Key, left.Primary, left.Icon, -DialogKit.HalfOffset, top, DialogKit.HalfWidth, height);
        var b = DialogKit.PillButton(_content, right.Name, right.Key, right.Primary, right.Icon, DialogKit.HalfOffset, top, DialogKit.HalfWidth, height);
        return (a, b);
    }
}

/// <summary>
/// Sizes a dialog's card to its column of rows: the chrome (title and foot) plus the rows, but
/// never taller than the screen under it leaves (a margin above and below); the rows scroll then.
/// </summary>
internal sealed class DialogCardFit : Component
{
    /// <summary>Units above and below the card that stay free.</summary>
    public const float Margin = 60;

    public float Chrome;
    public Node? Content;

    protected override void LateUpdate()
    {
        if (Content == null || Node.Parent == null) return;
        float limit = Node.Parent.Size.Y - 2 * Margin;
        float height = MathF.Max(Chrome + 132, MathF.Min(Chrome + Content.SizeDelta.Y, limit));
        if (MathF.Abs(Node.SizeDelta.Y - height) > 0.01f) Node.SizeDelta = new Vector2(Node.SizeDelta.X, height);
    }
}

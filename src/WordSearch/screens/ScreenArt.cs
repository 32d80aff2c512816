using System.Numerics;
using Game;
using VPlugin.Localization;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The look shared by the heads-up display and the dialogs, in the play screen's visual language:
/// a light background, white rounded cards with soft shadows, dark blue text, pill-shaped buttons.
/// Sizes are design units of the 1080 x 1920 portrait canvas.
/// </summary>
public static class ScreenArt
{
    public static readonly Color Ink = PlayLayout.LetterColor;
    public static readonly Color Muted = Color.FromHex("#8A93B2");
    public static readonly Color Accent = PlayLayout.Accent;
    public static readonly Color Video = Color.FromHex("#2FB774");
    public static readonly Color Gold = Color.FromHex("#F5A623");
    public static readonly Color Track = Color.FromHex("#E6EBFA");
    public static readonly Color Backdrop = new(0.09f, 0.11f, 0.24f, 0.55f);

    /// <summary>The titles' font.</summary>
    public const string TitleFamily = "Inter Display Semi Bold";

    public static Font TitleFont => Font.Get(TitleFamily) ?? PlayLayout.UiFont;

    public static Sprite? Sprite(string name) => PlayLayout.Sprite(name);

    /// <summary>Anchors a node at one point of its parent and sets its pivot, position and size.</summary>
    public static Node Place(Node node, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        node.AnchorMin = node.AnchorMax = anchor;
        node.Pivot = pivot;
        node.AnchoredPosition = position;
        node.SizeDelta = size;
        return node;
    }

    /// <summary>Anchors a node at its parent's top centre, its top edge <paramref name="top"/> units below the parent's.</summary>
    public static Node Top(Node node, float top, Vector2 size, float x = 0) =>
        Place(node, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(x, -top), size);

    /// <summary>A label that lets input through.</summary>
    public static Text Label(Node parent, string name, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, Font? font = null)
    {
        var node = new Node(name, parent);
        var text = node.AddComponent<Text>();
        text.Font = font ?? PlayLayout.UiFont;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A picture of the "UI" atlas that lets input through.</summary>
    public static Image Picture(Node parent, string name, string sprite, Vector2 size, Color? color = null)
    {
        var node = new Node(name, parent) { SizeDelta = size };
        var image = node.AddComponent<Image>();
        image.Sprite = Sprite(sprite);
        image.PreserveAspect = true;
        image.Color = color ?? Color.White;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>The soft shadow under a card or button, <paramref name="spread"/> units around it.</summary>
    public static void Shadow(Node owner, float spread, float drop, float alpha)
    {
        var shadow = new Node("Shadow", owner);
        shadow.Stretch();
        shadow.OffsetMin = new Vector2(-spread, -spread - drop);
        shadow.OffsetMax = new Vector2(spread, spread - drop);
        shadow.SetAsFirstSibling();
        var image = shadow.AddComponent<Image>();
        image.Sprite = Sprite("panel_shadow");
        image.Type = ImageType.Sliced;
        image.Color = new Color(0.16f, 0.2f, 0.45f, alpha);
        image.RaycastTarget = false;
    }

    /// <summary>
    /// A pill button: a shadowed pill of the face colour with a button on the node (the face is
    /// its target graphic) and the click sound. Its content goes under the returned face.
    /// </summary>
    public static Button PillButton(Node parent, string name, Color faceColor, out Node face, bool shadow = true)
    {
        var node = new Node(name, parent);
        if (shadow) Shadow(node, 12, 8, 0.2f);
        face = new Node("Face", node);
        face.Stretch();
        var image = face.AddComponent<Image>();
        image.Sprite = Sprite("pill");
        image.Type = ImageType.Sliced;
        image.Color = faceColor;
        var button = node.AddComponent<Button>();
        button.TargetGraphic = image;
        node.AddComponent<AutoAudioBtn>();
        return button;
    }

    /// <summary>A round white button with a tinted icon.</summary>
    public static Button RoundButton(Node parent, string name, string icon, float size, Color iconColor)
    {
        var button = PillButton(parent, name, Color.White, out var face);
        button.Node.SizeDelta = new Vector2(size, size);
        var picture = Picture(face, "Icon", icon, new Vector2(size * 0.46f, size * 0.46f), iconColor);
        picture.Node.AnchorMin = picture.Node.AnchorMax = new Vector2(0.5f, 0.5f);
        return button;
    }

    /// <summary>A white rounded card with a shadow, centred on its parent.</summary>
    public static Node Card(Node parent, string name, Vector2 size)
    {
        var card = PlayLayout.Card(parent, name);
        card.AnchorMin = card.AnchorMax = new Vector2(0.5f, 0.5f);
        card.Pivot = new Vector2(0.5f, 0.5f);
        card.SizeDelta = size;
        return card;
    }

    /// <summary>
    /// The first steps of a dialog's template: a root named <paramref name="name"/> stretched over
    /// the screen, holding the dialog's behaviour, and a card of <paramref name="cardSize"/>
    /// centred <paramref name="drop"/> units below the middle. The root is the behaviour's node.
    /// </summary>
    public static T Dialog<T>(World world, string name, Vector2 cardSize, out Node card, float drop = 20) where T : Component, new()
    {
        var root = new Node(name, world);
        root.Stretch();
        var dialog = root.AddComponent<T>();
        card = Card(root, "Card", cardSize);
        card.AnchoredPosition = new Vector2(0, -drop);
        return dialog;
    }

    /// <summary>A dialog's title: the text of <paramref name="key"/> in the titles' font, <paramref name="top"/> units below the card's top.</summary>
    public static Text Title(Node card, string key, int size, float top, float width = 800)
    {
        var title = Label(card, "Title", size, Ink, font: TitleFont);
        Top(title.Node, top, new Vector2(width, 90));
        title.Value = LocalizedUtil.T(key);
        return title;
    }

    /// <summary>A dialog's message: muted text that wraps, <paramref name="top"/> units below the card's top.</summary>
    public static Text Message(Node card, int size, float top, Vector2 box)
    {
        var content = Label(card, "Content", size, Muted);
        Top(content.Node, top, box);
        content.HorizontalOverflow = HorizontalWrapMode.Wrap;
        content.LineSpacing = 1.15f;
        return content;
    }

    /// <summary>The OK button at the bottom of a dialog's card: an accent pill with the text of <paramref name="key"/>.</summary>
    public static Button OkButton(Node card, string key, Action onClick)
    {
        var ok = PillButton(card, "OkButton", Accent, out var face);
        Place(ok.Node, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 64), new Vector2(420, 130));
        var label = Label(face, "Text", 52, Color.White, font: TitleFont);
        label.Node.Stretch();
        label.Value = LocalizedUtil.T(key);
        ok.OnClick.AddListener(onClick);
        return ok;
    }

    /// <summary>
    /// The diamond counter: a white pill with the gem and the balance, with a <see cref="DiamondNum"/>
    /// on its node whose landing point is the gem.
    /// </summary>
    public static DiamondNum Counter(Node parent, string name = "DiamondNum")
    {
        var node = new Node(name, parent) { SizeDelta = new Vector2(260, 92) };
        Shadow(node, 10, 6, 0.09f);
        var face = node.AddComponent<Image>();
        face.Sprite = Sprite("pill");
        face.Type = ImageType.Sliced;
        face.Color = Color.White;
        face.RaycastTarget = false;
        var gem = Picture(node, "Diamond", "diamond", new Vector2(60, 60));
        Place(gem.Node, new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(52, 0), new Vector2(60, 60));
        var amount = Label(node, "Amount", 44, Ink, font: TitleFont);
        amount.Node.Stretch();
        amount.Node.OffsetMin = new Vector2(90, 0);
        amount.Node.OffsetMax = new Vector2(-26, 0);
        var counter = node.AddComponent<DiamondNum>();
        counter.DiamondNumLbl = amount;
        counter.animTargetPos = gem.Node;
        return counter;
    }
}

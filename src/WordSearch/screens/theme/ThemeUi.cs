using System.Numerics;
using Game;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// Building blocks of the theme screens and the tutorial, in the look of the play screen: white
/// rounded cards, navy text, pill buttons that shrink a little while pressed and click when tapped.
/// </summary>
internal static class ThemeUi
{
    public static readonly Color Ink = PlayLayout.LetterColor;
    public static readonly Color Muted = Color.FromHex("#7D88AD");
    public static readonly Color Accent = PlayLayout.Accent;
    public static readonly Color Green = Color.FromHex("#2FB774");
    public static readonly Color Orange = Color.FromHex("#FF9F43");
    public static readonly Color Red = Color.FromHex("#EF5B5B");
    public static readonly Color Badge = Color.FromHex("#FF6B6B");

    /// <summary>A sprite of the "UI" atlas, or null.</summary>
    public static Sprite? Sprite(string name) => PlayLayout.Sprite(name);

    /// <summary>A node anchored at a point of its parent (0..1 on each axis) with the same pivot, offset by (x, y).</summary>
    public static Node At(Node parent, string name, float ax, float ay, float x, float y, float w, float h)
    {
        var n = new Node(name, parent)
        {
            AnchorMin = new Vector2(ax, ay),
            AnchorMax = new Vector2(ax, ay),
            Pivot = new Vector2(ax, ay),
            AnchoredPosition = new Vector2(x, y),
            SizeDelta = new Vector2(w, h),
        };
        return n;
    }

    /// <summary>A node stretched over its parent.</summary>
    public static Node Fill(Node parent, string name)
    {
        var n = new Node(name, parent);
        n.Stretch();
        return n;
    }

    public static Text Label(Node node, string value, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = node.AddComponent<Text>();
        text.Font = PlayLayout.UiFont;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Value = value;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A label that shrinks its font (down to <paramref name="minSize"/>) to fit its rectangle.</summary>
    public static Text FitLabel(Node node, string value, int size, int minSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = Label(node, value, size, color, alignment);
        text.BestFit = true;
        text.MaxSize = size;
        text.MinSize = minSize;
        return text;
    }

    public static Image Picture(Node node, Sprite? sprite, Color? color = null)
    {
        var image = node.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A sliced white panel or pill in a colour.</summary>
    public static Image Sliced(Node node, string sprite, Color color, bool raycast = false)
    {
        var image = node.AddComponent<Image>();
        image.Sprite = Sprite(sprite);
        image.Type = ImageType.Sliced;
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>The soft shadow under a card or button (drawn larger than it).</summary>
    public static void Shadow(Node owner, float spread, float drop, float alpha)
    {
        var shadow = Fill(owner, "Shadow");
        shadow.OffsetMin = new Vector2(-spread, -spread - drop);
        shadow.OffsetMax = new Vector2(spread, spread - drop);
        var image = Sliced(shadow, "panel_shadow", new Color(0.16f, 0.2f, 0.45f, alpha));
        image.RaycastTarget = false;
    }

    /// <summary>
    /// A pill button: shadow, face in <paramref name="color"/>, press feedback and a click sound;
    /// <paramref name="onClick"/> runs on a tap. Returns the button; its face is the node "Face".
    /// </summary>
    public static Button PillButton(Node node, Color color, Action onClick, string sound = "Audio/btndown")
    {
        Shadow(node, 14, 8, 0.2f);
        var face = Fill(node, "Face");
        var image = Sliced(face, "pill", color, raycast: true);
        // the sound first: a click that closes the screen ends the click's delivery
        node.AddComponent<AutoAudioBtn>().AudioClipPath = sound;
        var button = node.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        node.AddComponent<UIButtonScale>();
        return button;
    }

    /// <summary>A round white button with an icon that goes one step back on the main stack.</summary>
    public static Node BackButton(Node parent, string name, string icon, float ax, float ay, float x, float y, float size)
    {
        var node = At(parent, name, ax, ay, x, y, size, size);
        Shadow(node, 10, 6, 0.18f);
        var face = Fill(node, "Face");
        var image = Sliced(face, "pill", Color.White, raycast: true);
        var glyph = Fill(face, "Icon");
        glyph.OffsetMin = new Vector2(size * 0.2f, size * 0.2f);
        glyph.OffsetMax = new Vector2(-size * 0.2f, -size * 0.2f);
        Picture(glyph, Sprite(icon));
        node.AddComponent<AutoAudioBtn>().AudioClipPath = "Audio/back_click";
        var button = node.AddComponent<Button>();
        button.TargetGraphic = image;
        node.AddComponent<UIButtonScale>();
        node.AddComponent<MenuBackBtn>();
        return node;
    }

    /// <summary>A dialog's root: stretched over the screen, with a white card of the given size in its middle.</summary>
    public static Node DialogCard(Node root, float width, float height)
    {
        root.Stretch();
        var card = PlayLayout.Card(root, "Card");
        card.AnchorMin = card.AnchorMax = new Vector2(0.5f, 0.5f);
        card.SizeDelta = new Vector2(width, height);
        // the card catches taps, so that a tap on it does not reach the backdrop
        var face = card.Find("Face")!.GetComponent<Image>()!;
        face.RaycastTarget = true;
        return card;
    }
}

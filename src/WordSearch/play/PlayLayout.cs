using System.Numerics;
using WordSearch.Engine;

namespace Game;

/// <summary>The grid, word list, preview and new-player hand of one play area, as built by <see cref="PlayLayout.Build"/>.</summary>
public sealed class PlayArea
{
    public required Node Root { get; init; }
    public required Grid Grid { get; init; }
    public required WordList WordList { get; init; }
    public required SelectWord SelectWord { get; init; }
    public required Node Finger { get; init; }

    /// <summary>The card the grid sits on.</summary>
    public required Node BoardCard { get; init; }

    /// <summary>The card the word list sits on.</summary>
    public required Node WordCard { get; init; }

    /// <summary>Places the two cards in the room the area has.</summary>
    public required PlayAreaLayout Layout { get; init; }
}

/// <summary>
/// Builds the play area's widgets on a node tree, with the look of the shipped "UI" atlas:
/// the selected-word preview, the letter grid on a card, the word list on a card below it, and
/// the pointing hand. <see cref="Build"/> arranges all of them in a portrait design of 1080 x
/// 1920 units (leaving the top 220 for the heads-up display and the bottom 200 for its buttons); the part builders make one widget
/// each under any parent, for screens that arrange them differently.
/// </summary>
public static class PlayLayout
{
    public const string UiFontFamily = "Inter Semi Bold";

    // ---- the look ----
    public static readonly Color LetterColor = Color.FromHex("#2E3A66");
    public static readonly Color EndLetterColor = Color.FromHex("#B9C1DB");
    public static readonly Color CircleColor = Color.FromHex("#9DB2FF");
    public static readonly Color ElidedWordColor = Color.FromHex("#AEB6D0");
    public static readonly Color WordColor = Color.FromHex("#3A4675");
    public static readonly Color LineColor = Color.FromHex("#5B7CFA");
    public static readonly Color Accent = Color.FromHex("#5B7CFA");
    public static readonly Color Success = Color.FromHex("#2FB774");
    public static readonly Color Failure = Color.FromHex("#EF5B5B");

    /// <summary>The stroke colours: bright enough to read white letters on.</summary>
    public static readonly Color[] HighLightPalette =
    [
        Color.FromHex("#FA5252"), Color.FromHex("#FD7E14"), Color.FromHex("#40C057"), Color.FromHex("#9C6644"),
        Color.FromHex("#15AABF"), Color.FromHex("#4C6EF5"), Color.FromHex("#7950F2"), Color.FromHex("#E64980"),
    ];

    /// <summary>A sprite of the "UI" atlas, or null.</summary>
    public static Sprite? Sprite(string name) => Resources.Load<SpriteAtlas>(Grid.AtlasName)?.GetSprite(name);

    public static Font UiFont => Font.Get(UiFontFamily) ?? Font.Default;

    // ---- the whole area ----

    /// <summary>Builds the play area filling <paramref name="parent"/>; the grid awakes when the outermost build scope closes.</summary>
    public static PlayArea Build(Node parent)
    {
        using (parent.World.BeginBuild())
        {
            var root = new Node("PlayArea", parent);
            root.Stretch();

            var select = BuildSelectWord(root);
            Place(select.Node, 0, -232, 1000, 120);

            var boardCard = Card(root, "BoardCard");
            Place(boardCard, 0, -370, 1000, 1000);
            var gridNode = new Node("Grid", boardCard);
            gridNode.Stretch();
            gridNode.OffsetMin = new Vector2(20, 20);
            gridNode.OffsetMax = new Vector2(-20, -20);
            var finger = BuildFinger(boardCard);
            var grid = AddGrid(gridNode, select, finger);

            var wordCard = Card(root, "WordCard");
            Place(wordCard, 0, -1400, 1000, 310);
            var listNode = new Node("WordList", wordCard);
            listNode.Stretch();
            listNode.OffsetMin = new Vector2(30, 20);
            listNode.OffsetMax = new Vector2(-30, -20);
            var list = AddWordList(listNode, new Vector2(313, 67));

            var fit = root.AddComponent<PlayAreaLayout>();
            fit.BoardCard = boardCard;
            fit.WordCard = wordCard;
            fit.SelectWord = select.Node;
            fit.List = list;
            fit.Grid = grid;

            return new PlayArea
            {
                Root = root, Grid = grid, WordList = list, SelectWord = select, Finger = finger,
                BoardCard = boardCard, WordCard = wordCard, Layout = fit,
            };
        }
    }

    /// <summary>Anchors a node at its parent's top centre, its top edge <paramref name="top"/> units from the parent's (negative: below).</summary>
    private static void Place(Node node, float x, float top, float width, float height)
    {
        node.AnchorMin = node.AnchorMax = new Vector2(0.5f, 1);
        node.Pivot = new Vector2(0.5f, 1);
        node.AnchoredPosition = new Vector2(x, top);
        node.SizeDelta = new Vector2(width, height);
    }

    /// <summary>A white rounded card with a soft shadow under it.</summary>
    public static Node Card(Node parent, string name)
    {
        var card = new Node(name, parent);
        var shadow = new Node("Shadow", card);
        shadow.Stretch();
        shadow.OffsetMin = new Vector2(-26, -34);
        shadow.OffsetMax = new Vector2(26, 18);
        var shadowImage = shadow.AddComponent<Image>();
        shadowImage.Sprite = Sprite("panel_shadow");
        shadowImage.Type = ImageType.Sliced;
        shadowImage.Color = new Color(0.16f, 0.2f, 0.45f, 0.16f);
        shadowImage.RaycastTarget = false;
        var face = new Node("Face", card);
        face.Stretch();
        var image = face.AddComponent<Image>();
        image.Sprite = Sprite("panel");
        image.Type = ImageType.Sliced;
        image.RaycastTarget = false;
        return card;
    }

    // ---- the parts ----

    /// <summary>A letter grid filling <paramref name="parent"/>, with its preview and its pointing hand.</summary>
    public static Grid BuildGrid(Node parent, SelectWord selectWord, Node? finger)
    {
        using (parent.World.BeginBuild())
        {
            var node = new Node("Grid", parent);
            node.Stretch();
            return AddGrid(node, selectWord, finger);
        }
    }

    private static Grid AddGrid(Node node, SelectWord selectWord, Node? finger)
    {
        var grid = node.AddComponent<Grid>();
        grid.selectWord = selectWord;
        grid.finger = finger;
        node.AddComponent<GridKeyboard>();
        return grid;
    }

    /// <summary>A word list filling <paramref name="parent"/>: rows of <paramref name="cellSize"/> in three columns, centred.</summary>
    public static WordList BuildWordList(Node parent, Vector2 cellSize)
    {
        using (parent.World.BeginBuild())
        {
            var node = new Node("WordList", parent);
            node.Stretch();
            return AddWordList(node, cellSize);
        }
    }

    private static WordList AddWordList(Node node, Vector2 cellSize)
    {
        var layout = node.AddComponent<GridLayoutGroup>();
        layout.CellSize = cellSize;
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 3;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        var list = node.AddComponent<WordList>();
        list.wordItemTemplate = WordItemTemplate(cellSize.X - 24);
        return list;
    }

    /// <summary>
    /// The word row: the word centred in a box that fits its width (the font shrinks for long
    /// words so it stays within <paramref name="maxTextWidth"/>) and a hidden bar across it.
    /// </summary>
    public static Template WordItemTemplate(float maxTextWidth) => Template.FromFunc("WordItem", world =>
    {
        var row = new Node("WordItem", world);
        var item = row.AddComponent<WordItem>();

        var content = new Node("Content", row);
        content.SizeDelta = new Vector2(0, 60);
        var text = content.AddComponent<Text>();
        text.Font = UiFont;
        text.FontSize = 44;
        text.Color = WordColor;
        text.Alignment = TextAnchor.MiddleCenter;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.RaycastTarget = false;
        content.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var limit = content.AddComponent<TextWidthLimit>();
        limit.Target = text;
        limit.MaxWidth = maxTextWidth;
        limit.MaxSize = 44;

        var line = new Node("Line", row);
        line.SizeDelta = new Vector2(0, 9);
        var bar = line.AddComponent<Image>();
        bar.Sprite = Sprite("word_line");
        bar.Type = ImageType.Sliced;
        bar.Color = LineColor.WithAlpha(0.85f);
        bar.RaycastTarget = false;
        line.SetActive(false);

        item.wordText = text;
        item.content = content;
        item.line = line;
        return row;
    });

    /// <summary>
    /// The selected-word preview: a pill that fits the letters, with the clips "FindWordSuccess"
    /// (a pop in green) and "FindWordFail" (a shake in red); both end in the resting look.
    /// Starts hidden.
    /// </summary>
    public static SelectWord BuildSelectWord(Node parent)
    {
        using (parent.World.BeginBuild())
        {
            var node = new Node("SelectWord", parent);
            var select = node.AddComponent<SelectWord>();
            var body = new Node("Body", node);
            body.SizeDelta = new Vector2(120, 110);
            var pill = body.AddComponent<Image>();
            pill.Sprite = Sprite("pill");
            pill.Type = ImageType.Sliced;
            pill.Color = Accent;
            pill.RaycastTarget = false;
            var row = body.AddComponent<HorizontalLayoutGroup>();
            row.Padding = new RectOffset(56, 56, 0, 0);
            row.ChildAlignment = TextAnchor.MiddleCenter;
            row.ChildForceExpandWidth = false;
            body.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;

            var textNode = new Node("Text", body);
            var text = textNode.AddComponent<Text>();
            text.Font = UiFont;
            text.FontSize = 60;
            text.Color = Color.White;
            text.Alignment = TextAnchor.MiddleCenter;
            text.HorizontalOverflow = HorizontalWrapMode.Overflow;
            text.RaycastTarget = false;
            select.selectText = text;

            var animation = node.AddComponent<AnimationPlayer>();
            animation.AddClip(SuccessClip(pill));
            animation.AddClip(FailClip(pill));
            return select;
        }
    }

    private static AnimationTrack Tint(Image image, Color to, params Keyframe[] keys) =>
        new("Body", (_, v) => image.Color = Color.Lerp(Accent, to, v), keys);

    private static AnimationClip SuccessClip(Image pill) => new AnimationClip(SelectWord.SuccessClip)
        .Add(AnimationTrack.ScaleUniform("Body", new Keyframe(0, 1), new Keyframe(0.12f, 1.16f, Ease.OutQuad),
            new Keyframe(0.28f, 0.97f, Ease.InOutQuad), new Keyframe(0.4f, 1f, Ease.OutQuad), new Keyframe(0.6f, 1f)))
        .Add(Tint(pill, Success, new Keyframe(0, 0), new Keyframe(0.1f, 1), new Keyframe(0.58f, 1), new Keyframe(0.6f, 0)));

    private static AnimationClip FailClip(Image pill) => new AnimationClip(SelectWord.FailClip)
        .Add(AnimationTrack.PositionX("Body", new Keyframe(0, 0), new Keyframe(0.05f, -24), new Keyframe(0.12f, 22),
            new Keyframe(0.19f, -16), new Keyframe(0.26f, 12), new Keyframe(0.33f, -6), new Keyframe(0.4f, 0), new Keyframe(0.55f, 0)))
        .Add(Tint(pill, Failure, new Keyframe(0, 0), new Keyframe(0.08f, 1), new Keyframe(0.53f, 1), new Keyframe(0.55f, 0)));

    /// <summary>The pointing hand (starts hidden; the grid shows it to new players), with its guide along the first hidden word.</summary>
    public static Node BuildFinger(Node parent)
    {
        using (parent.World.BeginBuild())
        {
            var node = new Node("Finger", parent);
            var image = node.AddComponent<Image>();
            var sprite = Sprite("finger");
            image.Sprite = sprite;
            image.RaycastTarget = false;
            image.SetNativeSize();
            node.AnchorMin = node.AnchorMax = new Vector2(0.5f, 0.5f);
            if (sprite != null) node.Pivot = sprite.Pivot;
            node.LocalScale = new Vector3(1.25f, 1.25f, 1);
            node.AddComponent<FingerGuide>();
            node.SetActive(false);
            return node;
        }
    }
}

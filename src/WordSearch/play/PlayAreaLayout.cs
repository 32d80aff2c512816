using System.Numerics;
using WordSearch.Engine;

namespace Game;

/// <summary>
/// Lays the play area out in the room its screen has, between the top bar (<see cref="Top"/>
/// units) and the bottom bar (<see cref="Bottom"/>): in a tall room the board card on top, as wide
/// as the room allows, and the word list under it with the height its words need; in a room
/// wider than that, the board as large as the height allows and the word list beside it. The
/// word list's columns, row height and largest word size are chosen so every word fits its row
/// at the current letter size. It lays out again when the room, the board's word count or the
/// letter size changes, and then has the grid lay its cells out again.
/// </summary>
public sealed class PlayAreaLayout : Component
{
    public Node? BoardCard;
    public Node? WordCard;
    public Node? SelectWord;
    public WordList? List;
    public Grid? Grid;

    /// <summary>Nodes put in the word card's place (the completion panel).</summary>
    public readonly List<Node> OverWordCard = new();

    public float Top = 196, Bottom = 180, Margin = 20, Gap = 24;

    /// <summary>The height the nodes over the word card get at least (the completion panel's parts).</summary>
    public float OverWordCardHeight = 600;

    /// <summary>The insets of the word list inside its card.</summary>
    public Vector2 ListInset = new(30, 20);

    private Vector2 _size;
    private int _words = -1;
    private FontSize _font;
    private Board? _board;

    /// <summary>The word list stands beside the board.</summary>
    public bool IsWide { get; private set; }

    /// <summary>The word list's columns as last laid out.</summary>
    public int Columns { get; private set; } = 3;

    protected override void LateUpdate()
    {
        var board = GameController.Ins?.CurrentBoard;
        int words = board?.UsedWords.Count ?? 0;
        var font = GameController.Ins?.CurrentFontSize ?? FontSize.Second;
        if (Node.Size == _size && words == _words && font == _font && ReferenceEquals(board, _board)) return;
        bool boardShown = Grid != null && Grid.RowCount > 0;
        Apply();
        if (boardShown && !Grid!.IsSelecting) Grid.Relayout();
    }

    /// <summary>Places the cards for the current room and board now.</summary>
    public void Apply()
    {
        var board = GameController.Ins?.CurrentBoard;
        _size = Node.Size;
        _words = board?.UsedWords.Count ?? 0;
        _font = GameController.Ins?.CurrentFontSize ?? FontSize.Second;
        _board = board;
        if (BoardCard == null || WordCard == null) return;

        float w = _size.X, h = _size.Y;
        float roomW = w - 2 * Margin, roomH = h - Top - Bottom;
        if (roomW <= 0 || roomH <= 0) return;
        int words = Math.Max(_words, 1);

        // tall: the board as wide as the room, unless the words would get too little height
        float wordsTall = WordCardHeight(words, roomW);
        float tallSide = MathF.Min(roomW, roomH - Gap - wordsTall);
        // wide: the board as high as the room, the list beside it at least 360 units wide
        float wideSide = MathF.Min(roomH, roomW - Gap - 360);
        IsWide = wideSide > tallSide * 1.08f;

        if (!IsWide)
        {
            float side = MathF.Max(tallSide, 100);
            float listH = MathF.Max(roomH - Gap - side, 120);
            // a board with room to spare sits in the middle of what is left
            float used = side + Gap + listH;
            float y = Top + MathF.Max(0, (roomH - used) / 2);
            Place(BoardCard, (w - side) / 2, y, side, side);
            Place(WordCard, (w - side) / 2, y + side + Gap, side, listH);
        }
        else
        {
            float side = wideSide;
            float listW = MathF.Min(roomW - Gap - side, MathF.Max(side * 0.75f, 360));
            float x = (w - side - Gap - listW) / 2;
            float y = Top + (roomH - side) / 2;
            Place(BoardCard, x, y, side, side);
            Place(WordCard, x + side + Gap, y, listW, side);
        }
        // the completion panel needs some height: in a tall room it may reach up over the finished board
        foreach (var node in OverWordCard)
        {
            float height = MathF.Max(WordCard.SizeDelta.Y, MathF.Min(OverWordCardHeight, roomH));
            float bottom = -WordCard.AnchoredPosition.Y + WordCard.SizeDelta.Y;
            Place(node, WordCard.AnchoredPosition.X, bottom - height, WordCard.SizeDelta.X, height);
        }

        // the selected word's preview over the top bar's middle, above the board
        if (SelectWord != null)
        {
            SelectWord.AnchorMin = SelectWord.AnchorMax = new Vector2(0, 1);
            SelectWord.Pivot = new Vector2(0.5f, 0.5f);
            SelectWord.AnchoredPosition = new Vector2(BoardCard.AnchoredPosition.X + BoardCard.SizeDelta.X / 2, -Top / 2 - 12);
        }
        FitWordList();
    }

    // The height the word list needs in a card of the given width: its rows at a comfortable size.
    private float WordCardHeight(int words, float width)
    {
        int columns = width >= 4 * 250 + 2 * ListInset.X && words > 9 ? 4 : 3;
        int rows = (words + columns - 1) / columns;
        return rows * RowHeight(_font) + 2 * ListInset.Y;
    }

    /// <summary>The comfortable height of a row of the word list at a letter size.</summary>
    public static float RowHeight(FontSize size) => WordList.WordSizeFor(size) * 1.5f;

    /// <summary>Chooses the word list's columns and row size so every word fits its row in the card.</summary>
    private void FitWordList()
    {
        if (List == null || WordCard == null) return;
        var layout = List.GetComponent<GridLayoutGroup>();
        if (layout == null) return;
        var items = List.Items;
        float innerW = WordCard.SizeDelta.X - 2 * ListInset.X, innerH = WordCard.SizeDelta.Y - 2 * ListInset.Y;
        if (innerW <= 0 || innerH <= 0) return;
        int count = Math.Max(items.Count, _words);
        if (count == 0) return;
        // beside the board the card is tall and the words may be larger
        int cap = (int)(WordList.WordSizeFor(_font) * (IsWide ? 1.35f : 1f));

        // the widest word at size 100, measured with the list's font
        float widest = 1;
        foreach (var item in items)
            widest = MathF.Max(widest, item.wordText.Font.Measure(item.wordText.Value, 100).X);

        // the largest word size wins; between equal sizes, rows shaped most like a word (about 4:1)
        int bestColumns = 1;
        float bestSize = -1, bestRow = innerH, bestShape = float.MaxValue;
        for (int columns = 1; columns <= 4; columns++)
        {
            int rows = (count + columns - 1) / columns;
            float cellW = innerW / columns, cellH = MathF.Min(innerH / rows, cap * 2f);
            float size = MathF.Min(MathF.Min(cap, cellH / 1.3f), (cellW - 28) * 100 / widest);
            float shape = MathF.Abs(MathF.Log(cellW / cellH / 4));
            if (size > bestSize + 0.5f || (size > bestSize - 0.5f && shape < bestShape))
            {
                bestSize = MathF.Max(size, bestSize);
                bestColumns = columns;
                bestRow = cellH;
                bestShape = shape;
            }
        }
        Columns = bestColumns;
        var cell = new Vector2(innerW / bestColumns, bestRow);
        layout.CellSize = cell;
        layout.ConstraintCount = bestColumns;
        int max = Math.Max(12, (int)MathF.Floor(bestSize));
        foreach (var item in items)
        {
            item.content.SizeDelta = new Vector2(item.content.SizeDelta.X, cell.Y);
            item.wordText.Node.GetComponent<TextWidthLimit>()?.Refit(cell.X - 24, max);
        }
    }

    private static void Place(Node node, float x, float top, float width, float height)
    {
        node.AnchorMin = node.AnchorMax = new Vector2(0, 1);
        node.Pivot = new Vector2(0, 1);
        node.AnchoredPosition = new Vector2(x, -top);
        node.SizeDelta = new Vector2(width, height);
    }
}

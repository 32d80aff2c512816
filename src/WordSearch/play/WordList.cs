using WordSearch.Engine;

namespace Game;

/// <summary>The list of the board's words, one row per word; a found word is crossed out.</summary>
public class WordList : Singleton<WordList>
{
    /// <summary>The row every word is shown in (a node with a <see cref="WordItem"/>).</summary>
    public Template? wordItemTemplate;

    /// <summary>The rows shown now, in list order.</summary>
    public List<WordItem> Items => Node.GetComponentsInChildren<WordItem>(includeInactive: true);

    /// <summary>Rebuilds the rows from the current board's <see cref="Board.UsedWords"/>, the words already found crossed out.</summary>
    public void SetUp()
    {
        foreach (var item in Items) item.Node.Destroy();
        var board = GameController.Ins?.CurrentBoard ?? throw new InvalidOperationException("没有当前棋盘");
        var template = wordItemTemplate ?? throw new InvalidOperationException("词表没有行模板");
        foreach (var word in board.UsedWords)
        {
            var row = App.Instantiate(template, Node).GetComponent<WordItem>()
                      ?? throw new InvalidOperationException("词表行模板没有 WordItem");
            row.wordText.Value = word.ToUpperInvariant();
            if (board.FoundWords.Contains(Grid.filterWord(word))) row.ElideAtOnce();
        }
        SetFontSize(GameController.Ins!.CurrentFontSize);
    }

    /// <summary>Largest word size at each letter size: the list grows with the largest letters, as far as each word fits its row.</summary>
    public static int WordSizeFor(FontSize size) => size == FontSize.Fourth ? 58 : 44;

    /// <summary>Sets the largest size of every row's word; long words still shrink to fit their row.</summary>
    public void SetFontSize(FontSize size)
    {
        int max = WordSizeFor(size);
        foreach (var item in Items)
            item.wordText.Node.GetComponent<TextWidthLimit>()?.SetMaxSize(max);
    }

    /// <summary>Crosses out every row whose word, normalised, is the given word normalised.</summary>
    public void ElideWord(string word)
    {
        var key = Grid.filterWord(word);
        foreach (var item in Items)
            if (Grid.filterWord(item.wordText.Value) == key) item.Elide();
    }
}

using System.Globalization;
using WordSearch.Engine;

namespace Game;

/// <summary>What is wrong with a board a player could see.</summary>
public enum BoardFlawKind
{
    /// <summary>A blocked string can be read on a line of cells that is not inside one listed word.</summary>
    Blocked,

    /// <summary>A listed word can be read in more than one place: the player may find the copy the hint does not mean.</summary>
    Repeated,

    /// <summary>A listed word cannot be read anywhere (a stored board that does not hold its word).</summary>
    Missing,
}

/// <summary>
/// One flaw of a board: its kind, the string concerned (normalised) and, for a blocked string,
/// the cells where it is read, from its first letter to its last (null for a missing word).
/// </summary>
public sealed record BoardFlaw(BoardFlawKind Kind, string Text, Position? Start, Position? End)
{
    public override string ToString() => Start is null
        ? Kind + " " + Text
        : string.Create(CultureInfo.InvariantCulture, $"{Kind} {Text} {Start}->{End}");
}

/// <summary>
/// The board a clean draw ends with: the board, the seed that made it, how many boards were
/// drawn, and its flaws (none when a clean one was found within the bound).
/// </summary>
public sealed record CleanDraw(Board Board, int Seed, int Draws, IReadOnlyList<BoardFlaw> Flaws)
{
    public bool IsClean => Flaws.Count == 0;
}

/// <summary>
/// Boards fit for every player, around the board generator (which stays as it is: one seed, one
/// board). A board is clean when no blocked string can be read on it, in any of the eight
/// directions, except wholly inside the cells of one listed word (a listed "glass" may hold
/// "ass"; fill letters may not make one, nor two crossing words together), and when every listed
/// word can be read in exactly one place.
/// </summary>
public static class CleanBoard
{
    /// <summary>How many boards <see cref="Draw"/> makes at most before it settles for the cleanest.</summary>
    public const int MaxDraws = 64;

    // The four axes; each line is read along its axis and backwards.
    private static readonly (int Dr, int Dc)[] Axes = [(0, 1), (1, 0), (1, 1), (1, -1)];

    /// <summary>True when <paramref name="board"/> has no flaw under <paramref name="blocked"/>.</summary>
    public static bool IsClean(Board board, BlockedStrings blocked) => FindFlaws(board, blocked).Count == 0;

    /// <summary>
    /// Every flaw of the board: each blocked string read outside a single listed word (once per
    /// line of cells), each listed word read in more than one place or in none. Letters compare
    /// case-blind; listed words in their normalised form.
    /// </summary>
    public static IReadOnlyList<BoardFlaw> FindFlaws(Board board, BlockedStrings blocked)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(blocked);
        var flaws = new List<BoardFlaw>();
        var lines = Lines(board);
        var words = board.UsedWords.Select(Normalised).Where(w => w.Length > 0).Distinct(StringComparer.Ordinal).ToList();

        foreach (var text in blocked.Strings)
        {
            foreach (var line in lines)
            {
                foreach (var (from, to) in Occurrences(line.Text, text))
                {
                    if (!line.InsideOneWord(from, to))
                        flaws.Add(new BoardFlaw(BoardFlawKind.Blocked, text, line.Cell(from), line.Cell(to)));
                }
            }
        }

        foreach (var word in words)
        {
            int seen = 0;
            foreach (var line in lines)
            {
                // A one-letter word reads the same along every axis: count its cells once.
                if (word.Length == 1 && line.Axis != 0) continue;
                seen += Occurrences(line.Text, word).Count();
            }
            if (seen == 0) flaws.Add(new BoardFlaw(BoardFlawKind.Missing, word, null, null));
            else if (seen > 1) flaws.Add(new BoardFlaw(BoardFlawKind.Repeated, word, null, null));
        }
        return flaws;
    }

    /// <summary>
    /// A clean board for the pool and configuration: the generator's board for
    /// <paramref name="firstSeed"/>, or, when that one has a flaw, for the next seed up, and so on,
    /// for at most <paramref name="maxDraws"/> boards. When none is clean, the board with the
    /// fewest flaws (the first of them) is returned and a warning logged.
    /// </summary>
    public static CleanDraw Draw(OrderedDictionary<int, OrderedSet<string>> words, BoardCreateConfig config, int firstSeed,
        BlockedStrings blocked, int maxDraws = MaxDraws)
    {
        ArgumentNullException.ThrowIfNull(words);
        ArgumentNullException.ThrowIfNull(blocked);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxDraws, 1);
        CleanDraw? best = null;
        for (int i = 0; i < maxDraws; i++)
        {
            int seed = unchecked(firstSeed + i);
            var board = BoardCreator.CreateBoard(words, config, new Random(seed));
            var flaws = FindFlaws(board, blocked);
            if (flaws.Count == 0) return new CleanDraw(board, seed, i + 1, flaws);
            if (best is null || flaws.Count < best.Flaws.Count) best = new CleanDraw(board, seed, i + 1, flaws);
        }
        var kept = best! with { Draws = maxDraws };
        Log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"棋盘: 从种子 {firstSeed} 起 {maxDraws} 次都没有干净的棋盘, 用种子 {kept.Seed} 的 ({kept.Flaws.Count} 处问题: {string.Join(", ", kept.Flaws.Take(5))})"));
        return kept;
    }

    /// <summary>The normalised form of a word: no spaces, hyphens or apostrophes, lower case.</summary>
    public static string Normalised(string word) => WordPool.LetterForm(word).ToLowerInvariant();

    // The start and end index of every reading of text on the line, forwards or backwards
    // (a palindrome once).
    private static IEnumerable<(int From, int To)> Occurrences(string line, string text)
    {
        if (text.Length > line.Length) yield break;
        for (int at = line.IndexOf(text, StringComparison.Ordinal); at >= 0; at = line.IndexOf(text, at + 1, StringComparison.Ordinal))
            yield return (at, at + text.Length - 1);
        var reversed = Reverse(text);
        if (reversed == text) yield break;
        for (int at = line.IndexOf(reversed, StringComparison.Ordinal); at >= 0; at = line.IndexOf(reversed, at + 1, StringComparison.Ordinal))
            yield return (at + text.Length - 1, at);
    }

    private static string Reverse(string text)
    {
        var chars = text.ToCharArray();
        Array.Reverse(chars);
        return new string(chars);
    }

    private static List<Line> Lines(Board board)
    {
        int rows = board.BoardCharacters.Count;
        int cols = 0;
        foreach (var row in board.BoardCharacters) cols = Math.Max(cols, row.Count);
        var lines = new List<Line>();
        for (int axis = 0; axis < Axes.Length; axis++)
        {
            var (dr, dc) = Axes[axis];
            for (int r = 0; r < rows; r++)
            {
                for (int c = 0; c < cols; c++)
                {
                    // A line starts where the step backwards leaves the grid.
                    int pr = r - dr, pc = c - dc;
                    if (pr >= 0 && pr < rows && pc >= 0 && pc < cols) continue;
                    lines.Add(new Line(board, axis, r, c, dr, dc, rows, cols));
                }
            }
        }
        return lines;
    }

    private static char Cell(Board board, int r, int c)
    {
        var row = board.BoardCharacters[r];
        return c < row.Count ? char.ToLowerInvariant(row[c]) : BoardCreator.BlankChar;
    }

    /// <summary>One straight line of cells across the grid, with the listed words that lie along it.</summary>
    private sealed class Line
    {
        private readonly int _r0, _c0, _dr, _dc;
        private readonly List<(int From, int To)> _words = [];

        public Line(Board board, int axis, int r0, int c0, int dr, int dc, int rows, int cols)
        {
            Axis = axis;
            (_r0, _c0, _dr, _dc) = (r0, c0, dr, dc);
            var text = new System.Text.StringBuilder();
            for (int r = r0, c = c0; r >= 0 && r < rows && c >= 0 && c < cols; r += dr, c += dc)
                text.Append(CleanBoard.Cell(board, r, c));
            Text = text.ToString();
            foreach (var place in board.Places)
            {
                if (IndexOf(place.StartPosition) is int a && IndexOf(place.EndPosition) is int b && (a != b || Axis == 0))
                    _words.Add((Math.Min(a, b), Math.Max(a, b)));
            }
        }

        public int Axis { get; }

        public string Text { get; }

        // True when the cells from..to (either way round) lie within one listed word on this line.
        public bool InsideOneWord(int from, int to)
        {
            int lo = Math.Min(from, to), hi = Math.Max(from, to);
            foreach (var (a, b) in _words)
            {
                if (a <= lo && hi <= b) return true;
            }
            return false;
        }

        public Position Cell(int index) => new(_r0 + index * _dr, _c0 + index * _dc);

        // The index of the cell on this line, or null when the line does not pass through it.
        private int? IndexOf(Position p)
        {
            int i = _dr != 0 ? (p.row - _r0) * _dr : (p.col - _c0) * _dc;
            if (i < 0 || i >= Text.Length) return null;
            return _r0 + i * _dr == p.row && _c0 + i * _dc == p.col ? i : null;
        }
    }
}

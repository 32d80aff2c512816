namespace Game;

/// <summary>
/// Draws a clean board: the generator's board for the first seed, drawn again with the next seed
/// while it is not clean. A board is clean when it holds every word asked for, no word's letters
/// lie inside another's (either way round), and each word can be found in one place only.
/// After <c>maxDraws</c> seeds the cleanest board seen is taken (most words, then fewest faults),
/// so the result is the same on every run.
/// </summary>
public static class DailyBoardSource
{
    public static Board Draw(OrderedDictionary<int, OrderedSet<string>> words, BoardCreateConfig config, int firstSeed, int maxDraws)
    {
        Board? best = null;
        (int words, int faults) bestScore = (-1, int.MaxValue);
        for (int i = 0; i < maxDraws; i++)
        {
            var board = BoardCreator.CreateBoard(words, config, new Random(unchecked(firstSeed + i)));
            int faults = Faults(board);
            if (board.UsedWords.Count == config.WordCount && faults == 0) return board;
            var score = (board.UsedWords.Count, faults);
            if (score.Count > bestScore.words || (score.Count == bestScore.words && faults < bestScore.faults))
            {
                best = board;
                bestScore = score;
            }
        }
        return best!;
    }

    /// <summary>How many faults the board has: words inside other words, and extra places where a word can be read.</summary>
    public static int Faults(Board board)
    {
        var letters = board.UsedWords.Select(LetterForm).ToList();
        int faults = 0;
        for (int i = 0; i < letters.Count; i++)
        {
            for (int j = 0; j < letters.Count; j++)
            {
                if (i == j) continue;
                if (letters[j].Contains(letters[i], StringComparison.Ordinal)
                    || letters[j].Contains(Reversed(letters[i]), StringComparison.Ordinal)) faults++;
            }
            faults += Math.Max(0, Occurrences(board, letters[i]) - 1);
        }
        return faults;
    }

    /// <summary>The letters of a word as they go into the grid: lower case, without spaces, hyphens and apostrophes.</summary>
    public static string LetterForm(string word) =>
        word.Replace(" ", "", StringComparison.Ordinal).Replace("-", "", StringComparison.Ordinal)
            .Replace("'", "", StringComparison.Ordinal).ToLowerInvariant();

    private static string Reversed(string s)
    {
        var chars = s.ToCharArray();
        Array.Reverse(chars);
        return new string(chars);
    }

    private static readonly (int dr, int dc)[] Directions = [(-1, -1), (-1, 1), (1, 1), (1, -1), (-1, 0), (0, 1), (1, 0), (0, -1)];

    // The places (as unordered pairs of end cells, so a palindrome read both ways counts once)
    // where the letters can be read in a straight line.
    private static int Occurrences(Board board, string letters)
    {
        if (letters.Length == 0) return 0;
        var found = new HashSet<(int, int, int, int)>();
        int rows = board.RowSize, cols = board.ColumnSize;
        for (int r = 0; r < rows; r++)
        for (int c = 0; c < cols; c++)
        {
            if (char.ToLowerInvariant(board.BoardCharacters[r][c]) != letters[0]) continue;
            foreach (var (dr, dc) in Directions)
            {
                int r1 = r + dr * (letters.Length - 1), c1 = c + dc * (letters.Length - 1);
                if (r1 < 0 || c1 < 0 || r1 >= rows || c1 >= cols) continue;
                bool match = true;
                for (int k = 1; k < letters.Length && match; k++)
                    match = char.ToLowerInvariant(board.BoardCharacters[r + dr * k][c + dc * k]) == letters[k];
                if (!match) continue;
                found.Add((r, c) .CompareTo((r1, c1)) <= 0 ? (r, c, r1, c1) : (r1, c1, r, c));
                if (letters.Length == 1) break;
            }
        }
        return found.Count;
    }
}

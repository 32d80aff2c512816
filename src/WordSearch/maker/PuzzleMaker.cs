using System.Globalization;

namespace Game;

/// <summary>Which lines a made puzzle may hide its words along.</summary>
public enum MakerDirections
{
    /// <summary>Across (left to right) and down only: for young readers.</summary>
    Simple,

    /// <summary>Across, down and the two diagonals that read left to right.</summary>
    Diagonal,

    /// <summary>All eight directions, backwards included.</summary>
    All,
}

/// <summary>A word the maker will not use, with the reason shown to the player.</summary>
public sealed record MakerRefusal(string Word, string Reason);

/// <summary>The words of a maker text that can be used, and those that cannot, each with its reason.</summary>
public sealed record MakerWords(IReadOnlyList<string> Words, IReadOnlyList<MakerRefusal> Refused);

/// <summary>
/// A made board: the board, the seed that drew it (what a puzzle code keeps), and the words that
/// could not be fitted together with the others (none when every word is on the board).
/// </summary>
public sealed record MakerResult(Board Board, int Seed, IReadOnlyList<MakerRefusal> NotPlaced, IReadOnlyList<BoardFlaw> Flaws)
{
    public bool IsComplete => NotPlaced.Count == 0;
}

/// <summary>
/// The puzzle maker: checks a player's own words, suggests a size and lays the words out on a
/// board of that size along the directions allowed, every word placed or named as not fitting,
/// and the board clean (no blocked string made by fill letters or crossing words, each word
/// readable once), drawn again with the next seed while it is not. The level and theme
/// generator is not used here: it may leave words out silently, where a player who typed a
/// list must see every word or be told why one is missing.
/// </summary>
public static class PuzzleMaker
{
    public const int MinLetters = 3;
    public const int MaxLetters = 15;
    public const int MinSize = 6;
    public const int MaxSize = 15;

    /// <summary>Most words one puzzle takes.</summary>
    public const int MaxWords = 40;

    /// <summary>Layouts tried from one seed before the words that would not fit are given up.</summary>
    private const int Attempts = 40;

    private static readonly (int Dr, int Dc)[] SimpleSteps = [(0, 1), (1, 0)];
    private static readonly (int Dr, int Dc)[] DiagonalSteps = [(0, 1), (1, 0), (1, 1), (-1, 1)];
    private static readonly (int Dr, int Dc)[] AllSteps = [(0, 1), (1, 0), (1, 1), (-1, 1), (0, -1), (-1, 0), (-1, -1), (1, -1)];

    public static IReadOnlyList<(int Dr, int Dc)> Steps(MakerDirections directions) => directions switch
    {
        MakerDirections.Simple => SimpleSteps,
        MakerDirections.Diagonal => DiagonalSteps,
        _ => AllSteps,
    };

    /// <summary>The command-line and code name of a direction level.</summary>
    public static string Name(MakerDirections directions) => directions switch
    {
        MakerDirections.Simple => "simple",
        MakerDirections.Diagonal => "diagonal",
        _ => "all",
    };

    public static bool TryParseDirections(string text, out MakerDirections directions)
    {
        foreach (var d in Enum.GetValues<MakerDirections>())
            if (string.Equals(Name(d), text, StringComparison.OrdinalIgnoreCase))
            {
                directions = d;
                return true;
            }
        directions = MakerDirections.All;
        return false;
    }

    /// <summary>The words of a text: one a line or separated by commas, blank entries left out.</summary>
    public static List<string> Split(string text) =>
        text.Split(['\n', '\r', ','], StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(w => string.Join(' ', w.Split(' ', StringSplitOptions.RemoveEmptyEntries)))
            .ToList();

    /// <summary>A word as the grid compares it: without spaces, hyphens and apostrophes, lower case.</summary>
    public static string Normalised(string word) => CleanBoard.Normalised(word);

    /// <summary>
    /// Checks the words of a text for a board of <paramref name="size"/> × <paramref name="size"/>:
    /// only letters a to z (with spaces, hyphens and apostrophes between them), 3 to 15 letters,
    /// no longer than the grid, not a blocked word, not twice, not inside another word of the list
    /// (nor, where words may run backwards, inside one read backwards), at most
    /// <see cref="MaxWords"/>. The words kept are in the order typed.
    /// </summary>
    public static MakerWords Check(string text, int size, MakerDirections directions, BlockedStrings blocked)
    {
        var refused = new List<MakerRefusal>();
        var candidates = new List<(string Word, string Form)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var word in Split(text))
        {
            var form = Normalised(word);
            string? reason = null;
            if (form.Length == 0 || !form.All(c => c is >= 'a' and <= 'z'))
                reason = "use only the letters A to Z, with spaces, hyphens or apostrophes between them";
            else if (form.Length < MinLetters)
                reason = string.Format(CultureInfo.InvariantCulture, "is shorter than {0} letters", MinLetters);
            else if (form.Length > MaxLetters)
                reason = string.Format(CultureInfo.InvariantCulture, "is longer than {0} letters", MaxLetters);
            else if (form.Length > size)
                reason = string.Format(CultureInfo.InvariantCulture, "does not fit a {0} × {0} grid", size);
            else if (blocked.Strings.Contains(form))
                reason = "is not a word this game puts on a board";
            else if (!seen.Add(form))
                reason = "is already in the list";
            if (reason != null) refused.Add(new MakerRefusal(word, reason));
            else candidates.Add((word, form));
        }

        var kept = new List<string>();
        foreach (var (word, form) in candidates)
        {
            var host = candidates.FirstOrDefault(o => o.Form.Length > form.Length &&
                (o.Form.Contains(form, StringComparison.Ordinal) ||
                 (directions == MakerDirections.All && Reverse(o.Form).Contains(form, StringComparison.Ordinal))));
            if (host.Word != null)
                refused.Add(new MakerRefusal(word, $"is inside \"{host.Word}\": finding one would find the other"));
            else if (kept.Count >= MaxWords)
                refused.Add(new MakerRefusal(word, string.Format(CultureInfo.InvariantCulture, "is past the {0} words one puzzle takes", MaxWords)));
            else
                kept.Add(word);
        }
        return new MakerWords(kept, refused);
    }

    /// <summary>A size that holds the words comfortably: at least the longest word, the letters filling about half the cells.</summary>
    public static int SuggestSize(IEnumerable<string> words)
    {
        var forms = words.Select(Normalised).ToList();
        if (forms.Count == 0) return MinSize;
        int longest = forms.Max(f => f.Length);
        int letters = forms.Sum(f => f.Length);
        int bySpace = (int)Math.Ceiling(Math.Sqrt(letters * 2.0));
        return Math.Clamp(Math.Max(longest, bySpace), MinSize, MaxSize);
    }

    /// <summary>
    /// Lays the words out from <paramref name="firstSeed"/>, drawing again with the next seed
    /// (at most <see cref="CleanBoard.MaxDraws"/> boards) while the board is not clean; settles
    /// for the cleanest, most complete one otherwise.
    /// </summary>
    public static MakerResult Make(IReadOnlyList<string> words, int size, MakerDirections directions, int firstSeed, BlockedStrings blocked)
    {
        MakerResult? best = null;
        for (int draw = 0; draw < CleanBoard.MaxDraws; draw++)
        {
            int seed = unchecked(firstSeed + draw);
            var result = Build(words, size, directions, seed, blocked);
            if (result.IsComplete && result.Flaws.Count == 0) return result;
            if (best == null || Worse(best, result)) best = result;
        }
        return best!;
    }

    private static bool Worse(MakerResult a, MakerResult b) =>
        a.NotPlaced.Count != b.NotPlaced.Count ? a.NotPlaced.Count > b.NotPlaced.Count : a.Flaws.Count > b.Flaws.Count;

    /// <summary>The board of exactly one seed (what a puzzle code rebuilds), with its flaws.</summary>
    public static MakerResult Build(IReadOnlyList<string> words, int size, MakerDirections directions, int seed, BlockedStrings blocked)
    {
        var random = new Random(seed);
        var steps = Steps(directions);
        // longest first: the long words need the room, the short ones slip in between
        var order = words.Select((w, i) => (Word: w, Form: Normalised(w).ToUpperInvariant(), Index: i))
            .OrderByDescending(w => w.Form.Length).ThenBy(w => w.Index).ToList();

        char[,]? bestGrid = null;
        List<(int Index, WordPlace Place)>? bestPlaces = null;
        List<string>? bestMissing = null;
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            var grid = new char[size, size];
            var places = new List<(int Index, WordPlace Place)>();
            var missing = new List<string>();
            foreach (var (word, form, index) in order)
            {
                if (TryPlace(grid, form, steps, random) is { } place)
                    places.Add((index, new WordPlace(word, place.Start, place.End)));
                else
                    missing.Add(word);
            }
            if (bestMissing == null || missing.Count < bestMissing.Count)
            {
                (bestGrid, bestPlaces, bestMissing) = (grid, places, missing);
                if (missing.Count == 0) break;
            }
        }

        var board = new Board();
        board.Init(size, size);
        for (int r = 0; r < size; r++)
            for (int c = 0; c < size; c++)
                board.BoardCharacters[r][c] = bestGrid![r, c] == '\0'
                    ? BoardCreator.MetaWords[random.Next(0, BoardCreator.MetaWords.Length)]
                    : char.ToLowerInvariant(bestGrid[r, c]);
        foreach (var (_, place) in bestPlaces!.OrderBy(p => p.Index))
        {
            board.UsedWords.Add(place.Word);
            board.Places.Add(place);
        }
        var notPlaced = bestMissing!.Select(w => new MakerRefusal(w, "could not be fitted in with the other words: try a larger size or fewer words")).ToList();
        return new MakerResult(board, seed, notPlaced, CleanBoard.FindFlaws(board, blocked));
    }

    // Every start cell and direction where the word fits; one of those that cross a placed word
    // about half the time (boards where words share letters are more fun), else any of them.
    private static (Position Start, Position End)? TryPlace(char[,] grid, string form, IReadOnlyList<(int Dr, int Dc)> steps, Random random)
    {
        int size = grid.GetLength(0);
        var fits = new List<(int R, int C, int Dr, int Dc)>();
        var crossing = new List<(int R, int C, int Dr, int Dc)>();
        for (int r = 0; r < size; r++)
            for (int c = 0; c < size; c++)
                foreach (var (dr, dc) in steps)
                {
                    int r1 = r + dr * (form.Length - 1), c1 = c + dc * (form.Length - 1);
                    if (r1 < 0 || r1 >= size || c1 < 0 || c1 >= size) continue;
                    int crossings = 0;
                    bool fit = true;
                    for (int j = 0; j < form.Length && fit; j++)
                    {
                        char cell = grid[r + dr * j, c + dc * j];
                        if (cell == '\0') continue;
                        if (cell == form[j]) crossings++;
                        else fit = false;
                    }
                    if (!fit || crossings == form.Length) continue;
                    fits.Add((r, c, dr, dc));
                    if (crossings > 0) crossing.Add((r, c, dr, dc));
                }
        if (fits.Count == 0) return null;
        var from = crossing.Count > 0 && random.Next(0, 2) == 0 ? crossing : fits;
        var (sr, sc, sdr, sdc) = from[random.Next(0, from.Count)];
        for (int j = 0; j < form.Length; j++) grid[sr + sdr * j, sc + sdc * j] = form[j];
        return (new Position(sr, sc), new Position(sr + sdr * (form.Length - 1), sc + sdc * (form.Length - 1)));
    }

    private static string Reverse(string s)
    {
        var a = s.ToCharArray();
        Array.Reverse(a);
        return new string(a);
    }
}

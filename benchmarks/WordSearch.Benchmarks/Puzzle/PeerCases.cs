using Game;

namespace WordSearch.Benchmarks.Puzzle;

/// <summary>
/// The board shapes of the peers benchmark and their words, the same for the game and the peer:
/// words of plain letters from the Animals word file, taken in turn from each length of 3 up to
/// the case's longest, so every case has a similar mix of short and long words.
/// </summary>
internal static class PeerCases
{
    public sealed record Case(string Name, int Rows, int Cols, int MaxLength, string[] Words)
    {
        public int Cells => Rows * Cols;

        /// <summary>The game's word pool of the case (every word of it, one length key each) and its configuration: hide them all.</summary>
        public (OrderedDictionary<int, OrderedSet<string>> Pool, BoardCreateConfig Config) ForGame()
        {
            var pool = new OrderedDictionary<int, OrderedSet<string>>();
            foreach (var w in Words) WordPool.Add(pool, w);
            return (pool, new BoardCreateConfig(Rows, Cols, Words.Length, 3, MaxLength));
        }
    }

    // side, words
    private static readonly (int Side, int Words)[] Shapes =
        [(6, 6), (9, 9), (11, 12), (15, 20), (20, 30), (25, 40), (30, 50)];

    public static IReadOnlyList<string> Names => Shapes.Select(s => Name(s.Side, s.Words)).ToArray();

    private static string Name(int side, int words) => $"{side}x{side}/{words}";

    public static Case Get(string name) => All().Single(c => c.Name == name);

    public static IEnumerable<Case> All()
    {
        var file = Path.Combine(Repository.Root(), "src", "WordSearch", "content", "Words", "Animals.txt");
        var byLength = File.ReadAllLines(file)
            .Where(w => w.Length >= 3 && w.All(c => c is >= 'a' and <= 'z'))
            .GroupBy(w => w.Length).OrderBy(g => g.Key).ToDictionary(g => g.Key, g => g.ToList());
        foreach (var (side, count) in Shapes)
        {
            var max = Math.Min(side, 10);
            var words = new List<string>();
            for (var round = 0; words.Count < count; round++)
            {
                var before = words.Count;
                for (var length = 3; length <= max && words.Count < count; length++)
                {
                    if (byLength.TryGetValue(length, out var list) && round < list.Count) words.Add(list[round]);
                }
                if (words.Count == before) throw new InvalidOperationException($"not enough words for {Name(side, count)}");
            }
            yield return new Case(Name(side, count), side, side, max, words.ToArray());
        }
    }
}

using System.Security.Cryptography;
using System.Text;
using Game;

namespace WordSearch.Tests.Puzzle;

/// <summary>
/// The cases of the generator's recorded outputs (<c>Baseline/*.txt</c>): the boards of the
/// shipped levels and a wide table of pools, shapes, word counts and seeds, each reduced to a
/// digest of everything the generator decides (every cell, both lists in order, every place, and
/// the next draw after it, which pins the number of draws taken).
/// </summary>
internal static class BaselineCases
{
    public static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Puzzle", "Baseline");

    /// <summary>A board and the generator's next draw as one line of text.</summary>
    public static string Canonical(Board board, Game.Random after)
    {
        var text = new StringBuilder();
        foreach (var row in board.BoardCharacters) text.Append(row.ToArray()).Append('/');
        text.Append('|').AppendJoin(',', board.UsedWords).Append('|');
        foreach (var p in board.Places)
            text.Append(p.Word).Append(' ').Append(p.StartPosition.row).Append(',').Append(p.StartPosition.col)
                .Append('-').Append(p.EndPosition.row).Append(',').Append(p.EndPosition.col).Append(';');
        text.Append('|').Append(after.Next(1_000_000));
        return text.ToString();
    }

    public static string Digest(string canonical) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(canonical)))[..20];

    /// <summary>The word pools of the cases: the tests' kitchen pool ("KitchenPool") and word files recorded with the outputs.</summary>
    public static OrderedDictionary<int, OrderedSet<string>> Pool(string name) => name == "KitchenPool"
        ? WordPool.Parse(Pools.Kitchen)
        : WordPool.Parse(File.ReadAllText(Path.Combine(Folder, "Words", name + ".txt")));

    public static readonly string[] TablePools = ["KitchenPool", "Animals", "Countries", "Fantasy", "Space"];

    /// <summary>One case of the table: a whole board, or one word after another placed with <see cref="BoardCreator.PlaceWordOnBoard"/>.</summary>
    public sealed record Case(string Kind, string Pool, int Rows, int Cols, int Count, int Min, int Max, int Seed)
    {
        public override string ToString() => $"{Kind} {Pool} {Rows} {Cols} {Count} {Min} {Max} {Seed}";

        public static Case Parse(string line)
        {
            var f = line.Split(' ');
            return new Case(f[0], f[1], int.Parse(f[2]), int.Parse(f[3]), int.Parse(f[4]), int.Parse(f[5]), int.Parse(f[6]), int.Parse(f[7]));
        }

        /// <summary>Runs the case on the generator and returns its canonical text.</summary>
        public string Run(OrderedDictionary<int, OrderedSet<string>> pool)
        {
            var random = new Game.Random(Seed);
            if (Kind == "board")
                return Canonical(BoardCreator.CreateBoard(pool, new BoardCreateConfig(Rows, Cols, Count, Min, Max), random), random);

            // "place": the pool's admitted words in pool order, Count of them, the modes in turn
            // (Blank, OverLapFirstLetter, OverLap), on an unfilled board.
            var board = new Board();
            board.Init(Rows, Cols);
            var i = 0;
            foreach (var (length, set) in pool)
            {
                if (length < Min || length > Max) continue;
                foreach (var word in set)
                {
                    if (i == Count) break;
                    BoardCreator.PlaceWordOnBoard((PlaceMode)(i % 3), random, board, word, WordPool.LetterForm(word));
                    i++;
                }
            }
            return Canonical(board, random);
        }
    }

    /// <summary>The table's cases, in a fixed order.</summary>
    public static IEnumerable<Case> Table()
    {
        int[] fixedSeeds = [0, 1, 2, 7, 42, 1234, -1, -5, 99999, 2718281, 1083270327, int.MaxValue, int.MinValue];
        // and as many more spread over the whole range, for the shapes the game plays
        var spread = fixedSeeds.Concat(Enumerable.Range(1, 27).Select(i => unchecked(i * -1640531527))).ToArray();
        var shapes = new List<(int Rows, int Cols)>();
        for (var s = 1; s <= 16; s++) shapes.Add((s, s));
        foreach (var s in new[] { 18, 20, 22, 25, 28, 30, 35, 40 }) shapes.Add((s, s));
        shapes.AddRange([(5, 8), (8, 16), (11, 12), (16, 8), (7, 41), (1, 20), (20, 1), (1, 128), (1, 200), (200, 1),
            (30, 20), (20, 30), (12, 30), (64, 64), (65, 64)]);
        var p = 0;
        foreach (var (rows, cols) in shapes)
        {
            var side = Math.Max(rows, cols);
            var small = Math.Min(rows, cols);
            // word counts: about the side, about twice the side, and everything that fits
            int[] counts = [Math.Max(1, side * 5 / 3 / 2), Math.Min(100, 2 * side), 0];
            foreach (var count in counts)
            {
                var pool = TablePools[p++ % TablePools.Length];
                var (min, max) = count == 0 ? (1, 30) : (Math.Min(3, small), Math.Max(Math.Min(side, 13), Math.Min(3, small)));
                var seeds = rows * cols > 1600 ? fixedSeeds[..4] : rows == cols && side >= 5 && side <= 30 ? spread : fixedSeeds;
                foreach (var seed in seeds)
                    yield return new Case("board", pool, rows, cols, count, min, max, seed);
            }
            var placePool = TablePools[p++ % TablePools.Length];
            foreach (var seed in fixedSeeds[..5])
                yield return new Case("place", placePool, rows, cols, Math.Min(60, 3 * side), 1, 30, seed);
        }
    }
}

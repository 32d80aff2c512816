/*
 * Create filters and shuffles the pool, lets TryPlace write words into the grid and append to the
 * used and places lists, fills the remaining blanks and shuffles both lists. These steps draw from
 * the one rnd, so the number, bounds and order of the draws are part of the result. An added,
 * dropped or moved draw changes what follows it.
 */
namespace WordSearch.Tests.Puzzle;

/// <summary>
/// The board generator written out plainly, step by step, with lists of cells and a list of
/// direction pairs rebuilt for every start cell, drawing from the platform's seeded generator.
/// The production generator must produce exactly the same boards.
/// </summary>
internal static class ReferenceGenerator
{
    public sealed record Place(string Word, int R0, int C0, int R1, int C1);

    public sealed record Result(char[][] Grid, List<string> Used, List<Place> Places);

    private enum Mode { Blank, OverLapFirstLetter, OverLap }

    public static Result Create(IEnumerable<(int Key, IEnumerable<string> Words)> pool, int rows, int cols, int count,
        int min, int max, System.Random rnd)
    {
        var work = new List<string>();
        foreach (var (key, words) in pool)
        {
            // Both bounds are inclusive.
            if (key < min || key > max) continue;
            work.AddRange(words);
        }
        work = Shuffle(work, rnd);

        var grid = new char[Math.Max(rows, 0)][];
        for (var r = 0; r < grid.Length; r++) grid[r] = Enumerable.Repeat(' ', Math.Max(cols, 0)).ToArray();
        var used = new List<string>();
        var places = new List<Place>();

        for (var i = 0; i < work.Count; i++)
        {
            var before = used.Count;
            // The first word has nothing to cross, so it only needs a blank start. If it finds no
            // place, the later words cannot cross anything either and wait for the second pass.
            TryPlace(i == 0 ? Mode.Blank : Mode.OverLap, rnd, grid, rows, cols, work[i], Letters(work[i]), used, places);
            // The count is compared only after a placement, so a count of zero does not stop the
            // loop.
            if (used.Count != before && used.Count == count) break;
        }
        if (used.Count < count)
        {
            // Remove drops one equal entry per used word, so a duplicate that was not placed stays
            // for the second pass, in shuffled order.
            foreach (var w in used) work.Remove(w);
            foreach (var w in work)
            {
                var before = used.Count;
                TryPlace(Mode.Blank, rnd, grid, rows, cols, w, Letters(w), used, places);
                if (used.Count != before && used.Count == count) break;
            }
        }
        for (var r = 0; r < rows; r++)
        for (var c = 0; c < cols; c++)
            if (grid[r][c] == ' ') grid[r][c] = "abcdefghijklmnopqrstuvwxyz"[rnd.Next(0, 26)];

        // Arguments are evaluated left to right: used is shuffled before places, and the two lists
        // end up in independent orders.
        return new Result(grid, Shuffle(used, rnd), Shuffle(places, rnd));
    }

    private static string Letters(string w) => w.Replace(" ", "").Replace("-", "").Replace("'", "");

    private static List<T> Shuffle<T>(List<T> list, System.Random rnd)
    {
        var result = new List<T>();
        // The bound includes the end position. Three elements draw Next(1), Next(2) and Next(3),
        // and the first draw counts although it can only give 0.
        foreach (var e in list) result.Insert(rnd.Next(result.Count + 1), e);
        return result;
    }

    private static void TryPlace(Mode mode, System.Random rnd, char[][] grid, int rows, int cols, string word, string letters,
        List<string> used, List<Place> places)
    {
        // A word without letters has no first letter to start from: it is skipped without draws.
        if (letters.Length == 0) return;
        var first = letters[0];
        var candidates = new List<(int R, int C)>();
        for (var r = 0; r < grid.Length; r++)
        for (var c = 0; c < grid[r].Length; c++)
        {
            var g = grid[r][c];
            // OverLap also accepts blank cells, because the crossing may come at a later letter.
            var ok = mode switch
            {
                Mode.Blank => g == ' ',
                Mode.OverLapFirstLetter => g == first,
                _ => g == ' ' || g == first,
            };
            if (ok) candidates.Add((r, c));
        }
        while (candidates.Count > 0)
        {
            var i = rnd.Next(0, candidates.Count);
            var (r0, c0) = candidates[i];
            // RemoveAt keeps the others in row order; swapping in the last entry would make later
            // draws pick different cells.
            candidates.RemoveAt(i);
            // The order of the pairs matters, since the drawn k is an index into this list.
            var dirs = new List<(int Dr, int Dc)> { (-1, -1), (-1, 1), (1, 1), (1, -1), (-1, 0), (0, 1), (1, 0), (0, -1) };
            while (dirs.Count > 0)
            {
                var k = rnd.Next(0, dirs.Count);
                var (dr, dc) = dirs[k];
                dirs.RemoveAt(k);
                int r1 = r0 + dr * (letters.Length - 1), c1 = c0 + dc * (letters.Length - 1);
                // The draw is already spent here. Five letters from (2, 3) towards (-1, 1) would
                // end at row -2 and are rejected.
                if (r1 < 0 || c1 < 0 || r1 >= rows || c1 >= cols) continue;
                var fits = true;
                var crossings = 0;
                for (var j = 0; j < letters.Length; j++)
                {
                    var g = grid[r0 + j * dr][c0 + j * dc];
                    if (g != ' ' && g != letters[j]) { fits = false; break; }
                    if (g == letters[j]) crossings++;
                }
                if (!fits || (mode == Mode.OverLap && crossings == 0)) continue;
                for (var j = 0; j < letters.Length; j++)
                    if (grid[r0 + j * dr][c0 + j * dc] == ' ') grid[r0 + j * dr][c0 + j * dc] = letters[j];
                places.Add(new Place(word, r0, c0, r1, c1));
                used.Add(word);
                return;
            }
        }
    }
}

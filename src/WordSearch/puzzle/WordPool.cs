namespace Game;

/// <summary>
/// Builds the word pool of a theme from its word file: a map from length key to the words of
/// that length, both in the order of the file. The order feeds the board generator's shuffle,
/// so it matters as much as the content.
/// </summary>
public static class WordPool
{
    /// <summary>
    /// Builds the pool from a word file's text, one word or phrase per line. Line ends may be
    /// "\n", "\r\n", "\n\r" or "\r"; empty lines are dropped, every other line is kept as written
    /// (no trimming, no case change; a line of spaces only lands under length 0). A repeated line
    /// is stored once.
    /// </summary>
    public static OrderedDictionary<int, OrderedSet<string>> Parse(string text)
    {
        var pool = new OrderedDictionary<int, OrderedSet<string>>();
        var lines = text.Replace("\n\r", "\n").Replace("\r", "\n").Split('\n');
        foreach (var line in lines)
        {
            if (line.Length == 0) continue;
            Add(pool, line);
        }
        return pool;
    }

    /// <summary>Adds one word under its length key, creating the key's set when it is missing.</summary>
    public static bool Add(OrderedDictionary<int, OrderedSet<string>> pool, string word)
    {
        var key = LengthKey(word);
        if (!pool.TryGetValue(key, out var set))
        {
            set = new OrderedSet<string>();
            pool.Add(key, set);
        }
        return set.Add(word);
    }

    /// <summary>True for the characters that are not letters of the grid: space, hyphen and apostrophe.</summary>
    public static bool IsSeparator(char c) => c is ' ' or '-' or '\'';

    /// <summary>The number of grid cells a word takes: its length without spaces, hyphens and apostrophes.</summary>
    public static int LengthKey(string word)
    {
        var n = 0;
        foreach (var c in word)
        {
            if (!IsSeparator(c)) n++;
        }
        return n;
    }

    /// <summary>
    /// The letters of a word as they go into the grid: every space, hyphen and apostrophe removed,
    /// case unchanged. Returns the word itself when it has none of them.
    /// </summary>
    public static string LetterForm(string word)
    {
        if (word.AsSpan().IndexOfAny(' ', '-', '\'') < 0) return word;
        return string.Create(LengthKey(word), word, static (dest, w) =>
        {
            var j = 0;
            foreach (var c in w)
            {
                if (!IsSeparator(c)) dest[j++] = c;
            }
        });
    }
}

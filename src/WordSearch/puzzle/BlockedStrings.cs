using System.Globalization;
using WordSearch.Engine;

namespace Game;

/// <summary>
/// Letter strings that no board may show outside a listed word: rude words, slurs and short
/// fragments of them. The list ships as content (<see cref="Resource"/>), one string a line;
/// "#" starts a comment line. Each line is kept in its normalised form (lower case, without
/// spaces, hyphens and apostrophes), so "blow job" blocks "blowjob" as the grid shows it.
/// </summary>
public sealed class BlockedStrings
{
    /// <summary>The shipped list, through the resource loader.</summary>
    public const string Resource = "Config/blocked_strings";

    /// <summary>Strings shorter than this are not kept: two letters meet by chance on every board.</summary>
    public const int MinLength = 2;

    private readonly string[] _strings;

    private BlockedStrings(string[] strings)
    {
        _strings = strings;
        Longest = strings.Length == 0 ? 0 : strings.Max(s => s.Length);
    }

    /// <summary>A list that blocks nothing.</summary>
    public static BlockedStrings Empty { get; } = new([]);

    /// <summary>The strings, normalised, each once, in the order first read.</summary>
    public IReadOnlyList<string> Strings => _strings;

    /// <summary>Length of the longest string (0 for an empty list).</summary>
    public int Longest { get; }

    /// <summary>
    /// The list of a text: one string a line, blank lines and lines starting with "#" left out.
    /// A line that is not letters (after removing spaces, hyphens and apostrophes) or is shorter
    /// than <see cref="MinLength"/> raises a <see cref="ContentException"/> naming the line.
    /// </summary>
    public static BlockedStrings Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var list = new List<string>();
        var lines = text.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var form = WordPool.LetterForm(line).ToLowerInvariant();
            if (form.Length < MinLength || !form.All(c => c is >= 'a' and <= 'z'))
                throw new ContentException(string.Format(CultureInfo.InvariantCulture,
                    "屏蔽词表第 {0} 行不是至少 {1} 个字母的词: {2}", i + 1, MinLength, line));
            if (seen.Add(form)) list.Add(form);
        }
        return new BlockedStrings([.. list]);
    }

    /// <summary>The strings given, each normalised as a line of the text would be.</summary>
    public static BlockedStrings Of(params string[] strings) => Parse(string.Join('\n', strings));

    /// <summary>
    /// The shipped list, read through the resource loader (a resource patch's copy first).
    /// Raises <see cref="InvalidOperationException"/> when the game has none.
    /// </summary>
    public static BlockedStrings LoadShipped()
    {
        var asset = Resources.Load<TextAsset>(Resource)
                    ?? throw new InvalidOperationException("找不到资源: " + Resource);
        return Parse(asset.Text);
    }
}

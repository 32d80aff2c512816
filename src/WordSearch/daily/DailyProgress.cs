using VPlugin.Data.Json;

namespace Game;

/// <summary>
/// The daily puzzle left unfinished, kept in the encrypted store under <see cref="ProgressKey"/>
/// as {"date": "yyyy-M-d", "late": b, "seconds": s, "found": [words]}: the board itself is the
/// date's, so the words found and the time so far are all that is needed to resume it. Written
/// at each word found and when the board is left or the game paused; removed when the date is
/// finished, in the transaction that records it.
/// </summary>
public static class DailyProgress
{
    public const string ProgressKey = "daily_progress";

    /// <summary>The stored progress: the date, whether it is played late, the seconds and the words found.</summary>
    public readonly record struct Saved(DateOnly Date, bool Late, double Seconds, IReadOnlyList<string> Found);

    public static Saved? Read()
    {
        // an emptied slot holds no puzzle in progress: nothing to resume, and nothing damaged to report
        string stored = WordSearch.Engine.Prefs.GetString(PlayerPrefsAES.StoredKey(ProgressKey), "");
        if (stored.Length == 0)
        {
            if (WordSearch.Engine.Prefs.HasKey(PlayerPrefsAES.StoredKey(ProgressKey))) Clear();
            return null;
        }
        var text = PlayerPrefsAES.GetString(ProgressKey, "") ?? "";
        if (text.Length == 0) return null;
        try
        {
            if (JToken.Parse(text) is JObject root && DailyPuzzle.TryParseKey(root["date"].OptString(null), out var date))
            {
                var found = root["found"].OptArray(null)?.Select(t => t.OptString(null)).OfType<string>().ToList() ?? [];
                return new Saved(date, root["late"].OptBool(false), Math.Max(0, root["seconds"].OptDouble(0)), found);
            }
        }
        catch (JsonException)
        {
        }
        PlayerPrefsAES.KeepAside(ProgressKey);
        return null;
    }

    /// <summary>The stored progress of <paramref name="date"/>, if there is one.</summary>
    public static Saved? Of(DateOnly date) => Read() is { } saved && saved.Date == date ? saved : null;

    /// <summary>Stores the board's progress (its found words in the order of its list).</summary>
    public static bool Write(DailySession session, Board board, double seconds)
    {
        var found = new JArray();
        foreach (var word in board.UsedWords)
            if (board.FoundWords.Contains(DailyPuzzle.LetterForm(word))) found.Add(word);
        return PlayerPrefsAES.SetString(ProgressKey, new JObject
        {
            ["date"] = DailyPuzzle.Key(session.Date),
            ["late"] = session.Late,
            ["seconds"] = Math.Round(seconds, 1),
            ["found"] = found,
        }.ToString());
    }

    public static void Clear() => WordSearch.Engine.Prefs.DeleteKey(PlayerPrefsAES.StoredKey(ProgressKey));

    /// <summary>
    /// Marks the saved words found on the date's fresh board, each with a stroke from its first to
    /// its last letter in the colours of <paramref name="palette"/> in turn.
    /// </summary>
    public static void Apply(Saved saved, Board board, IReadOnlyList<WordSearch.Engine.Color> palette)
    {
        int i = 0;
        foreach (var word in saved.Found)
        {
            var place = board.Places.FirstOrDefault(p => p.Word == word);
            if (place == null) continue;
            if (!board.FoundWords.Add(DailyPuzzle.LetterForm(word))) continue;
            var color = palette.Count > 0 ? palette[i++ % palette.Count] : WordSearch.Engine.Color.White;
            board.HighLights.Add(new HighLight(
                new Vector2Int(place.StartPosition.row, place.StartPosition.col),
                new Vector2Int(place.EndPosition.row, place.EndPosition.col),
                color));
        }
    }
}

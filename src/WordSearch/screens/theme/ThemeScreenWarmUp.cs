using Game;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// Gets the theme list ready on a worker while the menu shows, so that its first opening spends
/// its frames on the tiles in view: the list's code (<see cref="CodeWarmUp"/>), then the icons of
/// the first tiles asked for (their files' headers read and their decoding started on workers).
/// Runs after the play screen's warm-up, on the same thread, and reads nothing of the game's
/// state but the theme names handed to it.
/// </summary>
public static class ThemeScreenWarmUp
{
    /// <summary>The theme list's types, whose code is made ready.</summary>
    public static readonly Type[] Types =
    [
        typeof(ThemeBoard), typeof(ThemeItem), typeof(ThemeItemController), typeof(ThemeLayout), typeof(ThemeUi),
        typeof(SimpleScroller), typeof(RecyclingGrid), typeof(ScrollRect), typeof(DifficultyBoard), typeof(ThemeUnLockDialog),
    ];

    /// <summary>How many icons are asked for ahead: a first screenful and the row below it.</summary>
    public const int IconsAhead = 16;

    /// <summary>The first <see cref="IconsAhead"/> names of <paramref name="themes"/>, in the order the list shows them.</summary>
    public static string[] FirstNames(List<GameController.Theme> themes, Func<GameController.Theme, bool> isUnlocked)
    {
        var ordered = new List<GameController.Theme>(themes);
        ThemeBoard.UnlockedFirst(ordered, isUnlocked);
        return ordered.Take(IconsAhead).Select(t => t.Name).ToArray();
    }

    /// <summary>The icons of <paramref name="names"/> asked for, on the calling thread.</summary>
    public static void Ahead(IReadOnlyList<string> names)
    {
        var atlas = Resources.Load<SpriteAtlas>(GameController.IconAtlas);
        if (atlas == null) return;
        foreach (var name in names) atlas.GetSprite(name);
    }
}

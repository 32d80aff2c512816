using System.Collections;
using Game;
using VUI;
using WordSearch.Engine;
using Theme = Game.GameController.Theme;

namespace UI;

/// <summary>
/// The theme list: every theme as a tile in a scrolling grid, unlocked themes first. Shown as a
/// cover of the main stack by the main menu's classic button; a tile opens the difficulty chooser
/// or the unlock dialog above it.
/// </summary>
public class ThemeBoard : SingleUiBehaviour<ThemeBoard>
{
    public const string ScreenName = "UI/ThemeBoard";

    /// <summary>Seconds after a resume at which the tiles are drawn once more.</summary>
    public const float RedrawDelay = 3f;

    /// <summary>The grid of tiles.</summary>
    public SimpleScroller? scroller;

    /// <summary>The diamond counter of the screen.</summary>
    public Node? diamondNum;

    /// <summary>The list last handed to the grid.</summary>
    public List<Theme>? _themeList;

    /// <summary>The screen object, set when it is shown.</summary>
    public static ThemeBoard? Instance { get; private set; }

    /// <summary>Covers the main stack with the theme list.</summary>
    public static void Show()
    {
        var stack = ModMenu.Ins ?? throw new InvalidOperationException("没有界面栈 ModMenu");
        stack.Cover(ScreenName, false, null);
    }

    public override void OnUIShow(object[] args)
    {
        base.OnUIShow(args);
        var themes = GameController.Ins?.Themes;
        if (themes != null) UnlockedFirst(themes, GameController.Ins!.IsUnlock);
        scroller?.InitManual();
        if (themes != null)
        {
            scroller?.SetDatas(themes);
            _themeList = themes;
        }
        Instance = this;
    }

    public override void OnUIResume(bool fromCover)
    {
        base.OnUIResume(fromCover);
        Redraw();
        StartRoutine(RedrawLater());
    }

    public override void OnUIClose()
    {
        base.OnUIClose();
        if (Instance == this) Instance = null;
    }

    private IEnumerator RedrawLater()
    {
        yield return new WaitForSeconds(RedrawDelay);
        Redraw();
    }

    /// <summary>Hands the game controller's themes to the grid again (every visible tile is redrawn), without reordering.</summary>
    private void Redraw()
    {
        var themes = GameController.Ins?.Themes;
        if (themes == null || scroller == null) return;
        scroller.SetDatas(themes);
        _themeList = themes;
    }

    /// <summary>
    /// Moves the themes for which <paramref name="isUnlocked"/> holds to the front of the list, in
    /// place; both groups keep their order.
    /// </summary>
    public static void UnlockedFirst(List<Theme> themes, Func<Theme, bool> isUnlocked)
    {
        int insert = 0;
        for (int i = 0; i < themes.Count; i++)
        {
            var theme = themes[i];
            if (!isUnlocked(theme)) continue;
            themes.RemoveAt(i);
            themes.Insert(insert, theme);
            insert++;
        }
    }
}

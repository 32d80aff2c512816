using Game;
using VUI;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The how-to-play dialog: two pages side by side in a horizontal list that snaps to whole pages,
/// and two page indicators that follow the scroll position and scroll to their page when tapped.
/// Opened by the settings and pause dialogs.
/// </summary>
public class TutorialDialog : UIBehaviour
{
    public const string ScreenName = "UI/TutorialDialog";
    public const string ClickSound = "Audio/click";

    /// <summary>Seconds of the scroll to a tapped indicator's page.</summary>
    public const float ScrollTime = 0.2f;

    public SimpleScroller? Scroller;

    /// <summary>The page snapping of the list.</summary>
    public PageSnapper? snapper8;

    public Toggle? toggleLeft;
    public Toggle? toggleRight;
    public ToggleGroup? tGroup;

    private static readonly int[] Pages = [0, 1];
    private Action<float>? _onScroll;

    /// <summary>Overlays the main stack with the tutorial.</summary>
    public static void Show()
    {
        var stack = ModMenu.Ins ?? throw new InvalidOperationException("没有界面栈 ModMenu");
        stack.Overlay([ThemesTemplates.AlphaBGBlock, ScreenName]);
    }

    public override void OnUIShow(object[] args)
    {
        base.OnUIShow(args);
        if (Scroller == null) return;
        Scroller.InitManual();
        Scroller.SetDatas(Pages);
    }

    protected override void OnEnable()
    {
        if (Scroller == null) return;
        _onScroll ??= OnScrollPositionChanged;
        Scroller.OnScrollPositionChanged.AddListener(_onScroll);
    }

    protected override void OnDisable()
    {
        if (Scroller != null && _onScroll != null) Scroller.OnScrollPositionChanged.RemoveListener(_onScroll);
    }

    /// <summary>The indicators follow the list: the right one past 0.9, the left one below 0.1, neither in between.</summary>
    private void OnScrollPositionChanged(float position)
    {
        if (position > 0.9f) toggleRight?.SetIsOnWithoutNotify(true);
        else if (position < 0.1f) toggleLeft?.SetIsOnWithoutNotify(true);
    }

    /// <summary>The left indicator was tapped: the list scrolls to the first page.</summary>
    public void OnToggleLeftClick(bool isOn)
    {
        if (isOn) ScrollToPage(0);
    }

    /// <summary>The right indicator was tapped: the list scrolls to the second page.</summary>
    public void OnToggleRightClick(bool isOn)
    {
        if (isOn) ScrollToPage(1);
    }

    private void ScrollToPage(int page)
    {
        AudioManager.Ins?.SfxPlayer.Play(ClickSound);
        Scroller?.SmoothScrollTo(page, ScrollTime);
    }
}

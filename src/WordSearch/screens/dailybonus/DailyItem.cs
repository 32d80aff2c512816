using WordSearch.Engine;

namespace UI;

/// <summary>One day tile of the daily bonus calendar.</summary>
public class DailyItem : Component
{
    /// <summary>The day's diamonds, filled from the dialog's amounts.</summary>
    public int rewardDiamondNum;

    /// <summary>The claimed mark.</summary>
    public Node? hasGet_obj;

    /// <summary>The highlight of the current day.</summary>
    public Node? hasSelected_obj;

    /// <summary>The amount ("x20").</summary>
    public Text? x2_lbl;

    /// <summary>The day title ("Day 1").</summary>
    public Text? headlbl;

    /// <summary>The tile's diamond, copied by the dialog's optional tile animation.</summary>
    public Image? animImage;
}

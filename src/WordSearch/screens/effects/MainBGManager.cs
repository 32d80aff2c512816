using WordSearch.Engine;

namespace UI;

/// <summary>
/// The main menu's background: dimmed (<see cref="onMainBoardCover"/>) while another screen covers
/// the menu and restored (<see cref="onMainBoardResume"/>) when the menu is back. Layouts bind the
/// two to the menu's cover and resume.
/// </summary>
public sealed class MainBGManager : Singleton<MainBGManager>
{
    /// <summary>The alpha of the background pictures while dimmed.</summary>
    public const float CoveredAlpha = 0.58f;

    public Image? flower;
    public Image? word;

    /// <summary>Objects of the background hidden while the menu is covered.</summary>
    public Node[] hide = [];

    public void onMainBoardCover()
    {
        var dim = Color.White.WithAlpha(CoveredAlpha);
        if (flower != null) flower.Color = dim;
        if (word != null) word.Color = dim;
        foreach (var n in hide) n?.SetActive(false);
    }

    public void onMainBoardResume()
    {
        if (flower != null) flower.Color = Color.White;
        if (word != null) word.Color = Color.White;
        foreach (var n in hide) n?.SetActive(true);
    }
}

using WordSearch.Engine;

namespace UI;

/// <summary>The dimming backdrop under a dialog: covers the whole screen and takes every touch, so nothing below can be pressed.</summary>
public static class AlphaBGBlock
{
    public const string ScreenName = "UI/AlphaBGBlock";

    public static Template CreateTemplate() => Template.FromFunc(ScreenName, world =>
    {
        var root = new Node("AlphaBGBlock", world);
        root.Stretch();
        var image = root.AddComponent<Image>();
        image.Color = ScreenArt.Backdrop;
        image.RaycastTarget = true;
        return root;
    });
}

/*
 * Checks which graphic a raycast reports at a given pixel. The theory builds one fixed scene, lets
 * the switch apply a single named change, refreshes the layout and compares the name of the
 * winner. The cases cover raycast flags, activity, sibling order, canvas groups, masks and the
 * sorting of separate and nested canvases. The second test checks that the hit area follows the
 * rotation of a node and the scale of its canvas.
 */
using System.Numerics;

namespace WordSearch.Engine.Tests.UI;

public class RaycastTests
{
    /// <summary>
    /// Two overlapping boxes at the screen centre, "back" under "front" (a later sibling), both in
    /// a panel; a second canvas holds "overlay". Each case changes one thing and names the winner.
    /// </summary>
    [Theory]
    [InlineData("plain", "front")]
    [InlineData("front not a raycast target", "back")]
    [InlineData("front inactive", "back")]
    [InlineData("front disabled", "back")]
    [InlineData("front moved first", "back")]
    [InlineData("group over front lets rays through", "back")]
    [InlineData("group over front not interactable still blocks", "front")]
    [InlineData("panel group lets rays through", "overlay")]
    [InlineData("mask clips front away", "back")]
    [InlineData("overlay canvas above", "overlay")]
    [InlineData("overlay canvas below", "front")]
    [InlineData("overlay canvas raycaster disabled", "front")]
    [InlineData("nested canvas over front with override sorting below", "back")]
    [InlineData("nested canvas over front with override sorting above", "front")]
    [InlineData("nested canvas without override keeps hierarchy order", "front")]
    public void The_topmost_target_under_the_pointer_wins(string change, string expected)
    {
        using var kit = new UiTestKit();
        var panel = kit.Node("panel");
        panel.SizeDelta = new Vector2(600, 600);
        var back = kit.Box("back", panel, 0, 0, 400, 400);
        // Front has a holder of its own so that a group, mask or nested canvas can be put over it
        // without touching back.
        var frontHolder = kit.Node("frontHolder", panel);
        frontHolder.SizeDelta = new Vector2(400, 400);
        var front = kit.Box("front", frontHolder, 0, 0, 200, 200);

        // Created without a parent, so its canvas is a second root and not nested in the kit's
        // canvas.
        var overlayRoot = new Node("Overlay");
        var overlayCanvas = overlayRoot.AddComponent<Canvas>();
        kit.Box("overlay", overlayRoot, 0, 0, 50, 50);
        // Below the main canvas by default, so overlay wins only where a case raises it or where
        // the panel stops blocking rays.
        overlayCanvas.SortingOrder = -1;

        switch (change)
        {
            case "front not a raycast target": front.RaycastTarget = false; break;
            case "front inactive": front.Node.SetActive(false); break;
            case "front disabled": front.Enabled = false; break;
            case "front moved first": frontHolder.SetAsFirstSibling(); break;
            case "group over front lets rays through": frontHolder.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "group over front not interactable still blocks": frontHolder.AddComponent<CanvasGroup>().Interactable = false; break;
            case "panel group lets rays through": panel.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            // The holder is 400 wide, so moved by 300 its mask spans 100 to 500 right of the
            // centre. Front is moved back by 300 and still spans -100 to 100, so the ray meets
            // front only where the mask has cut it off.
            case "mask clips front away":
                frontHolder.AddComponent<RectMask>();
                frontHolder.AnchoredPosition = new Vector2(300, 0); // the mask no longer covers the centre
                front.Node.AnchoredPosition = new Vector2(-300, 0); // but front still does
                break;
            case "overlay canvas above": overlayCanvas.SortingOrder = 5; break;
            case "overlay canvas below": overlayCanvas.SortingOrder = -5; break;
            case "overlay canvas raycaster disabled":
                overlayCanvas.SortingOrder = 5;
                // With order 5 the overlay would win, so a result of front shows that the disabled
                // raycaster takes the whole canvas out.
                overlayRoot.AddComponent<GraphicRaycaster>().Enabled = false;
                break;
            case "nested canvas over front with override sorting below":
                {
                    var c = frontHolder.AddComponent<Canvas>();
                    c.OverrideSorting = true;
                    c.SortingOrder = -1;
                    break;
                }
            case "nested canvas over front with override sorting above":
                {
                    var c = frontHolder.AddComponent<Canvas>();
                    c.OverrideSorting = true;
                    c.SortingOrder = 3;
                    // As first sibling, front would lose to back by hierarchy order, so only the
                    // overriding sorting order can make it win.
                    frontHolder.SetAsFirstSibling();
                    break;
                }
            case "nested canvas without override keeps hierarchy order":
                // The order of -100 has no effect, because a nested canvas without the override
                // keeps its place in the hierarchy.
                frontHolder.AddComponent<Canvas>().SortingOrder = -100;
                break;
        }
        // The changes above must pass through layout before the ray is cast, or it would meet the
        // old rectangles.
        kit.Refresh();

        var hit = kit.Ui.Raycast(new Vector2(540, 960));
        Assert.Equal(expected, hit?.Node.Name);
    }

    [Fact]
    public void Raycasts_use_the_rotated_and_scaled_rectangle_of_the_target()
    {
        // Half the reference resolution of 1080 x 1920 in both directions, which gives a canvas
        // scale of 0.5.
        using var kit = new UiTestKit(540, 960);
        var bar = kit.Box("bar", null, 0, 0, 400, 40);
        bar.Node.LocalEulerAngles = new Vector3(0, 0, 90); // now 40 wide and 400 high, in canvas units
        kit.Refresh();

        // canvas units are half pixels here
        Assert.Equal("bar", kit.Ui.Raycast(new Vector2(270, 480 + 90))?.Node.Name);
        Assert.Null(kit.Ui.Raycast(new Vector2(270 + 90, 480)));
        var all = new List<Graphic>();
        kit.Ui.RaycastAll(new Vector2(270, 480), all);
        Assert.Single(all);
    }
}

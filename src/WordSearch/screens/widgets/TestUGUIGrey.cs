using System.Numerics;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// A developer aid: puts a "Toggle" button at the top-left corner of its node; pressing it switches
/// the grey look of the graphic on the node on or off.
/// </summary>
public class TestUGUIGrey : Component
{
    /// <summary>The button made for the aid.</summary>
    public Button? button;

    protected override void Awake()
    {
        var node = new Node("TestUGUIGrey", Node)
        {
            AnchorMin = new Vector2(0, 1),
            AnchorMax = new Vector2(0, 1),
            Pivot = new Vector2(0, 1),
            SizeDelta = new Vector2(160, 60),
        };
        var back = node.AddComponent<Image>();
        back.Color = new Color(0.2f, 0.2f, 0.2f, 0.85f);
        var label = new Node("Label", node);
        label.Stretch();
        var text = label.AddComponent<Text>();
        text.Value = "Toggle";
        text.FontSize = 30;
        text.Color = Color.White;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        button = node.AddComponent<Button>();
        button.OnClick.AddListener(SwitchGrey);
    }

    /// <summary>Switches the grey look of the node's graphic.</summary>
    public void SwitchGrey()
    {
        var graphic = GetComponent<Graphic>();
        if (graphic != null) graphic.Grey = !graphic.Grey;
    }
}

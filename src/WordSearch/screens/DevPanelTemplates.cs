using System.Numerics;
using Game;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The developer panel: a canvas of its own above every layer of the game scene holding a hidden
/// card (F1 or a three-finger tap shows it) with the current level, the diamond and level buttons
/// and the word-reveal switch. The game scene makes it only in developer mode (<c>--dev</c>).
/// </summary>
public static class DevPanelTemplates
{
    public const string ScreenName = "UI/GMTool";

    /// <summary>Drawing order of the panel's canvas: above the toast.</summary>
    public const int PanelOrder = 950;

    public static void Register() => Resources.Register(ScreenName, CreateTemplate());

    /// <summary>Registers the panel and puts it into the world (the game scene does this once).</summary>
    public static GMTool Create(World world)
    {
        Register();
        return world.Instantiate(Resources.Load<Template>(ScreenName)!).GetComponent<GMTool>()!;
    }

    public static Template CreateTemplate() => Template.FromFunc(ScreenName, world =>
    {
        var root = new Node("GMTool", world);
        root.Stretch();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = PanelOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = GameScene.DesignSize;
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        root.AddComponent<GraphicRaycaster>();
        var tool = root.AddComponent<GMTool>();

        var content = ScreenArt.Card(root, "Content", new Vector2(860, 760));
        tool.content = content;
        // a click on the panel stays on the panel: nothing behind it is pressed
        if (content.Find("Face")?.GetComponent<Image>() is { } face) face.RaycastTarget = true;

        var title = ScreenArt.Label(content, "Title", 52, ScreenArt.Ink, font: ScreenArt.TitleFont);
        ScreenArt.Top(title.Node, 40, new Vector2(780, 70));
        title.Value = "GM";

        var level = ScreenArt.Label(content, "CurrentLevel", 44, ScreenArt.Ink);
        ScreenArt.Top(level.Node, 120, new Vector2(780, 60));
        tool.currentLevel = level;

        Button Pill(string name, string text, Color color, float top, float x, float width)
        {
            var button = ScreenArt.PillButton(content, name, color, out var face);
            ScreenArt.Top(button.Node, top, new Vector2(width, 100), x);
            var label = ScreenArt.Label(face, "Text", 38, Color.White, font: ScreenArt.TitleFont);
            label.Node.Stretch();
            label.Value = text;
            return button;
        }

        Pill("LeftButton", "<", ScreenArt.Accent, 200, -300, 160).OnClick.AddListener(tool.OnLeftClicked);
        Pill("ClearLevelButton", "Level 1", ScreenArt.Muted, 200, 0, 360).OnClick.AddListener(tool.OnClearLevelClick);
        Pill("RightButton", ">", ScreenArt.Accent, 200, 300, 160).OnClick.AddListener(tool.OnRightClicked);
        Pill("AddMoneyButton", "+1000", ScreenArt.Video, 350, -190, 340).OnClick.AddListener(tool.OnAddMoneyButtonClick);
        Pill("ClearMoneyButton", "0", ScreenArt.Gold, 350, 190, 340).OnClick.AddListener(tool.OnClearMoneyClear);

        // the reveal switch: a track with a mark that shows while it is on
        var toggleNode = new Node("TipToggle", content);
        ScreenArt.Top(toggleNode, 520, new Vector2(720, 110));
        var track = toggleNode.AddComponent<Image>();
        track.Sprite = ScreenArt.Sprite("pill");
        track.Type = ImageType.Sliced;
        track.Color = ScreenArt.Track;
        var mark = new Node("Checkmark", toggleNode);
        mark.Stretch();
        var markImage = mark.AddComponent<Image>();
        markImage.Sprite = ScreenArt.Sprite("pill");
        markImage.Type = ImageType.Sliced;
        markImage.Color = ScreenArt.Video.WithAlpha(0.45f);
        markImage.RaycastTarget = false;
        var toggleLabel = ScreenArt.Label(toggleNode, "Text", 38, ScreenArt.Ink);
        toggleLabel.Node.Stretch();
        toggleLabel.Value = "Show word";
        var toggle = toggleNode.AddComponent<Toggle>();
        toggle.TargetGraphic = track;
        toggle.Graphic = markImage;
        toggle.SetIsOnWithoutNotify(false);
        tool.tipToggle = toggle;

        content.SetActive(false);
        return root;
    });
}

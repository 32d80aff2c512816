using System.Numerics;

namespace WordSearch.Engine;

/// <summary>
/// A small window that tells the user one thing and closes: a title, a message and an OK button
/// (Enter and Escape press it too). Used when the program cannot start properly, for example
/// when another running copy holds its data folder.
/// </summary>
public static class MessageScene
{
    public const string Name = "message";
    public const int Width = 520, Height = 240;
    public static readonly Vector2 Design = new(Width, Height);

    /// <summary>Where the OK button sits: its centre in design units from the lower-left corner.</summary>
    public static readonly Vector2 ButtonCentre = new(Width / 2f, 42);

    public static void Register(World world, string title, string message) =>
        world.RegisterScene(Name, w => Build(w, title, message));

    /// <summary>Host options for the message window: its size, no data folder, no sound.</summary>
    public static DesktopHostOptions Options(string windowTitle) => new()
    {
        Title = windowTitle,
        Scene = Name,
        Size = (Width, Height),
        MinimumSize = null,
        DataDir = null,
        EnableAudio = false,
    };

    private static void Build(World w, string title, string message)
    {
        var root = WindowCanvas.Root(w, Design);

        var background = WindowCanvas.Stretch(new Node("Background", root)).AddComponent<Image>();
        background.Color = Color.FromBytes(34, 40, 56);
        background.RaycastTarget = false;

        var heading = WindowCanvas.Stretch(new Node("Title", root), 20).AddComponent<Text>();
        heading.Node.AnchorMin = new Vector2(0, 1);
        heading.Node.Pivot = new Vector2(0.5f, 1);
        heading.Node.SizeDelta = new Vector2(-40, 40);
        heading.Node.AnchoredPosition = new Vector2(0, -18);
        heading.Value = title;
        heading.FontSize = 24;
        heading.Alignment = TextAnchor.UpperLeft;
        heading.Color = Color.White;
        heading.RaycastTarget = false;

        var body = new Node("Message", root)
        {
            AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 0.5f),
            SizeDelta = new Vector2(-40, -150), AnchoredPosition = new Vector2(0, 10),
        };
        var text = body.AddComponent<Text>();
        text.Value = message;
        text.FontSize = 18;
        text.Alignment = TextAnchor.UpperLeft;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.Color = Color.FromBytes(220, 226, 240);
        text.RaycastTarget = false;

        var buttonNode = new Node("OK", root)
        {
            AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = new Vector2(0.5f, 0.5f),
            AnchoredPosition = ButtonCentre, SizeDelta = new Vector2(140, 46),
        };
        var face = buttonNode.AddComponent<Image>();
        face.Color = Color.FromBytes(86, 132, 240);
        var button = buttonNode.AddComponent<Button>();
        button.OnClick.AddListener(() => w.Quit());
        var label = WindowCanvas.Stretch(new Node("Label", buttonNode)).AddComponent<Text>();
        label.Value = "OK";
        label.FontSize = 20;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.White;
        label.RaycastTarget = false;

        root.AddComponent<CloseOnKey>();
    }

    private sealed class CloseOnKey : Component
    {
        protected internal override void Update()
        {
            if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Escape))
                Node.World.Quit();
        }
    }
}

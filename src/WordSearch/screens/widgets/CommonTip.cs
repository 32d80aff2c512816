using System.Numerics;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The toast: a short message in a dark rounded panel near the bottom of the screen that fades in,
/// stays a moment and fades out. <see cref="Show"/> spawns the toast into the toast layer
/// (<see cref="ModTip"/>, or a layer of its own in a scene without one) the first time; a new message replaces the one on screen and starts its
/// fade over, so only the latest message is visible. The toast is parked inactive between messages.
/// </summary>
public sealed class CommonTip : Singleton<CommonTip>
{
    public const string TemplateName = "UI/CommonTip";

    /// <summary>Seconds of the fade in, of the hold, and of the fade out.</summary>
    public const float FadeInTime = 0.2f, HoldTime = 1.2f, FadeOutTime = 0.6f;

    // panel padding around the text and its size limits, in design units
    private const float PadX = 48, PadY = 28, MinWidth = 240, MaxWidth = 900, MinHeight = 104;

    /// <summary>The canvas group whose alpha fades the toast.</summary>
    public CanvasGroup? canvasGroup;

    /// <summary>The panel behind the text; sized to the text.</summary>
    public Node? panel;

    /// <summary>The label of the message.</summary>
    public Text? text;

    private Sequence? _sequence;

    /// <summary>Shows <paramref name="text"/> in the toast, replacing any message on screen.</summary>
    public static void Show(string text)
    {
        Log.Info("[Toast] " + text);
        var tip = Ins;
        if (tip == null)
        {
            // The toast layer of the game scene; a scene without one (a developer scene) gets
            // the toast as a layer of its own, so a message is never lost.
            var layer = ModTip.Ins;
            tip = layer != null ? layer.Spawn(TemplateName).GetComponent<CommonTip>() : SpawnAlone();
            if (tip == null)
            {
                Log.Error("CommonTip: the template " + TemplateName + " has no CommonTip");
                return;
            }
        }
        tip.ShowText(text);
    }

    private static CommonTip? SpawnAlone()
    {
        var world = App.World;
        using (world.BeginBuild())
        {
            var layer = DesignCanvas.Layer(world, "ToastLayer", WidgetArt.ToastOrder);
            return world.Instantiate(CreateTemplate(), layer).GetComponent<CommonTip>();
        }
    }

    /// <summary>Activates the toast with the message and runs its fade from the start.</summary>
    public void ShowText(string message)
    {
        _sequence?.Kill();
        _sequence = null;
        Node.SetActive(true);
        if (text != null)
        {
            text.Value = message ?? "";
            FitPanel();
        }
        var group = canvasGroup;
        if (group == null) return;
        group.Alpha = 0;
        _sequence = Tweens.Sequence();
        _sequence.SetTarget(this);
        _sequence.Append(group.TweenFade(1, FadeInTime))
            .AppendInterval(HoldTime)
            .Append(group.TweenFade(0, FadeOutTime))
            .AppendCallback(() =>
            {
                _sequence = null;
                Node.SetActive(false);
            });
    }

    /// <summary>Whether a message is on screen or fading.</summary>
    public bool IsShowing => _sequence != null && _sequence.IsActive;

    /// <summary>Sizes the panel to the message: one line as wide as the text, wrapping beyond the widest panel.</summary>
    private void FitPanel()
    {
        if (panel == null || text == null) return;
        float textWidth = MathF.Min(text.PreferredWidth, MaxWidth - 2 * PadX);
        // one unit of slack so the line that was measured also fits when laid out
        float width = MathF.Ceiling(Math.Clamp(textWidth + 2 * PadX + 1, MinWidth, MaxWidth));
        panel.SizeDelta = new Vector2(width, panel.SizeDelta.Y);
        float height = MathF.Ceiling(MathF.Max(MinHeight, text.PreferredHeight + 2 * PadY));
        panel.SizeDelta = new Vector2(width, height);
    }

    protected override void OnDestroy()
    {
        _sequence?.Kill();
        _sequence = null;
        base.OnDestroy();
    }

    /// <summary>Registers the toast's template under <see cref="TemplateName"/>.</summary>
    public static void RegisterTemplate() => Resources.Register(TemplateName, CreateTemplate());

    /// <summary>
    /// The toast's template: a full-screen layer that lets input through, with the rounded dark
    /// panel centred a fifth of the way up the screen and the white message in it.
    /// </summary>
    public static Template CreateTemplate() => Template.FromFunc(TemplateName, world =>
    {
        var root = new Node("CommonTip", world);
        WidgetArt.MakeLayer(root, WidgetArt.ToastOrder);
        var group = root.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        group.Interactable = false;

        var panel = new Node("Panel", root)
        {
            AnchorMin = new Vector2(0.5f, 0.2f),
            AnchorMax = new Vector2(0.5f, 0.2f),
            Pivot = new Vector2(0.5f, 0.5f),
            SizeDelta = new Vector2(MinWidth, MinHeight),
        };
        var back = panel.AddComponent<Image>();
        back.Sprite = WidgetArt.RoundedPanel;
        back.Type = ImageType.Sliced;
        back.Color = new Color(0.08f, 0.09f, 0.12f, 0.88f);
        back.RaycastTarget = false;

        var label = new Node("Text", panel);
        label.Stretch();
        label.OffsetMin = new Vector2(PadX, PadY);
        label.OffsetMax = new Vector2(-PadX, -PadY);
        var text = label.AddComponent<Text>();
        text.FontSize = 44;
        text.Color = Color.White;
        text.Alignment = TextAnchor.MiddleCenter;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        text.RaycastTarget = false;

        var tip = root.AddComponent<CommonTip>();
        tip.canvasGroup = group;
        tip.panel = panel;
        tip.text = text;
        return root;
    });
}

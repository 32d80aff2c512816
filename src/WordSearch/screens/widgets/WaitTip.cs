using System.Collections;
using System.Numerics;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The wait indicator for network waits: a dimmed screen with a spinner that blocks input while
/// shown. It appears only when a wait lasts: <see cref="Show"/> activates it transparent and fades
/// it in after one second of real time (also while the game clock is stopped), so short waits show
/// nothing. <see cref="Hide"/> takes it away at once. The instance is inactive until shown.
/// </summary>
public sealed class WaitTip : Singleton<WaitTip>
{
    public const string TemplateName = "UI/WaitTip";

    /// <summary>Real seconds a wait lasts before the indicator appears, and the seconds of its fade in.</summary>
    public const float Delay = 1f, FadeTime = 0.1f;

    /// <summary>The canvas group whose alpha shows the indicator.</summary>
    public CanvasGroup? canvasGroup;

    private Routine? _routine;
    private Tween? _fade;

    protected override void Awake()
    {
        base.Awake();
        Node.SetActive(false);
    }

    /// <summary>Starts showing the indicator (it becomes visible after <see cref="Delay"/> real seconds).</summary>
    public static void Show() => Ins?.DoShow();

    /// <summary>Takes the indicator away and cancels a pending appearance.</summary>
    public static void Hide() => Ins?.DoHide();

    private void DoShow()
    {
        // A second Show during the same wait keeps the first one's timing.
        if (Node.ActiveSelf && _routine is { IsRunning: true }) return;
        Node.SetActive(true);
        if (_fade is { IsActive: true }) return;
        _routine = StartRoutine(AppearLater());
    }

    private void DoHide()
    {
        Node.SetActive(false);
        StopRoutine(_routine);
        _routine = null;
        _fade?.Kill();
        _fade = null;
    }

    private IEnumerator AppearLater()
    {
        yield return new WaitForSecondsRealtime(Delay);
        _routine = null;
        if (canvasGroup != null) _fade = canvasGroup.TweenFade(1, FadeTime).SetUpdate(true).SetTarget(canvasGroup);
    }

    protected override void OnDisable()
    {
        // Deactivation ends the routine; the indicator is transparent again for the next wait.
        _routine = null;
        _fade?.Kill();
        _fade = null;
        if (canvasGroup != null) canvasGroup.Alpha = 0;
    }

    protected override void OnDestroy()
    {
        _fade?.Kill();
        base.OnDestroy();
    }

    /// <summary>Registers the indicator's template under <see cref="TemplateName"/>.</summary>
    public static void RegisterTemplate() => Resources.Register(TemplateName, CreateTemplate());

    /// <summary>
    /// The indicator's template: a full-screen layer that catches input, dimmed, with a spinning ring
    /// in the middle (the spinner runs on real time).
    /// </summary>
    public static Template CreateTemplate() => Template.FromFunc(TemplateName, world =>
    {
        var root = new Node("WaitTip", world);
        WidgetArt.MakeLayer(root, WidgetArt.WaitTipOrder);
        var group = root.AddComponent<CanvasGroup>();
        group.Alpha = 0;

        var dim = new Node("Dim", root);
        dim.Stretch();
        var dimImage = dim.AddComponent<Image>();
        dimImage.Color = new Color(0, 0, 0, 0.35f);

        var badge = new Node("Badge", root) { SizeDelta = new Vector2(220, 220) };
        var badgeImage = badge.AddComponent<Image>();
        badgeImage.Sprite = WidgetArt.RoundedPanel;
        badgeImage.Type = ImageType.Sliced;
        badgeImage.Color = new Color(0.08f, 0.09f, 0.12f, 0.88f);

        var spinner = new Node("Spinner", badge) { SizeDelta = new Vector2(120, 120) };
        var ring = spinner.AddComponent<Image>();
        ring.Sprite = WidgetArt.Ring;
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0.75f;
        ring.Color = Color.White;
        var spin = spinner.AddComponent<Rotate>();
        spin.eulerAngle = new Vector3(0, 0, -360);
        spin.timeScale = false;

        var tip = root.AddComponent<WaitTip>();
        tip.canvasGroup = group;
        return root;
    });
}

using WordSearch.Engine;

namespace UI;

/// <summary>
/// The full-screen black layer of screen transitions: <see cref="FadeIn"/> goes from black to
/// clear, <see cref="FadeOutIn"/> to black and back (the caller switches screens while it is
/// black). One fade runs at a time: a new fade stops the previous one, whose callbacks then never
/// run. The layer is inactive except while a fade runs.
/// </summary>
public sealed class Black : Singleton<Black>
{
    public const string TemplateName = "UI/Black";

    /// <summary>The layer's canvas group; its alpha is the blackness.</summary>
    public CanvasGroup? CanvasGroup;

    /// <summary>The running fade, if any.</summary>
    public Sequence? s;

    protected override void Awake()
    {
        base.Awake();
        Node.SetActive(false);
    }

    /// <summary>Shows black at once and fades it away over <paramref name="duration"/> seconds; then <paramref name="onFadeIn"/>.</summary>
    public static void FadeIn(float duration, Action? onFadeIn = null)
    {
        var layer = Ins;
        if (layer == null || layer.CanvasGroup == null)
        {
            // Without a layer the transition has nothing to draw, but the caller's steps still happen.
            Log.Warning("Black: no fade layer; the fade is skipped");
            onFadeIn?.Invoke();
            return;
        }
        layer.StartFadeIn(duration, onFadeIn);
    }

    /// <summary>
    /// Fades to black over half of <paramref name="duration"/>, calls <paramref name="onFadeOut"/>,
    /// fades back over the other half and calls <paramref name="onFadeIn"/>.
    /// </summary>
    public static void FadeOutIn(float duration, Action? onFadeOut = null, Action? onFadeIn = null)
    {
        var layer = Ins;
        if (layer == null || layer.CanvasGroup == null)
        {
            Log.Warning("Black: no fade layer; the fade is skipped");
            onFadeOut?.Invoke();
            onFadeIn?.Invoke();
            return;
        }
        layer.StartFadeOutIn(duration, onFadeOut, onFadeIn);
    }

    private void StartFadeIn(float duration, Action? onFadeIn)
    {
        var group = CanvasGroup!;
        s?.Kill();
        Node.SetActive(true);
        group.Alpha = 1;
        var seq = Tweens.Sequence();
        seq.SetTarget(this);
        seq.Append(group.TweenFade(0, duration))
            .AppendCallback(() =>
            {
                Finish(seq);
                onFadeIn?.Invoke();
            });
        s = seq;
    }

    private void StartFadeOutIn(float duration, Action? onFadeOut, Action? onFadeIn)
    {
        var group = CanvasGroup!;
        s?.Kill();
        Node.SetActive(true);
        group.Alpha = 0;
        var seq = Tweens.Sequence();
        seq.SetTarget(this);
        seq.Append(group.TweenFade(1, duration / 2))
            .AppendCallback(() => onFadeOut?.Invoke())
            .Append(group.TweenFade(0, duration / 2))
            .AppendCallback(() =>
            {
                Finish(seq);
                onFadeIn?.Invoke();
            });
        s = seq;
    }

    private void Finish(Sequence seq)
    {
        if (s == seq) s = null;
        Node.SetActive(false);
    }

    protected override void OnDestroy()
    {
        s?.Kill();
        s = null;
        base.OnDestroy();
    }

    /// <summary>Registers the layer's template under <see cref="TemplateName"/>.</summary>
    public static void RegisterTemplate() => Resources.Register(TemplateName, CreateTemplate());

    /// <summary>The layer's template: a full-screen black picture that catches input while a fade runs.</summary>
    public static Template CreateTemplate() => Template.FromFunc(TemplateName, world =>
    {
        var root = new Node("Black", world);
        WidgetArt.MakeLayer(root, WidgetArt.BlackOrder);
        var group = root.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        var image = root.AddComponent<Image>();
        image.Color = Color.Black;
        var black = root.AddComponent<Black>();
        black.CanvasGroup = group;
        return root;
    });
}

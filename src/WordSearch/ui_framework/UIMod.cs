using VPlugin.Localization;
using WordSearch.Engine;

namespace VUI;

/// <summary>
/// The screen stack addressed by resource names ("UI/HallBoard"): each name is resolved to its
/// template through the localized resource loader, which tries the current language's folder first.
/// </summary>
public class UIMod : UIStack
{
    /// <summary>Kept for the layout data; nothing reads or writes it.</summary>
    public string? Current { get; set; }

    /// <summary>The template of a screen name, or null when there is none.</summary>
    public static Template? LoadTemplate(string name) => LResources.Load<Template>(name);

    /// <summary>Covers the stack with one screen.</summary>
    public UIGroup Cover(string name, bool destroyBefore = false, params object[]? args) =>
        Cover(Resolve([name]), destroyBefore, args);

    /// <summary>Covers the stack with the screens, in order, as one group. <paramref name="destroyBefore"/> has no effect.</summary>
    public UIGroup Cover(IReadOnlyList<string> names, bool destroyBefore = false, params object[]? args) =>
        Cover(Resolve(names), destroyBefore, args);

    /// <summary>Overlays the screens, in order, as one group (a dialog: "UI/AlphaBGBlock" and the dialog).</summary>
    public UIGroup Overlay(IReadOnlyList<string> names, params object[]? args) =>
        Overlay(Resolve(names), args);

    /// <summary>Takes an instance of the named template from the pool, outside the pages (only <c>OnUISpawned</c> is sent).</summary>
    public Node Spawn(string name) => Spawn(Resolve([name])[0]);

    /// <summary>Every name's template, in order; a name without one stops the call before anything changes.</summary>
    private static Template[] Resolve(IReadOnlyList<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var templates = new Template[names.Count];
        for (int i = 0; i < names.Count; i++)
            templates[i] = LoadTemplate(names[i]) ?? throw new ArgumentException("界面模板不存在: " + names[i], nameof(names));
        return templates;
    }
}

/// <summary>A name-based stack of which one instance exists: <see cref="Ins"/> from its creation to its destruction.</summary>
public abstract class UIMod<T> : UIMod where T : UIMod<T>
{
    /// <summary>The live stack, or null before its creation and after its destruction.</summary>
    public static T? Ins { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        Ins = (T)this;
    }

    protected override void OnDestroy()
    {
        if (Ins == this) Ins = null;
        base.OnDestroy();
    }
}

using WordSearch.Engine;

namespace VLocalization;

/// <summary>
/// Shows or hides nodes by the current language, once, when the node is created: with
/// <see cref="show"/> set the nodes are active only in the languages of <see cref="langs"/>;
/// without it they are hidden in exactly those languages. The nodes are <see cref="Targets"/>,
/// or this component's own node when there are none.
/// </summary>
public sealed class ShowByLang : Component
{
    public VPlugin.Localization.LanguageEnum[] langs = [];
    public bool show;
    public Node[] Targets = [];

    protected override void Awake()
    {
        bool match = langs is not null && Array.IndexOf(langs, VPlugin.Localization.Localization.Language) >= 0;
        bool active = show ? match : !match;
        if (Targets is null || Targets.Length == 0)
        {
            Node.SetActive(active);
            return;
        }
        foreach (Node target in Targets)
            target?.SetActive(active);
    }
}

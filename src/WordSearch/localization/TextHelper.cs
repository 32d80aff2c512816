using VPlugin.Localization;
using WordSearch.Engine;

namespace VLocalization;

/// <summary>
/// A static text node translated by key: when the node is created and it has a <see cref="Text"/>
/// label, a non-empty <see cref="Key"/> replaces the label's text with its translation.
/// </summary>
public sealed class TextHelper : Component
{
    /// <summary>The translation key; empty leaves the label as it is.</summary>
    public string Key = "";

    /// <summary>The label's text as designed, kept for <see cref="RestoreOriginText"/>.</summary>
    public string OriginStringValue = "";

    protected override void Awake()
    {
        var text = GetComponent<Text>();
        if (text is not null && !string.IsNullOrEmpty(Key))
            text.Value = LocalizedUtil.ToLocalized(Key);
    }

    /// <summary>Developer aid: clears the label's font (back to the default) and its text.</summary>
    public void ClearFontAndText()
    {
        var text = GetComponent<Text>();
        if (text is null)
            return;
        text.Font = null!;
        text.Value = "";
    }

    /// <summary>Developer aid: puts <see cref="OriginStringValue"/> back into an empty label.</summary>
    public void RestoreOriginText()
    {
        var text = GetComponent<Text>();
        if (text is not null && string.IsNullOrEmpty(text.Value))
            text.Value = OriginStringValue ?? "";
    }
}

using WordSearch.Engine;

namespace UI;

/// <summary>The red badge, optionally with a short label inside.</summary>
public class RedPoint : Component
{
    /// <summary>The label inside the badge.</summary>
    public Text? text;

    /// <summary>Shows the badge; an empty or null text hides the label, any other text is shown in it.</summary>
    public void SetText(string? value)
    {
        Node.SetActive(true);
        if (text == null) return;
        bool hasText = !string.IsNullOrEmpty(value);
        text.Node.SetActive(hasText);
        if (hasText) text.Value = value!;
    }
}

using WordSearch.Engine;

namespace UI;

/// <summary>A row of text that layouts can bind: it hides itself when it has nothing to show.</summary>
public class LoadingItem : Component
{
    public Text? Text;

    /// <summary>Shows <paramref name="text"/>; null hides the row.</summary>
    public void SetText(string? text)
    {
        if (text == null)
        {
            Node.SetActive(false);
            return;
        }
        Node.SetActive(true);
        if (Text != null) Text.Value = text;
    }
}

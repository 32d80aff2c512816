using WordSearch.Engine;

namespace Game;

/// <summary>
/// Keeps a one-line label within a width: whenever its text changes, the font size becomes
/// the largest size up to <see cref="MaxSize"/> at which the text is at most <see cref="MaxWidth"/> wide.
/// </summary>
public class TextWidthLimit : Component
{
    public Text? Target;
    public float MaxWidth = 300;
    public int MaxSize = 40;
    public int MinSize = 16;

    private string? _fitted;

    protected override void LateUpdate() => Fit();

    /// <summary>Fits again from a new largest size (the word list's letter-size setting).</summary>
    public void SetMaxSize(int size)
    {
        if (MaxSize == size) return;
        MaxSize = size;
        _fitted = null;
        Fit();
    }

    /// <summary>Fits again within a new width and from a new largest size (the word list laid out anew).</summary>
    public void Refit(float maxWidth, int maxSize)
    {
        MaxWidth = maxWidth;
        MaxSize = maxSize;
        MinSize = Math.Min(MinSize, maxSize);
        _fitted = null;
        Fit();
    }

    /// <summary>Fits the current text now.</summary>
    public void Fit()
    {
        var text = Target;
        if (text == null || text.Value == _fitted) return;
        _fitted = text.Value;
        int size = MaxSize;
        while (size > MinSize && text.Font.Measure(text.Value, size).X > MaxWidth) size--;
        text.FontSize = size;
    }
}

using WordSearch.Engine;

namespace UI;

/// <summary>One page of the how-to-play list: page i shows picture i of <see cref="textures"/> and caption i of <see cref="texts"/>.</summary>
public class TutorialPage : SimpleCellView
{
    public Image? image1;
    public Text? text1;

    /// <summary>One picture per page.</summary>
    public Sprite?[] textures = [];

    /// <summary>One caption per page.</summary>
    public string[] texts = [];

    /// <summary>The page shown, or -1.</summary>
    public int PageIndex { get; private set; } = -1;

    public override void UpdateCell(SimpleViewHolder holder, object? data)
    {
        base.UpdateCell(holder, data);
        if (data is not int index) return;
        PageIndex = index;
        if (image1 != null && index >= 0 && index < textures.Length) image1.Sprite = textures[index];
        if (text1 != null && index >= 0 && index < texts.Length) text1.Value = texts[index];
    }
}

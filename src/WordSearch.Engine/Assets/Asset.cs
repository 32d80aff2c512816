namespace WordSearch.Engine;

/// <summary>Base of every loaded asset: textures, sprites, atlases, audio clips, text and data assets.</summary>
public abstract class Asset
{
    protected Asset(string name)
    {
        Name = name ?? "";
    }

    /// <summary>The asset's name: its file name without extension, or the name it was made with.</summary>
    public string Name { get; set; }

    public override string ToString() => $"{GetType().Name} \"{Name}\"";
}

namespace WordSearch.Art;

/// <summary>
/// Writes the play screen's content: the sprites of the "UI" atlas (PNG files with their
/// nine-slice settings) and the sound effects and music under "Audio". Everything is drawn and
/// synthesized from code, so running the tool again gives the same files.
///
/// Usage: dotnet run --project tools/art [-- CONTENT_DIR]
/// (CONTENT_DIR defaults to src/WordSearch/content of this repository).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string content = args.Length > 0 ? args[0] : DefaultContent();
        if (!Directory.Exists(content))
        {
            Console.Error.WriteLine($"content folder '{content}' does not exist");
            return 2;
        }
        var ui = Path.Combine(content, "UI");
        var audio = Path.Combine(content, "Audio");
        Directory.CreateDirectory(ui);
        Directory.CreateDirectory(audio);
        foreach (var sprite in Sprites.All()) sprite.Save(ui);
        foreach (var sprite in HallSprites.All()) sprite.Save(ui);
        foreach (var sprite in SettingsSprites.All()) sprite.Save(ui);
        foreach (var sound in Sounds.All()) sound.Save(audio);
        ThemeArt.Save(content);
        AppIcon.Save(content);
        return 0;
    }

    private static string DefaultContent()
    {
        // tools/art/bin/<config>/<tfm>/ -> repository root
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "WordSearch.slnx"))) dir = dir.Parent;
        return dir == null ? "content" : Path.Combine(dir.FullName, "src", "WordSearch", "content");
    }
}

/*
 * Writes patch files into a private data folder and loads them through the game's own readers to
 * see which copy wins. The damage cases write bad bytes, call Read to trigger the first load and
 * compare the result with the packaged file, then check that the bad file was moved and a warning
 * logged. Two counter-cases write sound patches and expect their content to be used and the files
 * to stay where they are. A patch must be on disk before the reader runs, since the decision is
 * made while loading.
 */
using Game;
using VPlugin.Data.Json;
using VPlugin.Localization;
using WordSearch.Engine;
using WordSearch.Tests.PlayerData;

namespace WordSearch.Tests.Content;

/// <summary>
/// A resource patch whose file is damaged (cut short, garbled, not text) is not used: the file
/// is set aside at the first load, the reason logged, and the packaged content is read instead,
/// in the same run and without a check with the update service.
/// </summary>
public sealed class DamagedPatchTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case starts with its
    /// own patch folder and log.
    /// </summary>
    private readonly TempGameData _data = new();

    public void Dispose()
    {
        // The dictionary is unloaded through a static call and does not belong to this instance;
        // without this, the texts loaded by the LumoText case could reach later tests.
        LocalizedDict.UnLoad();
        _data.Dispose();
    }

    private static string Packaged(string relative) => File.ReadAllText(Path.Combine(AppPaths.ContentRoot, relative));

    /// <summary>
    /// Keeps the first half of the packaged file, rounded down: 1001 bytes become 500. The start
    /// stays genuine, so the damage shows only where the text breaks off.
    /// </summary>
    private static byte[] Cut(string relative)
    {
        byte[] bytes = File.ReadAllBytes(Path.Combine(AppPaths.ContentRoot, relative));
        return bytes[..(bytes.Length / 2)];
    }

    /// <summary>
    /// Each row pairs a path relative to the patch folder with a kind of damage. The kind is
    /// matched by text in the test's switch, where "garbled" has no arm of its own and any unknown
    /// kind ends up in the same default.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "Config/config.json", "cut" },
        { "Config/levels.json", "cut" },
        { "Config/theme_list.json", "cut" },
        { "Config/config.json", "an array" },
        { "Words/Animals.txt", "binary" },
        { "en/LumoText.json", "garbled" },
        { "StreamingAssets/Config.json", "garbled" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_patch_file_is_set_aside_and_the_packaged_file_read_at_once(string file, string damage)
    {
        // "an array" is well-formed JSON with the wrong kind of root, so it covers a file that
        // parses but cannot serve as a table.
        byte[] bad = damage switch
        {
            "cut" => Cut(file),
            "an array" => "[1, 2, 3]"u8.ToArray(),
            "binary" => [0x89, 0x50, 0x4E, 0x47, 0x00, 0x01, 0xFF, 0xFE, 0x00, 0x1A],
            _ => "\u0001\u0002 %%% not what it should be {"u8.ToArray(),
        };
        string patched = Path.Combine(_data.PatchRoot, file);
        Directory.CreateDirectory(Path.GetDirectoryName(patched)!);
        File.WriteAllBytes(patched, bad);

        Read(file);

        Assert.False(File.Exists(patched), "the damaged file is still in use");
        // The bytes must survive unchanged under the same relative path, so Config/config.json is
        // looked for at Config/config.json inside the set-aside folder.
        Assert.Equal(bad, File.ReadAllBytes(Path.Combine(_data.PatchRoot, Resources.SetAsideFolder, file)));
        Assert.Contains(_data.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(file, StringComparison.Ordinal)
            && l.Text.Contains("the packaged copy is used", StringComparison.Ordinal));
    }

    // Reads the file the way the game does and checks that the packaged content came out.
    private static void Read(string file)
    {
        switch (file)
        {
            case "en/LumoText.json":
                Localization.Init(LanguageEnum.en);
                LString.Load_LumoText();
                // Getting the key itself back counts as a failed lookup, so a different text shows
                // that the packaged translations were loaded.
                Assert.NotEqual(LString.UI_LUMOPASSUI_DOLOGIN, LocalizedUtil.T(LString.UI_LUMOPASSUI_DOLOGIN));
                break;
            case "StreamingAssets/Config.json":
                Assert.True(PackagedConfig.TryRead(out string? json, out string? error), error);
                Assert.Equal("1.0.0", JObject.Parse(json!)!["Version"].OptString());
                break;
            default:
                // Config tables and word lists share this path, and all are checked whichever one
                // was damaged. The theme list is not compared directly: its damage would show as a
                // missing "Animals" entry.
                var gc = new GameController();
                gc.SetupFromContent();
                gc.InitThemes();
                gc.InitSections();
                Assert.Equal(Packaged("Config/config.json"), gc.jsonConfig!.Text);
                Assert.Equal(Packaged("Config/levels.json"), gc.levelsConfig!.Text);
                var animals = gc.ThemesMap["Animals"];
                Assert.Equal(Packaged("Words/Animals.txt").TrimStart('\uFEFF'), animals.WordText!.Text);
                Assert.NotEmpty(animals.words);
                break;
        }
    }

    [Fact]
    public void Sound_patched_tables_are_used_for_the_catalogues_and_the_stored_boards()
    {
        var packaged = JObject.Parse(Packaged("Config/levels.json"))!;
        var level1 = packaged["1"].AsObject();
        var rows = level1["characters"].AsArray();
        // the first row of level 1 reversed: a stored board the packaged table does not have
        var reversed = new JArray();
        // Copies the cells from last to first into a new array, so a row A, B, C becomes C, B, A.
        // Assigning it to rows[0] changes the parsed document itself, which is why the patch
        // written below contains it.
        for (int i = rows[0].AsArray().Count - 1; i >= 0; i--) reversed.Add(rows[0].AsArray()[i]);
        rows[0] = reversed;
        _data.WritePatch("Config/levels.json", packaged.ToString());
        var config = JObject.Parse(Packaged("Config/config.json"))!;
        // Column 9 of a level row holds the theme name, and the first row belongs to level 1, as
        // the Theme check below confirms.
        config["levels"]["Values"].AsArray()[0].AsArray()[9] = new JString("Fruit");
        _data.WritePatch("Config/config.json", config.ToString());

        var gc = new GameController();
        gc.SetupFromContent();
        gc.InitThemes();
        gc.InitSections();
        var board = gc.GetBoardByLevel(gc.LevelsMap[1]);

        Assert.Equal("Fruit", gc.LevelsMap[1].Theme);
        // Stored cells are one-letter strings while the board holds characters, hence the first
        // character of each cell.
        Assert.Equal(reversed.Select(c => c.AsString()![0]), board.BoardCharacters[0]);
        Assert.True(File.Exists(Path.Combine(_data.PatchRoot, "Config", "levels.json")));
    }

    [Fact]
    public void A_sound_patch_file_stays_in_use()
    {
        _data.WritePatch("Words/Animals.txt", "cat\ndog\nhorse\n");
        var gc = new GameController();
        gc.SetupFromContent();
        // SetupFromContent alone is enough to fill WordText; the whole text is compared, final
        // line break included.
        Assert.Equal("cat\ndog\nhorse\n", gc.Themes.First(t => t.Name == "Animals").WordText!.Text);
        Assert.True(File.Exists(Path.Combine(_data.PatchRoot, "Words", "Animals.txt")));
    }
}

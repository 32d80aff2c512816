/*
 * Exercises the path from JSON files on disk through the LString loaders into the shared
 * LocalizedDict, and from there through LocalizedUtil lookups, along with the language-folder
 * fallback of LResources. Tests write their own files into a temporary data folder, choose a
 * language where it matters, load, and then check both the returned text and the errors that
 * folder object collected. The dictionary and the current language are static, so they are reset
 * around each test. A last class checks the real English table against the constants of LString.
 */
using System.Reflection;
using VPlugin.Localization;
using WordSearch.Engine;
using WordSearch.Tests.PlayerData;

namespace WordSearch.Tests.LocalizationTests;

/// <summary>Text tables, lookups and the language folders of the resource loader.</summary>
public sealed class TextTableTests : IDisposable
{
    private readonly TempGameData _data = new(ownContent: true);

    public TextTableTests()
    {
        LocalizedDict.UnLoad();
        Localization.Init(LanguageEnum.unkonwn);
    }

    /// <summary>
    /// Resets the same static state as the constructor, so neither a loaded table nor a chosen
    /// language reaches tests in other classes.
    /// </summary>
    public void Dispose()
    {
        LocalizedDict.UnLoad();
        Localization.Init(LanguageEnum.unkonwn);
        _data.Dispose();
    }

    /// <summary>
    /// Both files use the same key, so the value alone tells which one was read: en with its own
    /// file gives english, and en without it gives shared.
    /// </summary>
    [Theory]
    [InlineData(LanguageEnum.en, true, "english")]
    [InlineData(LanguageEnum.en, false, "shared")]
    [InlineData(LanguageEnum.fr, true, "shared")] // only en/ has the file
    [InlineData(LanguageEnum.unkonwn, true, "shared")]
    public void Tables_come_from_the_language_folder_else_the_shared_one(LanguageEnum language, bool englishFile, string expected)
    {
        _data.WriteContent("LumoText.json", """{"Hello":"shared"}""");
        if (englishFile)
            _data.WriteContent("en/LumoText.json", """{"Hello":"english"}""");
        Localization.Init(language);

        LString.Load_LumoText();

        Assert.Equal(expected, LocalizedUtil.T("Hello"));
        // Falling back to the shared table is normal and must not be reported.
        Assert.Empty(_data.Errors);
    }

    [Fact]
    public void Other_resources_and_streaming_assets_fall_back_the_same_way()
    {
        _data.WriteContent("UI/Title.txt", "shared title");
        _data.WriteContent("de/UI/Title.txt", "deutscher Titel");
        _data.WriteContent("UI/Other.txt", "shared other");
        _data.WriteContent("StreamingAssets/notes.txt", "shared notes");
        _data.WriteContent("StreamingAssets/de/notes.txt", "deutsche Notizen");
        _data.WriteContent("StreamingAssets/plain.txt", "plain");
        _data.WritePatch("de/Pic.png", "x");
        _data.WritePatch("Pic2.png", "x");
        Localization.Init(LanguageEnum.de);

        Assert.Equal("deutscher Titel", LResources.Load<TextAsset>("UI/Title")!.Text);
        Assert.Equal("shared other", LResources.Load<TextAsset>("UI/Other")!.Text);
        // The overload taking a Type has to follow the same fallback; its result is cast before
        // the text can be read.
        Assert.Equal("shared other", (LResources.Load("UI/Other", typeof(TextAsset)) as TextAsset)!.Text);
        Assert.Null(LResources.Load<TextAsset>("UI/Missing"));

        // Success returns true and fills the text; failure returns false with a null text and a
        // non-null error.
        Assert.True(LResources.LoadStreamingAsset("notes.txt", out string? notes, out _));
        Assert.Equal("deutsche Notizen", notes);
        Assert.True(LResources.LoadStreamingAsset("plain.txt", out string? plain, out _));
        Assert.Equal("plain", plain);
        Assert.False(LResources.LoadStreamingAsset("none.txt", out string? none, out string? error));
        Assert.Null(none);
        Assert.NotNull(error);

        // ReqFile takes the name without its extension and yields a path ending in the real file
        // name, looking in de first and then in the shared place.
        Assert.EndsWith(Path.Combine("de", "Pic.png"), LResources.ReqFile("Pic"));
        Assert.EndsWith("Pic2.png", LResources.ReqFile("Pic2"));
        Assert.Null(LResources.ReqFile("UI/Title")); // packaged, not installed
    }

    [Fact]
    public void Asynchronous_loads_fall_back_and_report_on_the_main_thread()
    {
        using var host = new HeadlessHost();
        _data.WriteContent("UI/Other.txt", "shared other");
        _data.WriteContent("de/UI/Title.txt", "deutscher Titel");
        _data.WriteContent("StreamingAssets/notes.txt", "shared notes");
        Localization.Init(LanguageEnum.de);
        // Each callback adds exactly one entry, a missing asset and a failed load included, so a
        // count of four means every request has answered.
        var results = new List<string?>();

        LResources.LoadAsync<TextAsset>("UI/Other", t => results.Add(t?.Text));
        LResources.LoadAsync<TextAsset>("UI/Title", t => results.Add(t?.Text));
        LResources.LoadAsync("UI/Missing", r => results.Add(r is null ? "none" : "some"));
        LResources.LoadStreamingAssetAsync("notes.txt", (text, error) => results.Add(error ?? text));

        // The loads run on worker threads; frames hand their results over.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The deadline turns a lost callback into a failed count below instead of an endless loop.
        while (results.Count < 4 && DateTime.UtcNow < deadline)
        {
            host.Step();
            Thread.Sleep(2);
        }
        Assert.Equal(4, results.Count);
        // Worker threads may finish in any order, so the results are sorted before comparison.
        Assert.Equal(["deutscher Titel", "none", "shared notes", "shared other"], results.Order());
    }

    [Fact]
    public void Lookups_turn_line_break_placeholders_into_crlf_and_fill_arguments()
    {
        _data.WriteContent("LumoText.json", """
            {
              "Two": "A$$$B",
              "Level": "Level {0} of {1}",
              "Empty": "",
              "Number": 5,
              "Bad": "{0} and {2}"
            }
            """);
        LString.Load_LumoText();

        Assert.Equal("A\r\nB", LocalizedUtil.T("Two"));
        Assert.Equal("Level 3 of 10", LocalizedUtil.T("Level", 3, 10));
        // ToLocalized takes no arguments here and leaves the placeholders in place, whereas T with
        // 3 and 10 fills them.
        Assert.Equal("Level {0} of {1}", LocalizedUtil.ToLocalized("Level"));
        Assert.Equal("5", LocalizedUtil.T("Number"));
        Assert.Equal("Empty", LocalizedUtil.T("Empty")); // an empty translation counts as missing
        // Whatever has been reported so far must mention Empty, which means the numeric value 5
        // was accepted as text without an error.
        Assert.DoesNotContain(_data.Errors, e => !e.Contains("Empty", StringComparison.Ordinal));

        // A translation whose placeholders do not fit is shown as it is, and reported.
        Assert.Equal("{0} and {2}", LocalizedUtil.T("Bad", "x"));
        Assert.Contains(_data.Errors, e => e.Contains("Bad", StringComparison.Ordinal));
    }

    [Fact]
    public void Missing_keys_come_back_as_the_key_and_are_reported()
    {
        _data.WriteContent("LumoText.json", """{"Known":"known"}""");
        // The key and its translation differ only in case, so getting the capitalised form proves
        // that the file on disk was not read by the lookup itself.
        Assert.Equal("Known", LocalizedUtil.T("Known")); // before any table: soft failure

        LString.Load_LumoText();

        Assert.Equal("Nope", LocalizedUtil.T("Nope"));
        // The key holds a placeholder on purpose: with no translation found, 42 is ignored and {0}
        // stays visible.
        Assert.Equal("Nope {0}", LocalizedUtil.T("Nope {0}", 42)); // not formatted
        Assert.Contains("没有找到相应的本地化字符串:Nope", _data.Errors);
        Assert.Contains("没有找到相应的本地化字符串:Nope {0}", _data.Errors);
    }

    [Fact]
    public void A_repeated_key_is_reported_and_the_later_value_wins()
    {
        // Two kinds of repeat are covered: K appears twice within one file, and Other appears
        // again in a second table loaded later.
        _data.WriteContent("LumoText.json", """{"K":"first","Other":"o","K":"second"}""");
        _data.WriteContent("ScriptText.json", """{"Other":"from scripts"}""");

        LString.Load_LumoText();
        Assert.Equal("second", LocalizedUtil.T("K"));
        Assert.Contains("发现重复的keyK,将替换该key对应的值", _data.Errors);

        LString.Load_ScriptText();
        Assert.Equal("from scripts", LocalizedUtil.T("Other"));
        Assert.Contains("发现重复的keyOther,将替换该key对应的值", _data.Errors);
        // Loading the second table merges into the first instead of replacing it: K and Other
        // remain, each stored once.
        Assert.Equal(2, LocalizedDict.Ins.Dict.Count);
    }

    /// <summary>
    /// A null content means no file is written at all, while an empty string writes an empty file,
    /// which is reported as not being a JSON object rather than as invalid JSON.
    /// </summary>
    [Theory]
    [InlineData(null, "没有找到当前语言对应的资源LumoText")]
    [InlineData("""["a","b"]""", "不是JSON对象")]
    [InlineData("""{"a": "unterminated""", "不是有效的JSON")]
    [InlineData("", "不是JSON对象")]
    public void A_missing_or_malformed_table_is_reported_and_loads_nothing(string? content, string error)
    {
        if (content is not null)
            _data.WriteContent("LumoText.json", content);

        LString.Load_LumoText();

        Assert.Empty(LocalizedDict.Ins.Dict);
        Assert.Contains(_data.Errors, e => e.Contains(error, StringComparison.Ordinal));
        // Lookups keep working after a failed load and hand back the key.
        Assert.Equal("a", LocalizedUtil.T("a"));
    }

    [Fact]
    public void Unloading_empties_the_table()
    {
        _data.WriteContent("LumoText.json", """{"K":"v"}""");
        LString.Load_LumoText();
        Assert.Equal("v", LocalizedUtil.T("K"));

        LocalizedDict.UnLoad();

        // Ins stays usable after UnLoad and presents an empty dictionary.
        Assert.Empty(LocalizedDict.Ins.Dict);
        Assert.Equal("K", LocalizedUtil.T("K"));
    }

    /// <summary>
    /// One Chinese character is enough, as in x钻. Katakana and Cyrillic count as neither Chinese
    /// nor English, and digits, punctuation and empty text match nothing.
    /// </summary>
    [Theory]
    [InlineData("你好", true, true)]
    [InlineData("abc", false, true)]
    [InlineData("123 !?", false, false)]
    [InlineData("Привет", false, false)]
    [InlineData("カタカナ", false, false)]
    [InlineData("x钻", true, true)]
    [InlineData("", false, false)]
    public void Script_detection(string text, bool chinese, bool chineseOrEnglish)
    {
        Assert.Equal(chinese, LocalizedUtil.ContainChinese(text));
        Assert.Equal(chineseOrEnglish, LocalizedUtil.ContainChineseOrEnglish(text));
    }

    /// <summary>
    /// Replacement runs from the left: of four dollar signs the first three become the line break
    /// and the fourth survives, so converting back restores all four.
    /// </summary>
    [Theory]
    [InlineData("a$$$b$$$", "a\r\nb\r\n")]
    [InlineData("$$$$", "\r\n$")]
    [InlineData("no breaks", "no breaks")]
    public void Line_break_placeholders_convert_both_ways(string table, string shown)
    {
        Assert.Equal(shown, LocalizedUtil.RecoverNewLine(table));
        Assert.Equal(table, LocalizedUtil.ReplaceNewLine(shown));
    }

    [Fact]
    public void Every_key_used_by_code_is_its_own_name()
    {
        // IsLiteral keeps only the constants; the three excluded names are not held to the rule
        // that a constant's value equals its name.
        var keys = typeof(LString).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.Name is not ("LumoText" or "ScriptText" or "UIText"));
        foreach (var field in keys)
            Assert.Equal(field.Name, field.GetValue(null));
    }
}

/// <summary>The shipped English table against the keys the code uses.</summary>
public class ShippedTextTests
{
    [Fact]
    public void The_english_table_translates_every_key_used_by_code()
    {
        // Unlike the tests above, this one asks for no content of its own and writes none.
        using var data = new TempGameData();
        LocalizedDict.UnLoad();
        try
        {
            Localization.Init(LanguageEnum.en);
            LString.Load_LumoText();

            var keys = typeof(LString).GetFields(BindingFlags.Public | BindingFlags.Static)
                .Where(f => f.IsLiteral && f.Name is not ("LumoText" or "ScriptText" or "UIText"))
                .Select(f => (string)f.GetValue(null)!)
                .ToList();
            // The exact count keeps the check from passing on an empty list, and it must be
            // updated whenever a key constant is added or removed.
            Assert.Equal(34, keys.Count);
            // An empty translation counts as missing here, just as it does in a lookup.
            var missing = keys.Where(k => !LocalizedDict.Ins.Dict.TryGetValue(k, out var v) || v.Length == 0).ToList();
            Assert.Empty(missing);
            Assert.Empty(data.Errors);
        }
        finally
        {
            // Runs even after a failed assertion, so the English table and language do not stay
            // loaded for later tests.
            LocalizedDict.UnLoad();
            Localization.Init(LanguageEnum.unkonwn);
        }
    }
}

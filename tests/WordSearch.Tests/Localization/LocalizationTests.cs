/*
 * Covers how a LanguageEnum is chosen, from a stored name, a streaming asset or the device locale,
 * and what setting it changes: thread culture, change event, log line and asset path prefix.
 * Localization keeps its language in static state, so tests that change it put unkonwn back in a
 * finally block. TempGameData supplies the content and stored values, and collects the log lines
 * and errors that the assertions read.
 */
using System.Globalization;
using VPlugin.Localization;
using WordSearch.Engine;
using WordSearch.Tests.PlayerData;

namespace WordSearch.Tests.LocalizationTests;

public class LocalizationTests
{
    [Theory]
    [InlineData(LanguageEnum.en, "en-US")]
    [InlineData(LanguageEnum.zh, "zh-CN")]
    [InlineData(LanguageEnum.zht, "zh-TW")]
    [InlineData(LanguageEnum.vi, "fr-FR")]
    [InlineData(LanguageEnum.jp, "ja-JP")]
    [InlineData(LanguageEnum.kr, "ko-KR")]
    [InlineData(LanguageEnum.de, "de-DE")]
    [InlineData(LanguageEnum.fr, "fr-FR")]
    [InlineData(LanguageEnum.ru, "ru-RU")]
    [InlineData(LanguageEnum.pt, "pt-PT")]
    [InlineData(LanguageEnum.es, "es-ES")]
    [InlineData(LanguageEnum.it, "it-IT")]
    [InlineData(LanguageEnum.nl, "nl-NL")]
    [InlineData(LanguageEnum.unkonwn, "en-US")]
    public void Setting_the_language_sets_the_thread_culture(LanguageEnum language, string culture)
    {
        using var data = new TempGameData();
        var changes = new List<(LanguageEnum, LanguageEnum)>();
        Action<LanguageEnum, LanguageEnum> handler = (o, n) => changes.Add((o, n));
        // Starting from a known language before subscribing makes the old value in the event
        // predictable and keeps this call out of the list. The row for it also expects one entry,
        // (it, it): setting the current language again still raises the event.
        Localization.Init(LanguageEnum.it);
        Localization.OnLanguageChanged += handler;
        string threadCulture;
        try
        {
            Localization.Language = language;
            // Read before the finally block, whose Init sets the culture again and would hide the
            // result.
            threadCulture = CultureInfo.CurrentCulture.Name;
        }
        finally
        {
            // The event is static, so a handler left behind would keep firing during later tests.
            Localization.OnLanguageChanged -= handler;
            Localization.Init(LanguageEnum.unkonwn);
        }

        Assert.Equal(culture, threadCulture);
        Assert.Equal([(LanguageEnum.it, language)], changes);
        Assert.Contains(data.Lines, l => l.Text == "设置语言:" + language);
    }

    [Fact]
    public void The_thread_culture_follows_the_language_for_numbers_and_case()
    {
        using var data = new TempGameData();
        try
        {
            Localization.Init(LanguageEnum.vi);
            Assert.Equal("fr-FR", CultureInfo.CurrentCulture.Name);
            // The vi language runs under fr-FR, whose decimal separator is a comma; number text
            // meant for storage or parsing therefore must not rely on the thread culture.
            Assert.Equal("1,5", 1.5.ToString(CultureInfo.CurrentCulture));

            Localization.Init(LanguageEnum.en);
            Assert.Equal("en-US", CultureInfo.CurrentCulture.Name);
            Assert.Equal("1.5", 1.5.ToString(CultureInfo.CurrentCulture));
            Assert.Equal("WORD", "word".ToUpper(CultureInfo.CurrentCulture));
        }
        finally
        {
            Localization.Init(LanguageEnum.unkonwn);
        }
    }

    [Fact]
    public void Every_language_has_its_folder_and_the_unknown_one_none()
    {
        // Walks the whole enum, so a language added without a matching LanguagePath entry fails
        // here. The folder is the member name plus a slash, such as "zht/".
        foreach (var language in Enum.GetValues<LanguageEnum>())
            Assert.Equal(language == LanguageEnum.unkonwn ? "" : language + "/", Localization.LanguagePath[language]);

        Localization.Init(LanguageEnum.unkonwn);
        Assert.Equal("", Localization.CurrentPath);
        // With an empty prefix the path comes back unchanged.
        Assert.Equal("UI/HallBoard", Localization.ConvertAssetPath("UI/HallBoard"));

        try
        {
            Localization.Init(LanguageEnum.zht);
            Assert.Equal("zht/UI/HallBoard", Localization.ConvertAssetPath("UI/HallBoard"));
        }
        finally
        {
            Localization.Init(LanguageEnum.unkonwn);
        }
    }

    /// <summary>
    /// Underscore and hyphen both separate the parts, and an encoding or @ suffix is ignored. For
    /// Chinese, a script tag outranks the region: zh-Hans-HK is simplified despite HK. Polish shows
    /// that a locale can be recognised by name and still have no game language.
    /// </summary>
    [Theory]
    [InlineData("en_US.UTF-8", LanguageEnum.en, "English")]
    [InlineData("en", LanguageEnum.en, "English")]
    [InlineData("zh_CN.UTF-8", LanguageEnum.zh, "ChineseSimplified")]
    [InlineData("zh", LanguageEnum.zh, "ChineseSimplified")]
    [InlineData("zh_TW.UTF-8", LanguageEnum.zht, "ChineseTraditional")]
    [InlineData("zh-Hant-HK", LanguageEnum.zht, "ChineseTraditional")]
    [InlineData("zh-Hans-HK", LanguageEnum.zh, "ChineseSimplified")]
    [InlineData("zh_SG", LanguageEnum.zh, "ChineseSimplified")]
    [InlineData("vi_VN", LanguageEnum.vi, "Vietnamese")]
    [InlineData("ja_JP.eucJP", LanguageEnum.jp, "Japanese")]
    [InlineData("ko-KR", LanguageEnum.kr, "Korean")]
    [InlineData("pt_BR.UTF-8", LanguageEnum.pt, "Portuguese")]
    [InlineData("nl_BE", LanguageEnum.nl, "Dutch")]
    [InlineData("de_AT@euro", LanguageEnum.de, "German")]
    [InlineData("pl_PL.UTF-8", LanguageEnum.unkonwn, "Polish")]
    [InlineData("", LanguageEnum.unkonwn, "Unknown")]
    public void Device_locales_map_to_languages(string locale, LanguageEnum expected, string systemName)
    {
        Assert.Equal(expected, Localization.FromSystemLanguage(locale, out string name));
        Assert.Equal(systemName, name);
    }

    /// <summary>
    /// A usable name in the file wins; otherwise the device locale decides. Numbers need a check of
    /// their own, because .NET enum parsing accepts "5000" as a value without a member.
    /// </summary>
    [Theory]
    [InlineData("jp", LanguageEnum.jp)]
    [InlineData("zht\n", LanguageEnum.zht)] // a final line break is forgiven
    [InlineData("JP", LanguageEnum.de)] // names are case-sensitive: falls back to the device
    [InlineData("japanese", LanguageEnum.de)]
    [InlineData("5000", LanguageEnum.de)] // a number names no member
    [InlineData(null, LanguageEnum.de)] // no file
    public void The_streaming_asset_fixes_the_language_else_the_device_decides(string? file, LanguageEnum expected)
    {
        using var data = new TempGameData(ownContent: true);
        if (file is not null)
            data.WriteContent("StreamingAssets/language.txt", file);
        string? saved = Environment.GetEnvironmentVariable("LC_ALL");
        // Pins the device to German, so the fallback rows do not depend on the machine. The
        // variable belongs to the whole process and is restored afterwards; a null saved value
        // removes it again.
        Environment.SetEnvironmentVariable("LC_ALL", "de_DE.UTF-8");
        try
        {
            Assert.Equal(expected, Localization.SystemLang);
        }
        finally
        {
            Environment.SetEnvironmentVariable("LC_ALL", saved);
        }

        // The source is inferred from the result, so no row may put "de" in the file: it would
        // look like the device fallback.
        bool fromFile = expected != LanguageEnum.de;
        Assert.Equal(fromFile, data.Lines.Any(l => l.Text.StartsWith("使用StreamingAsset中的语言:", StringComparison.Ordinal)));
        Assert.Equal(!fromFile, data.Lines.Any(l => l.Text == "没有找到StreamingAsset中的语言,使用系统语言:German => de"));
        // A file that is there but names nothing is content at fault and is reported.
        Assert.Equal(file is not null && !fromFile, data.Errors.Any(e => e.Contains("language.txt", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Unlike the asset file, a stored name matches in any case, so "EN" works. The name "unkonwn"
    /// is a member but counts as no choice. Whatever detection returns, these rows end in English:
    /// "klingon" with jp detected gives en.
    /// </summary>
    [Theory]
    [InlineData("en", LanguageEnum.jp, LanguageEnum.en, false)]
    [InlineData("EN", LanguageEnum.jp, LanguageEnum.en, false)]
    [InlineData("zh", LanguageEnum.en, LanguageEnum.zh, false)] // a stored name is used even outside the automatic set
    [InlineData("Zht", LanguageEnum.en, LanguageEnum.zht, false)]
    [InlineData("klingon", LanguageEnum.jp, LanguageEnum.en, true)]
    [InlineData("2000", LanguageEnum.jp, LanguageEnum.en, true)] // a number names no member
    [InlineData("unkonwn", LanguageEnum.en, LanguageEnum.en, true)]
    [InlineData(null, LanguageEnum.en, LanguageEnum.en, true)]
    [InlineData(null, LanguageEnum.fr, LanguageEnum.en, true)] // detection gives only English
    [InlineData("", LanguageEnum.unkonwn, LanguageEnum.en, true)]
    public void The_start_language_is_the_stored_one_else_english(string? stored, LanguageEnum detected, LanguageEnum expected, bool detects)
    {
        // Records whether the callback ran, since detection must be skipped when the stored name
        // is usable.
        bool asked = false;
        var chosen = Localization.ChooseStartLanguage(stored, () => { asked = true; return detected; });

        Assert.Equal(expected, chosen);
        Assert.Equal(detects, asked);
    }

    [Fact]
    public void The_start_language_reads_the_encrypted_lang_value()
    {
        using var data = new TempGameData(ownContent: true);
        // Must run before the value is stored: it shows the English default while no "lang" entry
        // exists.
        Assert.Equal(LanguageEnum.en, Localization.ChooseStartLanguage());

        // The overload without arguments reads the preference itself, so the value has to be
        // written through PlayerPrefsAES under the same key.
        Game.PlayerPrefsAES.SetString("lang", "ru");
        Assert.Equal(LanguageEnum.ru, Localization.ChooseStartLanguage());
    }
}

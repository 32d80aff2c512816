using System.Globalization;
using WordSearch.Engine;

namespace VPlugin.Localization;

/// <summary>
/// The current language, the culture of the running thread that goes with it, and the resource
/// folder of each language ("en/", "zht/" …; none while the language is unknown).
/// </summary>
public static class Localization
{
    /// <summary>The packaged streaming asset that may fix the language of a build.</summary>
    public const string LANGUAGE_FILE = "language.txt";

    /// <summary>The culture used when a language has none of its own.</summary>
    public const string DEFAULT_CULTURE = "en-US";

    /// <summary>The languages the start-up accepts from detection; anything else gives English.</summary>
    public static readonly IReadOnlyList<LanguageEnum> AutoLanguages = [LanguageEnum.en];

    private static LanguageEnum _language = LanguageEnum.unkonwn;

    /// <summary>The culture of each language.</summary>
    public static readonly IReadOnlyDictionary<LanguageEnum, CultureInfo> CultureInfos = new Dictionary<LanguageEnum, CultureInfo>
    {
        [LanguageEnum.en] = CultureInfo.GetCultureInfo("en-US"),
        [LanguageEnum.zh] = CultureInfo.GetCultureInfo("zh-CN"),
        [LanguageEnum.zht] = CultureInfo.GetCultureInfo("zh-TW"),
        // Vietnamese shares the French culture.
        [LanguageEnum.vi] = CultureInfo.GetCultureInfo("fr-FR"),
        [LanguageEnum.jp] = CultureInfo.GetCultureInfo("ja-JP"),
        [LanguageEnum.kr] = CultureInfo.GetCultureInfo("ko-KR"),
        [LanguageEnum.de] = CultureInfo.GetCultureInfo("de-DE"),
        [LanguageEnum.fr] = CultureInfo.GetCultureInfo("fr-FR"),
        [LanguageEnum.ru] = CultureInfo.GetCultureInfo("ru-RU"),
        [LanguageEnum.pt] = CultureInfo.GetCultureInfo("pt-PT"),
        [LanguageEnum.es] = CultureInfo.GetCultureInfo("es-ES"),
        [LanguageEnum.it] = CultureInfo.GetCultureInfo("it-IT"),
        [LanguageEnum.nl] = CultureInfo.GetCultureInfo("nl-NL"),
    };

    /// <summary>The resource folder prefix of each language: its member name and "/", empty for <see cref="LanguageEnum.unkonwn"/>.</summary>
    public static readonly IReadOnlyDictionary<LanguageEnum, string> LanguagePath =
        Enum.GetValues<LanguageEnum>().ToDictionary(l => l, l => l == LanguageEnum.unkonwn ? "" : l + "/");

    /// <summary>Raised after every change of the language with the old and the new one.</summary>
    public static event Action<LanguageEnum, LanguageEnum>? OnLanguageChanged;

    /// <summary>The current language; setting it also sets the culture of the running thread.</summary>
    public static LanguageEnum Language
    {
        get => _language;
        set => LanguageChange(value);
    }

    public static void Init(LanguageEnum language) => Language = language;

    /// <summary>The folder prefix of the current language.</summary>
    public static string CurrentPath => LanguagePath.TryGetValue(_language, out string? p) ? p : "";

    /// <summary>The path inside the current language's folder.</summary>
    public static string ConvertAssetPath(string path) => CurrentPath + path;

    /// <summary>The culture of a language, "en-US" for one without its own.</summary>
    public static CultureInfo CultureOf(LanguageEnum language) =>
        CultureInfos.TryGetValue(language, out var culture) ? culture : CultureInfo.GetCultureInfo(DEFAULT_CULTURE);

    /// <summary>
    /// The detected language: the member named by the packaged "language.txt" when there is one,
    /// otherwise the device's language (<see cref="LanguageEnum.unkonwn"/> for one the game does not know).
    /// </summary>
    public static LanguageEnum SystemLang
    {
        get
        {
            if (Resources.ReadStreamingAsset(LANGUAGE_FILE, out string? text, out _))
            {
                // Only surrounding white space (a final line break) is forgiven; the name itself
                // must be a member name, letter case included.
                string name = (text ?? "").Trim();
                if (TryParseMemberName(name, ignoreCase: false, out LanguageEnum fromFile))
                {
                    Log.Info("使用StreamingAsset中的语言:" + name + " => " + fromFile);
                    return fromFile;
                }
                Log.Error($"StreamingAsset中的{LANGUAGE_FILE}没有指定有效的语言: \"{name}\", 改用系统语言");
            }
            LanguageEnum system = FromSystemLanguage(DeviceLocale(), out string systemName);
            Log.Info("没有找到StreamingAsset中的语言,使用系统语言:" + systemName + " => " + system);
            return system;
        }
    }

    /// <summary>
    /// The language the game starts in: the stored "lang" value when it names a language (any
    /// letter case, used even when detection would never give it), otherwise the detected
    /// language when it is one of <see cref="AutoLanguages"/>, otherwise English.
    /// </summary>
    public static LanguageEnum ChooseStartLanguage() =>
        ChooseStartLanguage(Game.PlayerPrefsAES.GetString("lang", null), () => SystemLang);

    /// <summary><see cref="ChooseStartLanguage()"/> with the stored value and the detection given.</summary>
    public static LanguageEnum ChooseStartLanguage(string? stored, Func<LanguageEnum> detect)
    {
        if (TryParseMemberName(stored, ignoreCase: true, out LanguageEnum language) && language != LanguageEnum.unkonwn)
            return language;
        LanguageEnum detected = detect();
        return AutoLanguages.Contains(detected) ? detected : LanguageEnum.en;
    }

    /// <summary>
    /// Maps a device locale ("fr_FR.UTF-8", "zh-TW", "zh-Hant-HK", "en") to a language; the
    /// name of the device language (Chinese ones as ChineseSimplified or ChineseTraditional) is
    /// given for the log.
    /// </summary>
    public static LanguageEnum FromSystemLanguage(string? locale, out string systemName)
    {
        string tag = (locale ?? "").Split('.', '@')[0].Replace('_', '-').Trim();
        string[] parts = tag.Split('-', StringSplitOptions.RemoveEmptyEntries);
        string lang = parts.Length > 0 ? parts[0].ToLowerInvariant() : "";
        switch (lang)
        {
            case "zh":
                // The script decides when it is given; otherwise the regions that write traditional characters.
                var subtags = parts.Skip(1).Select(p => p.ToUpperInvariant()).ToList();
                bool traditional = subtags.Contains("HANT")
                    || (!subtags.Contains("HANS") && subtags.Any(p => p is "TW" or "HK" or "MO"));
                systemName = traditional ? "ChineseTraditional" : "ChineseSimplified";
                return traditional ? LanguageEnum.zht : LanguageEnum.zh;
            case "nl": systemName = "Dutch"; return LanguageEnum.nl;
            case "en": systemName = "English"; return LanguageEnum.en;
            case "fr": systemName = "French"; return LanguageEnum.fr;
            case "de": systemName = "German"; return LanguageEnum.de;
            case "it": systemName = "Italian"; return LanguageEnum.it;
            case "ja": systemName = "Japanese"; return LanguageEnum.jp;
            case "ko": systemName = "Korean"; return LanguageEnum.kr;
            case "pt": systemName = "Portuguese"; return LanguageEnum.pt;
            case "ru": systemName = "Russian"; return LanguageEnum.ru;
            case "es": systemName = "Spanish"; return LanguageEnum.es;
            case "vi": systemName = "Vietnamese"; return LanguageEnum.vi;
        }
        systemName = EnglishLanguageName(lang);
        return LanguageEnum.unkonwn;
    }

    /// <summary>
    /// The device's locale: LC_ALL, LC_MESSAGES or LANG (the first one set, "C" and "POSIX"
    /// counting as unset), else the culture the system was installed with. Read afresh each time,
    /// so the culture set for the current language does not count.
    /// </summary>
    internal static string DeviceLocale()
    {
        foreach (string variable in (string[])["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            string? value = Environment.GetEnvironmentVariable(variable);
            if (!string.IsNullOrWhiteSpace(value) && value is not "C" and not "POSIX" && !value.StartsWith("C.", StringComparison.Ordinal))
                return value;
        }
        return CultureInfo.InstalledUICulture.Name;
    }

    private static void LanguageChange(LanguageEnum language)
    {
        Log.Info("设置语言:" + language);
        LanguageEnum old = _language;
        _language = language;
        CultureInfo.CurrentCulture = CultureOf(language);
        OnLanguageChanged?.Invoke(old, language);
    }

    private static bool TryParseMemberName(string? text, bool ignoreCase, out LanguageEnum language)
    {
        language = LanguageEnum.unkonwn;
        if (string.IsNullOrEmpty(text))
            return false;
        var comparison = ignoreCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        foreach (string name in Enum.GetNames<LanguageEnum>())
        {
            if (string.Equals(name, text, comparison))
            {
                language = Enum.Parse<LanguageEnum>(name);
                return true;
            }
        }
        return false;
    }

    private static string EnglishLanguageName(string lang)
    {
        if (lang.Length == 0)
            return "Unknown";
        try
        {
            var culture = CultureInfo.GetCultureInfo(lang);
            return string.IsNullOrEmpty(culture.EnglishName) ? lang : culture.EnglishName;
        }
        catch (CultureNotFoundException)
        {
            return lang;
        }
    }
}

using System.Text.RegularExpressions;

namespace VPlugin.Localization;

/// <summary>Lookups of translated strings and small helpers for the text tables.</summary>
public static class LocalizedUtil
{
    /// <summary>How a line break is written inside a translation.</summary>
    public const string NEWLINE_PLACEHOLDER = "$$$";

    public const string RegexChineseStr = "[\u4e00-\u9fa5]";
    public const string RegexEnglishStr = "[a-zA-Z]";

    private static readonly Regex ChineseRegex = new(RegexChineseStr, RegexOptions.CultureInvariant);
    private static readonly Regex EnglishRegex = new(RegexEnglishStr, RegexOptions.CultureInvariant);

    /// <summary>The translation of <paramref name="str"/>, or the key itself when there is none.</summary>
    public static string ToLocalized(string str) => LocalizedDict.Localized(str);

    /// <summary>The translation of <paramref name="str"/> with "{0}", "{1}" … filled from <paramref name="args"/>.</summary>
    public static string ToLocalized(string str, params object?[]? args) => LocalizedDict.Localized(str, args);

    /// <summary>Short form of <see cref="ToLocalized(string)"/>.</summary>
    public static string T(string str) => LocalizedDict.Localized(str);

    /// <summary>Short form of <see cref="ToLocalized(string, object[])"/>.</summary>
    public static string T(string str, params object?[]? args) => LocalizedDict.Localized(str, args);

    /// <summary>Turns every "$$$" into "\r\n".</summary>
    public static string RecoverNewLine(string str) => str.Replace(NEWLINE_PLACEHOLDER, "\r\n", StringComparison.Ordinal);

    /// <summary>Turns every "\r\n" into "$$$" (for writing tables).</summary>
    public static string ReplaceNewLine(string str) => str.Replace("\r\n", NEWLINE_PLACEHOLDER, StringComparison.Ordinal);

    /// <summary>True when the text holds a CJK unified ideograph (U+4E00 to U+9FA5).</summary>
    public static bool ContainChinese(string str) => ChineseRegex.IsMatch(str);

    /// <summary>True when the text holds a CJK ideograph or a Latin letter.</summary>
    public static bool ContainChineseOrEnglish(string str) => ChineseRegex.IsMatch(str) || EnglishRegex.IsMatch(str);
}

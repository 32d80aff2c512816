/*
 * Checks text measuring with the fallback font for Chinese characters, and the lookup of font
 * families through fontconfig. The tests use real fonts, so they depend on what is installed:
 * DejaVu, Inter and the Droid fallback. Widths are compared with loose bounds, while font files
 * are compared by name.
 */
using WordSearch.Engine;

namespace WordSearch.Engine.Tests.Fonts;

public class FontTests
{
    [Fact]
    public void Characters_the_main_font_lacks_are_measured_from_the_CJK_fallback()
    {
        // The game's Latin font has no Chinese glyphs; the developer panel's labels are Chinese.
        var font = Font.Default;
        var size = 40f;
        var latin = font.Measure("WORD", size);
        var chinese = font.Measure("当前关卡", size);
        Assert.True(latin.X > size, $"latin width {latin.X}");
        // A CJK glyph is about as wide as the font size, so four come to roughly 160 at size 40;
        // the bound of 120 leaves room for side bearings.
        Assert.True(chinese.X > 3 * size, $"four CJK glyphs measured {chinese.X} wide at size {size}");
    }

    [Fact]
    public void The_fallback_added_on_first_need_leaves_the_main_font_s_measures_as_they_were()
    {
        // a font of its own, so no other test has made it need the fallback yet
        var font = Font.FromFile("fallback-probe", Font.Default.FilePath);
        // ToList measures right here. Left lazy, the query would first run inside the assertion,
        // after the fallback was added, and the comparison would prove nothing.
        var before = new[] { 12f, 38f, 80f }.Select(s => (font.Measure("Level 12 Free Bonus", s), font.LineHeight(s))).ToList();
        // This first Chinese text is what makes the font add its fallback, so it has to stand
        // between the two measurements.
        var chinese = font.Measure("当前关卡", 40);
        var after = new[] { 12f, 38f, 80f }.Select(s => (font.Measure("Level 12 Free Bonus", s), font.LineHeight(s))).ToList();
        Assert.Equal(before, after);
        Assert.True(chinese.X > 3 * 40, $"four CJK glyphs measured {chinese.X} wide");
    }

    /// <summary>
    /// The second row is in lower case, so the lookup must ignore case.
    /// </summary>
    [Theory]
    [InlineData("DejaVu Sans", "DejaVuSans.ttf")]
    [InlineData("dejavu sans mono", "DejaVuSansMono.ttf")]
    [InlineData("Inter", "Inter-Regular.otf")]
    public void A_family_the_system_has_is_found_by_fontconfig(string family, string file)
    {
        Assert.Equal(file, Path.GetFileName(Font.Match(family)));
        var font = Font.Get(family);
        Assert.NotNull(font);
        Assert.Equal(file, Path.GetFileName(font.FilePath));
    }

    /// <summary>
    /// Two of the names carry shell syntax that would create the probe file if a shell ever
    /// interpreted them; they must reach fontconfig as plain text.
    /// </summary>
    [Theory]
    [InlineData("No Such Family 7f3a")]
    [InlineData("Inter\" ; touch /tmp/wordsearch-font-probe; echo \"")]
    [InlineData("$(touch /tmp/wordsearch-font-probe)")]
    public void A_family_the_system_lacks_gets_fontconfigs_best_guess_and_is_never_run_by_a_shell(string family)
    {
        // A file left by an earlier run would fail the last check. Delete does nothing when there
        // is none.
        File.Delete("/tmp/wordsearch-font-probe");
        var guess = Font.Match(family);
        // An unknown family gets the same file as the generic sans-serif, so callers still have a
        // font to use.
        Assert.Equal(Font.Match("sans-serif"), guess);
        Assert.False(File.Exists("/tmp/wordsearch-font-probe"));
    }

    [Fact]
    public void The_CJK_fallback_is_the_Droid_fallback_font_when_the_system_has_it()
    {
        // scripts/setup.sh installs fonts-droid-fallback
        var path = Font.FindCjkFallback();
        Assert.NotNull(path);
        Assert.Contains("DroidSansFallback", Path.GetFileName(path));
        Assert.True(File.Exists(path));
    }
}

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
        Assert.True(chinese.X > 3 * size, $"four CJK glyphs measured {chinese.X} wide at size {size}");
    }

    [Fact]
    public void The_fallback_added_on_first_need_leaves_the_main_font_s_measures_as_they_were()
    {
        // a font of its own, so no other test has made it need the fallback yet
        var font = Font.FromFile("fallback-probe", Font.Default.FilePath);
        var before = new[] { 12f, 38f, 80f }.Select(s => (font.Measure("Level 12 Free Bonus", s), font.LineHeight(s))).ToList();
        var chinese = font.Measure("当前关卡", 40);
        var after = new[] { 12f, 38f, 80f }.Select(s => (font.Measure("Level 12 Free Bonus", s), font.LineHeight(s))).ToList();
        Assert.Equal(before, after);
        Assert.True(chinese.X > 3 * 40, $"four CJK glyphs measured {chinese.X} wide");
    }
}

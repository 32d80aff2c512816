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
}

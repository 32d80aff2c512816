/*
 * Checks QRGenerator by decoding its pictures with an independent reader, by examining the pixels
 * of one picture, and by feeding it text it must refuse. The pixel test relies on the picture
 * being a square grid of equal modules and samples points in each. Refusals give null and a logged
 * error, not an exception.
 */
using GameClient;
using WordSearch.Engine;
using WordSearch.Tests.PlayerData;

namespace WordSearch.Tests.ClientNet;

public sealed class QRGeneratorTests
{
    [Theory]
    [InlineData("https://example.com/app")]
    [InlineData("http://127.0.0.1:8080/ucenter/user/reset_password.html")]
    [InlineData("https://web.example.com/user/my.html?data=%7B%22appid%22%3A%22A1%22%2C%22token%22%3A%22t%22%2C%22redirect%22%3Afalse%7D")]
    [InlineData("单词搜索 — übung")]
    public void The_code_reads_back_as_the_text(string text)
    {
        var picture = QRGenerator.EncodeString(text);

        Assert.NotNull(picture);
        Assert.Equal(text, QRCodes.Decode(picture));
    }

    [Fact]
    public void Modules_are_twenty_pixel_squares_in_the_given_colours_with_a_light_margin()
    {
        var dark = new Color(0.2f, 0.4f, 0.6f);
        var light = new Color(1f, 1f, 0.8f);
        var picture = QRGenerator.EncodeString("https://example.com/a", dark, light)!;

        Assert.Equal(picture.Width, picture.Height);
        // Checked before the division, which would silently round away a partial module.
        Assert.Equal(0, picture.Width % QRGenerator.MODULE_PIXELS);
        int modules = picture.Width / QRGenerator.MODULE_PIXELS;
        // Version 2 (25 modules) for this text at level L, plus four light modules on each side.
        Assert.Equal(25 + 8, modules);

        var (dr, dg, db, _) = dark.ToBytes();
        var (lr, lg, lb, _) = light.ToBytes();
        // Pixels are rows of four bytes, so in a picture 660 wide, pixel (80, 80) starts at (80 *
        // 660 + 80) * 4 = 211520. A third colour, such as a blended edge, fails the test.
        bool Dark(int x, int y)
        {
            int i = (y * picture.Width + x) * 4;
            var p = picture.Pixels;
            if (p[i] == dr && p[i + 1] == dg && p[i + 2] == db) return true;
            Assert.True(p[i] == lr && p[i + 1] == lg && p[i + 2] == lb, $"pixel {x},{y} is neither colour");
            return false;
        }

        // Every module is one colour throughout its square.
        for (int my = 0; my < modules; my++)
        for (int mx = 0; mx < modules; mx++)
        {
            int x0 = mx * QRGenerator.MODULE_PIXELS, y0 = my * QRGenerator.MODULE_PIXELS;
            bool first = Dark(x0, y0);
            // The opposite corner and an off-centre point stand for the whole square, avoiding a
            // check of every pixel.
            Assert.Equal(first, Dark(x0 + QRGenerator.MODULE_PIXELS - 1, y0 + QRGenerator.MODULE_PIXELS - 1));
            Assert.Equal(first, Dark(x0 + 7, y0 + 13));
            if (mx < 4 || my < 4 || mx >= modules - 4 || my >= modules - 4)
                Assert.False(first, $"margin module {mx},{my} is dark");
        }
        // The top-left finder pattern starts right inside the margin.
        Assert.True(Dark(4 * QRGenerator.MODULE_PIXELS, 4 * QRGenerator.MODULE_PIXELS));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("x", 5000)]
    public void Text_that_cannot_be_encoded_gives_no_picture(string? text, int repeat = 1)
    {
        // Captures the log, so the error line can be checked without a full fixture.
        using var data = new TempGameData();
        // Null is passed on as it is, because Concat would turn it into an empty string. The 5000
        // characters exceed what the largest QR code holds.
        string? input = text is null ? null : string.Concat(Enumerable.Repeat(text, repeat));

        Assert.Null(QRGenerator.EncodeString(input));
        Assert.Contains(data.Errors, e => e.StartsWith("[QRGenerator]", StringComparison.Ordinal));
    }
}

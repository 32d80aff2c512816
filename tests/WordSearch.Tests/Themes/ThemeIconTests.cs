/*
 * Takes the theme names from the shipped list and checks the picture each name leads to, so a
 * theme added without a proper icon fails under its own name. The names feed both the per-theme
 * cases and the comparison across the whole atlas; a last test looks up the fixed UI sprites by
 * name.
 */
using Game;
using UI;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace WordSearch.Tests.Themes;

/// <summary>The shipped "Theme" atlas holds an icon for every theme of the shipped theme list.</summary>
public sealed class ThemeIconTests
{
    private static List<string> Names() =>
        JArray.Parse(Resources.Load<TextAsset>(GameController.ThemeListResource)!.Text)!.Select(e => e["name"].AsString()!).ToList();

    public static TheoryData<string> ThemeNames() => new(Names());

    [Theory]
    [MemberData(nameof(ThemeNames))]
    public void Every_theme_has_a_square_icon_of_the_common_size(string name)
    {
        var icon = new GameController.Theme { Name = name }.Icon;

        Assert.NotNull(icon);
        Assert.Equal(name, icon.Name);
        Assert.Equal(256, icon.Width);
        Assert.Equal(256, icon.Height);
        // a rounded tile: transparent corners, an opaque middle
        var px = icon.Texture.Pixels;
        // Pixels take four bytes with alpha last, so index 3 is the first pixel's alpha and (128 *
        // 256 + 128) * 4 + 3 = 131587 is that of the pixel at column 128, row 128.
        Assert.Equal(0, px[3]);
        Assert.Equal(255, px[(128 * 256 + 128) * 4 + 3]);
    }

    [Fact]
    public void No_two_themes_share_an_icon()
    {
        var atlas = Resources.Load<SpriteAtlas>(GameController.IconAtlas)!;
        var names = Names();
        // Hashing the pixels catches one picture stored under two names, which comparing sprite
        // names would miss.
        var pictures = names.Select(n => Convert.ToBase64String(System.Security.Cryptography.SHA256.HashData(atlas.GetSprite(n)!.Texture.Pixels))).ToList();

        Assert.Equal(names.Count, pictures.Distinct().Count());
    }

    [Theory]
    [InlineData("themes_lock")]
    [InlineData("themes_unlock")]
    [InlineData("themes_back")]
    [InlineData("themes_close")]
    [InlineData("themes_video")]
    [InlineData("tutorial_page1")]
    [InlineData("tutorial_page2")]
    public void The_marks_buttons_and_tutorial_pictures_are_in_the_UI_atlas(string name) =>
        Assert.NotNull(ThemeUi.Sprite(name));
}

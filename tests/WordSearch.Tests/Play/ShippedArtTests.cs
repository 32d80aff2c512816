/*
 * Checks that the picture and sound names listed in the test data resolve to loadable assets with
 * the properties the code needs. The sprite theory looks its names up in one shared atlas, and the
 * sound theory loads its clips by path. The grid test instead builds the select-word view and the
 * grid in a headless world and inspects what the grid ended up holding.
 */
using Game;
using WordSearch.Engine;

namespace WordSearch.Tests.Play;

/// <summary>The pictures and sounds the play area names are shipped, in the form the code relies on.</summary>
public sealed class ShippedArtTests
{
    /// <summary>
    /// Loaded once for the theory cases. The null-forgiving mark checks nothing at run time, so a
    /// missing atlas shows up as a null reference at the lookup.
    /// </summary>
    private static readonly SpriteAtlas Atlas = Resources.Load<SpriteAtlas>(Grid.AtlasName)!;

    [Theory]
    [InlineData("word_highlight", true)]
    [InlineData("word_outline", true)]
    [InlineData("letter_circle", false)]
    [InlineData("tip_circle", false)]
    [InlineData("finger", false)]
    [InlineData("word_line", true)]
    [InlineData("panel", true)]
    [InlineData("panel_shadow", true)]
    [InlineData("pill", true)]
    [InlineData("play_background", false)]
    [InlineData("tip_icon", false)]
    [InlineData("diamond", false)]
    public void Every_sprite_of_the_play_area_is_in_the_UI_atlas(string name, bool sliced)
    {
        var sprite = Atlas.GetSprite(name);
        Assert.NotNull(sprite);
        // This works in both directions: a plain sprite that has gained a border fails too.
        Assert.Equal(sliced, !sprite.Border.IsNone);
        if (sliced)
        {
            // the stretchable part lies inside the picture
            Assert.True(sprite.Border.Left + sprite.Border.Right < sprite.Width);
            // Rows may meet exactly, as 32 + 32 in a height of 64, while the strict check on
            // columns leaves at least one to stretch.
            Assert.True(sprite.Border.Top + sprite.Border.Bottom <= sprite.Height);
        }
    }

    [Fact]
    public void The_grid_finds_its_font_and_all_four_sprites()
    {
        using var host = new HeadlessHost();
        using (host.World.BeginBuild())
            PlayLayout.BuildGrid(new Node("Root", host.World), PlayLayout.BuildSelectWord(new Node("Top", host.World)), null);
        var grid = Grid.Ins!;
        Assert.NotNull(grid.highLightSprite);
        Assert.NotNull(grid.endSpriteCircle);
        Assert.NotNull(grid.extendSprite);
        Assert.NotNull(grid.tipCircleSprite);
        Assert.NotNull(grid.letterFont);
        // the stroke is one square picture whose caps are half of it: a single cell is a round cap
        Assert.Equal(grid.highLightSprite!.Width, grid.highLightSprite.Height);
    }

    [Theory]
    [InlineData("Audio/btndown")]
    [InlineData("Audio/click")]
    [InlineData("Audio/back_click")]
    [InlineData("Audio/get_diamond")]
    [InlineData("Audio/theme_unlock")]
    [InlineData("Audio/tip_succeed")]
    [InlineData("Audio/enter_gameBoard")]
    [InlineData("Audio/win_enter_gameOverBaord")]
    [InlineData("Audio/progress_bar")]
    [InlineData("Audio/gameBoard_click_letter")]
    [InlineData("Audio/choose_right_word")]
    [InlineData("Audio/choose_right_word_last")]
    [InlineData("Audio/word_select_wrong")]
    [InlineData("Audio/bgm_calm")]
    public void Every_sound_the_game_names_is_shipped(string path)
    {
        var clip = Resources.Load<AudioClip>(path);
        Assert.NotNull(clip);
        Assert.True(clip.Length is > 0.02f and < 30f);
    }
}

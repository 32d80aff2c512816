/*
 * Checks the dialog that unlocks a theme: what it offers at each price, how its card adapts, and
 * what buying, failing to buy and closing do to the balance, the theme and the list behind. Tests
 * open it by tapping a tile through OpenByTile, or call ThemeUnLockDialog.Show directly to choose
 * a theme freely. A purchase passes through several objects: the dialog takes the diamonds and
 * closes, and the resumed list then plays the reveal on the tile. The balance is static, so tests
 * that need a certain amount set it before opening the dialog.
 */
using System.Numerics;
using Game;
using UI;
using WordSearch.Engine;

namespace WordSearch.Tests.Themes;

public class ThemeUnlockTests : IDisposable
{
    private static readonly string[] Free = ["Animals", "Fruit", "Sports", "Kitchen", "Weather", "School"];

    private readonly ThemeFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Opens the dialog for a locked theme whose tile is in view. Sounds and service calls made on
    /// the way are discarded, so a test sees only what its own action causes.
    /// </summary>
    private ThemeUnLockDialog OpenByTile(string name)
    {
        _f.ShowList();
        _f.TapTile(name);
        var dialog = _f.UnlockDialog;
        Assert.NotNull(dialog);
        _f.TakeSounds();
        _f.Services.Calls.Clear();
        return dialog;
    }

    [Theory]
    [InlineData("Ocean", 380, 2, true)]
    [InlineData("Toys", 380, 0, true)]
    [InlineData("Space", 500, 1, false)]
    [InlineData("Science", 1200, 0, false)]
    public void The_dialog_shows_the_theme_and_offers_videos_only_at_the_price_380(string name, int price, int looked, bool videos)
    {
        var theme = _f.Theme(name);
        // Each call counts one watched video, so two of them make the label read "2/3". Space
        // shows that the count is kept up even where no video button is offered.
        for (int i = 0; i < looked; i++) _f.Controller.LookAd(theme);
        _f.ShowList();

        ThemeUnLockDialog.Show(theme);
        _f.Host.Step();

        var dialog = _f.UnlockDialog!;
        Assert.Same(ThemeUnLockDialog.Ins, dialog);
        Assert.Same(theme, dialog.CutTheme);
        Assert.Equal(name, dialog.themeName!.Value);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), dialog.unlockCostlbl!.Value);
        Assert.Equal(looked + "/3", dialog.watchedVideoTimeslbl!.Value);
        Assert.Equal(name, dialog.themeImage!.Sprite!.Name);
        Assert.True(ThemeItem.LockedLook().IsAppliedTo(dialog.themeImage));
        Assert.Equal(videos, dialog.threeAdTimesBtn!.ActiveInHierarchy);
        var buy = dialog.unlockBtn!.Position;
        var alone = dialog.unlockBtnPos!.Position;
        // The buy button stands at unlockBtnPos only when it is alone, so the two positions must
        // match exactly when videos are not offered.
        Assert.Equal(!videos, Vector3.Distance(buy, alone) < 0.01f);
        if (videos)
        {
            // the two buttons stand side by side and do not overlap
            Assert.False(dialog.unlockBtn.WorldRect.Overlaps(dialog.threeAdTimesBtn.WorldRect));
        }
    }

    /// <summary>Top of the card to the top of the content line, the content's bottom to what comes next, the buttons' bottom to the card's bottom.</summary>
    private static (float Top, float Gap, float Bottom) Bands(ThemeUnLockDialog dialog)
    {
        var card = dialog.Node.FindDeep("Card")!.WorldRect;
        var content = dialog.Node.FindDeep("Content")!.WorldRect;
        var buttons = dialog.Node.FindDeep("Buttons")!.WorldRect;
        // With the video line hidden the buttons come next, so the gap measures the same visual
        // distance in both layouts.
        var next = dialog.videoTip!.ActiveSelf ? dialog.videoTip.WorldRect : buttons;
        return (card.YMax - content.YMax, content.YMin - next.YMax, buttons.YMin - card.YMin);
    }

    [Fact]
    public void Without_the_video_line_the_card_closes_up_and_opens_again_for_a_theme_priced_380()
    {
        _f.ShowList();
        ThemeUnLockDialog.Show(_f.Theme("Ocean"));
        var dialog = _f.UnlockDialog!;
        _f.Host.StepSeconds(1); // the dialog's pop is over
        var withVideos = Bands(dialog);
        float height = dialog.Node.FindDeep("Card")!.WorldRect.Height;

        // Calling OnUIShow on the open dialog reuses the instance; the step after it lets the
        // layout settle before the card is measured.
        dialog.OnUIShow([_f.Theme("Space")]);
        _f.Host.Step();
        var alone = Bands(dialog);

        // the content is followed by the buttons as closely as it was by the line about videos
        Assert.False(dialog.videoTip!.ActiveSelf);
        Assert.Equal(withVideos.Gap, alone.Gap, 1);
        Assert.Equal(withVideos.Top, alone.Top, 1);
        Assert.Equal(withVideos.Bottom, alone.Bottom, 1);
        // The margin of 10 units makes sure that the card really shrank and that this is no
        // rounding difference.
        Assert.True(dialog.Node.FindDeep("Card")!.WorldRect.Height < height - 10);

        dialog.OnUIShow([_f.Theme("Ocean")]);
        _f.Host.Step();
        // Compared without tolerance: switching back and forth must not let the layout drift.
        Assert.Equal(withVideos, Bands(dialog));
        Assert.Equal(height, dialog.Node.FindDeep("Card")!.WorldRect.Height, 1);
    }

    [Fact]
    public void A_dialog_used_again_puts_the_buy_button_back_beside_the_video_button()
    {
        _f.ShowList();
        // Space offers no videos, so this first showing moves the buy button to its place alone,
        // the state that the second showing has to undo.
        ThemeUnLockDialog.Show(_f.Theme("Space"));
        var dialog = _f.UnlockDialog!;
        _f.Host.Step();

        // the same instance shown again, for a theme priced 380
        dialog.OnUIShow([_f.Theme("Ocean")]);

        // No frame is stepped after OnUIShow, so it must itself restore the button and its
        // position.
        Assert.True(dialog.threeAdTimesBtn!.ActiveSelf);
        Assert.NotEqual(dialog.unlockBtnPos!.Position, dialog.unlockBtn!.Position);
        Assert.False(dialog.unlockBtn.WorldRect.Overlaps(dialog.threeAdTimesBtn.WorldRect));
    }

    [Fact]
    public void Buying_with_exactly_the_price_unlocks_the_theme_leaves_0_and_plays_the_reveal_once()
    {
        // Exactly the price of Music, the lowest balance that can buy it: 380 - 380 = 0.
        StaticData.DiamondNum = 380;
        var music = _f.Theme("Music");
        var dialog = OpenByTile("Music");
        // Taken before the purchase, to show later that the tile did not move.
        int index = _f.Order.IndexOf("Music");

        _f.Tap(dialog.unlockBtn!);

        Assert.Equal(0, StaticData.DiamondNum);
        Assert.True(_f.Controller.IsUnlock(music));
        Assert.Contains(ThemeUnLockDialog.UnlockSound, _f.TakeSounds());
        Assert.Contains("UpdateNumber 10", _f.Services.Calls);
        Assert.Contains("StatEvent 解锁主题 主题=Music 方式=钻石", _f.Services.Calls);
        // the dialog closed and the list, resumed, started the reveal of the tile
        Assert.Null(_f.UnlockDialog);
        Assert.Null(ThemeUnLockDialog.Ins);
        Assert.Same(_f.Board, _f.Top!.GetComponent<ThemeBoard>());
        var tile = _f.Tile("Music");
        // The resumed list has used up the pending unlock; an entry left here would let a later
        // redraw play the reveal again.
        Assert.Empty(_f.Controller.CutUnLockedThemes);
        Assert.True(tile.themeImage!.Color.A < 0.2f, "the icon fades in from transparent");
        Assert.False(tile.lockImg!.Node.ActiveSelf);
        Assert.True(UIMaterial.Default.IsAppliedTo(tile.themeImage));
        Assert.True(tile.newIcon!.ActiveSelf);

        _f.Wait(ThemeItem.RevealDuration + 0.1f);
        Assert.Equal(1, tile.themeImage.Color.A, 3);
        Assert.Equal(Color.White, tile.themeIconBg!.Color);
        Assert.False(tile.unlockImg!.Node.ActiveSelf);
        // the counter has counted down to the new balance
        Assert.Same(DiamondNum.Ins, _f.Board.diamondNum);
        Assert.Equal(0, _f.Board.diamondNum!.currentDiamondNum);
        Assert.Equal("0", _f.Board.diamondNum.DiamondNumLbl!.Value);

        // the second redraw, 3 seconds after the resume, does not play the reveal again
        _f.Wait(ThemeBoard.RedrawDelay - ThemeItem.RevealDuration);
        // The two waits add up to RedrawDelay plus 0.1 seconds, so the redraw is over; a second
        // reveal would have made the icon transparent again.
        Assert.Equal(1, _f.Tile("Music").themeImage!.Color.A, 3);

        // the list keeps its order until it is shown anew
        Assert.Equal(index, _f.Order.IndexOf("Music"));
        // Ocean is still locked but stays ahead of Music, because resuming the list does not sort
        // it.
        Assert.Equal("Ocean", _f.Order[index - 1]);
        // Closing the list and showing it again does sort it: Music moves up behind the free
        // themes, and Ocean follows.
        _f.Menu.Back(true);
        _f.ShowList();
        Assert.Equal([.. Free, "Music", "Ocean"], _f.Order.Take(8));
        Assert.Equal(1, _f.Tile("Music").themeImage!.Color.A, 3);
    }

    [Fact]
    public void Too_few_diamonds_open_the_shortage_dialog_and_change_nothing()
    {
        // One diamond below the price of 380, the highest balance that must be refused.
        StaticData.DiamondNum = 379;
        var dialog = OpenByTile("Birds");

        _f.Tap(dialog.unlockBtn!);

        Assert.Equal(1, _f.Shortages.ShortageDialogs);
        Assert.Equal(379, StaticData.DiamondNum);
        Assert.False(_f.Controller.IsUnlock(_f.Theme("Birds")));
        Assert.Empty(_f.Controller.CutUnLockedThemes);
        Assert.Same(dialog, _f.UnlockDialog);
        Assert.DoesNotContain(ThemeUnLockDialog.UnlockSound, _f.TakeSounds());
    }

    [Fact]
    public void Buying_a_theme_unlocked_meanwhile_shows_the_toast_and_keeps_the_dialog()
    {
        StaticData.DiamondNum = 1000;
        var dialog = OpenByTile("Transport");
        // Unlocks the theme behind the open dialog. This way adds nothing to CutUnLockedThemes, so
        // no reveal is pending either.
        _f.Controller.FreeUnlockTheme(_f.Theme("Transport"));

        _f.Tap(dialog.unlockBtn!);

        Assert.Equal(ThemeUnLockDialog.AlreadyUnlockText, CommonTip.Ins!.text!.Value);
        // The check for an unlocked theme must come before the payment, or the player would pay
        // for a theme already owned.
        Assert.Equal(1000, StaticData.DiamondNum);
        Assert.Same(dialog, _f.UnlockDialog);
        Assert.Empty(_f.Controller.CutUnLockedThemes);
    }

    [Fact]
    public void The_close_button_closes_the_dialog_and_the_theme_stays_locked()
    {
        var dialog = OpenByTile("Clothing");

        _f.Tap(dialog.Node.FindDeep("CloseBtn")!);

        Assert.Null(_f.UnlockDialog);
        Assert.Same(_f.Board, _f.Top!.GetComponent<ThemeBoard>());
        Assert.False(_f.Controller.IsUnlock(_f.Theme("Clothing")));
        Assert.True(_f.Tile("Clothing").lockImg!.Node.ActiveSelf);
        // The balance a new player starts with in the fixture, so closing has cost nothing.
        Assert.Equal(300, StaticData.DiamondNum);
    }

    [Fact]
    public void The_backdrop_takes_taps_that_miss_the_dialog()
    {
        var dialog = OpenByTile("Clothing");
        Assert.Equal(AlphaBGBlock.ScreenName, _f.Top!.Items[0].Template.Name);
        var card = dialog.Node.Find("Card")!.WorldRect;
        // Picks a tile whose centre lies more than 40 units below the card, so the tap cannot land
        // on the card itself.
        var below = _f.Tiles.First(t => t.Node.WorldRect.Center.Y < card.YMin - 40);

        _f.Tap(below);

        Assert.Same(dialog, _f.UnlockDialog);
        // A tap that reached the tile would have opened something for that tile's theme or played
        // a button sound; the dialog must keep its theme and stay silent.
        Assert.Same(_f.Theme("Clothing"), dialog.CutTheme);
        Assert.Empty(_f.TakeSounds());
    }
}

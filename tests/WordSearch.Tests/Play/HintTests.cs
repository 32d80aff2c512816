/*
 * Checks the paid hint, the developer reveal and the idle animation of the hint button.
 * TipPurchase.Buy takes 160 diamonds from StaticData.DiamondNum and has the grid circle the first
 * letter of the first unfound placement, or refuses and leaves the balance alone. The balance is
 * static, so tests that buy set it first. The constructor lays out one board whose placements are
 * ordered differently from its word list, which shows that hints follow the placements.
 */
using Game;
using WordSearch.Engine;

namespace WordSearch.Tests.Play;

public sealed class HintTests : IDisposable
{
    private readonly PlayFixture _f = new();

    public HintTests()
    {
        // the placements list BEE first, although the word list starts with CAT
        var board = PlayFixture.MakeBoard(
            ["CATSUN", "OXEYZB", "WOLFQE", "TACQZE", "QMZKYQ", "DOGQXQ"],
            new Placed("cat", 0, 0, 0, 2), new Placed("bee", 1, 5, 3, 5), new Placed("dog", 5, 0, 5, 2));
        (board.Places[0], board.Places[1]) = (board.Places[1], board.Places[0]);
        // Shown only after the swap, so the grid works with the order BEE, CAT, DOG from the
        // start.
        _f.ShowSettled(board);
        // Drops the calls recorded during setup, so that tests can compare the complete list.
        _f.Services.Clear();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The price is 160 and an exact balance is enough: 160 leaves 0 and 500 leaves 340. With 159
    /// the purchase is refused, nothing is deducted and the dialog opens once.
    /// </summary>
    [Theory]
    [InlineData(160, true, 0)]
    [InlineData(500, true, 340)]
    [InlineData(159, false, 159)]
    [InlineData(0, false, 0)]
    public void A_hint_costs_the_price_and_too_few_diamonds_open_the_shortage_dialog(int balance, bool bought, int after)
    {
        StaticData.DiamondNum = balance;

        Assert.Equal(bought, TipPurchase.Buy(_f.Grid));

        Assert.Equal(after, StaticData.DiamondNum);
        Assert.Equal(bought, _f.Grid.TipCircle != null);
        Assert.Equal(bought ? 0 : 1, _f.Screens.ShortageDialogs);
        Assert.Equal(bought ? ["StatEvent 点击提示", "UpdateNumber 20"] : [], _f.Services.Calls);
        _f.Host.Step();
        Assert.Equal(bought ? ["Audio/tip_succeed"] : [], _f.Audio.Clips);
    }

    [Fact]
    public void The_hint_circles_the_first_letter_of_the_first_unfound_placement_in_the_next_stroke_colour()
    {
        StaticData.DiamondNum = 1000;
        Assert.True(TipPurchase.Buy(_f.Grid));

        var circle = _f.Grid.TipCircle!;
        // (1,5) holds the B of BEE. The circle is a child of that letter's node, and the next
        // check wants it last among the children.
        Assert.Same(_f.Grid.GetLetter(1, 5)!.Node, circle.Node.Parent);
        Assert.Same(circle.Node, circle.Node.Parent!.Children[^1]);
        // HighLightIndex points at the colour the next stroke will take, and buying a hint must
        // not advance it; otherwise the stroke drawn below would differ from the circle.
        Assert.Equal(_f.Grid.highLightColors[_f.Grid.HighLightIndex].WithAlpha(0.8f), circle.Color);
        Assert.Equal(ImageType.Filled, circle.Type);
        Assert.Equal(FillMethod.Radial360, circle.FillMethod);
        // The circle is drawn in gradually: it is still open right after the purchase and closed
        // within 0.2 s.
        Assert.True(circle.FillAmount < 1);
        _f.Host.StepSeconds(0.2f);
        Assert.Equal(1f, circle.FillAmount);

        // the next found word's stroke has the circle's colour
        var expected = circle.Color;
        _f.Select(0, 0, 0, 2);
        Assert.Equal(expected, _f.Board.HighLights[0].Color);
    }

    [Fact]
    public void A_second_purchase_while_a_hint_is_shown_is_refused_without_charge()
    {
        StaticData.DiamondNum = 1000;
        Assert.True(TipPurchase.Buy(_f.Grid));
        var first = _f.Grid.TipCircle;

        Assert.False(TipPurchase.Buy(_f.Grid));

        // 1000 - 160 = 840, so one purchase was charged. The same circle object must also survive
        // the refusal.
        Assert.Equal(840, StaticData.DiamondNum);
        Assert.Same(first, _f.Grid.TipCircle);
        Assert.Single(_f.Services.Calls, "UpdateNumber 20");
    }

    [Fact]
    public void Finding_any_word_ends_the_hint_and_the_diamonds_stay_spent()
    {
        StaticData.DiamondNum = 1000;
        TipPurchase.Buy(_f.Grid);
        _f.Select(5, 0, 5, 2); // DOG, not the hinted BEE

        Assert.Null(_f.Grid.TipCircle);
        // The circle goes although BEE is still unfound, and its price is not paid back.
        Assert.Equal(840, StaticData.DiamondNum);

        // the next hint goes to the next unfound placement: BEE, then CAT once BEE is found
        Assert.True(TipPurchase.Buy(_f.Grid));
        Assert.Same(_f.Grid.GetLetter(1, 5)!.Node, _f.Grid.TipCircle!.Node.Parent);
        _f.Select(1, 5, 3, 5);
        Assert.True(TipPurchase.Buy(_f.Grid));
        Assert.Same(_f.Grid.GetLetter(0, 0)!.Node, _f.Grid.TipCircle!.Node.Parent);
    }

    [Fact]
    public void The_hint_hides_while_a_line_is_dragged_and_returns_after_a_miss()
    {
        StaticData.DiamondNum = 1000;
        TipPurchase.Buy(_f.Grid);

        _f.Down(_f.At(4, 0));
        // The circle is only deactivated: TipCircle still refers to it, which is how it can come
        // back without a new purchase.
        Assert.False(_f.Grid.TipCircle!.Node.ActiveSelf);
        _f.Move(_f.At(4, 3));
        _f.Up(_f.At(4, 3));

        // No frame is stepped after the finger lifts, so the hint returns at once and does not
        // wait for the wrong-word feedback to end.
        Assert.True(_f.Grid.TipCircle!.Node.ActiveSelf);
    }

    [Fact]
    public void A_board_with_every_word_found_gives_no_hint_and_no_charge()
    {
        _f.Select(0, 0, 0, 2);
        _f.Select(1, 5, 3, 5);
        _f.Select(5, 0, 5, 2);
        // The balance would pay for several hints, so the refusal can only come from there being
        // no unfound placement. The calls recorded while finding the words are cleared for the
        // same reason.
        StaticData.DiamondNum = 1000;
        _f.Services.Clear();

        Assert.False(TipPurchase.Buy(_f.Grid));

        Assert.Equal(1000, StaticData.DiamondNum);
        Assert.Null(_f.Grid.TipCircle);
        Assert.Empty(_f.Services.Calls);
    }

    [Fact]
    public void The_developer_reveal_strokes_the_first_unfound_placement_in_green_and_records_nothing()
    {
        // Remembered because the reveal must not use up a palette colour: the next found word
        // still gets the one it would have had.
        int index = _f.Grid.HighLightIndex;

        _f.Grid.GMShowTip();

        var stroke = Assert.Single(_f.Grid.HighLights());
        Assert.Equal(Color.Green.WithAlpha(0.8f), stroke.Color);
        Assert.Equal(-90f, stroke.Node.LocalEulerAngles.Z, 2); // BEE runs down the last column
        Assert.Empty(_f.Board.HighLights);
        Assert.Empty(_f.Board.FoundWords);
        Assert.Equal(index, _f.Grid.HighLightIndex);
    }

    [Fact]
    public void The_attention_clip_plays_after_the_idle_time_and_input_puts_it_back_to_the_start()
    {
        var node = new Node("TipButton", _f.Host.World);
        var ani = node.AddComponent<AnimationPlayer>();
        // One second long, so the key press below, about 0.5 s after the clip starts, still meets
        // it running.
        ani.AddClip(new AnimationClip("Wiggle").Add(AnimationTrack.RotationZ("", new Keyframe(0, 0), new Keyframe(1, 10))));
        var tip = node.AddComponent<Tip>();
        tip.ani = ani;
        tip.waitTime = 2;

        // With a wait of 2 s the clip is still idle at 1.9 s and playing at 2.2 s.
        _f.Host.StepSeconds(1.9f);
        Assert.False(ani.IsPlaying);
        _f.Host.StepSeconds(0.3f);
        Assert.True(ani.IsPlaying);
        _f.Host.StepSeconds(0.3f);
        Assert.True(ani.Time > 0);

        _f.Host.Input.KeyDown(Key.Space);
        _f.Host.Step();
        // Input rewinds the clip to time 0, so the button does not stay tilted at the angle it had
        // reached.
        Assert.Equal(0f, ani.Time);
        _f.Host.Input.KeyUp(Key.Space);
    }
}

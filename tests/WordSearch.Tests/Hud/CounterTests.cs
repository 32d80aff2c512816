/*
 * Checks how diamond counters follow the balance in StaticData.DiamondNum, in a headless world
 * that advances when a test steps it. xUnit creates a new instance per test, so the field
 * initialiser builds a fresh HudFixture, the constructor starts the controller on it, and Dispose
 * resets the static state. The earlier tests build bare counters and drive them directly; the
 * later ones open the play screen and use its counter. Setting the balance alone moves no label: a
 * count has to be started, for instance by UpdateNumber or a landing diamond.
 */
using System.Numerics;
using Game;
using UI;
using VUI;
using WordSearch.Engine;

namespace WordSearch.Tests.Hud;

/// <summary>The diamond counter, the flying diamonds that land on it, and the play screen's count-up when it is on top again.</summary>
public sealed class CounterTests : IDisposable
{
    private readonly HudFixture _f = new();

    public void Dispose() => _f.Dispose();

    public CounterTests() => _f.StartController();

    /// <summary>
    /// The counter is already activated when this returns: it shows the balance of that moment and
    /// has become DiamondNum.Ins. Set the balance before calling.
    /// </summary>
    private DiamondNum NewCounter(string name)
    {
        using (_f.Host.World.BeginBuild())
            return ScreenArt.Counter(new Node(name, _f.Host.World));
    }

    /// <summary>
    /// The frame count is the change divided by the step, rounded up: 150 by 2 takes 75, and 7 by 5
    /// takes 2, the second move being cut short to end on 307 instead of 310.
    /// </summary>
    [Theory]
    [InlineData(150, 2, 75)]
    [InlineData(150, 10, 15)]
    [InlineData(-160, 20, 8)]
    [InlineData(7, 5, 2)]
    public void The_counter_moves_towards_the_balance_by_the_step_per_frame(int change, int step, int frames)
    {
        StaticData.DiamondNum = 300;
        var counter = NewCounter("Counter");
        Assert.Equal("300", counter.DiamondNumLbl!.Value);

        StaticData.DiamondNum = 300 + change;
        counter.UpdateNumber(step);
        // Stopping one frame early catches a count that is too fast as well as one that is too
        // slow.
        _f.Host.Step(frames - 1);
        Assert.True(counter.enableLerp);
        Assert.NotEqual(300 + change, counter.currentDiamondNum);
        _f.Host.Step();

        Assert.Equal(300 + change, counter.currentDiamondNum);
        Assert.Equal((300 + change).ToString(), counter.DiamondNumLbl.Value);
        Assert.False(counter.enableLerp);
        Assert.Equal(step, counter.maxDelta);
    }

    [Fact]
    public void The_counter_activated_last_is_the_current_one_and_shows_the_balance_from_its_activation()
    {
        StaticData.DiamondNum = 40;
        var first = NewCounter("First");
        var second = NewCounter("Second");
        Assert.Same(second, DiamondNum.Ins);

        StaticData.DiamondNum = 90;
        first.Node.SetActive(false);
        first.Node.SetActive(true);

        Assert.Same(first, DiamondNum.Ins);
        Assert.Equal("90", first.DiamondNumLbl!.Value);
        Assert.Equal("40", second.DiamondNumLbl!.Value);
        // Destroying the current counter leaves Ins null; it is not handed back to the second one,
        // which still exists.
        first.Node.Destroy();
        Assert.Null(DiamondNum.Ins);
    }

    /// <summary>
    /// Both rows fit one flying diamond per full 20: 45 gives 2 and 130 gives 6.
    /// </summary>
    [Theory]
    [InlineData(45, false, 2)]
    [InlineData(130, true, 6)]
    public void Flying_diamonds_come_from_the_pool_land_on_the_counter_and_go_back_to_the_pool(int amount, bool jump, int flying)
    {
        StaticData.DiamondNum = 200;
        var counter = NewCounter("Counter");
        counter.Node.AnchoredPosition = new Vector2(300, 700);
        var owner = new Node("Owner", _f.Host.World).AddComponent<Tip>();
        var template = UIMod.LoadTemplate(StaticData.SINGLE_DIAMOND)!;
        var landed = new List<int>();
        bool done = false;

        owner.StartRoutine(StaticData.AddDiamonWithAnim(amount, 0, new Vector3(100, 100, 0), counter.TargetPosition, jump, () => done = true));
        // The balance is paid before a frame has passed; the flight only delays the label.
        Assert.Equal(200 + amount, StaticData.DiamondNum);
        _f.Host.Step();
        var list = _f.Pool.GetList(template)!;
        Assert.Equal(flying, list.Spawned.Count);
        Assert.All(list.Spawned, d => Assert.Same(_f.Pool.Node, d.Parent));

        // The condition also samples the label at each check, so the first entry is its value
        // while the diamonds are still in the air.
        Assert.True(_f.Host.StepUntil(() =>
        {
            landed.Add(counter.currentDiamondNum);
            return list.Spawned.Count == 0;
        }, 600));
        Assert.True(done);
        Assert.Equal(flying, list.Despawned.Count);
        Assert.All(list.Despawned, d => Assert.False(d.ActiveSelf));
        // the label starts counting when the first diamond lands, not before
        Assert.Equal(200, landed[0]);
        Assert.True(_f.Host.StepUntil(() => counter.currentDiamondNum == 200 + amount, 200));
        Assert.Equal(flying, _f.Sounds.Count(s => s == StaticData.GET_DIAMOND_SOUND));
    }

    [Fact]
    public void Back_on_top_the_play_screen_counts_up_to_diamonds_granted_meanwhile_a_second_later()
    {
        StaticData.DiamondNum = 300;
        _f.PlayLevel(1);
        var counter = _f.Counter;
        Assert.Same(counter, DiamondNum.Ins);
        Assert.Same(counter, _f.Controller.DiamondNum);

        _f.Menu.Overlay([AlphaBGBlock.ScreenName, _f.PlainScreen("RatingDialog")]);
        var other = NewCounter("DialogCounter");
        Assert.Same(other, DiamondNum.Ins);
        StaticData.DiamondNum = 350;
        _f.Menu.Back(true);

        Assert.Same(counter, DiamondNum.Ins);
        Assert.Same(counter, _f.Controller.DiamondNum);
        _f.Host.StepSeconds(0.95f);
        Assert.Equal(300, counter.currentDiamondNum);
        Assert.True(_f.Host.StepUntil(() => counter.enableLerp, 10));
        Assert.Equal(5, counter.maxDelta);
        // The 50 missing diamonds at 5 per frame take 10 frames, just inside the limit.
        Assert.True(_f.Host.StepUntil(() => counter.currentDiamondNum == 350, 11));
    }

    [Fact]
    public void A_hint_takes_its_price_and_counts_down_while_too_few_diamonds_open_the_shortage_dialog()
    {
        StaticData.DiamondNum = 200;
        _f.PlayLevel(1);
        var hint = _f.Host.FindDeep("TipButton")!;

        _f.Tap(hint);
        Assert.Equal(40, StaticData.DiamondNum);
        Assert.NotNull(_f.Grid.TipCircle);
        Assert.True(_f.Host.StepUntil(() => _f.Counter.currentDiamondNum == 40, 9));

        // With the first hint's circle gone, the second tap is decided by the price: 160 was taken
        // before, and 40 is too little.
        _f.Grid.TipCircle!.Node.Destroy();
        _f.Host.Step();
        _f.Tap(hint);

        Assert.Equal(40, StaticData.DiamondNum);
        Assert.Equal([AlphaBGBlock.ScreenName, DiamondNotEnoughDialog.ScreenName], _f.Menu.TopPage!.Last!.Items.Select(i => i.Template.Name));
    }
}

/*
 * Tests the player values in StaticData: the defaults and store keys of its properties, the limits
 * on the diamond balance, and the reward animation. The balance tests write through StaticData or
 * PlayerPrefsAES and read back through the other, so both the number and its stored text are
 * checked. The animation tests plug a FakeFlight into the static StaticData.DiamondFlight, start
 * the routine from AddDiamonWithAnim on a Runner component and advance a HeadlessHost frame by
 * frame. DiamondFlight and DiamondNumChanged are static, so tests that set them clear them again
 * in a finally block.
 */
using System.Numerics;
using Game;
using WordSearch.Engine;

namespace WordSearch.Tests.PlayerData;

public class StaticDataTests
{
    // Each property: its logical key in the store, its default for a new player, a new value,
    // and how to read and write it.
    private static readonly Dictionary<string, (string Key, object Default, object Value, Func<object> Get, Action<object> Set)> Properties = new()
    {
        ["DiamondNum"] = ("diamondNum", 300, 17, () => StaticData.DiamondNum, v => StaticData.DiamondNum = (int)v),
        ["FreeDiamondGetTimes"] = ("freeDiamondGetTimes", 0, 3, () => StaticData.FreeDiamondGetTimes, v => StaticData.FreeDiamondGetTimes = (int)v),
        ["IsRedPointShow"] = ("isRedPointShow", true, false, () => StaticData.IsRedPointShow, v => StaticData.IsRedPointShow = (bool)v),
        ["IsShowVideo"] = ("isShowVideo", false, true, () => StaticData.IsShowVideo, v => StaticData.IsShowVideo = (bool)v),
        ["IsTodayShowDailyBonusOnHallBoard"] = ("isTodayShowDailyBonusOnHallBoard", false, true,
            () => StaticData.IsTodayShowDailyBonusOnHallBoard, v => StaticData.IsTodayShowDailyBonusOnHallBoard = (bool)v),
        ["DiamondDisableTime"] = ("diamondActiveTime", 0L, 1_700_000_000_123L, () => StaticData.DiamondDisableTime, v => StaticData.DiamondDisableTime = (long)v),
        ["RemainingTimeToActive"] = ("RemainingTimeToActive", 0L, 86_400L, () => StaticData.RemainingTimeToActive, v => StaticData.RemainingTimeToActive = (long)v),
    };

    /// <summary>
    /// Passes the names alone, which xUnit can show as separate cases, and leaves the test to look
    /// up the delegates in Properties.
    /// </summary>
    public static TheoryData<string> PropertyNames => new(Properties.Keys);

    /// <summary>
    /// A number that is too large is still a number, so it is clamped and not replaced by the
    /// default of 300. This holds even for digits beyond the range of a long, and no error is
    /// logged for it.
    /// </summary>
    [Theory]
    [InlineData("1300", 1300)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("2147483648", int.MaxValue)]
    [InlineData("99999999999999999999999", int.MaxValue)]
    [InlineData("-5", 0)]
    [InlineData("-99999999999999999999999", 0)]
    public void A_stored_balance_out_of_range_reads_within_0_and_the_largest_int(string stored, int expected)
    {
        using var data = new TempGameData();
        PlayerPrefsAES.SetString(StaticData.DiamondKey, stored);
        Assert.Equal(expected, StaticData.DiamondNum);
        Assert.Empty(data.Errors);
    }

    /// <summary>
    /// In plain int arithmetic 2147483642 + 10 would wrap to -2147483644; here it stops at
    /// 2147483647. At the other end 100 - 160 gives 0, not -60.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5, 10, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(100, -160, 0)]
    [InlineData(0, int.MinValue, 0)]
    [InlineData(300, 45, 345)]
    public void Adding_diamonds_saturates_instead_of_wrapping(int balance, int delta, int expected)
    {
        using var data = new TempGameData();
        StaticData.DiamondNum = balance;
        Assert.Equal(expected, StaticData.AddDiamonds(delta));
        // Checks the stored text as well as the returned balance, since reading clamps too and
        // could hide a wrong value in the store.
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), PlayerPrefsAES.GetString(StaticData.DiamondKey, ""));
    }

    [Fact]
    public void Nothing_below_zero_is_stored()
    {
        using var data = new TempGameData();
        StaticData.DiamondNum = -40;
        // Reads the raw text for the same reason: DiamondNum would show 0 even if -40 had been
        // stored.
        Assert.Equal("0", PlayerPrefsAES.GetString(StaticData.DiamondKey, ""));
    }

    [Fact]
    public void A_balance_that_no_longer_parses_is_kept_aside_and_logged_before_it_is_overwritten()
    {
        using var data = new TempGameData();
        // This text encrypts and decrypts without trouble, so the failure lies in parsing the
        // number and not in a damaged entry.
        PlayerPrefsAES.SetString(StaticData.DiamondKey, "1300x");
        // Taken before the first read, to compare the backup with the exact ciphertext that was
        // there.
        string stored = Prefs.GetString(MD5Util.GetMD5(StaticData.DiamondKey));

        Assert.Equal(StaticData.DEFAULT_DIAMOND_NUM, StaticData.DiamondNum);
        // The sum starts from the default, 300 + 20 = 320, and this write replaces the unreadable
        // text.
        StaticData.AddDiamonds(20);

        Assert.Equal(320, StaticData.DiamondNum);
        Assert.Equal(stored, Prefs.GetString(MD5Util.GetMD5(StaticData.DiamondKey + PlayerPrefsAES.BackupSuffix)));
        // The backup is an ordinary entry under the key plus the suffix, so the store can decrypt
        // it like any other.
        Assert.Equal("1300x", PlayerPrefsAES.GetString(StaticData.DiamondKey + PlayerPrefsAES.BackupSuffix, ""));
        var error = Assert.Single(data.Errors);
        Assert.Contains(StaticData.DiamondKey, error);
        // The log names the key but must not reveal the player's value.
        Assert.DoesNotContain("1300x", error);
    }

    [Theory]
    [MemberData(nameof(PropertyNames))]
    public void Each_property_has_its_default_and_lives_under_its_own_key(string name)
    {
        using var data = new TempGameData();
        var p = Properties[name];

        // Has to run before the set, while the fresh store has no entry for the key.
        Assert.Equal(p.Default, p.Get());

        p.Set(p.Value);

        Assert.Equal(p.Value, p.Get());
        Assert.True(Prefs.HasKey(MD5Util.GetMD5(p.Key)), $"{name} is not stored under \"{p.Key}\"");
        // The stored text is what ToString gives, for example "17" or "False".
        Assert.Equal(p.Value.ToString(), AESUtil.Decrypt(Prefs.GetString(MD5Util.GetMD5(p.Key)), TempGameData.TestKey, TempGameData.TestIV));
    }

    [Fact]
    public void Writing_the_balance_notifies_subscribers_after_the_write()
    {
        using var data = new TempGameData();
        var seen = new List<int>();
        // The handler reads the balance itself, so the list shows what subscribers can see. Were
        // the event raised before the write, it would hold 300 and 40 instead of 40 and 25.
        OnDiamondNumChange handler = () => seen.Add(StaticData.DiamondNum);

        StaticData.DiamondNumChanged += handler;
        try
        {
            StaticData.DiamondNum = 40;
            StaticData.DiamondNum -= 15;
        }
        finally
        {
            StaticData.DiamondNumChanged -= handler;
        }
        // Written after unsubscribing, so the 1 must not appear in the list.
        StaticData.DiamondNum = 1;

        Assert.Equal([40, 25], seen);
    }

    /// <summary>
    /// The count is addValue / 20 in whole numbers, then held between 2 and 100: 59 gives 2, 60
    /// gives 3, 2019 gives 100, and 100000 gives 5000, which is cut to 100. Zero and negative
    /// amounts end at the lower limit.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(45, 2)]
    [InlineData(59, 2)]
    [InlineData(60, 3)]
    [InlineData(200, 10)]
    [InlineData(2000, 100)]
    [InlineData(2019, 100)]
    [InlineData(100000, 100)]
    [InlineData(-160, 2)]
    public void A_twentieth_of_the_reward_flies_between_2_and_100(int addValue, int flying)
    {
        Assert.Equal(flying, StaticData.FlyingDiamondCount(addValue));
    }

    /// <summary>
    /// Has no behaviour of its own; it gives the routines a component to run on.
    /// </summary>
    private sealed class Runner : Component
    {
    }

    /// <summary>
    /// Stands in for the diamond pool and records the calls made to it. The balance function is
    /// called at each spawn, to show that the reward was credited by then.
    /// </summary>
    private sealed class FakeFlight(Func<int> balance) : IDiamondFlight
    {
        public List<Node> Spawned { get; } = new();
        public List<(Node Node, Vector3 Position)> Landed { get; } = new();
        public List<string> Sounds { get; } = new();
        public List<int> BalanceAtSpawn { get; } = new();
        public int Lerps { get; private set; }

        public Node? Spawn(Template template)
        {
            var node = App.Instantiate(template);
            // Position and scale start out wrong on purpose, so the test notices if the animation
            // does not set them itself.
            node.Position = new Vector3(-999, -999, 0);
            node.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
            Spawned.Add(node);
            BalanceAtSpawn.Add(balance());
            return node;
        }

        /// <summary>
        /// Stores the position at the moment of landing, next to the node, because the node's own
        /// position can change later.
        /// </summary>
        public void Despawn(Node diamond) => Landed.Add((diamond, diamond.Position));

        public void EnableCounterLerp() => Lerps++;

        public void PlaySound(string path) => Sounds.Add(path);
    }

    [Fact]
    public void A_reward_is_credited_at_once_and_its_diamonds_jump_and_fly_one_after_another()
    {
        using var data = new TempGameData();
        using var host = new HeadlessHost(frameTime: 0.02f);
        data.Register(StaticData.SINGLE_DIAMOND, Template.FromFunc("SingleDiamond", w => new Node("Diamond", w)));
        var flight = new FakeFlight(() => StaticData.DiamondNum);
        StaticData.DiamondFlight = flight;
        try
        {
            var start = new Vector3(100, 200, 0);
            var end = new Vector3(500, 900, 0);
            int changes = 0;
            int landedWhenDone = -1;
            OnDiamondNumChange count = () => changes++;
            StaticData.DiamondNumChanged += count;
            // 45 diamonds make 45 / 20 = 2 flying ones, and the balance goes from 300 to 345. The
            // callback notes how many had landed when it ran. The handler is attached around this
            // call alone, so the one change counted must come from the call and not from the
            // routine.
            var routine = StaticData.AddDiamonWithAnim(45, 0.5f, start, end, true, () => landedWhenDone = flight.Landed.Count);
            StaticData.DiamondNumChanged -= count;

            // Credited by the call itself, before the routine runs.
            Assert.Equal(345, StaticData.DiamondNum);
            Assert.Equal(1, changes);

            new Node("runner").AddComponent<Runner>().StartRoutine(routine);
            // Still short of the 0.5 second delay, so nothing may have spawned.
            host.StepSeconds(0.4f);
            Assert.Empty(flight.Spawned);

            host.StepUntil(() => flight.Spawned.Count > 0);
            // Both diamonds appear in the same frame; it is their flights that follow one another.
            Assert.Equal(2, flight.Spawned.Count);
            Assert.All(flight.Spawned, d => Assert.Equal(Vector3.One, d.LocalScale));
            Assert.All(flight.BalanceAtSpawn, b => Assert.Equal(345, b));

            // After the jump the second diamond waits its turn where it landed: a few pixels to
            // the left of the start and a little above or below it.
            host.StepSeconds(0.5f);
            var second = flight.Spawned[1].Position;
            // With the start at (100, 200) this allows X from 87 to 95 and Y from 190 to 209. The
            // ranges leave room for a landing spot that is not fixed.
            Assert.InRange(second.X, start.X - 13, start.X - 5);
            Assert.InRange(second.Y, start.Y - 10, start.Y + 9);

            Assert.True(host.StepUntil(() => flight.Landed.Count == 2, maxFrames: 200));
            Assert.InRange(landedWhenDone, 0, 1); // the last diamond was still in flight
            // Compares the order too: the diamonds must land in the order in which they spawned.
            Assert.Equal(flight.Spawned, flight.Landed.Select(l => l.Node));
            Assert.All(flight.Landed, l => Assert.True(Vector3.Distance(end, l.Position) < 0.01f));
            Assert.Equal(["Audio/get_diamond", "Audio/get_diamond"], flight.Sounds);
            Assert.Equal(2, flight.Lerps);
        }
        finally
        {
            StaticData.DiamondFlight = null;
        }
    }

    [Fact]
    public void A_large_reward_flies_a_hundred_diamonds_without_jumping()
    {
        using var data = new TempGameData();
        using var host = new HeadlessHost(frameTime: 0.05f);
        data.Register(StaticData.SINGLE_DIAMOND, Template.FromFunc("SingleDiamond", w => new Node("Diamond", w)));
        var flight = new FakeFlight(() => StaticData.DiamondNum);
        StaticData.DiamondFlight = flight;
        try
        {
            bool done = false;
            var start = new Vector3(10, 20, 0);
            new Node("runner").AddComponent<Runner>()
                .StartRoutine(StaticData.AddDiamonWithAnim(2000, 0f, start, new Vector3(300, 300, 0), false, () => done = true));
            // With no delay, one frame is enough to spawn all of 2000 / 20 = 100 diamonds.
            host.Step();

            Assert.Equal(2300, StaticData.DiamondNum);
            Assert.Equal(100, flight.Spawned.Count);
            Assert.Equal(start, flight.Spawned[^1].Position); // not yet moving, and no jump
            Assert.True(host.StepUntil(() => flight.Landed.Count == 100, maxFrames: 1000));
            Assert.True(done);
        }
        finally
        {
            StaticData.DiamondFlight = null;
        }
    }

    [Fact]
    public void Without_a_diamond_pool_the_reward_is_credited_and_the_caller_continues_after_the_delay()
    {
        using var data = new TempGameData();
        using var host = new HeadlessHost(frameTime: 0.02f);
        StaticData.DiamondFlight = null;
        bool done = false;

        // The reward is credited by the call, 300 + 160 = 460, before a single frame has run. The
        // callback then waits for the 0.3 seconds: not yet done at 0.2, done at 0.4.
        new Node("runner").AddComponent<Runner>()
            .StartRoutine(StaticData.AddDiamonWithAnim(160, 0.3f, Vector3.Zero, Vector3.One, true, () => done = true));

        Assert.Equal(460, StaticData.DiamondNum);
        host.StepSeconds(0.2f);
        Assert.False(done);
        host.StepSeconds(0.2f);
        Assert.True(done);
        Assert.Empty(data.Errors);
    }
}

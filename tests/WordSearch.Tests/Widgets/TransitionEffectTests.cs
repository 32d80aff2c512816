/*
 * Covers the visual effects around screens: the Black fade layer, the components that start a fade
 * or replay tweens when a screen is shown, the repeating Shake and the main background's dimming.
 * The tests drive the real components in a headless world, usually checking state straight after a
 * call and again after a known number of frames. Black is reached through its static Ins, so the
 * tests that need the layer instantiate its template in their constructor. Callbacks and animation
 * plays are collected in lists to check order as well as count.
 */
using System.Numerics;
using UI;
using VUI;
using WordSearch.Engine;

namespace WordSearch.Tests.Widgets;

public class BlackTests : IDisposable
{
    private readonly WidgetFixture _f = new(frameTime: 0.0625f);
    private readonly List<string> _calls = new();
    private readonly Black _black;

    public BlackTests()
    {
        // Instantiating the template makes this layer Black.Ins, which the static fade methods
        // work on.
        _black = _f.World.Instantiate(Black.CreateTemplate()).GetComponent<Black>()!;
    }

    public void Dispose() => _f.Dispose();

    private float Alpha => _black.CanvasGroup!.Alpha;
    private bool Shown => _black.Node.ActiveSelf;

    [Fact]
    public void The_layer_is_inactive_until_a_fade_runs()
    {
        Assert.Same(_black, Black.Ins);
        Assert.False(Shown);
        _f.Host.Step(4);
        Assert.False(Shown);
    }

    [Fact]
    public void FadeIn_starts_black_fades_away_then_hides_the_layer_and_calls_back_once()
    {
        Black.FadeIn(0.5f, () => _calls.Add("in"));
        Assert.True(Shown);
        Assert.Equal(1, Alpha);

        _f.Host.Step(4); // 0.25 s
        Assert.InRange(Alpha, 0.01f, 0.99f);
        Assert.Empty(_calls);

        // The 0.5 s fade lasts 8 frames, so the ninth is past its end. The 8 further frames below
        // would reveal a second callback.
        _f.Host.Step(5); // 0.5625 s
        Assert.False(Shown);
        Assert.Equal(0, Alpha);
        Assert.Equal(new[] { "in" }, _calls);
        _f.Host.Step(8);
        Assert.Single(_calls);
    }

    [Fact]
    public void FadeOutIn_goes_to_black_calls_back_there_then_fades_back()
    {
        // The first callback records the alpha at the moment it runs, so "out@1" proves it came at
        // full black. The given second covers both halves: 0.5 s to darken and 0.5 s to clear.
        Black.FadeOutIn(1f, () => _calls.Add($"out@{Alpha}"), () => _calls.Add("in"));
        Assert.True(Shown);
        Assert.Equal(0, Alpha);

        _f.Host.Step(4); // 0.25 s: darkening
        Assert.InRange(Alpha, 0.01f, 0.99f);
        Assert.Empty(_calls);

        _f.Host.Step(5); // 0.5625 s: black was reached, now clearing
        Assert.Equal(new[] { "out@1" }, _calls);
        Assert.InRange(Alpha, 0.01f, 0.99f);

        _f.Host.Step(8); // 1.0625 s
        Assert.False(Shown);
        Assert.Equal(new[] { "out@1", "in" }, _calls);
    }

    [Theory]
    [InlineData(4, false)] // a quarter of the way: still darkening
    [InlineData(12, true)] // three quarters: black was reached, clearing again
    public void FadeIn_during_FadeOutIn_jumps_to_black_and_the_interrupted_callbacks_never_run(int framesBefore, bool outAlreadyCalled)
    {
        // The halfway point is frame 8. After 4 frames "out" has not run and must never run; after
        // 12 it already has, and just "old in" is dropped.
        Black.FadeOutIn(1f, () => _calls.Add("out"), () => _calls.Add("old in"));
        _f.Host.Step(framesBefore);
        Assert.InRange(Alpha, 0.01f, 0.99f);

        Black.FadeIn(0.5f, () => _calls.Add("new in"));
        Assert.Equal(1, Alpha);
        Assert.True(Shown);

        _f.Host.Step(4);
        Assert.InRange(Alpha, 0.01f, 0.99f);
        // 24 frames have passed since the interruption, while the old fade would have ended at
        // frame 16, so a callback that survived it would be in the list by now.
        _f.Host.Step(20);
        Assert.False(Shown);
        Assert.Equal(outAlreadyCalled ? new[] { "out", "new in" } : ["new in"], _calls);
    }

    [Fact]
    public void Without_a_layer_the_callbacks_still_run_in_order()
    {
        _black.Node.Destroy();
        Assert.Null(Black.Ins);

        // No frame is stepped before the check, so without a layer both methods must run their
        // callbacks at once, inside the call.
        Black.FadeOutIn(1f, () => _calls.Add("out"), () => _calls.Add("in"));
        Black.FadeIn(1f, () => _calls.Add("fade in"));

        Assert.Equal(new[] { "out", "in", "fade in" }, _calls);
        Assert.NotEmpty(_f.Warnings);
    }
}

public class ScreenEffectTests : IDisposable
{
    private const string Screen = "UI/WidgetTest/FadeScreen";
    private const string Cover = "UI/WidgetTest/Cover";
    private const string Dialog = "UI/WidgetTest/Dialog";

    private readonly WidgetFixture _f = new(frameTime: 0.0625f);
    private readonly ModMenu _menu;
    private readonly Black _black;

    public ScreenEffectTests()
    {
        _menu = _f.AddStack<ModMenu>("ModMenu");
        _black = _f.World.Instantiate(Black.CreateTemplate()).GetComponent<Black>()!;
        _f.Register(Cover, Plain(Cover));
        _f.Register(Dialog, Plain(Dialog));
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// These screens are bare stretched nodes with no effect component, so a fade seen in the test
    /// comes from the screen that carries UIFadeIn.
    /// </summary>
    private static Template Plain(string name) => Template.FromFunc(name, w =>
    {
        var root = new Node(name, w);
        root.Stretch();
        return root;
    });

    /// <summary>True when a fade from black was started since the layer last went clear (and lets it finish).</summary>
    private bool FadedAndSettle()
    {
        // Alpha is exactly 1 only until the fade has advanced, so this must be called straight
        // after the menu call, before a frame is stepped. Letting the fade finish keeps it from
        // being counted again by the next call.
        bool faded = _black.Node.ActiveSelf && _black.CanvasGroup!.Alpha == 1;
        _f.Wait(0.6f);
        Assert.False(_black.Node.ActiveSelf);
        return faded;
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void UIFadeIn_fades_on_show_unless_only_on_resume_and_on_return_from_a_cover_but_not_from_a_dialog(bool onlyOnResume, bool fadesOnShow)
    {
        _f.Register(Screen, Template.FromFunc(Screen, w =>
        {
            var root = new Node("FadeScreen", w);
            root.Stretch();
            // The flag is captured from the test case, so the same screen is built for both: false
            // fades on the first Cover, true does not. Returning from the covering screen fades in
            // both cases.
            root.AddComponent<UIFadeIn>().onlyOnResume = onlyOnResume;
            return root;
        }));

        _menu.Cover(Screen);
        Assert.Equal(fadesOnShow, FadedAndSettle());

        _menu.Overlay([Dialog]);
        Assert.False(FadedAndSettle());
        _menu.Back(true);
        Assert.False(FadedAndSettle());

        _menu.Cover(Cover);
        Assert.False(FadedAndSettle());
        _menu.Back(true);
        Assert.True(FadedAndSettle());
        Assert.True(_f.Errors.Count == 0, string.Join(" | ", _f.Errors));
    }

    [Fact]
    public void TweenOnUIShow_replays_the_screens_tweens_from_their_beginning_each_time_it_is_shown()
    {
        _f.Register(Screen, Template.FromFunc(Screen, w =>
        {
            var root = new Node("TweenScreen", w);
            root.Stretch();
            var scale = root.AddComponent<TweenScale>();
            scale.From = new Vector3(0.5f, 0.5f, 1);
            scale.To = Vector3.One;
            scale.Duration = 0.25f;
            root.AddComponent<CanvasGroup>();
            var fade = root.AddComponent<TweenAlpha>();
            fade.From = 0;
            fade.To = 1;
            fade.Duration = 0.25f;
            root.AddComponent<TweenOnUIShow>();
            return root;
        }));

        for (int round = 0; round < 2; round++)
        {
            var node = _menu.Cover(Screen).Items[0].Instance;
            // The start values must be in place as soon as Cover returns. In the second round this
            // is the real test, because the first left the reused node at scale 1 and alpha 1.
            Assert.Equal(new Vector3(0.5f, 0.5f, 1), node.LocalScale);
            Assert.Equal(0, node.GetComponent<CanvasGroup>()!.Alpha);
            // Two frames are 0.125 s, half of the 0.25 s tweens, so the scale must be between its
            // ends.
            _f.Host.Step(2);
            Assert.InRange(node.LocalScale.X, 0.51f, 0.99f);
            _f.Wait(0.3f);
            Assert.Equal(Vector3.One, node.LocalScale);
            Assert.Equal(1, node.GetComponent<CanvasGroup>()!.Alpha);
            // parked, then reused by the next round
            _menu.Back(false);
        }
    }
}

public class ShakeTests : IDisposable
{
    private readonly WidgetFixture _f = new(frameTime: 0.125f);

    public void Dispose() => _f.Dispose();

    private (Node node, Shake shake, List<int> plays) Make(float startTime, float durationTime)
    {
        var plays = new List<int>();
        // The event at time 0 fires when the clip starts, so plays holds the frame number of each
        // start.
        var clip = new AnimationClip("shake").AddEvent(0, _ => plays.Add(_f.World.Time.FrameCount));
        clip.Add(AnimationTrack.RotationZ("", new Keyframe(0, 0), new Keyframe(0.1f, 8)));
        Node node;
        Shake shake;
        using (_f.World.BeginBuild())
        {
            node = _f.Box("Icon");
            var player = node.AddComponent<AnimationPlayer>();
            shake = node.AddComponent<Shake>();
            shake.animation = player;
            shake.clip = clip;
            shake.startTime = startTime;
            shake.durationTime = durationTime;
        }
        return (node, shake, plays);
    }

    [Fact]
    public void A_duration_of_zero_plays_the_animation_every_frame()
    {
        var (_, _, plays) = Make(0, 0);
        // The first play is due in the next frame, and six steps must give six consecutive frame
        // numbers.
        int first = _f.World.Time.FrameCount + 1;
        _f.Host.Step(6);
        Assert.Equal(Enumerable.Range(first, 6), plays);
    }

    [Fact]
    public void It_waits_the_start_time_then_plays_every_duration_in_game_seconds()
    {
        var (node, _, plays) = Make(0.5f, 0.25f);
        // Make sets the clip on the Shake and not on the player, so the player can only have got
        // it from the Shake.
        Assert.Same(node.GetComponent<Shake>()!.clip, node.GetComponent<AnimationPlayer>()!.Clip);
        _f.Host.Step(3); // 0.375 s
        Assert.Empty(plays);
        _f.Host.Step(5); // 1.0 s: played at 0.5, 0.75 and 1.0
        // At 0.125 s a frame, 0.5 s is frame 4 and the 0.25 s interval is 2 frames, hence 4, 6 and
        // 8.
        Assert.Equal(new[] { 4, 6, 8 }, plays);

        _f.World.Time.TimeScale = 0;
        _f.Host.Step(8);
        Assert.Equal(3, plays.Count);
    }

    [Fact]
    public void Deactivation_stops_it_and_activation_resets_the_rotation_and_starts_over()
    {
        var (node, _, plays) = Make(0.25f, 0.25f);
        _f.Host.Step(4);
        Assert.Equal(2, plays.Count);

        node.SetActive(false);
        _f.Host.Step(8);
        Assert.Equal(2, plays.Count);

        // A leftover tilt is set by hand to show that activation clears it before a frame runs.
        // The start time then counts again from zero: 0.25 s is 2 frames, so the first step plays
        // nothing and the second plays once.
        node.LocalEulerAngles = new Vector3(0, 0, 15);
        node.SetActive(true);
        Assert.Equal(Vector3.Zero, node.LocalEulerAngles);
        _f.Host.Step(1);
        Assert.Equal(2, plays.Count);
        _f.Host.Step(1);
        Assert.Equal(3, plays.Count);
    }
}

public class MainBGManagerTests : IDisposable
{
    private readonly WidgetFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Cover_dims_the_pictures_and_hides_the_objects_and_resume_restores_them()
    {
        var bg = new Node("Background", _f.Root).AddComponent<MainBGManager>();
        bg.flower = _f.Box("Flower").GetComponent<Image>();
        bg.word = _f.Box("Word").GetComponent<Image>();
        var logo = _f.Box("Logo");
        var stars = _f.Box("Stars");
        bg.hide = [logo, stars];
        Assert.Same(bg, MainBGManager.Ins);

        // Only the alpha changes, to 0.58, and the colour stays white. The handlers act at once,
        // so no frame is stepped.
        bg.onMainBoardCover();
        Assert.Equal(new Color(1, 1, 1, 0.58f), bg.flower!.Color);
        Assert.Equal(new Color(1, 1, 1, 0.58f), bg.word!.Color);
        Assert.Equal((false, false), (logo.ActiveSelf, stars.ActiveSelf));

        bg.onMainBoardResume();
        Assert.Equal(Color.White, bg.flower.Color);
        Assert.Equal(Color.White, bg.word.Color);
        Assert.Equal((true, true), (logo.ActiveSelf, stars.ActiveSelf));
    }
}

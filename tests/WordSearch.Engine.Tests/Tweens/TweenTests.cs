/*
 * Checks tweens, sequences, easing curves, tween components and animation clips against a headless
 * host. Each host.Step advances the world by one frame of 0.1 s, so expected values follow from
 * counting steps. Nodes and tweens belong to the host's world, so a test creates the host first
 * and disposes it at the end. Most cases use linear easing, which makes the halfway values easy to
 * work out.
 */
using System.Numerics;
using WordSearch.Engine;

namespace WordSearch.Engine.Tests.Tweens;

public class TweenTests
{
    /// <summary>
    /// The smallest component TweenFade can drive, opaque at the start.
    /// </summary>
    private sealed class Fader : Component, IHasAlpha
    {
        public float Alpha { get; set; } = 1f;
    }

    [Fact]
    public void A_sequence_runs_appends_after_each_other_joins_alongside_and_callbacks_in_place()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var node = new Node("n");
        var fader = node.AddComponent<Fader>();
        var log = new List<string>();
        // The full name is needed because this namespace also ends in Tweens and would hide the
        // class.
        var seq = WordSearch.Engine.Tweens.Sequence();
        seq.Append(fader.TweenFade(0f, 0.2f).SetEase(Ease.Linear))
           .Join(node.TweenScale(2f, 0.2f).SetEase(Ease.Linear))
           .AppendInterval(0.3f)
           .AppendCallback(() => log.Add($"cb alpha={fader.Alpha}"))
           .Append(fader.TweenFade(1f, 0.5f).SetEase(Ease.Linear));
        seq.OnComplete(() => log.Add("done"));
        // The joined scale runs beside the 0.2 s fade and adds nothing, and the callback takes no
        // time: 0.2 + 0.3 + 0.5 = 1.0.
        Assert.Equal(1.0f, seq.Duration, 4);

        host.Step();
        Assert.Equal(0.5f, fader.Alpha, 3);
        Assert.Equal(1.5f, node.LocalScale.X, 3);
        // Five steps make 0.5 s, exactly where the callback sits. It sees alpha 0 because the fade
        // back to 1 has not yet moved.
        host.Step(4);
        Assert.Equal(new[] { "cb alpha=0" }, log);
        host.Step(5);
        Assert.Equal(1f, fader.Alpha, 3);
        Assert.Equal(new[] { "cb alpha=0", "done" }, log);
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// The kill comes at 0.1 s, before the callback at 0.2 s. Completing must therefore run
    /// callbacks that were skipped as well as OnComplete, while a plain kill leaves alpha at 0.5
    /// and runs neither.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, true)]
    [InlineData(false, 0.5f, false)]
    public void Kill_with_complete_jumps_to_the_end_and_runs_completion_without_stays(bool complete, float alpha, bool completed)
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var fader = new Node("n").AddComponent<Fader>();
        bool done = false, cb = false;
        var seq = WordSearch.Engine.Tweens.Sequence()
            .Append(fader.TweenFade(0f, 0.2f).SetEase(Ease.Linear))
            .AppendCallback(() => cb = true);
        seq.OnComplete(() => done = true);
        host.Step();
        seq.Kill(complete);
        // Further steps must change nothing, as the sequence is dead either way.
        host.Step(5);
        Assert.Equal(alpha, fader.Alpha, 3);
        Assert.Equal(completed, done);
        Assert.Equal(completed, cb);
    }

    [Fact]
    public void Scaled_tweens_freeze_at_time_scale_zero_and_real_time_ones_do_not()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var a = new Node("a");
        var b = new Node("b");
        a.TweenAnchorPos(new Vector2(100, 0), 1f).SetEase(Ease.Linear);
        // SetUpdate(true) makes the tween follow real time, so five frames cover half of its 1 s
        // and reach 50 while the scaled one stays at 0.
        b.TweenAnchorPos(new Vector2(100, 0), 1f).SetEase(Ease.Linear).SetUpdate(true);
        host.World.Time.TimeScale = 0;
        host.Step(5);
        Assert.Equal(0f, a.AnchoredPosition.X, 3);
        Assert.Equal(50f, b.AnchoredPosition.X, 3);
    }

    [Fact]
    public void Tweens_of_a_destroyed_node_die_quietly_and_kill_by_target_stops_them()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var a = new Node("a");
        var b = new Node("b");
        bool aDone = false;
        a.TweenScale(3f, 1f).OnComplete(() => aDone = true);
        b.TweenSize(new Vector2(10, 10), 1f);
        host.Step();
        a.Destroy();
        // Kill returns how many tweens it stopped. The count of 1 covers b alone.
        Assert.Equal(1, WordSearch.Engine.Tweens.Kill(b));
        host.Step(20);
        // Destroying the target kills its tween without completing it, so OnComplete must not run
        // even long after its 1 s.
        Assert.False(aDone);
        Assert.Equal(0, host.World.Tweens.Count);
    }

    [Fact]
    public void Destroying_completes_when_kill_callbacks_start_tweens_or_throw()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var errors = new List<Exception>();
        host.World.UnhandledException += errors.Add;
        var root = new Node("root");
        var child = new Node("child", root);
        var grand = new Node("grand", child);
        var other = new Node("other");
        // killed with its target, each of these starts another tween (on a live node and on the dying one)
        root.TweenScale(2f, 1f).OnKill(() => other.TweenScale(3f, 0.5f));
        // This callback starts a tween on a node inside the subtree being destroyed. Destroy must
        // not loop on it or leave it behind, which the final count of 0 checks.
        child.TweenSize(new Vector2(5, 5), 1f).OnKill(() => grand.TweenScale(4f, 0.5f));
        grand.TweenRotate(new Vector3(0, 0, 90), 1f).OnKill(() => throw new InvalidOperationException("kill callback"));
        host.Step();

        root.Destroy();

        Assert.True(root.IsDestroyed && child.IsDestroyed && grand.IsDestroyed);
        Assert.Null(root.Parent);
        Assert.DoesNotContain(root, host.World.Roots);
        // An exception in a kill callback goes to the world's UnhandledException and does not cut
        // Destroy short.
        Assert.Equal("kill callback", Assert.Single(errors).Message);
        host.Step(10);
        // The tween on the surviving node was started during the destroy, yet it runs normally and
        // ends its 0.5 s within these ten steps.
        Assert.Equal(new Vector3(3, 3, 3), other.LocalScale);
        Assert.Equal(0, host.World.Tweens.Count);
    }

    [Fact]
    public void A_jump_rises_between_the_points_and_lands_on_the_end()
    {
        using var host = new HeadlessHost(frameTime: 0.1f, width: 0, height: 0);
        var n = new Node("n");
        // One jump of height 50 over 1 s: halfway, X has covered 50 of 100 and Y is at its peak of
        // 50. The end is compared without tolerance.
        n.TweenJump(new Vector3(100, 0, 0), 50f, 1, 1f);
        host.Step(5);
        Assert.Equal(50f, n.Position.X, 2);
        Assert.Equal(50f, n.Position.Y, 2);
        host.Step(5);
        Assert.Equal(new Vector3(100, 0, 0), n.Position);
    }

    /// <summary>
    /// InOutCubic in its first half is 4t³, so 0.25 gives 4 × 0.015625 = 0.0625. OutCubic at 0.5 is
    /// 1 - 0.5³ = 0.875.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.OutBack, 1f, 1f)]
    public void Eases_hit_known_values(Ease ease, float t, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void OutBack_overshoots()
    {
        float max = 0;
        // The curve ends at 1, so a largest sample above 1.05 must come from inside the range, and
        // a last step that misses 1 through rounding does no harm.
        for (float t = 0; t <= 1; t += 0.01f) max = MathF.Max(max, Easing.Evaluate(Ease.OutBack, t));
        Assert.True(max > 1.05f);
    }

    [Fact]
    public void Tween_component_plays_resets_and_replays()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var n = new Node("n");
        var tw = TweenScale.Begin(n, 0.4f, new Vector3(2, 2, 2));
        int finished = 0;
        tw.Finished += _ => finished++;
        host.Step(2);
        Assert.Equal(1.5f, n.LocalScale.X, 3);
        // The third step ends at 0.5 s, past the 0.4 s duration. The scale must stop at exactly 2,
        // the component turns itself off and Finished fires once.
        host.Step(3);
        Assert.Equal(2f, n.LocalScale.X, 3);
        Assert.False(tw.Enabled);
        Assert.Equal(1, finished);

        // The reset applies the starting scale at once, without a step, and PlayForward then runs
        // the tween again to a second Finished.
        tw.ResetToBeginning();
        Assert.Equal(1f, n.LocalScale.X, 3);
        tw.PlayForward();
        host.Step(5);
        Assert.Equal(2f, n.LocalScale.X, 3);
        Assert.Equal(2, finished);
    }

    [Fact]
    public void A_tween_component_with_fewer_samples_a_second_sets_its_property_only_on_them_and_still_ends_exactly()
    {
        // frames of 0.1 s, five samples a second: the property changes every second frame
        using var host = new HeadlessHost(frameTime: 0.1f);
        var n = new Node("n");
        var tw = TweenScale.Begin(n, 0.5f, new Vector3(2, 2, 2));
        tw.SamplesPerSecond = 5;
        var seen = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            host.Step();
            seen.Add(n.LocalScale.X);
        }
        // Samples fall every 0.2 s, so frames at 0.1 and 0.3 s repeat the value before them. The
        // end at 0.5 s is not on a sample, yet it must still be set to 2.
        Assert.Equal([1f, 1.4f, 1.4f, 1.8f, 2f], seen.Select(v => MathF.Round(v, 3)));
        Assert.False(tw.Enabled);
    }

    [Fact]
    public void Animation_player_plays_named_clips_and_reports_playing()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var n = new Node("n");
        var child = new Node("child", n);
        var player = n.AddComponent<AnimationPlayer>();
        int events = 0;
        // The track finds its node by name below the player's node, and the event lies at 0.3 s,
        // before the clip ends at 0.5 s.
        player.AddClip(new AnimationClip("Pop")
            .Add(AnimationTrack.ScaleUniform("child", new Keyframe(0, 1), new Keyframe(0.5f, 2)))
            .AddEvent(0.3f, _ => events++));
        Assert.False(player.Play("Missing"));
        Assert.True(player.Play("Pop"));
        Assert.True(player.IsPlaying);
        host.Step(3);
        // At 0.3 s of 0.5 s the scale is 1 + 0.6 = 1.6, and the event has fired on the frame that
        // reaches its time.
        Assert.Equal(1.6f, child.LocalScale.X, 3);
        Assert.Equal(1, events);
        host.Step(3);
        Assert.False(player.IsPlaying);
        Assert.Equal(2f, child.LocalScale.X, 3);
        // Rewind works on a finished clip too and applies the first keyframe immediately, without
        // a step.
        player.Rewind();
        Assert.Equal(1f, child.LocalScale.X, 3);
    }
}

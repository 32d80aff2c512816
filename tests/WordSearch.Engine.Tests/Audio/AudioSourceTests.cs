/*
 * Checks how an audio source keeps time, layers one-shots and drives output voices, by stepping a
 * headless host through counted frames instead of listening to sound. A test gets its host and
 * source, mostly from Make, sets a clip, plays it and compares clock positions with frames divided
 * by 60. Tests that look at voices pass in a FakeOutput, which keeps the voices it started in
 * order, while the mixer pauses, stops and sets the volume on them. The other tests run without an
 * output, so the source has a clock but no voice.
 */
using WordSearch.Engine;

namespace WordSearch.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Fixed time per Step, so 6 frames make 0.1 s and 15 make 0.25 s whatever the machine's speed.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>A silent mono clip of the given length at 1000 Hz.</summary>
    private static AudioClip Clip(float seconds, string name = "clip") =>
        AudioClip.FromPcm16(name, 1, 1000, new short[(int)(seconds * 1000)]);

    /// <summary>
    /// Builds the host first, because the node is given no world of its own and has to land in the
    /// host's. The caller owns the returned host and must dispose it, which the tests do with
    /// "using var _ = host".
    /// </summary>
    private static (HeadlessHost host, AudioSource source) Make(IAudioOutput? output = null)
    {
        var host = new HeadlessHost(Frame);
        // Installed before the source exists, so that its first voice already goes to this output.
        if (output != null) AudioMixer.Install(host.World, output);
        var source = new Node("speaker").AddComponent<AudioSource>();
        host.Step();
        return (host, source);
    }

    /// <summary>
    /// 35 frames are 0.583 s on a 0.5 s clip: a looping source wraps to 0.083 s and plays on, while
    /// a plain one stops and its time goes back to 0.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_main_clip_plays_for_its_length_unless_it_loops(bool loop)
    {
        var (host, src) = Make();
        using var _ = host;
        src.Clip = Clip(0.5f);
        src.Loop = loop;
        src.Play();
        Assert.True(src.IsPlaying);
        host.Step(15); // 0.25 s
        Assert.Equal(0.25f, src.Time, 3);
        host.Step(20); // 0.583 s
        Assert.Equal(loop, src.IsPlaying);
        if (loop) Assert.Equal(0.0833f, src.Time, 3);
        else Assert.Equal(0f, src.Time);
    }

    [Fact]
    public void One_shots_play_on_top_and_end_on_their_own()
    {
        var (host, src) = Make();
        using var _ = host;
        src.Clip = Clip(1f, "music");
        src.Loop = true;
        src.Play();
        src.PlayOneShot(Clip(0.1f, "click"));
        src.PlayOneShot(Clip(0.2f, "click2"));
        Assert.Equal(2, src.OneShots.Count);
        host.Step(9); // 0.15 s: the first click is over, the second still plays, the music goes on
        Assert.Equal(new[] { "click2" }, src.OneShots.Select(v => v.Clip.Name));
        Assert.Equal(0.15f, src.Time, 3);
        src.Loop = false;
        // Stop ends the one-shots too, not just the main clip: click2 still had 0.05 s to run.
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Empty(src.OneShots);

        src.PlayOneShot(Clip(0.1f));
        Assert.True(src.IsPlaying); // a one-shot alone counts as playing
        // Seven frames are 0.117 s, one more than the clip's 0.1 s, so the result doesn't hang on
        // float rounding at the exact end.
        host.Step(7);
        Assert.False(src.IsPlaying);
        Assert.Throws<ArgumentNullException>(() => src.PlayOneShot(null!));
    }

    [Fact]
    public void Playing_again_restarts_the_main_clip_and_a_missing_clip_plays_nothing()
    {
        var (host, src) = Make();
        using var _ = host;
        // No clip is set yet, so Play has to return without throwing and without starting
        // anything.
        src.Play();
        Assert.False(src.IsPlaying);
        src.Clip = Clip(1f);
        src.Play();
        host.Step(30);
        src.Play();
        Assert.Equal(0f, src.Time);
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void Too_many_one_shots_drop_the_oldest()
    {
        var (host, src) = Make();
        using var _ = host;
        // The bound is inclusive, so this plays one more than the limit; s0 is dropped and s1
        // becomes the oldest in the list.
        for (int i = 0; i <= AudioSource.MaxOneShots; i++) src.PlayOneShot(Clip(1f, $"s{i}"));
        Assert.Equal(AudioSource.MaxOneShots, src.OneShots.Count);
        Assert.Equal("s1", src.OneShots[0].Clip.Name);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void A_source_leaving_the_scene_stops(string how)
    {
        var (host, src) = Make();
        using var _ = host;
        src.Clip = Clip(1f);
        src.Play();
        src.PlayOneShot(Clip(1f));
        switch (how)
        {
            case "disable": src.Enabled = false; break;
            case "deactivate": src.Node.SetActive(false); break;
            default: src.Node.Destroy(); break;
        }
        Assert.False(src.IsPlaying);
        // The mixer must let go of the source as well, or it would keep advancing one that has
        // left the scene.
        Assert.Equal(0, AudioMixer.For(host.World).ActiveSourceCount);
        src.Play(); // a disabled or destroyed source does not start
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_when_enabled()
    {
        using var host = new HeadlessHost(Frame);
        var node = new Node("music");
        // Inactive before the component is added, so that the clip and PlayOnAwake are in place by
        // the time the source is first enabled.
        node.SetActive(false);
        var src = node.AddComponent<AudioSource>();
        src.Clip = Clip(1f);
        src.PlayOnAwake = true;
        Assert.False(src.IsPlaying);
        node.SetActive(true);
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void Application_pause_holds_every_clock_and_the_output_voices()
    {
        var output = new FakeOutput();
        var (host, src) = Make(output);
        using var _ = host;
        src.Clip = Clip(1f);
        src.Play();
        src.PlayOneShot(Clip(0.5f));
        host.Step(6);
        host.Pause();
        // A full second passes while paused. Had the clocks kept running, both the 1 s clip and
        // the 0.5 s one-shot would have ended.
        host.Step(60);
        Assert.Equal(0.1f, src.Time, 3);
        Assert.Equal(0.1f, src.OneShots[0].Time, 3);
        Assert.All(output.Live, v => Assert.True(v.Paused));
        host.Resume();
        host.Step(6);
        Assert.Equal(0.2f, src.Time, 3);
        Assert.All(output.Live, v => Assert.False(v.Paused));
    }

    [Fact]
    public void Volume_and_mute_reach_the_voices_at_once_and_mute_keeps_time()
    {
        var output = new FakeOutput();
        var (host, src) = Make(output);
        using var _ = host;
        src.Clip = Clip(1f);
        src.Volume = 0.8f;
        src.Play();
        src.PlayOneShot(Clip(1f), 0.5f);
        // A voice gets the source's volume times the one-shot's own scale: 0.8 * 0.5 = 0.4. Live
        // lists voices in start order, so the main clip comes first.
        Assert.Equal(new[] { 0.8f, 0.4f }, output.Live.Select(v => v.Volume));
        src.Mute = true;
        host.Step(6);
        Assert.Equal(new[] { 0f, 0f }, output.Live.Select(v => v.Volume));
        // Muting only sets the voices to 0; the clock still moved 6 frames, so unmuting carries on
        // at the right place.
        Assert.Equal(0.1f, src.Time, 3);
        src.Mute = false;
        src.Volume = 2f; // clamped
        Assert.Equal(1f, src.Volume);
        // The clamped 1 is what gets multiplied, so the one-shot is at 1 * 0.5 and not 2 * 0.5.
        Assert.Equal(new[] { 1f, 0.5f }, output.Live.Select(v => v.Volume));
    }

    [Fact]
    public void Output_voices_follow_the_clock_seeks_and_loops()
    {
        var output = new FakeOutput();
        var (host, src) = Make(output);
        using var _ = host;
        src.Clip = Clip(0.5f);
        src.Loop = true;
        src.Play();
        Assert.Single(output.Started);
        // A loop from the start can be left to the voice itself, so the mixer needs no new one at
        // each turn.
        Assert.True(output.Started[0].LoopsItself);

        src.Time = 0.25f; // a seek starts a voice at the new place that plays the rest once
        Assert.Equal(2, output.Started.Count);
        Assert.True(output.Started[0].Stopped);
        Assert.Equal((0.25f, false), (output.Started[1].Offset, output.Started[1].LoopsItself));

        // 0.25 s plus 18 frames (0.3 s) passes the 0.5 s end, which leaves the clock at about 0.05
        // s.
        host.Step(18); // 0.55 s: the clock went round, the full looping voice takes over
        Assert.Equal(3, output.Started.Count);
        Assert.True(output.Started[1].Stopped);
        // The fake reports this only for a loop started at offset 0, so the mixer began this voice
        // at the top of the clip.
        Assert.True(output.Started[2].LoopsItself);

        src.Loop = false;
        // About 0.45 s of the clip is left, and 30 frames (0.5 s) run past it.
        host.Step(30);
        Assert.False(src.IsPlaying);
        Assert.Empty(output.Live);
    }

    [Fact]
    public void Without_an_output_the_mixer_is_muted()
    {
        var (host, src) = Make();
        using var _ = host;
        src.Clip = Clip(1f);
        src.Play();
        var mixer = AudioMixer.For(host.World);
        Assert.Null(mixer.Output);
        // Main exists although its voice is null: the clock runs without any output.
        Assert.Null(src.Main!.Voice);
        Assert.Same(mixer, AudioMixer.For(host.World));
    }

    /// <summary>
    /// Records what the mixer asks for and plays nothing. Stopped voices stay in Started, so
    /// indexes into it hold for the whole test.
    /// </summary>
    private sealed class FakeOutput : IAudioOutput
    {
        public readonly List<FakeVoice> Started = new();
        /// <summary>
        /// Filtered anew on each read, so it shows the voices as they are at that moment.
        /// </summary>
        public IEnumerable<FakeVoice> Live => Started.Where(v => !v.Stopped);

        public IAudioVoice? Start(AudioClip clip, float offset, bool loop, float volume, bool paused)
        {
            // A voice can repeat a clip by itself only from the beginning; started further in, it
            // would play the rest once, and the mixer has to start the next round.
            var v = new FakeVoice { Offset = offset, LoopsItself = loop && offset <= 0, Volume = volume, Paused = paused };
            Started.Add(v);
            return v;
        }

        public void Dispose() { }
    }

    /// <summary>
    /// Never ends by itself: Stopped becomes true only when Stop is called, so an empty Live proves
    /// that the mixer stopped its voices.
    /// </summary>
    private sealed class FakeVoice : IAudioVoice
    {
        public float Offset;
        public bool Paused, Stopped;
        public bool LoopsItself { get; init; }
        public float Volume { get; set; }
        public void Pause() => Paused = true;
        public void Resume() => Paused = false;
        public void Stop() => Stopped = true;
    }
}

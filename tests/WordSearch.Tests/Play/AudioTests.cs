/*
 * Checks the sound layer: volumes kept in the preferences, clips looked up by path, effects that
 * overlap, music that replaces itself, muting during a video and the click sound of a button. Each
 * test gets its own PlayFixture, whose host runs the world and whose Audio.Voices list records
 * what was started. The tests act on the manager behind the static AudioManager.Ins and then read
 * that list, the players or the preferences. A restart is imitated by building a second host and
 * manager while the stored preferences stay as they are.
 */
using Game;
using WordSearch.Engine;

namespace WordSearch.Tests.Play;

public sealed class AudioTests : IDisposable
{
    private readonly PlayFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static AudioManager Audio => AudioManager.Ins!;

    /// <summary>The sound stack of a fresh start: a new world with a new audio manager, on the same preferences.</summary>
    private static (HeadlessHost Host, AudioManager Manager) Relaunch()
    {
        // The caller owns the returned host and has to dispose it. The step gives the new manager
        // a frame before its volumes are read.
        var host = new HeadlessHost();
        var manager = AudioManager.Create(host.World);
        host.Step();
        return (host, manager);
    }

    [Fact]
    public void Volumes_are_stored_under_each_players_key_and_read_back_at_the_next_start()
    {
        Assert.Equal(1f, Audio.SfxPlayer.Vol); // nothing stored: the default
        Audio.SfxPlayer.Vol = 0;
        Audio.MusicPlayer.Vol = 0.25f;

        // The fallback of -1 is no volume used here, so a stored 0 cannot be mistaken for a
        // missing key.
        Assert.Equal(0f, Prefs.GetFloat(AudioManager.SfxKey, -1));
        Assert.Equal(0.25f, Prefs.GetFloat(AudioManager.MusicKey, -1));
        // Assigning a volume is what writes its key. The voice player was never assigned, so its
        // key stays absent and the restarted manager falls back to 1 for it.
        Assert.False(Prefs.HasKey(AudioManager.VoiceKey));
        Assert.Equal(0.25f, Audio.MusicPlayer.Source.Volume);

        var (host, next) = Relaunch();
        using var _ = host;
        Assert.Equal(0f, next.SfxPlayer.Vol);
        Assert.Equal(0.25f, next.MusicPlayer.Vol);
        Assert.Equal(0.25f, next.MusicPlayer.Source.Volume);
        Assert.Equal(1f, next.VoicePlayer.Vol);
    }

    [Fact]
    public void An_absent_volume_starts_at_the_players_default()
    {
        var node = new Node("Player", _f.Host.World);
        node.AddComponent<AudioSource>();
        // saveKey and defalutVol can only be set once the component exists, so both are assigned
        // inside the build scope and the volume is read after it closes. Nothing is stored under
        // TestVol, which leaves 0.4 as the result for the player and its source.
        using (_f.Host.World.BeginBuild())
        {
            var player = node.AddComponent<AudioPlayer>();
            player.saveKey = "TestVol";
            player.defalutVol = 0.4f;
        }
        Assert.Equal(0.4f, node.GetComponent<AudioPlayer>()!.Vol);
        Assert.Equal(0.4f, node.GetComponent<AudioSource>()!.Volume);
    }

    [Fact]
    public void With_the_effect_volume_at_0_nothing_plays_but_the_clip_is_still_looked_up()
    {
        var warnings = new List<string>();
        void Collect(LogLevel level, string text) => warnings.Add(text);
        // Logged is a static event, so the handler is removed in the finally block; otherwise a
        // failing test would leave it collecting messages from later ones. The collected text is
        // the evidence that the lookup still ran at volume 0.
        Log.Logged += Collect;
        try
        {
            Audio.SfxPlayer.Vol = 0;
            Audio.SfxPlayer.Play("Audio/click");
            Audio.SfxPlayer.Play("Audio/no_such_sound");
        }
        finally { Log.Logged -= Collect; }

        Assert.Empty(_f.Audio.Voices);
        Assert.False(Audio.SfxPlayer.Source.IsPlaying);
        Assert.Contains(warnings, w => w.Contains("Audio/no_such_sound"));
    }

    [Fact]
    public void A_missing_clip_plays_nothing()
    {
        // The cast selects the AudioClip overload, because a bare null would also fit the one that
        // takes a path.
        Audio.SfxPlayer.Play((AudioClip?)null);
        Audio.SfxPlayer.Play("Audio/no_such_sound");

        Assert.Empty(_f.Audio.Voices);
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void Effects_overlap_while_a_new_music_track_replaces_the_running_one()
    {
        Audio.SfxPlayer.Play("Audio/choose_right_word");
        Audio.SfxPlayer.Play("Audio/click");
        Audio.MusicPlayer.Play("Audio/bgm_calm");
        Audio.MusicPlayer.Play("Audio/enter_gameBoard");
        _f.Host.Step();

        // Voices are listed in the order they were started: 0 and 1 are the effects, 2 and 3 the
        // music. Voice 0 survives the second effect, while voice 2 is stopped by the track that
        // follows it.
        var v = _f.Audio.Voices;
        Assert.Equal(["choose_right_word", "click", "bgm_calm", "enter_gameBoard"], v.Select(x => x.Clip));
        Assert.False(v[0].Stopped);
        Assert.True(v[2].Stopped);
        Assert.True(v[3].Loop);
        Assert.Equal("enter_gameBoard", Audio.MusicPlayer.Source.Clip!.Name);
    }

    [Fact]
    public void Random_music_is_a_track_of_the_list()
    {
        Audio.MusicList = ["Audio/bgm_calm"];
        Audio.PlayRandomMusic();
        Assert.Equal(["bgm_calm"], _f.Audio.Voices.Select(x => x.Clip));

        // An empty list must neither throw nor start anything, so the count stays at the one voice
        // from the call above.
        Audio.MusicList = [];
        Audio.PlayRandomMusic();
        Assert.Single(_f.Audio.Voices);
    }

    /// <summary>
    /// Only full volume counts as music being on. From 1 the video sets 0 and cancelling restores
    /// 1; 0.5 is left alone throughout, and 0 stays 0 instead of being raised to 1.
    /// </summary>
    [Theory]
    [InlineData(1f, true, 0f, 1f)]
    [InlineData(0.5f, false, 0.5f, 0.5f)]
    [InlineData(0f, false, 0f, 0f)]
    public void A_video_turns_full_music_off_and_back_on(float volume, bool remembered, float during, float after)
    {
        Audio.MusicList = ["Audio/bgm_calm"];
        Audio.MusicPlayer.Vol = volume;

        Audio.VideoPlayStart();
        Assert.Equal(remembered, Audio.musicIsOn);
        Assert.Equal(during, Audio.MusicPlayer.Vol);
        Assert.Equal(during, Prefs.GetFloat(AudioManager.MusicKey, -1));

        Audio.VideoPlayCancel();
        Assert.Equal(after, Audio.MusicPlayer.Vol);
        // Cancelling starts a track only where the music had been turned off for the video, so the
        // two other rows end with no voice at all.
        Assert.Equal(remembered ? 1 : 0, _f.Audio.Voices.Count);
    }

    [Fact]
    public void A_button_with_AutoAudioBtn_clicks_with_its_sound_when_tapped()
    {
        var node = new Node("Button", _f.Area.Root);
        node.SizeDelta = new System.Numerics.Vector2(200, 100);
        node.AddComponent<Image>();
        int clicks = 0;
        node.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        node.AddComponent<AutoAudioBtn>().AudioClipPath = "Audio/back_click";
        _f.Host.Step();

        var p = node.Position;
        // The tap goes through the host's input and not straight to OnClick, so one press has to
        // reach both the counting listener and the sound component.
        _f.Host.Tap(p.X, p.Y);

        Assert.Equal(1, clicks);
        Assert.Equal(["Audio/back_click"], _f.Audio.Clips);
    }
}

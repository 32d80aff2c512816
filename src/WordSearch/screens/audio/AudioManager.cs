using WordSearch.Engine;

namespace Game;

/// <summary>
/// The one way the game makes sound: a music player (its source loops), a sound-effect player
/// and a voice player. Sound effects are resource paths under "Audio/".
/// </summary>
public class AudioManager : Singleton<AudioManager>
{
    public const string MusicKey = "MusicVol";
    public const string SfxKey = "SfxVol";
    public const string VoiceKey = "VoiceVol";

    public AudioPlayer MusicPlayer = null!;
    public AudioPlayer SfxPlayer = null!;
    public AudioPlayer VoicePlayer = null!;

    /// <summary>Resource paths of the music tracks.</summary>
    public string[] MusicList = [];

    /// <summary>Whether the music was on when a video started.</summary>
    public bool musicIsOn;

    /// <summary>Plays a track picked at random from <see cref="MusicList"/>; nothing when the list is empty.</summary>
    public void PlayRandomMusic()
    {
        if (MusicList.Length == 0) return;
        MusicPlayer.Play(MusicList[System.Random.Shared.Next(MusicList.Length)]);
    }

    /// <summary>Before a video: music at full volume is remembered as on and turned to 0 (stored).</summary>
    public void VideoPlayStart()
    {
        if (MusicPlayer.Vol >= 1)
        {
            musicIsOn = true;
            MusicPlayer.Vol = 0;
        }
        else
        {
            musicIsOn = false;
        }
    }

    /// <summary>After a video: music that was on comes back at full volume (stored) with a random track.</summary>
    public void VideoPlayCancel()
    {
        if (!musicIsOn) return;
        MusicPlayer.Vol = 1;
        PlayRandomMusic();
    }

    /// <summary>
    /// Builds the audio manager's node with its three players under <paramref name="parent"/>
    /// (a root when null): each player on a child node of its own with its own audio source and
    /// stored-volume key; the music source loops.
    /// </summary>
    public static AudioManager Create(World world, Node? parent = null, params string[] musicList)
    {
        using (world.BeginBuild())
        {
            var node = parent == null ? new Node("AudioManager", world) : new Node("AudioManager", parent);
            var manager = node.AddComponent<AudioManager>();
            manager.MusicPlayer = Player(node, "Music", MusicKey, loop: true);
            manager.SfxPlayer = Player(node, "Sfx", SfxKey, loop: false);
            manager.VoicePlayer = Player(node, "Voice", VoiceKey, loop: false);
            manager.MusicList = musicList;
            return manager;
        }
    }

    private static AudioPlayer Player(Node parent, string name, string key, bool loop)
    {
        var n = new Node(name, parent);
        var source = n.AddComponent<AudioSource>();
        source.Loop = loop;
        var player = n.AddComponent<AudioPlayer>();
        player.saveKey = key;
        return player;
    }
}

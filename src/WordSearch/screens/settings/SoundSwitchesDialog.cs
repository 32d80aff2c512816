using Game;
using VUI;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// What the settings and pause dialogs share: the music and sound-effect switches over the audio
/// manager's players, the version label, the tutorial and the feedback page.
/// </summary>
public abstract class SoundSwitchesDialog : UIBehaviour
{
    public Toggle? musicToggle;
    public Toggle? sfxToggle;
    public Text? versionText;
    public Button? feedBackBtn;

    /// <summary>The audio manager's players, taken when the dialog is created.</summary>
    public AudioPlayer? musicPlayer;
    public AudioPlayer? sfxPlayer;

    protected override void Awake()
    {
        musicPlayer = AudioManager.Ins?.MusicPlayer;
        sfxPlayer = AudioManager.Ins?.SfxPlayer;
        musicToggle?.OnValueChanged.AddListener(OnMusicTogglClick);
        sfxToggle?.OnValueChanged.AddListener(OnSfxToggleClick);
    }

    protected override void Start()
    {
        SettingActions.ShowState(musicToggle, musicPlayer);
        SettingActions.ShowState(sfxToggle, sfxPlayer);
    }

    protected override void OnEnable()
    {
        if (versionText != null) versionText.Value = SettingActions.VersionLabel();
    }

    public void OnMusicTogglClick(bool on) => SettingActions.SetMusic(musicPlayer, on);

    public void OnSfxToggleClick(bool on) => SettingActions.SetVolume(sfxPlayer, on);
}

using System.Globalization;
using Game;
using GameClient;
using WordSearch.Engine;

namespace UI;

/// <summary>What the settings dialog and the pause dialog do alike: the sound switches, the version label, the tutorial and the feedback page.</summary>
internal static class SettingActions
{
    /// <summary>A switch shows on when its player's volume is at least this.</summary>
    public const float OnVolume = 0.1f;

    public static bool IsOn(AudioPlayer? player) => player != null && player.Vol >= OnVolume;

    /// <summary>Shows the player's state on the switch without raising its change event, and the switch's art with it.</summary>
    public static void ShowState(Toggle? toggle, AudioPlayer? player)
    {
        if (toggle == null) return;
        toggle.SetIsOnWithoutNotify(IsOn(player));
        toggle.GetComponent<SettingToggle>()?.Refresh();
    }

    /// <summary>Turns the player's volume to 1 (on) or 0 (off); the player stores it.</summary>
    public static void SetVolume(AudioPlayer? player, bool on)
    {
        if (player == null || player.IsDestroyed)
        {
            Log.Error("没有音频播放器，开关无效");
            return;
        }
        player.Vol = on ? 1f : 0f;
    }

    /// <summary>
    /// The music switch: like <see cref="SetVolume"/>, and music turned on while no track plays
    /// (it was off when the game started, so none was started) gets a track.
    /// </summary>
    public static void SetMusic(AudioPlayer? player, bool on)
    {
        SetVolume(player, on);
        if (on && player is { IsDestroyed: false } && !player.Source.IsPlaying && !player.Source.IsPaused)
            AudioManager.Ins?.PlayRandomMusic();
    }

    /// <summary>
    /// The app version, a full stop and the installed resource patch's version code: "1.2.0.3";
    /// the app version alone while no patch is installed (the updater's code is then -1).
    /// </summary>
    public static string VersionLabel()
    {
        string version = Client.Ins?.Config.Version ?? "";
        int patch = UpdateHooks.PatchVersionCode();
        return patch < 0 ? version : version + "." + patch.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the tutorial over the dialog.</summary>
    public static void OpenTutorial() => TutorialDialog.Show();

    /// <summary>Opens this game's feedback page in the platform's web view.</summary>
    public static void OpenFeedback()
    {
        if (Client.Ins is not { Native: { } native })
        {
            Log.Error("[Feedback] no native bridge to open the feedback page");
            return;
        }
        string url = VGameCenter.FeedBackURL;
        if (string.IsNullOrEmpty(url))
        {
            // No game-center service is configured, so there is no feedback page to open.
            Log.Info("[Feedback] no feedback page: no service is configured");
            ClientScreens.Current.ShowTip(VPlugin.Localization.LocalizedUtil.T("Feedback_NotAvailable_Tip"));
            return;
        }
        native.OpenNativeView(url);
        // The page shows the answers (and marks them read on the server).
        FeedbackAnswers.MarkRead();
    }
}

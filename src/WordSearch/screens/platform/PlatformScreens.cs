using GameClient;
using VPlugin.Data.Json;
using VPlugin.Localization;

namespace UI;

/// <summary>The game's answers to the desktop plug-in's screens: its dialogs and the toast.</summary>
public sealed class PlatformScreens : IDesktopScreens
{
    public static readonly PlatformScreens Instance = new();

    public void ShowLeaderboard(JObject boards) => LeaderboardDialog.Show(boards);

    public void ShowShared(bool copied) => CommonTip.Show(LocalizedUtil.T(copied ? "Share_Copied_Tip" : "Share_Failed_Tip"));

    public void ShowAddress(string url) => WebPageDialog.Show(url);

    public void ShowReviewThanks() => CommonTip.Show(LocalizedUtil.T("Review_Thanks_Tip"));
}

using Game;

namespace GameClient;

/// <summary>
/// The rewarded-video sequence of every screen that pays for a video: with no video ready the
/// player is told so and nothing is shown; otherwise the video plays with the music muted and
/// <see cref="StaticData.IsShowVideo"/> set, and when it finishes the music comes back and, only
/// when the finish object's "Status" is true, the reward is granted and the flag cleared.
/// </summary>
public static class RewardedVideo
{
    public const string NotReadyText = "The Video has not ready!";

    /// <summary>
    /// Plays the video of <paramref name="placement"/>; <paramref name="grant"/> runs when it was
    /// watched to the end. False when no video was ready.
    /// </summary>
    public static bool Show(string placement, Action grant)
    {
        ArgumentNullException.ThrowIfNull(grant);
        var ads = Client.Ins?.Ads;
        if (ads is null || !ads.IsVideoReady(""))
        {
            ClientScreens.Current.ShowTip(NotReadyText);
            return false;
        }
        ads.ShowVideo(placement,
            _ =>
            {
                GameServices.Current.SetMusicMute(true);
                StaticData.IsShowVideo = true;
            },
            result =>
            {
                GameServices.Current.SetMusicMute(false);
                if (result?["Status"].OptBool(false) == true)
                {
                    WordSearch.Engine.Log.Info($"[RewardedVideo] {placement}: reward granted");
                    grant();
                    StaticData.IsShowVideo = false;
                }
                else
                {
                    WordSearch.Engine.Log.Info($"[RewardedVideo] {placement}: no reward");
                }
            });
        return true;
    }
}

using VPlugin.Data.Json;

namespace GameClient;

/// <summary>
/// The screens through which the desktop plug-in answers the calls that a phone answers with its
/// own system screens. Every call is made on the main thread.
/// </summary>
public interface IDesktopScreens
{
    /// <summary>The leaderboard: the boards as the plug-in keeps them (board id to "best", "bestTime", "last", "count").</summary>
    void ShowLeaderboard(JObject boards);

    /// <summary>The share text went to the clipboard (<paramref name="copied"/>) or could not.</summary>
    void ShowShared(bool copied);

    /// <summary>A web page that no browser could open: its address, to copy.</summary>
    void ShowAddress(string url);

    /// <summary>The store review has no store on the desktop: the player is thanked.</summary>
    void ShowReviewThanks();
}

using System.Net;
using System.Net.Sockets;
using GameClient;
using UI;
using VPlugin.Data.Json;
using VPlugin.Localization;
using WordSearch.Engine;
using WordSearch.Tests.Settings;

namespace WordSearch.Tests.Desktop;

/// <summary>
/// The leaderboard dialog's fallback: with the services off, or when the server cannot be
/// reached, it shows the results kept on this computer and says so (the board on the server is
/// tested against the real server).
/// </summary>
public sealed class LeaderboardDialogTests : IDisposable
{
    private static readonly JObject Kept = JObject.Parse("""{"MaxLevel":{"last":"11","count":14,"best":11,"bestTime":1798160000000}}""")!;

    private readonly SettingsFixture _f = new();

    public LeaderboardDialogTests()
    {
        PlatformTemplates.Register();
        _f.Host.Step();
    }

    public void Dispose()
    {
        OnlineLeaderboard.Reset();
        foreach (var name in new[] { QuitDialog.TemplateName, LeaderboardDialog.TemplateName, WebPageDialog.TemplateName, ServicesDialog.TemplateName })
            Resources.Unregister(name);
        _f.Dispose();
    }

    /// <summary>An address where nothing listens: a port taken and let go again.</summary>
    private static string Unreachable()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return "http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    [Theory]
    [InlineData(false, "LeaderboardDialog_Local_Text")]
    [InlineData(true, "LeaderboardDialog_Unreachable_Text")]
    public void Without_the_server_the_kept_results_show_and_say_where_they_come_from(bool servicesOn, string note)
    {
        OnlineLeaderboard.BaseURL = servicesOn ? Unreachable() : "";
        var dialog = _f.Open<LeaderboardDialog>(() => LeaderboardDialog.Show(Kept));
        if (servicesOn)
        {
            Assert.Equal("loading", dialog.Mode);
            Assert.False(dialog.localGroup!.ActiveSelf);
            Assert.Equal(LocalizedUtil.T("LeaderboardDialog_Loading_Text"), dialog.statusText!.Value);
            for (int i = 0; i < 500 && dialog.Mode == "loading"; i++)
            {
                MainThreadDispatcher.Drain();
                _f.Host.Step();
                Thread.Sleep(5);
            }
        }
        Assert.Equal("local", dialog.Mode);
        Assert.True(dialog.localGroup!.ActiveSelf);
        Assert.False(dialog.onlineGroup!.ActiveSelf);
        Assert.Equal("11", dialog.bestText!.Value);
        Assert.Equal(LocalizedUtil.T(note), dialog.localNote!.Value);
        Assert.Equal(LeaderboardDialog.LocalHeight, dialog.card!.SizeDelta.Y);
    }
}

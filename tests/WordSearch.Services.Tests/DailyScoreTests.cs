using Game;
using GameClient;
using VPlugin.Data.Json;

namespace WordSearch.Services.Tests;

/// <summary>
/// Daily times against the real server: a time finished offline waits in the store and is sent
/// once the service answers, never twice; a date played late is not sent; the day's top list
/// holds the time with the player's rank.
/// </summary>
public sealed class DailyScoreTests : IDisposable
{
    private readonly ServerFixture _server = new();
    private readonly ClientWorld _game;

    public DailyScoreTests()
    {
        _game = new ClientWorld(_server.BaseUrl);
        _game.StartClient(new JObject { ["UseLumo"] = true, ["LumoAppID"] = "LUMO-APP" });
        LumoPassLogin.SetAppID("LUMO-APP");
        // the game's today is the server's
        UI.ScreenClock.Source = () => _server.Clock.Now;
    }

    public void Dispose()
    {
        UI.ScreenClock.Reset();
        _game.Dispose();
        _server.Dispose();
    }

    private int Flush() => _game.Await<int>(cb => DailyScores.Flush(DailyRecord.Today, cb));

    private List<object?[]> Rows(DateOnly date) =>
        _server.Rows("SELECT score FROM leaderboard WHERE board = @b", ("b", DailyScores.Board(date)));

    [Fact]
    public void A_time_finished_offline_waits_and_is_sent_once_and_the_day_s_top_list_ranks_it()
    {
        var today = DailyRecord.Today;
        // offline: nothing listens there
        OnlineLeaderboard.BaseURL = "http://127.0.0.1:9";
        Assert.True(DailyRecord.Finish(today, 125.4, late: false, today).First);
        Assert.Equal(0, Flush());
        Assert.Equal([(today, 125L)], DailyScores.Queued());

        // a date played late from the calendar is not for the service
        DailyRecord.Finish(today.AddDays(-3), 50, late: true, today);
        Assert.Single(DailyScores.Queued());

        // the service answers again: the time goes, once
        OnlineLeaderboard.BaseURL = _server.BaseUrl;
        Assert.Equal(1, Flush());
        Assert.Empty(DailyScores.Queued());
        Assert.Equal(0, Flush());
        var stored = Assert.Single(Rows(today));
        Assert.Equal(125L, Convert.ToInt64(stored[0]));

        JObject? top = null;
        bool done = false;
        OnlineLeaderboard.Top(DailyScores.Board(today), (data, _) => { top = data; done = true; });
        Assert.True(_game.Pump(() => done));
        var entry = Assert.Single(top!["entries"].OptArray());
        Assert.Equal(125L, entry["score"].OptLong(0));
        Assert.Equal(1L, top["own"].OptObject()["rank"].OptLong(0));
    }

    [Fact]
    public void A_time_that_waited_longer_than_the_service_takes_is_dropped_unsent()
    {
        var today = DailyRecord.Today;
        DailyScores.Enqueue(today.AddDays(-3), 80);
        DailyScores.Enqueue(today, 90);
        Assert.Equal(1, Flush());
        Assert.Empty(DailyScores.Queued());
        Assert.Empty(Rows(today.AddDays(-3)));
        Assert.Single(Rows(today));
    }
}

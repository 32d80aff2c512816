using GameClient;
using Microsoft.Extensions.DependencyInjection;
using VPlugin.Data.Json;
using WordSearch.Services.Accounts;

namespace WordSearch.Services.Tests;

/// <summary>
/// The game's leaderboard, sign-out and feedback answers against the real server: scores of
/// players on one computer after another, the session ending, the red dot of an answer.
/// </summary>
public sealed class LeaderboardTests : IDisposable
{
    private readonly ServerFixture _server = new();
    private readonly ClientWorld _game;

    public LeaderboardTests()
    {
        _game = new ClientWorld(_server.BaseUrl);
        _game.StartClient(new JObject { ["UseLumo"] = true, ["LumoAppID"] = "LUMO-APP" });
        LumoPassLogin.SetAppID("LUMO-APP");
    }

    public void Dispose()
    {
        _game.Dispose();
        _server.Dispose();
    }

    private JObject? Report(string score) => _game.Await<JObject?>(cb => OnlineLeaderboard.Report("MaxLevel", score, cb));

    private JObject? Top()
    {
        JObject? data = null;
        bool done = false;
        OnlineLeaderboard.Top("MaxLevel", (d, _) => { data = d; done = true; });
        Assert.True(_game.Pump(() => done));
        return data;
    }

    private static List<string> Lines(JObject top) =>
        top["entries"].OptArray().Select(e => $"{e["rank"].OptLong(0)}. {e["name"].OptString("")} {e["score"].OptLong(0)}").ToList();

    private bool TokenValid(string openId, string token) =>
        _server.Server.Services.GetRequiredService<AccountService>().CheckTokenAsync(openId, token).GetAwaiter().GetResult() is not null;

    [Fact]
    public void A_guest_and_a_registered_player_see_each_other_and_a_signed_out_player_sends_nothing()
    {
        // A new player finishes level 12: the score opens the device's guest account quietly.
        var first = Report("12");
        Assert.NotNull(first);
        string guest = LumoPassLogin.Username, guestPassword = LumoPassLogin.Password;
        Assert.StartsWith("guest_", guest);
        Assert.Equal((guest, 1L), (first!["name"].OptString(""), first["rank"].OptLong(0)));
        Assert.Empty(_game.Screens.Tips);
        Assert.DoesNotContain("wait", _game.Screens.Calls);

        // Another player registers on this computer and gets further.
        Assert.NotNull(_game.Await<JObject?>(cb => LumoPassLogin.Register("Word_Fan_7", "Pass=word1", cb)));
        Assert.Equal(1L, Report("20")!["rank"].OptLong(0));
        // a lower score (a theme board reports the level the player is on) keeps the best
        var lower = Report("3")!;
        Assert.Equal((20L, false), (lower["score"].OptLong(0), lower["improved"].OptBool(true)));

        var top = Top()!;
        Assert.Equal(["1. Word_Fan_7 20", "2. " + guest + " 12"], Lines(top));
        Assert.Equal(1L, top["own"].OptObject()["rank"].OptLong(0));

        // The guest signs in again (with the name and password the server made) and sees the registered player above.
        var guestLogin = _game.Await<JObject?>(cb => LumoPassLogin.Login(guest, guestPassword, cb));
        Assert.NotNull(guestLogin);
        var seen = Top()!;
        Assert.Equal(["1. Word_Fan_7 20", "2. " + guest + " 12"], Lines(seen));
        Assert.Equal((guest, 2L), (seen["own"].OptObject()["name"].OptString(""), seen["own"].OptObject()["rank"].OptLong(0)));

        // Signing out revokes the token on the server and forgets the account here.
        string openId = LumoPassLogin.OpenID, token = LumoPassLogin.Token;
        Assert.True(TokenValid(openId, token));
        Assert.True(_game.Await<bool>(LumoPassLogin.Logout));
        Assert.False(TokenValid(openId, token));
        int damaged = Game.PlayerPrefsAES.DamageReports;
        Assert.Equal(("", "", false), (LumoPassLogin.Username, LumoPassLogin.Password, LumoPassLogin.IsSignedIn));
        // forgotten, not stored empty (which would read back as a damaged value)
        Assert.Equal(damaged, Game.PlayerPrefsAES.DamageReports);

        // Signed out, a score stays on this computer: no quiet sign-in as the guest again.
        int accounts = _server.Rows("SELECT id FROM accounts").Count;
        Assert.Null(Report("13"));
        Assert.Equal(accounts, _server.Rows("SELECT id FROM accounts").Count);
        var signedOut = Top()!;
        Assert.Null(signedOut["own"].OptObject(null));
        Assert.False(signedOut["signed_in"].OptBool(true));
        Assert.Equal(12L, Convert.ToInt64(_server.Rows("SELECT l.score FROM leaderboard l JOIN accounts a ON a.id = l.account_id WHERE a.username = @n", ("n", guest))[0][0]));

        // A sign-in ends the signed-out state: the next start's quiet sign-in may use it again.
        Assert.NotNull(_game.Await<JObject?>(cb => LumoPassLogin.Login("Word_Fan_7", "Pass=word1", cb)));
        Assert.False(LumoPassLogin.SignedOut);
    }

    [Fact]
    public void A_session_ended_on_the_server_signs_in_again_with_the_stored_account_and_sends_the_score()
    {
        Assert.NotNull(_game.Await<JObject?>(cb => LumoPassLogin.Register("Word_Fan_8", "Pass=word1", cb)));
        string old = LumoPassLogin.Token;
        _server.Rows("DELETE FROM tokens");

        var kept = Report("31");
        Assert.NotNull(kept);
        Assert.Equal(31L, kept!["score"].OptLong(0));
        Assert.NotEqual(old, LumoPassLogin.Token);
        Assert.Empty(_game.Screens.Tips);
    }

    [Fact]
    public void Without_the_service_a_score_is_not_sent_and_the_top_list_says_not_available()
    {
        OnlineLeaderboard.BaseURL = "";
        Assert.Null(Report("5"));
        string? reason = null;
        OnlineLeaderboard.Top("MaxLevel", (_, r) => reason = r);
        Assert.True(_game.Pump(() => reason != null));
        Assert.Equal(VGameCenter.NotAvailable, reason);
        Assert.Empty(_server.Rows("SELECT account_id FROM leaderboard"));
    }

    [Fact]
    public void An_answer_to_the_players_feedback_lights_the_red_dot_until_the_feedback_page_is_opened()
    {
        var config = new GameConfig();
        VGameCenter.Init(config);
        bool Check()
        {
            int changes = 0;
            void Count() => changes++;
            FeedbackAnswers.Changed += Count;
            FeedbackAnswers.Check();
            _game.Pump(() => changes > 0, 1.5);
            FeedbackAnswers.Changed -= Count;
            return FeedbackAnswers.Unread;
        }

        string page = VGameCenter.FeedBackURL[_server.BaseUrl.Length..];
        _server.SubmitForm(page, "/feedback", ("appId", config.AppID), ("udid", config.UDID), ("uid", VGameCenter.CurUid), ("message", "Level 40 is too hard"));
        long id = Convert.ToInt64(Assert.Single(_server.Rows("SELECT id FROM feedback"))[0]);
        Assert.False(Check());

        // the operator answers on the operator's feedback page
        var answered = _server.SubmitForm("/operator/feedback", "/operator/feedback",
            ("id", id.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("answer", "Thanks, it will be easier soon"));
        Assert.Equal(200, answered.Status);
        Assert.True(Check());

        // the page (as the game opens it) shows the answer and marks it read; the game clears the dot
        Assert.Contains("Thanks, it will be easier soon", _server.Get(page).Text);
        FeedbackAnswers.MarkRead();
        Assert.False(FeedbackAnswers.Unread);
        Assert.False(Check());
    }
}

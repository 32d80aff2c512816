using System.Numerics;
using System.Text.RegularExpressions;
using WordSearch.Engine;
using WordSearch.Services;
using static WordSearch.WindowTests.PlatformWindowTests;

namespace WordSearch.WindowTests;

/// <summary>
/// The online features in the real game window against the real services server (started in
/// the test process on a free port of 127.0.0.1 with a data folder of its own), driven as a
/// player drives them: the account from Settings (register, sign out, a wrong password, sign
/// in), two players' scores meeting on the server's leaderboard, the house advertisement in the
/// advertisement stand-in with its reward claimed once, and an operator's answer to feedback
/// lighting the red dot. The system browser is a stand-in "xdg-open" that fetches the page, as
/// a browser would, and notes the address. Positions are those of the 600 x 900 window (the
/// 1080 x 1920 design canvas scaled by 900 / 1920 around the window's centre).
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class OnlineWindowTests : IDisposable
{
    private const float Scale = 900f / 1920f;

    // the main menu's settings button; the settings dialog's account row
    private static readonly (int X, int Y) GearButton = (47, 47), AccountRow = (300, 575), PauseHome = (213, 578);

    // the account screen's card (1000 high on the login panel, which has no find-password button
    // here, 1180 on the others): its fields and buttons by their top edges and heights
    private static (int X, int Y) OnLogin(float x, float top, float height) => Design(new Vector2(x * Scale, 0), 1000, top - height / 2);
    private static (int X, int Y) OnPass(float x, float top, float height) => Design(new Vector2(x * Scale, 0), 1180, top - height / 2);
    private static readonly (int X, int Y) LoginName = OnLogin(0, -170, 120), LoginPassword = OnLogin(0, -320, 120), LoginButton = OnLogin(0, -490, 124),
        ShowRegister = OnLogin(-196, -650, 124), PassClose = OnLogin(440 - 84, -80, 0),
        RegisterName = OnPass(0, -170, 120), RegisterPassword = OnPass(0, -320, 120),
        RegisterCheck = OnPass(0, -470, 120), RegisterButton = OnPass(0, -640, 124), SignOutButton = OnPass(0, -950, 124);

    // the advertisement card (1320 high): its big button
    private static readonly (int X, int Y) AdMainButton = Design(Vector2.Zero, 1320, -1120 - 70);

    private readonly string _serviceData = Path.Combine(Path.GetTempPath(), "ws-online-" + Guid.NewGuid().ToString("N"));
    private readonly ServicesServer _server;
    private readonly HttpClient _http;
    private readonly string _browser;

    public OnlineWindowTests()
    {
        _server = ServicesServer.StartAsync(new ServicesOptions { DataDir = _serviceData, PasswordIterations = 1000 }).GetAwaiter().GetResult();
        _http = new HttpClient { BaseAddress = new Uri(_server.BaseUrl + "/"), Timeout = TimeSpan.FromSeconds(20) };
        // The "browser": fetches the page as a browser would, and notes which it was.
        _browser = Path.Combine(_serviceData, "browser");
        Directory.CreateDirectory(_browser);
        File.WriteAllText(Path.Combine(_browser, "xdg-open"), "#!/bin/sh\necho \"$1\" >> \"$(dirname \"$0\")/opened\"\ncurl -s -o /dev/null \"$1\"\n");
        File.SetUnixFileMode(Path.Combine(_browser, "xdg-open"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    public void Dispose()
    {
        _http.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_serviceData, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>A point <paramref name="top"/> design units under the top of a card <paramref name="card"/> high centred in the window, moved by <paramref name="offset"/> window pixels.</summary>
    private static (int X, int Y) Design(Vector2 offset, float card, float top) =>
        ((int)MathF.Round(300 + offset.X), (int)MathF.Round(450 - card / 2 * Scale - top * Scale));

    private Dictionary<string, string> Env() => new() { ["PATH"] = _browser + ":" + Environment.GetEnvironmentVariable("PATH") };

    private string[] Args(params string[] more) => ["--services", _server.BaseUrl, "--trace-input", .. more];

    private List<object?[]> Rows(string sql)
    {
        using var connection = _server.Database.OpenAsync().GetAwaiter().GetResult();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<object?[]>();
        while (reader.Read())
        {
            var row = new object?[reader.FieldCount];
            for (int i = 0; i < row.Length; i++) row[i] = reader.IsDBNull(i) ? null : reader.GetValue(i);
            rows.Add(row);
        }
        return rows;
    }

    private static void Toasted(GameProcess game, string text) =>
        game.WaitForLine(l => l.EndsWith("[Toast] " + text, StringComparison.Ordinal), $"the toast \"{text}\"");

    private static void Type(WindowSession s, string win, (int X, int Y) field, string text)
    {
        Click(s, win, field.X, field.Y);
        s.X.Xdo("type", "--delay", "30", text);
        Thread.Sleep(150);
    }

    /// <summary>The toast's dark panel a fifth of the way up the window.</summary>
    private static bool ToastOnScreen(Shot shot) => Luma(At(shot, 300, 720)) < 0.3f;

    [Fact]
    public void A_new_player_registers_signs_out_and_signs_in_from_Settings_and_sees_errors_in_the_toast()
    {
        using var s = new WindowSession();
        var game = s.Start(Env(), Args());
        game.WaitReady();
        var win = Focus(s, game);

        // The game as a new player gets it: the first board, whose pause dialog's Home leads to the menu.
        Key(s, "Escape");
        game.WaitForLine(l => l.EndsWith("back key: GameBoard", StringComparison.Ordinal), "the pause dialog");
        Thread.Sleep(300);
        Click(s, win, PauseHome.X, PauseHome.Y);
        // the menu greets a new player with the daily bonus; the back key closes it
        Thread.Sleep(800);
        Key(s, "Escape");
        game.WaitForLine(l => l.Contains("back key: ", StringComparison.Ordinal) && l.Contains("DailyBonusDialog", StringComparison.Ordinal), "the daily bonus closing");
        Thread.Sleep(400);
        Click(s, win, GearButton.X, GearButton.Y);
        var settings = Screenshot(s, game);
        Click(s, win, AccountRow.X, AccountRow.Y);
        Click(s, win, ShowRegister.X, ShowRegister.Y);
        Type(s, win, RegisterName, "Word_Fan_7");
        Type(s, win, RegisterPassword, "Pass=word1");
        Type(s, win, RegisterCheck, "Pass=word1");
        Click(s, win, RegisterButton.X, RegisterButton.Y);
        Toasted(game, "Welcome, Word_Fan_7! Your account is ready.");
        // back on Settings, whose account row now names the account
        var registered = Screenshot(s, game);
        Assert.True(ToastOnScreen(registered));
        Assert.Equal(At(settings, 300, 130).ToBytes(), At(registered, 300, 130).ToBytes());   // the settings card under it
        var account = Assert.Single(Rows("SELECT open_id FROM accounts WHERE username = 'Word_Fan_7'"));
        Assert.Single(Rows($"SELECT t.token_hash FROM tokens t JOIN accounts a ON a.id = t.account_id WHERE a.open_id = '{account[0]}'"));

        // Signing out: the signed-in panel's button; the session ends on the server.
        Thread.Sleep(2200); // the toast goes
        Click(s, win, AccountRow.X, AccountRow.Y);
        Click(s, win, SignOutButton.X, SignOutButton.Y);
        Toasted(game, "Signed out. This computer no longer keeps your sign-in.");
        Assert.Empty(Rows($"SELECT t.token_hash FROM tokens t JOIN accounts a ON a.id = t.account_id WHERE a.open_id = '{account[0]}'"));

        // A wrong password: the toast shows over the account screen, which stays open.
        Thread.Sleep(2200);
        Click(s, win, AccountRow.X, AccountRow.Y);
        Type(s, win, LoginName, "Word_Fan_7");
        Type(s, win, LoginPassword, "Wrong=pass1");
        Click(s, win, LoginButton.X, LoginButton.Y);
        Toasted(game, "Wrong user name or password.");
        var wrong = Screenshot(s, game);
        Assert.True(ToastOnScreen(wrong));
        Assert.Equal(Color.White.ToBytes(), At(wrong, 150, 240).ToBytes());   // the account screen's card

        // Closed and opened again (the fields empty: nothing is stored since the sign-out), the right password signs in.
        Thread.Sleep(2200);
        Click(s, win, PassClose.X, PassClose.Y);
        Thread.Sleep(300);
        Click(s, win, AccountRow.X, AccountRow.Y);
        Type(s, win, LoginName, "Word_Fan_7");
        Type(s, win, LoginPassword, "Pass=word1");
        Click(s, win, LoginButton.X, LoginButton.Y);
        Toasted(game, "Signed in as Word_Fan_7.");
        Assert.Single(Rows($"SELECT t.token_hash FROM tokens t JOIN accounts a ON a.id = t.account_id WHERE a.open_id = '{account[0]}'"));
        s.X.RequestClose(win);
        Assert.Equal(0, game.WaitForExit());
        Assert.DoesNotContain(game.Lines, l => l.Contains(" ERROR ", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_players_scores_appear_in_each_others_leaderboard_through_the_server()
    {
        using var s = new WindowSession();
        string otherData = Path.Combine(Path.GetTempPath(), "ws-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(otherData);
        try
        {
            // Each player finishes level 1 on a computer of their own; the score signs them in as guests.
            string[] names = new string[2];
            foreach (var (data, i) in new[] { (s.DataDir, 0), (otherData, 1) })
            {
                using var game = GameProcess.Start(s.Display, data, Env(), Args());
                game.WaitReady();
                ProgressWindowTests.PlayLevel1(s, game);
                game.WaitForLine(l => l.Contains("[Leaderboard] MaxLevel 1: kept 1", StringComparison.Ordinal), "the score on the server");
                s.X.RequestClose(s.X.FindWindow("Word Search"));
                Assert.Equal(0, game.WaitForExit());
                names[i] = (string)Rows("SELECT username FROM accounts ORDER BY id DESC")[0][0]!;
            }
            Assert.All(names, n => Assert.StartsWith("guest_", n));
            Assert.Equal(2, Rows("SELECT account_id FROM leaderboard WHERE board = 'MaxLevel' AND score = 1").Count);

            // Each sees both on the menu's leaderboard, the own line marked, nothing "kept on this computer".
            foreach (var (data, i) in new[] { (s.DataDir, 0), (otherData, 1) })
            {
                using var game = GameProcess.Start(s.Display, data, Env(), Args());
                game.WaitReady();
                var win = Focus(s, game);
                Click(s, win, RankButton.X, RankButton.Y);
                var line = game.WaitForLine(l => l.Contains("LeaderboardDialog: online ", StringComparison.Ordinal), "the online leaderboard");
                Assert.Contains("1. " + names[0] + " 1", line);
                Assert.Contains("1. " + names[1] + " 1", line);
                Assert.EndsWith("own #1", line);
                var shot = Screenshot(s, game);
                // the own line's light yellow among the rows
                Assert.Contains(Enumerable.Range(300, 200), y => At(shot, 150, y).ToBytes() == Color.FromHex("#FFF1C7").ToBytes());
                s.X.RequestClose(win);
                Assert.Equal(0, game.WaitForExit());
                Assert.DoesNotContain(game.Lines, l => l.Contains(" ERROR ", StringComparison.Ordinal));
            }
        }
        finally
        {
            try { Directory.Delete(otherData, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [Fact]
    public void The_house_advertisement_is_shown_its_reward_claimed_once_and_an_answered_feedback_lights_the_red_dot()
    {
        using var s = new WindowSession();
        var game = s.Start(Env(), Args());
        game.WaitReady();
        var win = Focus(s, game);
        game.WaitForLine(l => l.Contains("video and interstitial ready", StringComparison.Ordinal), "the stand-in's first video");

        for (int round = 1; round <= 2; round++)
        {
            Click(s, win, FreeBonusButton.X, FreeBonusButton.Y);
            WaitForCount(game, "on screen with house advertisement 1", round);
            var ad = Screenshot(s, game);
            // the operator's picture (a blue-to-violet field of tiles) and the QR code's dark modules
            var corner = At(ad, 130, 228);
            Assert.True(corner.B > corner.R && corner.B > 0.5f, $"the advertisement's picture: {corner}");
            Assert.Contains(Enumerable.Range(135, 90), x => Luma(At(ad, x, 540)) < 0.1f);
            if (round == 1)
            {
                // its link opens in the browser
                Click(s, win, 356, 514);
                game.WaitForLine(l => l.Contains("[HouseAd] advertisement 1: link opened", StringComparison.Ordinal), "the link opened");
            }
            Thread.Sleep(5500); // the video's countdown
            Click(s, win, AdMainButton.X, AdMainButton.Y);
            WaitForCount(game, "[RewardedVideo] hallBoard_freeDiamond: reward granted", round);
            game.WaitForLine(l => l.Contains(round == 1 ? "advertisement 1: reward granted" : "advertisement 1: reward already claimed", StringComparison.Ordinal), "the claim");
            Thread.Sleep(2500); // the next video loads
        }
        Assert.Single(Rows("SELECT udid FROM ad_claims WHERE ad_id = 1"));
        Assert.Contains("example.org", File.ReadAllText(Path.Combine(_browser, "opened")));

        // The player's feedback, answered by the operator on the operator's page.
        var session = Rows("SELECT app_id, udid FROM gc_sessions")[0];
        string appId = (string)session[0]!, udid = (string)session[1]!;
        string page = $"feedback?appId={Uri.EscapeDataString(appId)}&udid={Uri.EscapeDataString(udid)}&uid=";
        Submit(page, "feedback", ("appId", appId), ("udid", udid), ("uid", ""), ("message", "More themes, please"));
        long id = Convert.ToInt64(Rows("SELECT id FROM feedback")[0][0]);
        Submit("operator/feedback", "operator/feedback", ("id", id.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("answer", "Five new themes are coming"));

        // The pause dialog's feedback button shows the dot; opening the page (which shows the answer) clears it.
        Key(s, "Escape");
        game.WaitForLine(l => l.Contains("[Feedback] an answer is waiting", StringComparison.Ordinal), "the red dot");
        var dotted = Screenshot(s, game);
        var (dotX, dotY) = FeedbackDotOf(dotted);
        Assert.True(dotX > 0, "no red dot on the pause dialog");
        Click(s, win, dotX - 60, dotY + 25);   // the feedback button under its dot
        game.WaitForLine(l => l.Contains("opening ", StringComparison.Ordinal) && l.Contains("/feedback", StringComparison.Ordinal), "the feedback page opened");
        Thread.Sleep(800);
        var cleared = Screenshot(s, game);
        Assert.True(FeedbackDotOf(cleared).X < 0, "the red dot stayed after the feedback page was opened");
        Assert.True(WaitFor(() => Rows("SELECT reply_seen FROM feedback").All(r => Convert.ToInt64(r[0]) == 1)), "the page did not mark the answer read");
        ClosesCleanly(s, win, game);
    }

    private static bool WaitFor(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            Thread.Sleep(100);
        }
        return condition();
    }

    /// <summary>The centre of a saturated red patch (the dot) in the upper part of the window, or (−1, −1).</summary>
    private static (int X, int Y) FeedbackDotOf(Shot shot)
    {
        for (int y = 100; y < 700; y += 2)
            for (int x = 100; x < 560; x += 2)
            {
                var c = At(shot, x, y);
                if (c.R > 0.85f && c.G < 0.45f && c.B < 0.45f) return (x, y);
            }
        return (-1, -1);
    }

    private void Submit(string page, string action, params (string Name, string Value)[] fields)
    {
        string html = _http.GetStringAsync(page).GetAwaiter().GetResult();
        string token = System.Net.WebUtility.HtmlDecode(Regex.Match(html, "name=\"__csrf\" value=\"([^\"]+)\"").Groups[1].Value);
        using var content = new FormUrlEncodedContent([.. fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)), new("__csrf", token)]);
        using var reply = _http.PostAsync(action, content).GetAwaiter().GetResult();
        Assert.True(reply.IsSuccessStatusCode, $"{action}: {(int)reply.StatusCode}");
    }

    private static void ClosesCleanly(WindowSession s, string win, GameProcess game)
    {
        s.X.RequestClose(win);
        Assert.Equal(0, game.WaitForExit());
        Assert.DoesNotContain(game.Lines, l => l.Contains(" ERROR ", StringComparison.Ordinal));
    }
}

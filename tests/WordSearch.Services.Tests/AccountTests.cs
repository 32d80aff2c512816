/*
 * Runs the game's LumoPassLogin client, and plain HTTP requests, against a server started by
 * ServerFixture, then checks the answers, the database rows and the log. The shared fixture and
 * client are set up per test; tests of limits and lockout start further servers with their own
 * options. LumoPassLogin is static and keeps the credentials of the latest successful sign-in, so
 * the order of logins within a test matters and earlier values must be copied before the next one.
 * Tests move time by changing the fixture's Clock rather than by waiting.
 */
using GameClient;
using Microsoft.Extensions.DependencyInjection;
using VPlugin.Data.Json;
using WordSearch.Services.Accounts;

namespace WordSearch.Services.Tests;

/// <summary>The game's account client against the real server.</summary>
public sealed class AccountTests : IDisposable
{
    /// <summary>
    /// Made by the field initializer, so the server is up before the constructor body reads its
    /// BaseUrl.
    /// </summary>
    private readonly ServerFixture _server = new();
    private readonly ClientWorld _game;

    /// <summary>
    /// The start configuration and SetAppID get the same app id, which the visitor login is later
    /// expected to return.
    /// </summary>
    public AccountTests()
    {
        _game = new ClientWorld(_server.BaseUrl);
        _game.StartClient(new JObject { ["UseLumo"] = true, ["LumoAppID"] = "LUMO-APP" });
        LumoPassLogin.SetAppID("LUMO-APP");
    }

    /// <summary>
    /// The client goes first, while the server it talks to still exists.
    /// </summary>
    public void Dispose()
    {
        _game.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// These three turn the client's callback calls into plain return values through Await. A null
    /// result means the sign-in was refused; the message then appears in Screens.Tips.
    /// </summary>
    private JObject? Quick() => _game.Await<JObject?>(LumoPassLogin.QuickLogin);
    private JObject? Login(string user, string pwd) => _game.Await<JObject?>(cb => LumoPassLogin.Login(user, pwd, cb));
    private JObject? Register(string user, string pwd) => _game.Await<JObject?>(cb => LumoPassLogin.Register(user, pwd, cb));

    /// <summary>
    /// Asks the server's AccountService directly, without HTTP or the client, whom an openid and
    /// token belong to. Null means the token no longer counts, as after a password change.
    /// </summary>
    private AccountInfo? Check(JObject result) =>
        _server.Server.Services.GetRequiredService<AccountService>().CheckTokenAsync(result["openid"].AsString()!, result["token"].AsString()!).GetAwaiter().GetResult();

    [Fact]
    public void A_visitor_login_then_a_registration_and_a_login_sign_the_game_in_with_stored_hashes_only()
    {
        var visitor = Quick();
        Assert.NotNull(visitor);
        Assert.Equal("lumo", visitor!["type"].AsString());
        Assert.Equal("LUMO-APP", visitor["appid"].AsString());
        Assert.Matches("^[0-9a-f]{32}$", visitor["openid"].AsString()!);
        // the server made the visitor's credentials; the game keeps them for its automatic login
        string visitorName = LumoPassLogin.Username;
        // Name and password are copied now because the next visitor login replaces what
        // LumoPassLogin stores, and the first account is signed in to again below.
        string visitorPassword = LumoPassLogin.Password;
        Assert.Matches("^guest_[a-z0-9]{10}$", visitorName);
        Assert.True(AccountRules.IsValidPassword(visitorPassword));
        Assert.True(Check(visitor)!.IsVisitor);

        // the device identifier is no credential: another visitor login from the same device (or
        // anyone who knows it) gets an account of its own, and the first one is left as it was
        var again = Quick();
        Assert.NotEqual(visitor["openid"].AsString(), again!["openid"].AsString());
        Assert.NotEqual(visitorName, LumoPassLogin.Username);
        Assert.True(Check(again)!.IsVisitor);
        Assert.NotNull(Check(visitor));
        var back = Login(visitorName, visitorPassword);
        Assert.Equal(visitor["openid"].AsString(), back!["openid"].AsString());
        Assert.Equal(visitorName, LumoPassLogin.Username);

        var registered = Register("Word_Fan_7", "Pass=word[1]");
        Assert.NotNull(registered);
        // Registering makes a new account; it does not turn the visitor's account into a
        // registered one.
        Assert.NotEqual(visitor["openid"].AsString(), registered!["openid"].AsString());
        Assert.Equal("Word_Fan_7", LumoPassLogin.Username);
        Assert.Equal("Pass=word[1]", LumoPassLogin.Password);
        Assert.False(Check(registered)!.IsVisitor);

        // the stored credentials sign in automatically, with a new token; the old one stays valid until it expires
        var auto = _game.Await<JObject?>(LumoPassLogin.AutoLogin);
        Assert.NotNull(auto);
        Assert.Equal(registered["openid"].AsString(), auto!["openid"].AsString());
        Assert.NotEqual(registered["token"].AsString(), auto["token"].AsString());
        Assert.NotNull(Check(registered));
        // Signing in with the name in lower case finds the same account, so user names match
        // without regard to case. The stored spelling is lowered before comparing, which leaves
        // open how it is kept.
        Assert.Equal("word_fan_7", Check(Login("word_fan_7", "Pass=word[1]")!)!.Username.ToLowerInvariant());

        // only salted hashes are kept, and tokens only as their digest
        var hashes = _server.Rows("SELECT password_hash FROM accounts").Select(r => (string)r[0]!).ToList();
        // Three accounts: two visitors and one registration. The repeated and automatic logins
        // must not add any.
        Assert.Equal(3, hashes.Count);
        Assert.All(hashes, h => Assert.StartsWith("pbkdf2-sha256$1000$", h));
        Assert.Equal(3, hashes.Distinct().Count());
        Assert.DoesNotContain(hashes, h => h.Contains("Pass=word[1]") || h.Contains(LumoPassLogin.Password));
        var tokens = _server.Rows("SELECT token_hash FROM tokens").Select(r => (string)r[0]!).ToList();
        Assert.DoesNotContain(auto["token"].AsString(), tokens);
        // The digest is looked for as well as the raw token, so the check above cannot pass merely
        // because the token was never stored.
        Assert.Contains(AccountService.TokenDigest(auto["token"].AsString()!), tokens);

        // no password and no token in any line of the server's log
        var secrets = new[] { "Pass=word[1]", visitorPassword, visitor["token"].AsString()!, registered["token"].AsString()!, auto["token"].AsString()! };
        var lines = _server.Log.Lines;
        // Shows that requests do reach the log, which gives the search for secrets in the next
        // line its meaning.
        Assert.Contains(lines, l => l.Contains("POST /ucenter/user/login_with_username 200"));
        Assert.DoesNotContain(lines, l => secrets.Any(l.Contains));
        Assert.Empty(_game.Screens.Tips);
    }

    /// <summary>
    /// Both cases expect the same message, so the answer does not reveal whether a user name
    /// exists.
    /// </summary>
    [Theory]
    [InlineData("Word_Fan_7", "Wrong=pass1", "Wrong user name or password.")]
    [InlineData("nobody_here", "Pass=word[1]", "Wrong user name or password.")]
    public void A_wrong_password_or_user_name_is_refused_alike_and_shown(string user, string pwd, string message)
    {
        Assert.NotNull(Register("Word_Fan_7", "Pass=word[1]"));
        // The registration has already signed the game in. The failed login must leave that openid
        // and the stored password as they are.
        var signedIn = LumoPassLogin.OpenID;

        Assert.Null(Login(user, pwd));

        Assert.Equal([message], _game.Screens.Tips);
        Assert.Equal(signedIn, LumoPassLogin.OpenID);
        Assert.Equal("Pass=word[1]", LumoPassLogin.Password);
    }

    /// <summary>
    /// "guest_abcdef" was never registered, yet counts as taken: it begins like the names the
    /// server makes for visitors. The row ending in a newline matters because in a .NET regular
    /// expression "$" also matches just before a final newline, so a loosely anchored rule would
    /// let it through.
    /// </summary>
    [Theory]
    // the sign-in screen's own rules, held on the server too
    [InlineData("short", "Pass=word1", "The user name must be")]
    [InlineData("with-hyphen", "Pass=word1", "The user name must be")]
    [InlineData("Good_Name", "has-hyphen", "The password must be")]
    [InlineData("Good_Name", "tiny", "The password must be")]
    [InlineData("Good_Name\n", "Pass=word1", "The user name must be")]
    [InlineData("Taken_Name", "Pass=word1", "This user name is taken.")]
    [InlineData("TAKEN_name", "Pass=word1", "This user name is taken.")]
    [InlineData("guest_abcdef", "Pass=word1", "This user name is taken.")]
    public void A_registration_against_the_rules_or_of_a_taken_name_is_refused(string user, string pwd, string message)
    {
        // Takes the name that two of the rows try again, once with other letter case. Its tips are
        // cleared so that the single tip found later comes from the refused registration.
        Assert.NotNull(Register("Taken_Name", "Other=pass1"));
        _game.Screens.Tips.Clear();

        Assert.Null(Register(user, pwd));

        Assert.StartsWith(message, Assert.Single(_game.Screens.Tips));
        // Only the account made at the start exists, so the refusal left no row behind.
        Assert.Single(_server.Rows("SELECT id FROM accounts"));
    }

    [Fact]
    public void Logins_are_limited_per_address_and_user_name_and_registrations_per_address()
    {
        // Ten wrong passwords would set off the lockout under the default options, which starts
        // after five. Raising it to 100 leaves the rate limit as the one thing that can refuse
        // here.
        using var server = new ServerFixture(o => o.LockoutAfterFailures = 100);
        Assert.Equal(0, server.Post("/ucenter/user/register_with_username", ("username", "Word_Fan_7"), ("pwd", "Pass=word[1]")).Body!["code"]!.GetValue<int>());
        for (int i = 0; i < 10; i++)
            Assert.Equal(401, server.Post("/ucenter/user/login_with_username", ("username", "Word_Fan_7"), ("pwd", "guess" + i)).Body!["code"]!.GetValue<int>());

        // the eleventh try within the minute is refused before the password is looked at, even the right one
        var limited = server.Post("/ucenter/user/login_with_username", ("username", "Word_Fan_7"), ("pwd", "Pass=word[1]"));
        // A rate-limited request has 429 as its HTTP status and as the code in its body, whereas a
        // wrong password is reported in the body's code with status 200.
        Assert.Equal(429, limited.Status);
        Assert.Equal(429, limited.Body!["code"]!.GetValue<int>());
        Assert.Contains("Too many attempts", limited.Body["msg"]!.GetValue<string>());
        // another user name from the same address is not held up
        Assert.Equal(401, server.Post("/ucenter/user/login_with_username", ("username", "someone_else"), ("pwd", "x")).Body!["code"]!.GetValue<int>());
        // the next minute counts afresh
        server.Clock.Now += TimeSpan.FromMinutes(1);
        Assert.Equal(0, server.Post("/ucenter/user/login_with_username", ("username", "Word_Fan_7"), ("pwd", "Pass=word[1]")).Body!["code"]!.GetValue<int>());

        // registrations and visitor logins share one limit per address (30 a minute)
        int refused = 0;
        // The clock has just moved a minute, so the registration at the start no longer counts. Of
        // 31 requests 30 pass and one is refused; if the registration still used up a place, two
        // would be.
        for (int i = 0; i < 31; i++)
        {
            var r = server.Post("/ucenter/user/login_with_visitor", ("appid", "A"), ("device", "d" + i));
            if (r.Body!["code"]!.GetValue<int>() == 429)
                refused++;
        }
        Assert.Equal(1, refused);
    }

    /// <summary>
    /// Test requests reach the server from the loopback address, so other clients are imitated with
    /// the X-Forwarded-For header. Returns the HTTP status, the code in the body and the
    /// Retry-After seconds as text, or null where that header is absent.
    /// </summary>
    private static (int Status, int Code, string? RetryAfter) LoginFrom(ServerFixture server, string address, string user, string pwd)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "ucenter/user/login_with_username")
        {
            Content = new FormUrlEncodedContent([new("username", user), new("pwd", pwd)]),
        };
        request.Headers.Add("X-Forwarded-For", address);
        using var response = server.Http.Send(request);
        var body = System.Text.Json.Nodes.JsonNode.Parse(response.Content.ReadAsStringAsync().GetAwaiter().GetResult())!;
        return ((int)response.StatusCode, body["code"]!.GetValue<int>(), response.Headers.RetryAfter?.Delta?.TotalSeconds.ToString());
    }

    /// <summary>
    /// The lock follows the user name while the rate limit also counts the address. Spreading the
    /// wrong passwords over several addresses keeps each one below the rate limit, so the refusals
    /// seen here come from the lock.
    /// </summary>
    [Fact]
    public void Wrong_passwords_lock_a_user_name_out_from_every_address_with_doubling_waits_and_are_logged()
    {
        // the clients come through a proxy on 127.0.0.1 that names them
        using var server = new ServerFixture(o => o.TrustedProxies = ["127.0.0.1"]);
        Assert.Equal(0, server.Post("/ucenter/user/register_with_username", ("username", "Word_Fan_7"), ("pwd", "Pass=word[1]")).Body!["code"]!.GetValue<int>());

        // five wrong passwords, each from another address
        for (int i = 0; i < 5; i++)
            Assert.Equal((200, 401, null), LoginFrom(server, "203.0.113." + (10 + i), "Word_Fan_7", "guess" + i));
        // now the right password is held back too, from a sixth address, for 30 s
        Assert.Equal((429, 429, "30"), LoginFrom(server, "198.51.100.7", "Word_Fan_7", "Pass=word[1]"));
        // Another user name from the same address still gets the ordinary answer, so the lock does
        // not spread to the address.
        Assert.Equal(401, LoginFrom(server, "198.51.100.7", "someone_else", "x").Code);

        // Just past the 30 s wait; the next wrong password then starts one of 60 s.
        server.Clock.Now += TimeSpan.FromSeconds(31);
        // one more wrong one doubles the wait
        Assert.Equal(401, LoginFrom(server, "203.0.113.20", "Word_Fan_7", "guess5").Code);
        // 45 s into the 60 s wait the right password is still held back. Another 20 s makes 65 s,
        // and the login passes, so the refused try in between did not lengthen the wait.
        server.Clock.Now += TimeSpan.FromSeconds(45);
        Assert.Equal(429, LoginFrom(server, "198.51.100.7", "Word_Fan_7", "Pass=word[1]").Code);
        server.Clock.Now += TimeSpan.FromSeconds(20);
        // a good sign-in after the wait clears the run: one wrong password later locks nothing
        Assert.Equal((200, 0, null), LoginFrom(server, "198.51.100.7", "Word_Fan_7", "Pass=word[1]"));
        Assert.Equal(401, LoginFrom(server, "198.51.100.7", "Word_Fan_7", "guess6").Code);
        // Passes at once after one wrong password. Had the good sign-in not cleared the run, that
        // failure would have started another wait.
        Assert.Equal(0, LoginFrom(server, "198.51.100.7", "Word_Fan_7", "Pass=word[1]").Code);

        // the refusals are in the log with the address and the user name, never a password
        var lines = server.Log.Lines;
        // This is the address of the third wrong password. The entry must name the forwarded
        // client, not the proxy.
        Assert.Contains(lines, l => l.StartsWith("Warning") && l.Contains("\"Word_Fan_7\" from 203.0.113.12") && l.Contains("Wrong user name or password."));
        Assert.Contains(lines, l => l.StartsWith("Warning") && l.Contains("\"Word_Fan_7\" from 198.51.100.7") && l.Contains("Too many wrong passwords"));
        Assert.DoesNotContain(lines, l => l.Contains("Pass=word[1]") || l.Contains("guess"));
        // a forwarded address is believed only from a trusted proxy
        using var direct = new ServerFixture();
        // This server has default options and names no proxy, so the header is ignored and the log
        // shows the connection's own address.
        Assert.Equal(401, LoginFrom(direct, "203.0.113.99", "nobody_here", "x").Code);
        Assert.Contains(direct.Log.Lines, l => l.Contains("\"nobody_here\" from 127.0.0.1"));
        Assert.DoesNotContain(direct.Log.Lines, l => l.Contains("203.0.113.99"));
    }

    /// <summary>
    /// A hash can only be remade while the plain password is at hand, so the server does it during
    /// a sign-in that has just proved the password.
    /// </summary>
    [Fact]
    public void An_older_hash_is_made_again_with_the_current_iterations_at_the_next_good_sign_in()
    {
        Assert.NotNull(Register("Word_Fan_7", "Pass=word[1]"));
        // Made with 500 iterations where the server uses 1000, then written over the stored one.
        // The UPDATE needs no WHERE because the test has a single account.
        string old = new PasswordHasher(500).Hash("Pass=word[1]");
        _server.Rows("UPDATE accounts SET password_hash = @h", ("h", old));

        Assert.Null(Login("Word_Fan_7", "Wrong=pass1"));
        // A wrong password must leave the old hash untouched, or a failed try could replace the
        // real password.
        Assert.Equal(old, Assert.Single(_server.Rows("SELECT password_hash FROM accounts"))[0]);
        Assert.NotNull(Login("Word_Fan_7", "Pass=word[1]"));
        string now = (string)Assert.Single(_server.Rows("SELECT password_hash FROM accounts"))[0]!;
        Assert.StartsWith("pbkdf2-sha256$1000$", now);
        Assert.True(new PasswordHasher(1000).Verify("Pass=word[1]", now));
        // A second sign-in runs against the remade hash, showing that the account still opens
        // after the change.
        Assert.NotNull(Login("Word_Fan_7", "Pass=word[1]"));
    }

    [Fact]
    public void The_user_centre_shows_the_signed_in_account_until_its_token_expires()
    {
        Assert.NotNull(Register("Word_Fan_7", "Pass=word[1]"));

        LumoPassLogin.OpenUserCenter();
        string url = Assert.Single(_game.Screens.OpenedURLs);
        Assert.StartsWith(_server.BaseUrl + "/user/my.html?data=", url);
        // The client gives a full URL but the fixture's Get takes a path, so the base is cut off.
        // The query stays, since it carries the session.
        string path = url[_server.BaseUrl.Length..];

        var page = _server.Get(path);
        Assert.Equal(200, page.Status);
        Assert.Contains("Word_Fan_7", page.Text);
        Assert.Contains("registered account", page.Text);

        // 31 days is past the token's life. The same link is then opened again, so the clock is
        // the one thing that differs between the two pages.
        _server.Clock.Now += TimeSpan.FromDays(31);
        var expired = _server.Get(path);
        Assert.Contains("session has expired", expired.Text);
        Assert.DoesNotContain("Word_Fan_7", expired.Text);
        // and the server's log never saw the query with the token
        Assert.DoesNotContain(_server.Log.Lines, l => l.Contains(LumoPassLogin.Token) || l.Contains("data="));
    }

    [Fact]
    public void A_visitor_chooses_a_password_on_the_user_centre_and_signs_in_with_its_name_after_the_game_lost_it()
    {
        var visitor = Quick()!;
        // The generated password is kept to show later that it stops working once the visitor has
        // chosen another.
        string name = LumoPassLogin.Username, made = LumoPassLogin.Password;
        LumoPassLogin.OpenUserCenter();
        string page = Assert.Single(_game.Screens.OpenedURLs)[_server.BaseUrl.Length..];
        Assert.Contains("Keep this visitor account", _server.Get(page).Text);

        // The session's openid and token prove who is asking, so the old password is not
        // requested. Two differing entries are refused before the matching pair is tried.
        var differ = _server.SubmitForm(page, "/user/my.html", ("openid", visitor["openid"].AsString()!), ("token", visitor["token"].AsString()!),
            ("new_password", "Mine=pass1"), ("new_password_again", "Mine=pass2"));
        Assert.Contains("The two new passwords differ.", differ.Text);
        var set = _server.SubmitForm(page, "/user/my.html", ("openid", visitor["openid"].AsString()!), ("token", visitor["token"].AsString()!),
            ("new_password", "Mine=pass1"), ("new_password_again", "Mine=pass1"));
        Assert.Contains($"Your visitor account {name} now has the password you chose.", set.Text);

        // the game's data is gone (a new computer): the name and the chosen password bring the account back
        Assert.Null(Login(name, made));
        _game.Screens.Tips.Clear();
        // The same openid comes back, so this is the old account and not a new one under its name.
        Assert.Equal(visitor["openid"].AsString(), Login(name, "Mine=pass1")!["openid"].AsString());

        // a session that is not valid sets nothing; a registered account has no such form
        var stale = _server.SubmitForm(page, "/user/my.html", ("openid", visitor["openid"].AsString()!), ("token", "not-a-token"),
            ("new_password", "Other=pass1"), ("new_password_again", "Other=pass1"));
        Assert.Contains("You are not signed in", stale.Text);
        // The chosen password still works, so the post with the invalid token changed nothing.
        Assert.NotNull(Login(name, "Mine=pass1"));
        var registered = Register("Word_Fan_7", "Pass=word[1]")!;
        // Drops the visitor's link so that Single finds the one opened for the registered account.
        _game.Screens.OpenedURLs.Clear();
        LumoPassLogin.OpenUserCenter();
        Assert.DoesNotContain("Keep this visitor account", _server.Get(Assert.Single(_game.Screens.OpenedURLs)[_server.BaseUrl.Length..]).Text);
        // The registered account's own page offers no such form, so the post starts from the
        // password page and goes to the user centre's path. The server has to refuse it by itself,
        // not just leave the form out.
        var refused = _server.SubmitForm("/ucenter/user/reset_password.html", "/user/my.html", ("openid", registered["openid"].AsString()!),
            ("token", registered["token"].AsString()!), ("new_password", "Other=pass1"), ("new_password_again", "Other=pass1"));
        Assert.Equal(400, refused.Status);
        Assert.Contains("Only a visitor account chooses its password here", refused.Text);
        Assert.NotNull(Login("Word_Fan_7", "Pass=word[1]"));
    }

    /// <summary>
    /// Unlike the visitor's form, this page takes the user name and current password as proof, with
    /// no session involved.
    /// </summary>
    [Fact]
    public void The_password_page_changes_a_password_that_is_proved_and_ends_its_sessions()
    {
        // Kept because its token must stop counting once the password has changed.
        var old = Register("Word_Fan_7", "Pass=word[1]")!;
        Assert.Contains("<form", _server.Get(LumoPassLogin.FindPassword()[_server.BaseUrl.Length..]).Text);
        Assert.Contains("User agreement", _server.Get(LumoPassLogin.UserAgreement()[_server.BaseUrl.Length..]).Text);

        var wrong = _server.SubmitForm("/ucenter/user/reset_password.html", "/ucenter/user/reset_password.html", ("username", "Word_Fan_7"), ("password", "nope"),
            ("new_password", "New=pass22"), ("new_password_again", "New=pass22"));
        // The failed try must not change anything: the current password is accepted as proof in
        // the next request.
        Assert.Contains("Wrong user name or password.", wrong.Text);

        var changed = _server.SubmitForm("/ucenter/user/reset_password.html", "/ucenter/user/reset_password.html", ("username", "Word_Fan_7"), ("password", "Pass=word[1]"),
            ("new_password", "New=pass22"), ("new_password_again", "New=pass22"));
        Assert.Contains("Your password has been changed", changed.Text);
        // The session from before the change is over, though no time has passed. After that the
        // old password fails and the new one signs in.
        Assert.Null(Check(old));
        Assert.Null(Login("Word_Fan_7", "Pass=word[1]"));
        Assert.NotNull(Login("Word_Fan_7", "New=pass22"));
    }
}

/*
 * Drives LumoPassLogin, the game's account client, against a running server and checks the
 * replies, the client's static state, the database rows and the server's log. Quick, Login and
 * Register turn callback calls into blocking ones through ClientWorld.Await, which pumps frames
 * until the answer arrives; Check asks the server's AccountService directly whether a token still
 * holds. A refused login or registration comes back as null and leaves its message in
 * Screens.Tips, so a test that counts tips has to clear earlier ones first. Requests sent with
 * _server.Post or _server.Get bypass the client and leave its signed-in state alone.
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
    /// xUnit builds a new instance of the class for each test, so each one starts with its own
    /// server, and row counts below include only what that test created.
    /// </summary>
    private readonly ServerFixture _server = new();
    private readonly ClientWorld _game;

    public AccountTests()
    {
        // The server has to be up first, because the world points the service modules at its
        // address.
        _game = new ClientWorld(_server.BaseUrl);
        // StartClient returns only once the client reports itself initialised. The app ID used
        // here is the one the visitor reply is expected to carry as "appid".
        _game.StartClient(new JObject { ["UseLumo"] = true, ["LumoAppID"] = "LUMO-APP" });
        LumoPassLogin.SetAppID("LUMO-APP");
    }

    public void Dispose()
    {
        // The client goes first, so that its host has stopped before the server it calls goes
        // away.
        _game.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Await fails the test when no callback comes within ten seconds, so a null from these helpers
    /// means an answer without a result, not a timeout.
    /// </summary>
    private JObject? Quick() => _game.Await<JObject?>(LumoPassLogin.QuickLogin);
    private JObject? Login(string user, string pwd) => _game.Await<JObject?>(cb => LumoPassLogin.Login(user, pwd, cb));
    private JObject? Register(string user, string pwd) => _game.Await<JObject?>(cb => LumoPassLogin.Register(user, pwd, cb));

    /// <summary>
    /// Resolves the service inside the server process and blocks on it, with no HTTP involved. Null
    /// means the token is not accepted; the result passed in must hold both "openid" and "token".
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
        // Copied now because the next visitor login overwrites the static Password, and the old
        // value is needed to show that it stopped working.
        string visitorPassword = LumoPassLogin.Password;
        Assert.Matches("^guest_[a-z0-9]{10}$", visitorName);
        Assert.True(AccountRules.IsValidPassword(visitorPassword));
        Assert.True(Check(visitor)!.IsVisitor);

        // the same device signs in as the same visitor again (with a fresh password)
        var again = Quick();
        Assert.Equal(visitor["openid"].AsString(), again!["openid"].AsString());
        Assert.Equal(visitorName, LumoPassLogin.Username);
        Assert.NotEqual(visitorPassword, LumoPassLogin.Password);
        // The second visitor login replaced the password on the server as well, so the first one
        // is refused although the user name is the same.
        Assert.Null(Login(visitorName, visitorPassword));
        Assert.Equal(["Wrong user name or password."], _game.Screens.Tips);
        // Without this the refusal just provoked would break the check for empty tips at the end.
        _game.Screens.Tips.Clear();

        var registered = Register("Word_Fan_7", "Pass=word[1]");
        Assert.NotNull(registered);
        // Registering opens a second account beside the visitor's and does not convert it, which
        // is why two password hashes are expected further down.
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
        // The name was registered as Word_Fan_7 and is found in lower case, so names match
        // regardless of case. Lowering the result keeps the check independent of which spelling
        // the server returns.
        Assert.Equal("word_fan_7", Check(Login("word_fan_7", "Pass=word[1]")!)!.Username.ToLowerInvariant());

        // only salted hashes are kept, and tokens only as their digest
        var hashes = _server.Rows("SELECT password_hash FROM accounts").Select(r => (string)r[0]!).ToList();
        // One row for the visitor and one for Word_Fan_7; the repeated, automatic and lower-case
        // logins added none.
        Assert.Equal(2, hashes.Count);
        Assert.All(hashes, h => Assert.StartsWith("pbkdf2-sha256$1000$", h));
        Assert.Equal(2, hashes.Distinct().Count());
        Assert.DoesNotContain(hashes, h => h.Contains("Pass=word[1]") || h.Contains(LumoPassLogin.Password));
        var tokens = _server.Rows("SELECT token_hash FROM tokens").Select(r => (string)r[0]!).ToList();
        Assert.DoesNotContain(auto["token"].AsString(), tokens);
        // Finding the digest shows that the token's row exists, so the absence of the clear token
        // above is not just the result of an empty table.
        Assert.Contains(AccountService.TokenDigest(auto["token"].AsString()!), tokens);

        // no password and no token in any line of the server's log
        var secrets = new[] { "Pass=word[1]", visitorPassword, visitor["token"].AsString()!, registered["token"].AsString()!, auto["token"].AsString()! };
        var lines = _server.Log.Lines;
        // Shows that requests do reach the captured log; otherwise the search for secrets below
        // would pass on an empty list.
        Assert.Contains(lines, l => l.Contains("POST /ucenter/user/login_with_username 200"));
        Assert.DoesNotContain(lines, l => secrets.Any(l.Contains));
        Assert.Empty(_game.Screens.Tips);
    }

    /// <summary>
    /// The first case has an existing name with a wrong password, the second a name nobody
    /// registered. Both must give the same text, so that the reply does not tell which names exist.
    /// </summary>
    [Theory]
    [InlineData("Word_Fan_7", "Wrong=pass1", "Wrong user name or password.")]
    [InlineData("nobody_here", "Pass=word[1]", "Wrong user name or password.")]
    public void A_wrong_password_or_user_name_is_refused_alike_and_shown(string user, string pwd, string message)
    {
        Assert.NotNull(Register("Word_Fan_7", "Pass=word[1]"));
        // Registering also signs the client in. The failed login that follows must leave both this
        // OpenID and the stored password as they were.
        var signedIn = LumoPassLogin.OpenID;

        Assert.Null(Login(user, pwd));

        Assert.Equal([message], _game.Screens.Tips);
        Assert.Equal(signedIn, LumoPassLogin.OpenID);
        Assert.Equal("Pass=word[1]", LumoPassLogin.Password);
    }

    /// <summary>
    /// Good_Name followed by a newline is listed because "$" in a .NET pattern also matches before
    /// a final newline. TAKEN_name differs from the existing name only in case, and guest_abcdef is
    /// refused as taken although nobody registered it, since it begins like the generated visitor
    /// names.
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
        Assert.NotNull(Register("Taken_Name", "Other=pass1"));
        _game.Screens.Tips.Clear();

        Assert.Null(Register(user, pwd));

        Assert.StartsWith(message, Assert.Single(_game.Screens.Tips));
        // The one row is Taken_Name, so the refused registration stored nothing.
        Assert.Single(_server.Rows("SELECT id FROM accounts"));
    }

    [Fact]
    public void Logins_are_limited_per_address_and_user_name_and_registrations_per_address()
    {
        Assert.NotNull(Register("Word_Fan_7", "Pass=word[1]"));
        // All ten wrong guesses must get 401 and not 429, which shows that the tenth try is still
        // let through.
        for (int i = 0; i < 10; i++)
            Assert.Equal(401, _server.Post("/ucenter/user/login_with_username", ("username", "Word_Fan_7"), ("pwd", "guess" + i)).Body!["code"]!.GetValue<int>());

        // the eleventh try within the minute is refused before the password is looked at, even the right one
        var limited = _server.Post("/ucenter/user/login_with_username", ("username", "Word_Fan_7"), ("pwd", "Pass=word[1]"));
        Assert.Equal(429, limited.Body!["code"]!.GetValue<int>());
        Assert.Contains("Too many attempts", limited.Body["msg"]!.GetValue<string>());
        // another user name from the same address is not held up
        Assert.Equal(401, _server.Post("/ucenter/user/login_with_username", ("username", "someone_else"), ("pwd", "x")).Body!["code"]!.GetValue<int>());

        // registrations and visitor logins share one limit per address (30 a minute; one used above)
        int refused = 0;
        // The registration took the first of 30 places, so i = 0 to 28 take places 2 to 30 and i =
        // 29 is the 31st request, the only one refused. Each request names another device, so the
        // count cannot depend on the device.
        for (int i = 0; i < 30; i++)
        {
            var r = _server.Post("/ucenter/user/login_with_visitor", ("appid", "A"), ("device", "d" + i));
            if (r.Body!["code"]!.GetValue<int>() == 429)
                refused++;
        }
        Assert.Equal(1, refused);
    }

    [Fact]
    public void The_user_centre_shows_the_signed_in_account_until_its_token_expires()
    {
        Assert.NotNull(Register("Word_Fan_7", "Pass=word[1]"));

        LumoPassLogin.OpenUserCenter();
        string url = Assert.Single(_game.Screens.OpenedURLs);
        Assert.StartsWith(_server.BaseUrl + "/user/my.html?data=", url);
        // Cuts the server's address off the front, because the fixture's Get is given a path.
        string path = url[_server.BaseUrl.Length..];

        var page = _server.Get(path);
        Assert.Equal(200, page.Status);
        Assert.Contains("Word_Fan_7", page.Text);
        Assert.Contains("registered account", page.Text);

        // Moves only the server's clock. The same address is then asked again, so the token's age
        // is the one thing that differs between the two pages.
        _server.Clock.Now += TimeSpan.FromDays(31);
        var expired = _server.Get(path);
        Assert.Contains("session has expired", expired.Text);
        Assert.DoesNotContain("Word_Fan_7", expired.Text);
        // and the server's log never saw the query with the token
        Assert.DoesNotContain(_server.Log.Lines, l => l.Contains(LumoPassLogin.Token) || l.Contains("data="));
    }

    [Fact]
    public void The_password_page_changes_a_password_that_is_proved_and_ends_its_sessions()
    {
        // Keeps the token issued before the change, to be checked again afterwards.
        var old = Register("Word_Fan_7", "Pass=word[1]")!;
        Assert.Contains("<form", _server.Get(LumoPassLogin.FindPassword()[_server.BaseUrl.Length..]).Text);
        Assert.Contains("User agreement", _server.Get(LumoPassLogin.UserAgreement()[_server.BaseUrl.Length..]).Text);

        // This address answers with an HTML page, so the outcome is read from Text and not from an
        // envelope code.
        var wrong = _server.Post("/ucenter/user/reset_password.html", ("username", "Word_Fan_7"), ("password", "nope"),
            ("new_password", "New=pass22"), ("new_password_again", "New=pass22"));
        Assert.Contains("Wrong user name or password.", wrong.Text);

        var changed = _server.Post("/ucenter/user/reset_password.html", ("username", "Word_Fan_7"), ("password", "Pass=word[1]"),
            ("new_password", "New=pass22"), ("new_password_again", "New=pass22"));
        Assert.Contains("Your password has been changed", changed.Text);
        // The token was valid until now and its time has not run out; the password change is what
        // ended it.
        Assert.Null(Check(old));
        Assert.Null(Login("Word_Fan_7", "Pass=word[1]"));
        Assert.NotNull(Login("Word_Fan_7", "New=pass22"));
    }
}

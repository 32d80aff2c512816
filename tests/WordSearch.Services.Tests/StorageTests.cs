/*
 * Runs one set of storage scenarios against two database engines, so that both must give the same
 * answers. The theory classes at the end take their case names from StorageCases.Names, start a
 * server for each case and pass both to StorageCases.Run, which picks the scenario. A scenario
 * posts to the running server and checks the replies, then reads tables with raw SQL where a reply
 * cannot show what was stored. Exact row counts hold because each case gets its own new fixture.
 * Within a scenario the steps build on each other, so their order matters.
 */
using System.Text.Json.Nodes;

namespace WordSearch.Services.Tests;

/// <summary>
/// What the server keeps, checked through its own addresses, the same cases on each storage
/// engine: the schema's migrations, accounts and tokens, reward claims, game-center reports and
/// feedback.
/// </summary>
internal static class StorageCases
{
    /// <summary>
    /// Each string must match a case in Run. A name added here without one fails on both engines
    /// with the ArgumentException.
    /// </summary>
    public static TheoryData<string> Names => new() { "migrations", "accounts", "claims", "reports", "leaderboard" };

    public static void Run(string name, ServerFixture server)
    {
        switch (name)
        {
            case "migrations": Migrations(server); break;
            case "accounts": Accounts(server); break;
            case "claims": Claims(server); break;
            case "reports": Reports(server); break;
            case "leaderboard": Leaderboard(server); break;
            default: throw new ArgumentException(name);
        }
    }

    /// <summary>
    /// Reads the result code inside the JSON body, which is separate from the HTTP status in the
    /// first item. A reply without a JSON object, or without the field, throws here and so fails
    /// the test.
    /// </summary>
    private static int Code((int, JsonObject? Body, string) reply) => reply.Body!["code"]!.GetValue<int>();

    private static JsonNode Data((int, JsonObject? Body, string) reply) => reply.Body!["data"]!;

    private static void Migrations(ServerFixture server)
    {
        // The expected versions come from the migrations defined for this database's engine, so
        // adding a migration needs no change here. Comparing whole sequences checks the order as
        // well as the set.
        int[] all = [.. WordSearch.Services.Storage.Migrations.All(server.Database).Select(m => m.Version)];
        Assert.Equal(all, server.Database.AppliedMigrationsAsync().GetAwaiter().GetResult());
        Assert.Equal(0, Code(server.Post("/ucenter/user/register_with_username", ("username", "Keep_Me_1"), ("pwd", "Pass=word1"))));

        // a second start finds the schema current and the data in place
        server.Database.MigrateAsync().GetAwaiter().GetResult();
        Assert.Equal(all, server.Database.AppliedMigrationsAsync().GetAwaiter().GetResult());
        // Logging in with the password registered before the second run shows that the account row
        // survived it.
        Assert.Equal(0, Code(server.Post("/ucenter/user/login_with_username", ("username", "Keep_Me_1"), ("pwd", "Pass=word1"))));
    }

    private static void Accounts(ServerFixture server)
    {
        var registered = server.Post("/ucenter/user/register_with_username", ("username", "Word_Fan_7"), ("pwd", "Pass=word1"), ("appid", "A"), ("device", "d1"));
        Assert.Equal(0, Code(registered));
        // Names clash without regard to case: WORD_fan_7 is refused with 409 because Word_Fan_7
        // exists. The login after it accepts word_FAN_7, yet returns the spelling that was
        // registered.
        Assert.Equal(409, Code(server.Post("/ucenter/user/register_with_username", ("username", "WORD_fan_7"), ("pwd", "Other=pass1"))));
        var login = server.Post("/ucenter/user/login_with_username", ("username", "word_FAN_7"), ("pwd", "Pass=word1"));
        Assert.Equal(0, Code(login));
        Assert.Equal("Word_Fan_7", Data(login)["username"]!.GetValue<string>());
        Assert.Equal(Data(registered)["open_id"]!.GetValue<string>(), Data(login)["open_id"]!.GetValue<string>());
        Assert.Equal(401, Code(server.Post("/ucenter/user/login_with_username", ("username", "Word_Fan_7"), ("pwd", "Pass=word2"))));

        // a visitor login never hands out an existing account: the same device gets a new one,
        // and the first one's credentials keep working
        var v1 = server.Post("/ucenter/user/login_with_visitor", ("appid", "A"), ("device", "d1"));
        var v2 = server.Post("/ucenter/user/login_with_visitor", ("appid", "A"), ("device", "d1"));
        var v3 = server.Post("/ucenter/user/login_with_visitor", ("appid", "B"), ("device", "d1"));
        // Three logins must give three ids: app A twice and app B once, all on device d1, which
        // the registration above also sent.
        Assert.Equal(3, new[] { v1, v2, v3 }.Select(v => Data(v)["open_id"]!.GetValue<string>()).Distinct().Count());
        Assert.NotEqual(Data(v1)["username"]!.GetValue<string>(), Data(v2)["username"]!.GetValue<string>());
        foreach (var v in new[] { v1, v2 })
            Assert.Equal(0, Code(server.Post("/ucenter/user/login_with_username", ("username", Data(v)["username"]!.GetValue<string>()), ("pwd", Data(v)["password"]!.GetValue<string>()))));

        // visitor logins of one device at once: each its own account, the device's first one recorded once
        var together = Enumerable.Range(0, 8).AsParallel().WithDegreeOfParallelism(8)
            .Select(_ => server.Post("/ucenter/user/login_with_visitor", ("appid", "A"), ("device", "d2"))).ToList();
        // ToList has completed all eight requests by this point. Each must succeed although they
        // compete to be the first recorded login of the same app and device.
        Assert.All(together, r => Assert.Equal(0, Code(r)));
        Assert.Equal(8, together.Select(r => Data(r)["open_id"]!.GetValue<string>()).Distinct().Count());
        Assert.Single(server.Rows("SELECT account_id FROM visitor_devices WHERE app_id = 'A' AND device = 'd2'"));

        // Twelve is one registered account, three visitors on d1 and eight on d2. The registration
        // refused with 409 must not leave a row.
        Assert.Equal(12, server.Rows("SELECT id FROM accounts").Count);
        // The prefix names the hashing scheme, so this covers visitor accounts as well as the
        // registered one.
        Assert.All(server.Rows("SELECT password_hash FROM accounts"), r => Assert.StartsWith("pbkdf2-sha256$", (string)r[0]!));

        // tokens expire; expired ones are purged
        string page = "/user/my.html?data=" + Uri.EscapeDataString(new JsonObject
        {
            ["openid"] = Data(login)["open_id"]!.GetValue<string>(),
            ["token"] = Data(login)["token"]!.GetValue<string>(),
        }.ToJsonString());
        // The page is first opened while the token is valid; without that, the refusal after the
        // clock moves could have some other cause than expiry.
        Assert.Contains("Word_Fan_7", server.Get(page).Text);
        // Moves the fixture's clock instead of waiting. One second past the lifetime puts the
        // tokens issued above beyond their end.
        server.Clock.Now += server.Options.TokenLifetime + TimeSpan.FromSeconds(1);
        Assert.Contains("session has expired", server.Get(page).Text);
        // The purge is called directly on the server's own service instance, so the test does not
        // depend on when the server might run it.
        var accounts = (WordSearch.Services.Accounts.AccountService)server.Server.Services.GetService(typeof(WordSearch.Services.Accounts.AccountService))!;
        // Fifteen tokens were issued: one by the registration, one by the first login, three by
        // visitors on d1, two by logging in with visitor credentials and eight by visitors on d2.
        // The failed attempts issue none.
        Assert.Equal(15, accounts.PurgeExpiredTokensAsync().GetAwaiter().GetResult());
        Assert.Empty(server.Rows("SELECT token_hash FROM tokens"));
    }

    private static void Claims(ServerFixture server)
    {
        server.WriteData("ads/pic.png", [0x89, 0x50, 0x4E, 0x47]);
        server.WriteData("ads/ads.json", """{ "ads": [ { "id": 5, "type": 2, "url": "https://example.org", "picture": "pic.png" } ] }""");

        // many claims of one device at once (within the claims' limit per address): exactly one is paid
        var replies = Enumerable.Range(0, 8).AsParallel().WithDegreeOfParallelism(8)
            .Select(_ => server.Post("/api/Adv/get_adv_reward", ("app_id", "A"), ("udid", "u1"), ("adv_id", "5"))).ToList();
        // This API answers 1 for success where the account calls answer 0. Losing the race is no
        // error: the code is still 1 and just the reward flag differs.
        Assert.All(replies, r => Assert.Equal(1, Code(r)));
        Assert.Single(replies, r => Data(r)["reward"]!.GetValue<bool>());
        // The claim belongs to the device: u1 sees the ad as rewarded while u2, which has not
        // claimed, does not.
        Assert.True(Data(server.Post("/api/Adv/get_adv", ("app_id", "A"), ("udid", "u1")))["rewarded"]!.GetValue<bool>());
        Assert.False(Data(server.Post("/api/Adv/get_adv", ("app_id", "A"), ("udid", "u2")))["rewarded"]!.GetValue<bool>());
        // Checks the table too, since a single paid reply would not reveal duplicate claim rows.
        Assert.Single(server.Rows("SELECT udid FROM ad_claims"));
    }

    private static void Reports(ServerFixture server)
    {
        string open = """{"logs":[{"type":"open","sid":"s1","time":100},{"type":"login","time":101,"sid":"s1","uid":"u","name":"n"}],"time":102,"appId":"APP","pkgType":"desktop","pkgVersion":"1.0","udid":"dev","info":{"os":"x"}}""";
        var first = server.Post("/api", ("A", "Client.Report"), ("P", open));
        // Replies of this protocol sit under P, not under data, so the Data helper does not fit
        // here.
        Assert.Equal(1, first.Body!["P"]!["hbTime"]!.GetValue<int>());
        Assert.True(first.Body["P"]!["config"]!["SupportFeedback"]!.GetValue<bool>());
        // the same batch again (its answer was lost) stores nothing twice
        server.Post("/api", ("A", "Client.Report"), ("P", open));
        // Two rows, open and login, are expected after two identical sends; without the duplicate
        // check there would be four.
        Assert.Equal(2, server.Rows("SELECT id FROM gc_entries").Count);

        // These calls carry just the session id, and the batch after them has no udid either. The
        // entries are later found under udid "dev", so the server must take it from the session
        // that the open entry started.
        server.Post("/api", ("A", "Client.Alive"), ("P", """{"sessionId":"s1"}"""));
        server.Post("/api", ("A", "Client.Alive"), ("P", """{"sessionId":"s1"}"""));
        server.Post("/api", ("A", "Client.Report"), ("P", """{"logs":[{"type":"valid","time":150,"sid":"s1","uid":"u"},{"type":"close","sid":"s1","time":160}],"time":170}"""));

        var session = Assert.Single(server.Rows("SELECT udid, pkg_version, opened_at, closed_at, heartbeats FROM gc_sessions"));
        // The times are those of the log entries: opened at 100 and closed at 160, not the batch
        // times 102 and 170. Numbers are converted to long so that the comparison does not depend
        // on the integer type each database driver returns.
        Assert.Equal(["dev", "1.0", 100L, 160L, 2L], session.Select(v => v is string ? v : (object)Convert.ToInt64(v)));
        // Ordering by id gives the order of storing. The open and login entries appear once each
        // although their batch was sent twice.
        Assert.Equal(["open", "login", "alive", "alive", "valid", "close"],
            server.Rows("SELECT type FROM gc_entries WHERE udid = 'dev' ORDER BY id").Select(r => (string)r[0]!));

        // The red point goes through three states: off with no reply, on once a reply exists, and
        // off again after the player has opened the feedback page.
        Assert.False(server.Post("/api", ("A", "Feedback.RedPoint"), ("P", """{"appId":"APP","udid":"dev","uid":"u"}""")).Body!["P"]!.GetValue<bool>());
        server.SubmitForm("/feedback?appId=APP&udid=dev&uid=u", "/feedback", ("appId", "APP"), ("udid", "dev"), ("uid", "u"), ("message", "hello"));
        // Writes the reply straight into the table through Rows, which runs any SQL, here an
        // UPDATE. It needs no WHERE because the table holds a single message.
        server.Rows("UPDATE feedback SET reply = 'hi', replied_at = 1");
        Assert.True(server.Post("/api", ("A", "Feedback.RedPoint"), ("P", """{"appId":"APP","udid":"dev","uid":"u"}""")).Body!["P"]!.GetValue<bool>());
        // Opening the page is what marks the reply as seen, so this request must stay between the
        // two red point checks.
        Assert.Contains("<td>hi</td>", server.Get("/feedback?appId=APP&udid=dev&uid=u").Text);
        Assert.False(server.Post("/api", ("A", "Feedback.RedPoint"), ("P", """{"appId":"APP","udid":"dev","uid":"u"}""")).Body!["P"]!.GetValue<bool>());

        var page = server.Get("/operator");
        Assert.Equal(200, page.Status);
        Assert.Contains("<h2>dev</h2>", page.Text);
        Assert.Contains("<td>hello</td>", page.Text);
    }

    private static void Leaderboard(ServerFixture server)
    {
        (string Open, string Token) Register(string name)
        {
            var data = Data(server.Post("/ucenter/user/register_with_username", ("username", name), ("pwd", "Pass=word1")));
            return (data["open_id"]!.GetValue<string>(), data["token"]!.GetValue<string>());
        }
        // Formats the score with the invariant culture so that the posted digits do not depend on
        // the machine's settings.
        JsonNode Report((string Open, string Token) who, string board, long score) => Data(server.Post("/api/leaderboard/report",
            ("appid", "A"), ("openid", who.Open), ("token", who.Token), ("board", board), ("score", score.ToString(System.Globalization.CultureInfo.InvariantCulture))));

        var ann = Register("Ann_Player");
        var bob = Register("Bob_Player");
        var cid = Register("Cid_Player");
        Assert.True(Report(ann, "MaxLevel", 12)["improved"]!.GetValue<bool>());
        Assert.True(Report(bob, "MaxLevel", 30)["improved"]!.GetValue<bool>());
        Assert.True(Report(cid, "MaxLevel", 12)["improved"]!.GetValue<bool>());
        // a lower score keeps the best
        var lower = Report(bob, "MaxLevel", 5);
        // Bob's 5 is below his 30, so the reply reports no improvement and returns the kept 30
        // with rank 1.
        Assert.Equal((false, 30L, 1L), (lower["improved"]!.GetValue<bool>(), lower["score"]!.GetValue<long>(), lower["rank"]!.GetValue<long>()));
        // a time board: lower is better
        string today = "Daily:" + server.Clock.Now.UtcDateTime.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        Report(ann, today, 200);
        Assert.True(Report(ann, today, 150)["improved"]!.GetValue<bool>());
        Assert.False(Report(ann, today, 170)["improved"]!.GetValue<bool>());
        // Ann's times were 200, 150 and 170, which leaves 150 as her best. Bob's 160 is higher and
        // therefore second.
        Assert.Equal(2L, Report(bob, today, 160)["rank"]!.GetValue<long>());

        var top = Data(server.Post("/api/leaderboard/top", ("appid", "A"), ("board", "MaxLevel"), ("openid", cid.Open), ("token", cid.Token)));
        // Equal scores share a rank: 30 is first, and both twelves are second.
        Assert.Equal(["Bob_Player 30 #1", "Ann_Player 12 #2", "Cid_Player 12 #2"], top["entries"]!.AsArray()
            .Select(e => $"{e!["name"]} {e["score"]} #{e["rank"]}"));
        Assert.Equal((3L, 2L), (top["total"]!.GetValue<long>(), top["own"]!["rank"]!.GetValue<long>()));
        var daily = Data(server.Post("/api/leaderboard/top", ("appid", "A"), ("board", today), ("count", "1")));
        Assert.Equal(["Ann_Player 150"], daily["entries"]!.AsArray().Select(e => $"{e!["name"]} {e["score"]}"));
        // This request named no player, so the reply has no own entry; the earlier one, sent with
        // Cid's id and token, did.
        Assert.Null(daily["own"]);
        // another game's board is its own
        Assert.Empty(Data(server.Post("/api/leaderboard/top", ("appid", "B"), ("board", "MaxLevel")))["entries"]!.AsArray());

        // signed out, the token no longer reports; a second sign-out is not an error
        var logout = server.Post("/ucenter/user/logout", ("openid", bob.Open), ("token", bob.Token));
        Assert.True(Data(logout)["revoked"]!.GetValue<bool>());
        Assert.False(Data(server.Post("/ucenter/user/logout", ("openid", bob.Open), ("token", bob.Token)))["revoked"]!.GetValue<bool>());
        Assert.Equal(401, Code(server.Post("/api/leaderboard/report", ("appid", "A"), ("openid", bob.Open), ("token", bob.Token), ("board", "MaxLevel"), ("score", "31"))));
        // Ann's token still works, which shows that Bob's sign-out revoked his token alone.
        Assert.Equal(0, Code(server.Post("/api/leaderboard/report", ("appid", "A"), ("openid", ann.Open), ("token", ann.Token), ("board", "MaxLevel"), ("score", "13"))));
    }
}

public sealed class SqliteStorageTests
{
    [Theory]
    [MemberData(nameof(StorageCases.Names), MemberType = typeof(StorageCases))]
    public void Storage_case(string name)
    {
        // A new fixture for each case keeps the row counts and the moved clock of one scenario out
        // of the next.
        using var server = new ServerFixture();
        StorageCases.Run(name, server);
    }
}

/// <summary>
/// The cluster is a class fixture, created once and shared by the cases, while each case asks it
/// for a database of its own.
/// </summary>
public sealed class PostgresStorageTests(PostgresCluster cluster) : IClassFixture<PostgresCluster>
{
    [PostgresTheory]
    [MemberData(nameof(StorageCases.Names), MemberType = typeof(StorageCases))]
    public void Storage_case(string name)
    {
        using var server = new ServerFixture(postgres: cluster.NewDatabase());
        // Guards against a fixture that falls back to another engine, which would let the cases
        // pass without testing PostgreSQL.
        Assert.Equal(WordSearch.Services.Storage.DatabaseKind.Postgres, server.Database.Kind);
        StorageCases.Run(name, server);
    }
}

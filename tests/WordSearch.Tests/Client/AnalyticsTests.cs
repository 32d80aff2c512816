/*
 * Follows analytics events from the game and its screens to the JSON lines in the events file, and
 * checks the game-center bridge that starts with the client. Tests that need a running session
 * call CreateAndInit on the fixture first, raise events through GameController or StatEvent, and
 * read the file back as short text through Events. Others call the SDK's line writer or the
 * parameter conversion directly. Settings held in statics are put back in finally blocks or by the
 * fixture's Dispose.
 */
using System.Reflection;
using System.Text;
using Game;
using VPlugin.Data.Json;
using WordSearch.Engine;
using WordSearch.Tests.GameFlow;

namespace WordSearch.Tests.Client;

using GameClient;

public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each gets its own data folder and events
    /// file, and Dispose removes them afterwards.
    /// </summary>
    private readonly ClientFixture _f = new();

    public void Dispose() => _f.Dispose();

    // The parameters as name=value, text quoted and numbers bare ("-" when the event has none).
    private static string Params(JObject line)
    {
        // A missing "params" reads as a token whose IsNone is true, which keeps an event without
        // parameters apart from one with an empty map.
        if (line["params"].IsNone)
            return "-";
        var values = line["params"].AsObject();
        // The quotes carry the type into the comparison: 领取次数=4 was a number in the file, 签到次数="7"
        // was text. Keys keep the order of the line, so expected strings must follow it.
        return string.Join(" ", values.Keys.Select(k => k + "=" + (values[k].IsString ? "\"" + values[k].AsString() + "\"" : values[k].ToString())));
    }

    /// <summary>
    /// Lines of other kinds, such as "start" and "account", are filtered out by the fixture, so
    /// these lists hold just the events.
    /// </summary>
    private List<string> Events() => _f.AnalyticsEvents().Select(e => e["id"].OptString() + " " + Params(e)).ToList();

    [Fact]
    public void The_events_file_starts_afresh_beyond_its_size_and_keeps_one_earlier_file()
    {
        string dir = Path.Combine(_f.Root, "rotation");
        // A separate SDK in its own folder, with a limit small enough for forty events to overflow
        // it.
        var sdk = new DesktopAnalyticsSdk(dir, maxFileBytes: 1000);
        for (int i = 0; i < 40; i++)
            sdk.OnEvent("点击提示", new Dictionary<string, object> { ["n"] = i });

        string file = sdk.FilePath!;
        string earlier = Path.Combine(Path.GetDirectoryName(file)!, DesktopAnalyticsSdk.PreviousFileName);
        // Both files must hold something and neither may pass the limit, so the size has to be
        // checked before a line is added, not after.
        Assert.InRange(new FileInfo(file).Length, 1, 1000);
        Assert.InRange(new FileInfo(earlier).Length, 1, 1000);
        Assert.Equal(["events.1.jsonl", "events.jsonl"], Directory.GetFiles(Path.GetDirectoryName(file)!).Select(Path.GetFileName).Order());
        // the newest events are in the file, whole lines, one after the other
        var numbers = File.ReadAllLines(earlier).Concat(File.ReadAllLines(file)).Select(l => JObject.Parse(l)!["params"]["n"].AsInt()).ToList();
        Assert.Equal(39, numbers[^1]);
        // The numbers must run on without a gap or a repeat across the two files. If the earlier
        // file begins at event 20, the sequence has to be exactly 20 to 39. Older events may be
        // gone.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
    }

    [Fact]
    public void The_session_starts_with_the_plug_ins_identifiers_and_the_device_account()
    {
        var client = _f.CreateAndInit();
        string device = client.Native.GetDeviceID();

        var lines = _f.AnalyticsLines();

        // The whole list is compared, so the start must come before the account, and starting up
        // may not send any event of its own.
        Assert.Equal(["start", "account", "accountName"], lines.Select(l => l["kind"].OptString()));
        Assert.Equal(ClientFixture.ShippedSettings()["TDAppID"].OptString(), lines[0]["appId"].OptString());
        Assert.Equal("desktop", lines[0]["channel"].OptString());
        Assert.Equal(device, lines[1]["account"].OptString());
        Assert.Equal((device, "none"), (lines[2]["account"].OptString(), lines[2]["name"].OptString()));
        // The same lines go to the log with a prefix, so a session can be followed without opening
        // the events file.
        Assert.Contains(_f.LogText, l => l.StartsWith("[Analytics] {") && l.Contains("\"kind\":\"start\""));
    }

    [Fact]
    public void The_game_controllers_events_are_sent_with_their_identifiers_and_text_parameters()
    {
        var client = _f.CreateAndInit();
        var screens = new RecordingServices();
        // The recorder is set before the client's services are installed. The last assertion of
        // the test shows that screen calls still reach it afterwards.
        GameServices.Current = screens;
        ClientGameServices.Install();
        // The save is in place before the controller exists, so that the controller starts with a
        // returning player and not a new one.
        PlayerPrefsAES.SetString(GameController.SaveKey, "{\"is_new_user\": false}");
        var gc = new Node("GameController", _f.Host.World).AddComponent<GameController>();
        TestContent.Standard().Apply(gc);
        // Runs one frame so that the controller starts up. Exceptions inside the world are
        // collected and not thrown, so the next line has to look for them.
        _f.Host.Step();
        Assert.Empty(_f.Errors);

        gc.CurrentGameMode = GameMode.Level;
        gc.CurrentLevel = gc.LevelsMap[1];
        gc.StartGame();
        Assert.Equal("", _f.Desktop.Ads.BannerPlacement);
        // Level 10 is made current without being started, because EndGame reports the current
        // level. It completes chapter 1, so one call gives both a level event and a chapter event.
        gc.CurrentLevel = gc.LevelsMap[10];
        gc.EndGame();
        gc.CurrentGameMode = GameMode.Theme;
        gc.CurrentTheme = gc.ThemesMap["Alpha"];
        gc.CurrentDifficulty = Difficulty.Hard;
        gc.StartGame();
        gc.EndGame();
        // Provides the diamonds that UnlockTheme spends. The paid way is reported as 钻石 and the
        // free way as 广告.
        StaticData.DiamondNum = 1000;
        gc.UnlockTheme(gc.ThemesMap["Gamma"]);
        gc.FreeUnlockTheme(gc.ThemesMap["Beta"]);

        // The complete list in order: an extra, missing or swapped event fails. Levels, chapters
        // and difficulty are all sent as text, hence the quotes around "1".
        Assert.Equal([
            "进入关卡 关卡=\"1\"",
            "进入章节 章节=\"1\"",
            "通过关卡 关卡=\"10\"",
            "通过章节 章节=\"1\"",
            "进入主题 主题=\"Alpha\" 难度=\"Hard\"",
            "完成主题 章节=\"Alpha\" 难度=\"Hard\"",
            "解锁主题 主题=\"Gamma\" 方式=\"钻石\"",
            "解锁主题 主题=\"Beta\" 方式=\"广告\"",
        ], Events());
        // Level 10 finished, then a theme board while level 11 is current.
        var board = _f.Desktop.Leaderboards()["MaxLevel"];
        // Finishing level 10 makes 11 the current level, and that is the score sent. The theme's
        // end sends 11 again, which raises the count to 2 and leaves the best as it was.
        Assert.Equal((11, "11", 2), (board["best"].OptInt(0), board["last"].OptString(), board["count"].OptInt(0)));
        Assert.Contains("Cover UI/GameBoard", screens.Calls);
    }

    /// <summary>
    /// An enum declared in the test, so the conversion cannot know it beforehand and has to work
    /// for any enum by sending the member's name.
    /// </summary>
    public enum SignType { HaploidSign, DoubleSign }

    [Fact]
    public void Events_raised_by_the_screens_keep_numbers_and_send_other_values_as_text()
    {
        _f.CreateAndInit();

        // Three types in one event: the string "7" stays text although it looks like a number, and
        // the enum and the bool turn into "DoubleSign" and "True".
        StatEvent.签到.Trigger(new() { ["签到次数"] = "7", ["签到类型"] = SignType.DoubleSign, ["是否满签"] = true });
        StatEvent.点击分享.Trigger(new() { ["是否是钻石分享"] = false });
        // An event raised with null still writes a line, only without parameters, which Params
        // shows as "-".
        StatEvent.点击提示.Trigger(null);
        StatEvent.领取免费钻石.Trigger(new() { ["领取次数"] = 4, ["超过四次"] = true });
        StatEvent.领取三倍奖励.Trigger(new() { ["章节"] = "2" });

        Assert.Equal([
            "签到 签到次数=\"7\" 签到类型=\"DoubleSign\" 是否满签=\"True\"",
            "点击分享 是否是钻石分享=\"False\"",
            "点击提示 -",
            "领取免费钻石 领取次数=4 超过四次=\"True\"",
            "领取三倍奖励 章节=\"2\"",
        ], Events());
        // The file and the log keep the Chinese names readable.
        Assert.Contains("\"id\":\"签到\"", File.ReadAllText(_f.Analytics.FilePath!));
        Assert.Contains(_f.LogText, l => l.StartsWith("[Analytics] ") && l.Contains("\"是否满签\":\"True\""));
    }

    [Fact]
    public void Lines_are_written_as_System_Text_Jsons_relaxed_writer_writes_them()
    {
        // The events file kept this form before the SDK wrote its own lines: every character of
        // the Basic Multilingual Plane, a pair beyond it and half a pair, in names and values.
        var all = new StringBuilder();
        for (int c = 0; c < 0x10000; c++)
        {
            // Surrogates are left out because one alone is not a character. That leaves 65,536 -
            // 2,048 = 63,488 characters, control characters included. Pairs and halves are covered
            // by the "emoji" entry below.
            if (!char.IsSurrogate((char)c)) all.Append((char)c);
        }
        var line = new JObject
        {
            ["time"] = 1766620800123L,
            ["kind"] = "event",
            ["session"] = 2,
            ["id"] = "领取免费钻石",
            ["params"] = new JObject
            {
                ["all"] = all.ToString(),
                ["emoji 😀 \"key\"\n"] = "a😀b\uD800c\uDC00",
                ["n"] = 4,
                ["x"] = 2.5,
                ["f"] = 1.5f,
                ["big"] = long.MaxValue,
                ["yes"] = true,
                ["list"] = new JArray { 1, "two", false, new JNull() },
                ["none"] = new JNull(),
            },
        };

        // Compared as exact strings, so spacing, key order and the choice of which characters to
        // escape all count.
        Assert.Equal(Relaxed(line), DesktopAnalyticsSdk.Readable(line));
    }

    /// <summary>
    /// Gives the reference text: it walks the token tree and writes it with System.Text.Json's
    /// relaxed encoder, which leaves Chinese text unescaped.
    /// </summary>
    private static string Relaxed(JToken token)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        // The writer must be disposed before the buffer is read, since disposing is what flushes
        // the last bytes into it.
        using (var writer = new System.Text.Json.Utf8JsonWriter(buffer, new System.Text.Json.JsonWriterOptions
        {
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        }))
        {
            Write(writer, token);
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);

        static void Write(System.Text.Json.Utf8JsonWriter writer, JToken token)
        {
            switch (token)
            {
                case JObject obj:
                    writer.WriteStartObject();
                    foreach (string key in obj.Keys)
                    {
                        // Names go through the encoder just as values do, which is why the test
                        // has a key with an emoji, quotes and a line break.
                        writer.WritePropertyName(key);
                        Write(writer, obj[key]);
                    }
                    writer.WriteEndObject();
                    break;
                case JArray array:
                    writer.WriteStartArray();
                    foreach (var item in array) Write(writer, item);
                    writer.WriteEndArray();
                    break;
                case JString: writer.WriteStringValue(token.AsString()); break;
                case JBool: writer.WriteBooleanValue(token.AsBool()); break;
                // Numbers are copied as the token prints them, so this comparison covers escaping
                // and structure but not the formatting of numbers.
                case { IsNumber: true }: writer.WriteRawValue(token.ToString()); break;
                default: writer.WriteNullValue(); break;
            }
        }
    }

    /// <summary>
    /// Pairs of input and expected result. Strings and numeric types come back unchanged, while
    /// bool, enum and char become text. A char is not counted as a number even though C# converts
    /// it to one implicitly.
    /// </summary>
    public static TheoryData<object, object> Conversions => new()
    {
        { "text", "text" },
        { 5, 5 },
        { 5L, 5L },
        { (byte)3, (byte)3 },
        { 2.5, 2.5 },
        { 1.5f, 1.5f },
        { 12.25m, 12.25m },
        { true, "True" },
        { false, "False" },
        { Difficulty.Medium, "Medium" },
        { 'x', "x" },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Parameter_values_stay_strings_or_numbers_and_anything_else_becomes_its_text(object value, object expected)
    {
        var converted = AnalytcsModule.Convert(new Dictionary<string, object> { ["v"] = value })!;

        Assert.Equal(expected, converted["v"]);
        // The type is compared too, so 5L returned as the int 5, or 1.5f widened to a double,
        // would fail.
        Assert.Equal(expected.GetType(), converted["v"].GetType());
    }

    [Fact]
    public void A_missing_map_stays_missing_and_a_null_value_is_left_out()
    {
        Assert.Null(AnalytcsModule.Convert(null));
        // An entry with a null value is dropped and the rest of the map is kept, so "a" alone
        // remains.
        var converted = AnalytcsModule.Convert(new Dictionary<string, object> { ["a"] = 1, ["b"] = null! })!;
        Assert.Equal(["a"], converted.Keys);
    }

    [Fact]
    public void Every_event_is_named_like_its_identifier()
    {
        // Reflection finds the events by field type, so a newly declared one is checked without
        // being named here. It must still raise the count below.
        var fields = typeof(StatEvent).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.FieldType == typeof(StatEvent)).ToList();

        Assert.Equal(15, fields.Count); // twelve of the game's first events, and the daily and made puzzles' three
        // The identifier is the name the event is sent under, so renaming a field without its
        // identifier, or the other way round, fails.
        Assert.All(fields, f => Assert.Equal(f.Name, ((StatEvent)f.GetValue(null)!)._id));
        // All must list the events in the order the fields are declared, without leaving one out.
        Assert.Equal(fields.Select(f => f.Name), StatEvent.All.Select(e => e._id));
        Assert.Same(StatEvent.进入关卡, StatEvent.Find("进入关卡"));
    }

    [Fact]
    public void The_game_center_session_log_gets_the_device_account_and_valid_days()
    {
        var client = _f.CreateAndInit();
        string device = client.Native.GetDeviceID();

        ClientGameServices.Install().SetTodayValid();

        // The session log is kept in the preferences as a JSON array. "open" and "login" come from
        // the client's start and "valid" from SetTodayValid.
        var log = JArray.Parse(Prefs.GetString(VGameCenter.PREF_SE_LOG, ""))!;
        Assert.Equal(["open", "login", "valid"], log.Select(e => e["type"].OptString()));
        Assert.Equal((device, "none"), (log[1]["uid"].OptString(), log[1]["name"].OptString()));
        Assert.Equal(device, log[2]["uid"].OptString());
        Assert.Same(typeof(AnalytcsModule.VGameConfig), VGameCenter.AppConfig?.GetType());
    }

    [Fact]
    public void The_game_centers_cached_configuration_reaches_the_client_configuration_at_start()
    {
        // Has to be stored before the client is created, because the bridge reads the cached
        // configuration while it starts.
        Prefs.SetString(VGameCenter.PREF_CONFIG, "{\"SupportShare\": false, \"SupportLeaderboard\": true, \"share_url\": \"https://share.example.com/w\"}");
        // The packaged configuration names no service; --services gives them one address.
        DesktopSettings.CommandLineServices = "http://127.0.0.1/";
        Client client;
        // The address is needed only while the client starts. It is static, so it is cleared at
        // once, even when initialising fails.
        try { client = _f.CreateAndInit(); }
        finally { DesktopSettings.ResetCommandLine(); }
        string device = client.Native.GetDeviceID();

        Assert.False(client.Config.SupportShare);
        Assert.True(client.Config.SupportLeaderboard);
        Assert.Equal("https://share.example.com/w", client.Config.ShareURL);
        // The service path is joined to the base address, whose final slash is not doubled.
        Assert.Equal("http://127.0.0.1/api/update/check", client.Config.CheckUpdateURL);
        // Announced while the bridge starts, before the account is set.
        Assert.Equal($"http://127.0.0.1/feedback?appId={Defines.V_GAME_CENTER_APPID}&udid={device}&uid=", client.Config.FeedbackURL);
    }

    [Fact]
    public void The_game_center_configuration_describes_this_build()
    {
        var client = _f.CreateAndInit();
        client.Config.VersionCode = 12;
        // The package version joins two sources: version code 12 from the client's configuration
        // and patch 3 from this function give "12.3". The function is static, so the finally block
        // returns it to 0.
        AnalytcsModule.PatchVersionCode = () => 3;
        try
        {
            var config = new AnalytcsModule.VGameConfig();

            // The identifier must be exactly 32 hexadecimal digits with capital letters, so a
            // lower-case one would be refused.
            Assert.Matches("^[0-9A-F]{32}$", config.AppID);
            Assert.Equal(Defines.V_GAME_CENTER_APPID, config.AppID);
            Assert.Equal(client.Native.GetDeviceID(), config.UDID);
            Assert.Equal("desktop", config.PkgType);
            Assert.Equal("12.3", config.PkgVersion);
            Assert.Equal("desktop", config.DeviceInfo["platform"].OptString());
        }
        finally
        {
            AnalytcsModule.PatchVersionCode = () => 0;
        }
    }
}

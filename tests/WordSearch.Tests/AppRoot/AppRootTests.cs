/*
 * Runs the whole game scene in a headless host and checks the application root: start-up order,
 * stored language, update checks, patching with a restart, and teardown. AppRootFixture supplies
 * the temporary data folder, a local update service and a clock that moves when a test sets Now. A
 * test arranges preferences and UpdateReply first, calls Start, and then reads the log, the
 * requests the server received and the static ModMenu state. Log messages, many of them Chinese,
 * are matched literally, so rewording one in the game breaks these tests.
 */
using Game;
using GameClient;
using UI;
using VPlugin.Data.Json;
using VPlugin.HotUpdate;
using VPlugin.Localization;
using VUI;
using WordSearch.Engine;
using WordSearch.Tests.ClientNet;

namespace WordSearch.Tests.AppRoot;

public sealed class AppRootTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a case gets its own scene,
    /// server and data folder, and Dispose tears them down.
    /// </summary>
    private readonly AppRootFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>The screens of a first launch: the main menu with the daily bonus over it, and the first level covering both.</summary>
    private static readonly List<string> NewPlayerPages = ["HallBoard+AlphaBGBlock+DailyBonusDialog", "GameBoard"];

    /// <summary>
    /// Pages lists the top page first, so the order is reversed to read from the bottom up. The
    /// items of one page are joined with "+", as in "HallBoard+AlphaBGBlock+DailyBonusDialog".
    /// </summary>
    private static List<string> PageNames(UIStack stack) =>
        stack.Pages.Reverse().Select(p => string.Join("+", p.Items.Select(i => i.Instance.Name))).ToList();

    [Fact]
    public void The_root_starts_before_the_controller_and_checks_for_updates_once_the_services_are_ready()
    {
        _f.Start();

        var log = _f.LogText.ToList();
        // Position of the first log line with the given prefix. It fails on a missing line itself,
        // because an index of -1 would otherwise satisfy the "less than" comparisons below.
        int At(string start)
        {
            int i = log.FindIndex(l => l.StartsWith(start, StringComparison.Ordinal));
            Assert.True(i >= 0, "no log line " + start);
            return i;
        }
        Assert.True(At("设置语言:en") < At("[UpdateManager] package 1, patch -1"));
        Assert.True(At("[UpdateManager] package 1, patch -1") < At("客户端开始初始化"));
        // the controller's start-up comes after the root's, in the same frame
        Assert.True(At("客户端开始初始化") < At("加载主题花费"));
        // The check has to wait for the client services: it sends the device ID, which is read
        // through the client.
        Assert.True(At("客户端初始化结束") < At("[DesktopPlugin] leaderboard signed in"));
        Assert.True(At("[DesktopPlugin] leaderboard signed in") < At("[UpdateManager] checking"));
        Assert.Equal("Sign In", LocalizedDict.Ins.Dict["LumoPass_Login_Title"]);

        var check = Assert.Single(_f.Checks);
        Assert.Equal("POST", check.Method);
        // Compares names and order, so an added, dropped or moved field fails here.
        Assert.Equal(["appId", "pkgType", "udid", "versionCode", "patchVersion"], check.FieldNames);
        Assert.Equal(Defines.V_GAME_CENTER_APPID, check.Form["appId"]);
        Assert.Equal("desktop", check.Form["pkgType"]);
        Assert.Equal(GameClient.Client.Ins!.Native.GetDeviceID(), check.Form["udid"]);
        Assert.Equal("1", check.Form["versionCode"]);
        // A patch version of -1 means that no patch is installed.
        Assert.Equal("-1", check.Form["patchVersion"]);

        // The clock stands still during the start, so the time of the passing check can be
        // compared exactly.
        Assert.Equal(AppRootFixture.StartTime, ModMenu.passUpdateTime);
        Assert.Equal(0, ModMenu.Ins!.hasPatch);
    }

    [Fact]
    public void The_whole_scene_starts_without_errors_and_a_new_player_lands_in_level_1()
    {
        _f.Start();

        Assert.Empty(_f.Errors);
        Assert.Empty(_f.Client.Errors);

        var fit = ScreenFit.Ins!;
        Assert.Same(fit.Node, _f.Host.Find("Canvas"));
        var menu = ModMenu.Ins!;
        var tip = ModTip.Ins!;
        var diamonds = DiamondPool.Ins!;
        // The screen stack, the toast layer and the diamond layer are siblings under the safe
        // area, so sorting order decides which one draws on top.
        Assert.All(new Component[] { menu, tip, diamonds }, stack => Assert.Same(fit.SafeArea, stack.Node.Parent));
        // the toast draws above the flying diamonds, which draw above the screens
        Assert.True(menu.ThisCanvas!.SortingOrder < diamonds.ThisCanvas!.SortingOrder);
        Assert.True(diamonds.ThisCanvas.SortingOrder < tip.ThisCanvas!.SortingOrder);

        var client = GameClient.Client.Ins!;
        Assert.True(_f.Host.World.IsKeptAlive(client.Node));
        Assert.NotNull(_f.Host.FindComponent<NativeBackPress>());
        Assert.True(AudioManager.Ins!.MusicPlayer.Source.IsPlaying);
        Assert.NotNull(WaitTip.Ins);
        Assert.NotNull(Black.Ins);

        // the main menu is covered on the root (a first launch opens the daily bonus over it), and
        // the new player's first level is put above it at once
        Assert.Equal(NewPlayerPages, PageNames(menu));
        // The last page is the bottom one, where the main menu has to be.
        Assert.Same(HallBoard.Group, menu.Pages.Last().First());
        var controller = GameController.Ins!;
        Assert.Equal(1, controller.CurrentLevel.LevelIndex);
        var board = controller.CurrentBoard!;
        var shown = GameBoard.Ins!;
        Assert.Equal("Level 1", shown.topBarText.Value);
        // Both letters are put in upper case, because the test compares which letter is shown and
        // not its case.
        Assert.Equal(board.BoardCharacters[0][0].ToString().ToUpperInvariant(), shown.grid.GetLetter(0, 0)!.characterText.Value.ToUpperInvariant());
        Assert.Equal(UiState.Game, controller.CurrentUiState);
        Assert.False(controller.IsNewUser);

        // the toast goes into its own layer
        CommonTip.Show("hello");
        Assert.Same(tip.Node, CommonTip.Ins!.Node.Parent);
    }

    [Fact]
    public void A_record_that_cannot_be_read_is_told_in_a_dialog_over_the_game_which_OK_closes()
    {
        // Written before Start, since the record is read during start-up. The text breaks off
        // after a level of 40, and the assertion of level 1 at the end shows that no part of it
        // was used.
        PlayerPrefsAES.SetString(GameController.SaveKey, "{\"current_level\": 40, oops");
        _f.Start();

        var notice = _f.Host.FindComponent<StorageNoticeDialog>()!;
        Assert.Equal(StorageNotices.UnreadableText, notice.Shown);
        Assert.Equal(LocalizedUtil.T(StorageNotices.UnreadableText), notice.content!.Value);
        Assert.True(notice.Node.ActiveInHierarchy);
        // The notice is on the top page, above the first level. After OK the pages must equal
        // those of an ordinary first launch.
        Assert.EndsWith("StorageNoticeDialog", PageNames(ModMenu.Ins!)[^1]);
        notice.OnOkClicked();
        _f.Host.Step();
        Assert.True(notice.IsDestroyed);
        // the player, kept as a new player (the unreadable record was kept aside), is in level 1
        Assert.Equal(NewPlayerPages, PageNames(ModMenu.Ins!));
        Assert.Equal(1, GameController.Ins!.CurrentLevel.LevelIndex);
    }

    [Fact]
    public void Without_the_main_menu_template_showing_the_menu_is_logged_and_covers_nothing()
    {
        _f.Start();
        var menu = ModMenu.Ins!;
        // The template is removed after the start, so the scene itself comes up normally and just
        // the later request to show the menu fails.
        Resources.Unregister(HallBoard.ScreenName);

        GameServices.Current.ShowHallBoard();

        Assert.Contains("[MenuScreens] the main menu is not available (no UI/HallBoard)", _f.LogText);
        Assert.Equal(NewPlayerPages, PageNames(menu));
    }

    /// <summary>
    /// Case is ignored for known names, unknown names fall back to English, and null stands for a
    /// player with nothing stored.
    /// </summary>
    [Theory]
    [InlineData("EN", LanguageEnum.en)]
    [InlineData("en", LanguageEnum.en)]
    [InlineData("zh", LanguageEnum.zh)]
    [InlineData("klingon", LanguageEnum.en)]
    [InlineData("unkonwn", LanguageEnum.en)]
    [InlineData(null, LanguageEnum.en)]
    public void The_stored_language_is_used_by_its_name_in_any_case_and_anything_else_gives_English(string? stored, LanguageEnum expected)
    {
        // For null the key is not written at all, which is different from storing an empty text.
        if (stored is not null)
            PlayerPrefsAES.SetString("lang", stored);

        _f.Start();

        Assert.Equal(expected, Localization.Language);
        // The language also sets the current culture, which affects how numbers and dates are
        // formatted.
        Assert.Equal(Localization.CultureOf(expected).Name, System.Globalization.CultureInfo.CurrentCulture.Name);
    }

    /// <summary>
    /// Three hours are 10800 seconds, and the age has to exceed that: 10800 does not check, 10801
    /// does. In the last row the first check failed, so passUpdateTime is still 0. That value means
    /// "no passing check yet" and blocks the check, although 20000 seconds have gone by.
    /// </summary>
    [Theory]
    // whether the first check passes, seconds from it to the resume, whether the resume checks
    [InlineData(true, 10800, false)]
    [InlineData(true, 10801, true)]
    [InlineData(false, 20000, false)]
    public void Returning_to_the_foreground_checks_again_only_after_a_passing_check_older_than_three_hours(bool firstPasses, long later, bool checks)
    {
        // The failing reply has to be in place before Start, which already sends the first check.
        if (!firstPasses)
            _f.UpdateReply = _ => ServerReply.Status500();
        _f.Start();
        Assert.Equal(1, _f.ChecksStarted);
        Assert.Equal(firstPasses ? AppRootFixture.StartTime : 0, ModMenu.passUpdateTime);

        _f.Now = AppRootFixture.StartTime + later;
        _f.Host.Pause();
        // Going to the background must not check by itself; the check belongs to the resume.
        Assert.Equal(1, _f.ChecksStarted);
        _f.Host.Resume();
        _f.Settle();

        Assert.Equal(checks ? 2 : 1, _f.ChecksStarted);
        Assert.Equal(checks ? 2 : 1, _f.Checks.Count);
        if (checks)
            Assert.Equal(_f.Now, ModMenu.passUpdateTime);
    }

    [Fact]
    public void A_newer_package_found_at_start_leads_straight_to_it_without_a_dialog()
    {
        // Offers package 2 while the game runs package 1.
        _f.UpdateReply = _ => AppRootFixture.Reply(new JObject
        {
            ["versionCode"] = 2,
            ["packageUrl"] = "https://example.com/wordsearch-2",
            ["packageInfo"] = "version 2",
        });

        _f.Start();

        var open = _f.Client.Plugin.Calls.Where(c => c.Method == "openWebView").ToList();
        Assert.Equal("https://example.com/wordsearch-2", Assert.Single(open).Args[0]);
        Assert.Equal(NewPlayerPages, PageNames(ModMenu.Ins!));
        // A check that finds a newer package does not count as passed, so its time is not
        // recorded.
        Assert.Equal(0, ModMenu.passUpdateTime);
        Assert.Equal(0, ModMenu.Ins!.hasPatch);
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void A_patch_found_at_start_is_downloaded_and_the_game_restarts_into_it_once_the_next_check_passes()
    {
        // the patch changes one text of the main table and adds a file
        var texts = JObject.Parse(File.ReadAllText(Path.Combine(_f.ContentRoot, "en", "LumoText.json")))!;
        // The archive carries the full text table with one entry changed, so the other texts
        // remain available after the patch.
        texts["LumoPass_Login_Title"] = "Log In";
        var archive = AppRootFixture.Zip(("en/LumoText.json", texts.ToString()), ("Config/patch_note.txt", "patched"));
        string url = _f.Serve("/patches/p1.zip", archive);
        // The same reply is served throughout. On the first check patch 1 is new; on the second
        // the game already reports patch 1, so the same offer counts as a pass.
        _f.UpdateReply = _ => AppRootFixture.Reply(new JObject { ["versionCode"] = 1, ["patch"] = AppRootFixture.Patch(1, url, archive) });
        var hostBefore = GameClient.Client.Ins;

        // Loads the scene directly instead of calling Start, to get hold of the first root before
        // the restart destroys it.
        _f.Host.World.LoadScene(GameScene.SceneName);
        var firstRoot = ModMenu.Ins!;
        // The line is logged once per start-up, so a count of two means that the restarted game
        // has finished initialising too.
        Assert.True(_f.Pump(() => _f.Count("客户端初始化结束") == 2, 10), "the game did not restart");
        _f.Settle();

        Assert.Contains($"Find patch: new words, {archive.Length}", _f.LogText);
        // the check, then the check after the download
        Assert.Equal(2, _f.Checks.Count);
        Assert.Equal("1", _f.Checks[1].Form["patchVersion"]);
        Assert.Single(_f.Server.To("/patches/p1.zip"));
        Assert.Equal(1, UpdateManager.Ins.PatchVersionCode);

        // the restart tore the old root down and a new one ran the whole start-up again, with the
        // patched text table, without checking again
        Assert.True(firstRoot.IsDestroyed);
        var root = ModMenu.Ins!;
        Assert.NotSame(firstRoot, root);
        Assert.Equal(0, root.hasPatch);
        Assert.Equal(2, _f.Count("客户端开始初始化"));
        Assert.Equal(2, _f.LogText.Count(l => l.StartsWith("[UpdateManager] package 1, patch ", StringComparison.Ordinal)));
        // The time of the passing check is static and survives the restart. That is why the new
        // root does not check a third time.
        Assert.Equal(AppRootFixture.StartTime, ModMenu.passUpdateTime);
        Assert.Equal(2, _f.ChecksStarted);
        Assert.NotSame(hostBefore, GameClient.Client.Ins);
        Assert.True(GameClient.Client.IsInited);
        Assert.Equal("Log In", LocalizedDict.Ins.Dict["LumoPass_Login_Title"]);
        // The file exists in the patch alone, so loading it proves that resources are also looked
        // up in the patch folder.
        Assert.Equal("patched", Resources.Load<TextAsset>("Config/patch_note")!.Text);
        Assert.NotNull(GameController.Ins);
        Assert.Empty(_f.Errors);
        Assert.Empty(_f.Client.Errors);
    }

    [Fact]
    public void A_failed_patch_download_leaves_the_patch_pending_and_the_next_passing_check_restarts()
    {
        var archive = AppRootFixture.Zip(("Config/patch_note.txt", "patched"));
        var offer = AppRootFixture.Patch(1, _f.Serve("/patches/p1.zip", archive), archive);
        // A checksum of the right length but with the wrong value: the archive arrives and is then
        // rejected.
        offer["md5"] = new string('0', 32);
        _f.UpdateReply = _ => AppRootFixture.Reply(new JObject { ["versionCode"] = 1, ["patch"] = offer });

        _f.Start();

        var root = ModMenu.Ins!;
        // hasPatch stays 1 while the installed version stays -1: the patch is known but not
        // applied, and the check does not count as passed.
        Assert.Equal(1, root.hasPatch);
        Assert.Equal(0, ModMenu.passUpdateTime);
        Assert.Equal(-1, UpdateManager.Ins.PatchVersionCode);
        Assert.Single(_f.Checks);
        Assert.Empty(_f.Errors);

        // This reply offers no patch, so the restart that follows comes from the patch still
        // marked as pending on the root.
        _f.UpdateReply = _ => AppRootFixture.Pass();
        root.CheckUpdateIfNeed();
        Assert.True(_f.Pump(() => _f.Count("客户端初始化结束") == 2, 10), "the game did not restart");

        Assert.True(root.IsDestroyed);
        Assert.Equal(0, ModMenu.Ins!.hasPatch);
        Assert.Equal(AppRootFixture.StartTime, ModMenu.passUpdateTime);
    }

    /// <summary>
    /// Pairs a text that the logged error must contain with the reply that causes it. In the row
    /// with the line break, the reply's JSON escape parses to a real line break, while the expected
    /// text holds a backslash and an n, so the break has to be escaped before it is logged.
    /// </summary>
    public static TheoryData<string, ServerReply> FailedChecks => new()
    {
        { "HTTP 500", ServerReply.Status500() },
        { "not a JSON object", ServerReply.Text("<html>maintenance</html>") },
        { "answered 7: closed", ServerReply.Json("{\"code\": 7, \"msg\": \"closed\"}") },
        // the service's text cannot forge a log line
        { "answered 7: closed\\n2026-12-25 08:00:00.000 INFO  forged", ServerReply.Json("{\"code\": 7, \"msg\": \"closed\\n2026-12-25 08:00:00.000 INFO  forged\"}") },
        { "update check failed", ServerReply.Dropped },
    };

    [Theory]
    [MemberData(nameof(FailedChecks))]
    public void A_failed_check_only_logs_and_the_next_resume_checks_again(string message, ServerReply failure)
    {
        // This first check passes, which the later resume needs: without a recorded time,
        // returning to the foreground would not check at all.
        _f.Start();
        var root = ModMenu.Ins!;
        _f.UpdateReply = _ => failure;

        _f.Now = AppRootFixture.StartTime + 10801;
        _f.Host.Pause();
        _f.Host.Resume();
        _f.Settle();

        var error = Assert.Single(_f.Errors);
        Assert.StartsWith("热更新出错: ", error);
        Assert.Contains(message, error);
        // A failed check leaves the old time in place. It is therefore still too old on the next
        // resume, one second later, and that resume checks again.
        Assert.Equal(AppRootFixture.StartTime, ModMenu.passUpdateTime);
        Assert.Equal(0, root.hasPatch);
        Assert.Same(root, ModMenu.Ins);
        Assert.Equal(1, _f.Count("客户端开始初始化"));
        Assert.Empty(_f.Client.Errors);

        _f.UpdateReply = _ => AppRootFixture.Pass();
        _f.Now++;
        _f.Host.Pause();
        _f.Host.Resume();
        _f.Settle();
        // Three checks in all: at the start, the failed one and the one that passes.
        Assert.Equal(3, _f.ChecksStarted);
        Assert.Equal(_f.Now, ModMenu.passUpdateTime);
    }

    [Fact]
    public void Destroying_the_root_empties_the_text_table_and_unregisters_the_stack()
    {
        _f.Start();
        Assert.NotEmpty(LocalizedDict.Ins.Dict);

        // No step follows, so the stack must unregister and the texts must be unloaded during
        // Destroy itself.
        ModMenu.Ins!.Node.Destroy();

        Assert.Null(ModMenu.Ins);
        Assert.Empty(LocalizedDict.Ins.Dict);
    }

    /// <summary>
    /// Adds ModMenu to a bare node instead of loading the game scene. It registers as the main
    /// stack but starts no client and no updater, and pausing, resuming or destroying it must leave
    /// the loaded texts alone.
    /// </summary>
    [Fact]
    public void A_main_stack_outside_the_start_scene_is_only_a_stack()
    {
        Localization.Init(LanguageEnum.en);
        LocalizedDict.Load("LumoText");
        int texts = LocalizedDict.Ins.Dict.Count;
        var node = new Node("ModMenu", _f.Host.World);
        var stack = node.AddComponent<ModMenu>();
        _f.Host.Step(3);

        Assert.Same(stack, ModMenu.Ins);
        Assert.Null(GameClient.Client.Ins);
        Assert.False(UpdateManager.Ins.Inited);
        _f.Host.Pause();
        _f.Host.Resume();
        node.Destroy();

        Assert.Null(ModMenu.Ins);
        // Guards the next comparison, which would also hold if the table had been empty from the
        // beginning.
        Assert.NotEqual(0, texts);
        Assert.Equal(texts, LocalizedDict.Ins.Dict.Count);
        Assert.Equal(0, _f.ChecksStarted);
    }
}

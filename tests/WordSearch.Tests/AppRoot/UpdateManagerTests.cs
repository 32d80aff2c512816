/*
 * Runs the updater against a local HTTP server and a temporary folder, and checks the listener's
 * reports, the files on disk and the log. A test sets what the server answers, then Check posts an
 * update check and steps the host until the updater is idle; if the listener accepts a found
 * patch, the same run also downloads and installs it and checks again. The updater, the paths and
 * the resource cache are static, so the constructor sets them up and Dispose puts them back.
 * Calling UpdateManager.Reset and then Init on the same folders stands for the next run of the
 * game.
 */
using Game;
using VPlugin.Data.Json;
using VPlugin.HotUpdate;
using WordSearch.Engine;
using WordSearch.Tests.ClientNet;

namespace WordSearch.Tests.AppRoot;

/// <summary>
/// xUnit makes a new instance for each test case, so the folder, server, listener and log start out
/// empty, while the static state has to be cleared by hand.
/// </summary>
public sealed class UpdateManagerTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "ws-update-" + Guid.NewGuid().ToString("N"));
    private readonly TestHttpServer _server = new();
    private readonly HeadlessHost _host;
    private readonly RecordingListener _listener = new();
    /// <summary>
    /// Downloads by request path. It is locked on both sides because the server's handler may read
    /// it on another thread than the test's.
    /// </summary>
    private readonly Dictionary<string, byte[]> _files = new();
    /// <summary>
    /// Answers the update check. The handler reads this field at each request, so a test can change
    /// the answer between two checks.
    /// </summary>
    private Func<ReceivedRequest, ServerReply> _reply = _ => AppRootFixture.Pass();
    private readonly List<string> _log = new();

    public UpdateManagerTests()
    {
        // The content folder is made here but the patch folder is not, so a test can see whether
        // the updater left anything there.
        Directory.CreateDirectory(Content);
        Directory.CreateDirectory(Path.Combine(Content, "Config"));
        // The packaged text of the note differs from the text in the patches, so loading
        // Config/note shows which of the two folders the resource came from.
        File.WriteAllText(Path.Combine(Content, "Config", "note.txt"), "packaged");
        Log.ConsoleEnabled = false;
        Log.Logged += OnLogged;
        // The paths are set before Init, which looks for an installed patch under the patch root.
        AppPaths.ContentRoot = Content;
        AppPaths.PatchRoot = Patches;
        Resources.UnloadAll();
        UpdateManager.Reset();
        _host = new HeadlessHost();
        // Check requests go to the current reply and other paths to the served files; a path
        // nobody served gets a 404.
        _server.Handler = r =>
        {
            if (r.Path == AppRootFixture.CheckPath)
                return _reply(r);
            lock (_files)
                return _files.TryGetValue(r.Path, out var bytes) ? ServerReply.Bytes(bytes, "application/zip") : new ServerReply { Status = 404 };
        };
        // Trusting the tests' key lets offers signed by TestUpdateKey pass. The 5 given to Init is
        // the package version: a reply with 6 means a newer package, and a signed manifest has to
        // name 5.
        Updater.TrustedKeys = [TestUpdateKey.PublicKey];
        Updater.Init(5);
    }

    /// <summary>
    /// Locked because a line may be logged from a thread other than the test's.
    /// </summary>
    private void OnLogged(LogLevel level, string text)
    {
        lock (_log)
            _log.Add(text);
    }

    public void Dispose()
    {
        // The event is static: without this, later tests would go on writing into this instance's
        // log.
        Log.Logged -= OnLogged;
        _host.Dispose();
        _server.Dispose();
        UpdateManager.Reset();
        GameClient.AnalytcsModule.PatchVersionCode = () => 0;
        AppPaths.ContentRoot = null;
        AppPaths.PatchRoot = null;
        Resources.UnloadAll();
        // A file that is still held leaves the temporary folder behind instead of failing a test
        // that has passed.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Content and patch folder are siblings under the root, so an archive entry named
    /// ../escape.txt would land directly in the root, where the bad-download test looks for it.
    /// </summary>
    private string Content => Path.Combine(_root, "content");
    private string Patches => Path.Combine(_root, "patch");
    /// <summary>
    /// Fetched anew at each use, since a test that calls UpdateManager.Reset goes on with the
    /// updater that Ins gives afterwards.
    /// </summary>
    private static UpdateManager Updater => UpdateManager.Ins;
    private string CheckUrl => _server.BaseURL + AppRootFixture.CheckPath;

    /// <summary>
    /// Registers the bytes under the path and returns the full address to put into an offer.
    /// </summary>
    private string Serve(string path, byte[] bytes)
    {
        lock (_files)
            _files[path] = bytes;
        return _server.BaseURL + path;
    }

    /// <summary>
    /// The order counts: the posted form is expected to start with these three fields, followed by
    /// the updater's two version fields.
    /// </summary>
    private static readonly JObject Custom = new() { ["appId"] = "APP", ["pkgType"] = "desktop", ["udid"] = "device-1" };

    /// <summary>Checks and steps until the updater is done; returns the reports.</summary>
    private List<string> Check()
    {
        // The list returned is the listener's own, not a copy, so reports of several checks add up
        // until a test clears it.
        Updater.CheckUpdate(CheckUrl, Custom, _listener);
        Settle();
        return _listener.Calls;
    }

    /// <summary>
    /// Reports arrive while the host steps, so waiting without stepping would never finish. After
    /// ten seconds the wait gives up and the assertion fails, rather than hanging the test run.
    /// </summary>
    private void Settle()
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (Updater.IsBusy && DateTime.UtcNow < until)
        {
            _host.Step();
            // Gives the server and the network a moment between steps.
            Thread.Sleep(1);
        }
        Assert.False(Updater.IsBusy, "the updater is still busy");
        // Two more steps let through anything reported just after the updater became idle, so a
        // surplus report shows up in the test.
        _host.Step(2);
    }

    /// <summary>
    /// Serve runs inside the reply, so the archive is registered when the check is answered, before
    /// the updater can know its address. The offer stays in place for later checks too.
    /// </summary>
    private void OfferPatch(int version, byte[] archive, string name = "p.zip") =>
        _reply = _ => AppRootFixture.Reply(new JObject { ["versionCode"] = 5, ["patch"] = AppRootFixture.Patch(version, Serve("/" + name, archive), archive, package: 5) });

    /// <summary>Installs a patch through a check that downloads it; the reports are cleared.</summary>
    private void Install(int version, byte[] archive)
    {
        // After installing, the updater checks again and now reports the new version; the same
        // offer is no longer newer, so the last report is Pass.
        OfferPatch(version, archive, "p" + version + ".zip");
        _listener.DownloadFoundPatch = true;
        Check();
        // Switched off again so that a later check stops at FindPatch instead of downloading.
        _listener.DownloadFoundPatch = false;
        Assert.Equal("Pass", _listener.Calls.Last());
        _listener.Calls.Clear();
    }

    private string ReadInstalled(string path) => File.ReadAllText(Path.Combine(Patches, path));

    /// <summary>
    /// With no patch installed the version sent is -1, and the package version is the 5 given to
    /// Init.
    /// </summary>
    [Fact]
    public void The_check_posts_the_custom_data_then_the_package_and_patch_versions()
    {
        Check();

        var request = Assert.Single(_server.To(AppRootFixture.CheckPath));
        Assert.Equal("POST", request.Method);
        Assert.Equal(["appId", "pkgType", "udid", "versionCode", "patchVersion"], request.FieldNames);
        Assert.Equal(["APP", "desktop", "device-1", "5", "-1"],
            request.FieldNames.Select(n => request.Form[n]));
        Assert.Equal(["Pass"], _listener.Calls);
    }

    /// <summary>
    /// Pairs of a raw reply and the one report it must lead to, for package 5. A versionCode of 6
    /// gives FindMain, while 4 or none gives Pass. A reply without a code is treated as code -1. A
    /// patch entry lacking its checksum is an error, but one that merely lacks a signature ends in
    /// Pass.
    /// </summary>
    public static TheoryData<string, string> Answers => new()
    {
        { "{\"code\":0,\"data\":{\"versionCode\":5}}", "Pass" },
        { "{\"code\":0,\"data\":{}}", "Pass" },
        { "{\"code\":0,\"data\":{\"versionCode\":6,\"packageUrl\":\"https://example.com/p\",\"packageInfo\":\"big update\"}}", "FindMain big update" },
        { "{\"code\":0,\"data\":{\"versionCode\":4}}", "Pass" },
        // a patch without a signature is not offered: what the game has is current
        { "{\"code\":0,\"data\":{\"versionCode\":5,\"patch\":{\"version\":2,\"url\":\"http://127.0.0.1:9/p.zip\",\"size\":1234,\"md5\":\"0123456789abcdef0123456789abcdef\",\"info\":\"fixes\"}}}", "Pass" },
        // a newer package wins over a patch
        { "{\"code\":0,\"data\":{\"versionCode\":6,\"patch\":{\"version\":2,\"url\":\"http://127.0.0.1:9/p.zip\",\"size\":1,\"md5\":\"0123456789abcdef0123456789abcdef\"}}}", "FindMain " },
        { "{\"code\":0,\"data\":{\"versionCode\":5,\"patch\":{\"version\":2,\"url\":\"http://127.0.0.1:9/p.zip\",\"size\":1}}}", "Error the update service's patch entry lacks a version, an address or a checksum" },
        { "{\"code\":3,\"msg\":\"unknown app\"}", "Error the update service answered 3: unknown app" },
        { "{\"msg\":\"no code\"}", "Error the update service answered -1: no code" },
        { "[1, 2]", "Error the update service's reply is not a JSON object" },
        { "not json at all", "Error the update service's reply is not a JSON object" },
    };

    /// <summary>
    /// Comparing the whole list, not just its last entry, also catches a second report for the same
    /// check.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public void Every_reply_ends_the_check_with_exactly_one_answer(string reply, string answer)
    {
        _reply = _ => ServerReply.Json(reply);

        Assert.Equal([answer], Check());
    }

    /// <summary>
    /// The expected text is a prefix: for a dropped or refused connection the rest is left open, as
    /// the wording of a socket error can differ between systems.
    /// </summary>
    public static TheoryData<string, string> TransportFailures => new()
    {
        { "500", "Error the update check failed: HTTP 500" },
        { "dropped", "Error the update check failed: " },
        { "refused", "Error the update check failed: " },
    };

    [Theory]
    [MemberData(nameof(TransportFailures))]
    public void An_unreachable_or_failing_service_is_reported_as_an_error(string kind, string start)
    {
        _reply = _ => kind == "500" ? ServerReply.Status500() : ServerReply.Dropped;
        // The refused case goes to a local port where no server is expected, so the reply set
        // above is not used.
        string url = kind == "refused" ? "http://127.0.0.1:9/api/update/check" : CheckUrl;

        Updater.CheckUpdate(url, Custom, _listener);
        Settle();

        var answer = Assert.Single(_listener.Calls);
        Assert.StartsWith(start, answer);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    public void Without_an_address_the_check_answers_an_error_later_and_asks_nobody(string? url)
    {
        Updater.CheckUpdate(url, Custom, _listener);
        // The error must not come from inside the CheckUpdate call. The caller gets it in the next
        // step, as it would with a real answer.
        Assert.Empty(_listener.Calls);

        _host.Step();

        Assert.Equal(["Error no update-check address"], _listener.Calls);
        Assert.Equal(0, _server.Count);
    }

    [Fact]
    public void A_check_asked_for_while_one_runs_is_answered_with_an_error()
    {
        // The 200 ms delay keeps the first check running while the second is asked for; an instant
        // reply could let the first finish and hide the conflict.
        _reply = _ => new ServerReply { Body = "{\"code\":0,\"data\":{}}"u8.ToArray(), Delay = TimeSpan.FromMilliseconds(200) };
        var second = new RecordingListener();

        Updater.CheckUpdate(CheckUrl, Custom, _listener);
        Updater.CheckUpdate(CheckUrl, Custom, second);
        Settle();

        // The refusal goes to the second listener, the first check ends normally, and the server
        // sees a single request.
        Assert.Equal(["Pass"], _listener.Calls);
        Assert.Equal(["Error " + UpdateManager.BUSY_ERROR], second.Calls);
        Assert.Single(_server.To(AppRootFixture.CheckPath));
    }

    [Fact]
    public void A_downloaded_patch_is_installed_verified_by_the_next_check_and_loaded_before_the_packaged_files()
    {
        // Loading the note before the update means the last load also proves that a copy loaded
        // earlier does not hide the patched file.
        Assert.Equal("packaged", Resources.Load<TextAsset>("Config/note")!.Text);
        var archive = AppRootFixture.Zip(("Config/note.txt", "patched"), ("en/Extra.json", "{}"));
        OfferPatch(2, archive, "patch-2.zip");
        _listener.DownloadFoundPatch = true;

        Check();

        // One call runs two checks. The first finds patch 2 and downloads it, with progress going
        // from 0 to 1; after DownloadFinish the second verifies the installed files, and the
        // unchanged offer of version 2 then gives Pass.
        Assert.Equal([
            $"FindPatch new words {archive.Length}",
            "Progress patch-2.zip 0 1/1",
            "Progress patch-2.zip 1 1/1",
            "DownloadFinish",
            "VerifyStart",
            "VerifySuccess",
            "Pass",
        ], _listener.Calls);
        Assert.Equal(2, Updater.PatchVersionCode);
        Assert.Equal(2, GameClient.AnalytcsModule.PatchVersionCode());
        // Index 1 is the check after the install, which must already send the new version; the
        // first had none to send.
        Assert.Equal("2", _server.To(AppRootFixture.CheckPath)[1].Form["patchVersion"]);
        Assert.Equal("patched", ReadInstalled("Config/note.txt"));
        Assert.Equal("patched", Resources.Load<TextAsset>("Config/note")!.Text);
        // no staging left behind, only the files and the index
        Assert.Equal(["Config", "en"], Directory.GetDirectories(Patches).Select(Path.GetFileName).Order());
        // Besides the folders just the index may remain, so the downloaded archive must not be
        // left here.
        Assert.Equal([PatchIndex.FileName], Directory.GetFiles(Patches).Select(Path.GetFileName));

        // a new updater (the next run) reads the same index
        UpdateManager.Reset();
        Updater.Init(5);
        Assert.Equal(2, Updater.PatchVersionCode);
    }

    [Fact]
    public void A_newer_patch_replaces_the_previous_one_and_removes_its_other_files_but_nothing_else()
    {
        // Patch 1 brings two files and patch 2 just one of them, so old.txt has to go. The picture
        // written in between belongs to no patch and has to stay.
        Install(1, AppRootFixture.Zip(("Config/note.txt", "one"), ("Config/old.txt", "old")));
        File.WriteAllText(Path.Combine(Patches, "picture-cache.png"), "not the updater's");

        Install(2, AppRootFixture.Zip(("Config/note.txt", "two")));

        Assert.Equal(2, Updater.PatchVersionCode);
        Assert.Equal("two", ReadInstalled("Config/note.txt"));
        Assert.False(File.Exists(Path.Combine(Patches, "Config", "old.txt")));
        Assert.True(File.Exists(Path.Combine(Patches, "picture-cache.png")));
    }

    /// <summary>
    /// The content that the signed manifest describes in most of the bad downloads: one note
    /// holding "x". An archive with "y" has the right size but the wrong digest, and one with "xx"
    /// already fails on the size.
    /// </summary>
    private static readonly byte[] Signed = AppRootFixture.Zip(("Config/note.txt", "x"));

    // what was downloaded, and what the signed manifest lists (null: the download's own files)
    public static TheoryData<string, byte[], byte[]?, string> BadDownloads => new()
    {
        { "a wrong checksum", AppRootFixture.Zip(("Config/note.txt", "x")), null, "DownloadFail the patch download does not match its checksum" },
        { "not a ZIP archive", "just some bytes"u8.ToArray(), Signed, "DownloadFail the patch cannot be installed: the patch is not a ZIP archive" },
        { "a parent folder", AppRootFixture.Zip(("Config/note.txt", "x"), ("../escape.txt", "x")), Signed, "DownloadFail the patch cannot be installed: the patch has a file outside the patch folder: ../escape.txt" },
        { "a rooted path", AppRootFixture.Zip(("/tmp/escape.txt", "x")), Signed, "DownloadFail the patch cannot be installed: the patch has a file outside the patch folder: /tmp/escape.txt" },
        { "the index's name", AppRootFixture.Zip((PatchIndex.FileName, "{}")), Signed, "DownloadFail the patch cannot be installed: the patch has a file outside the patch folder: " + PatchIndex.FileName },
        { "a NUL in a name", AppRootFixture.Zip(("Config/note.txt", "x"), ("Config/a\0b.txt", "x")), Signed, "DownloadFail the patch cannot be installed: the patch has a file name with a control character: Config/a\\u0000b.txt" },
        { "a line break in a name", AppRootFixture.Zip(("Config/a\nb.txt", "x")), Signed, "DownloadFail the patch cannot be installed: the patch has a file name with a control character: Config/a\\nb.txt" },
        { "the set-aside folder", AppRootFixture.Zip((Resources.SetAsideFolder + "/Config/note.txt", "x")), Signed, "DownloadFail the patch cannot be installed: the patch has a file outside the patch folder: " + Resources.SetAsideFolder },
        // the right MD5 and size of the archive, but not what the server signed
        { "a file changed after signing", AppRootFixture.Zip(("Config/note.txt", "y")), Signed, "DownloadFail the patch cannot be installed: a file of the patch does not match its signed digest: Config/note.txt" },
        { "a file longer than signed", AppRootFixture.Zip(("Config/note.txt", "xx")), Signed, "DownloadFail the patch cannot be installed: a file of the patch is not of its signed size: Config/note.txt" },
        { "a file added after signing", AppRootFixture.Zip(("Config/note.txt", "x"), ("Config/more.txt", "x")), Signed, "DownloadFail the patch cannot be installed: the patch has a file its signed manifest does not name: Config/more.txt" },
        { "a signed file left out", AppRootFixture.Zip(("Config/other.txt", "x")), AppRootFixture.Zip(("Config/note.txt", "x"), ("Config/other.txt", "x")), "DownloadFail the patch cannot be installed: the patch lacks a file of its signed manifest: Config/note.txt" },
        { "a key asset added", AppRootFixture.Zip(("Config/note.txt", "x"), ("AESKey.json", "{}")), Signed, "DownloadFail the patch cannot be installed: the patch would replace a key asset: AESKey.json" },
    };

    /// <summary>
    /// Patch 1 is installed first, so the test can show that a refused patch 2 changes neither the
    /// version nor the files.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadDownloads))]
    public void A_bad_download_fails_and_leaves_the_installed_patch_as_it_was(string what, byte[] archive, byte[]? signed, string failure)
    {
        Install(1, AppRootFixture.Zip(("Config/note.txt", "one")));
        // The checksum and size come from the archive served, the manifest from the signed one, so
        // the download passes the first test and fails on its contents. With null the manifest
        // describes the archive itself.
        var offer = AppRootFixture.Patch(2, Serve("/bad.zip", archive), archive, package: 5, signedArchive: signed);
        // The checksum is spoiled after the offer is built; the signature covers the manifest, so
        // it still verifies and the checksum alone is at fault.
        if (what == "a wrong checksum")
            offer["md5"] = new string('0', 32);
        _reply = _ => AppRootFixture.Reply(new JObject { ["versionCode"] = 5, ["patch"] = offer });
        _listener.DownloadFoundPatch = true;

        Check();

        // The five are VerifyStart and VerifySuccess for patch 1, then FindPatch, the progress
        // report at 0, and DownloadFail. A failed download gives no progress report at 1.
        Assert.Equal(5, _listener.Calls.Count);
        Assert.Equal(["VerifyStart", "VerifySuccess"], _listener.Calls.Take(2));
        Assert.Equal("Progress bad.zip 0 1/1", _listener.Calls[^2]);
        Assert.StartsWith(failure, _listener.Calls[^1]);
        Assert.Equal(1, Updater.PatchVersionCode);
        Assert.Equal("one", ReadInstalled("Config/note.txt"));
        Assert.False(File.Exists(Path.Combine(_root, "escape.txt")));
        // Work folders with a name starting with a dot must be gone after a failure as well.
        Assert.DoesNotContain(Directory.GetDirectories(Patches), d => Path.GetFileName(d).StartsWith('.'));
        // why the patch was refused is logged
        Assert.Contains(_log, l => l.StartsWith("[UpdateManager] patch 2 refused: " + failure["DownloadFail ".Length..], StringComparison.Ordinal));

        // and the updater is free for the next check
        _listener.Calls.Clear();
        _reply = _ => AppRootFixture.Pass();
        // The failed download must not leave the updater busy, and patch 1 must still verify
        // against its index.
        Assert.Equal(["VerifyStart", "VerifySuccess", "Pass"], Check());
    }

    /// <summary>
    /// The first column either names a flaw in the offer or is itself the path of the file to pack;
    /// the second is the start of the reason logged.
    /// </summary>
    public static TheoryData<string, string> RefusedOffers => new()
    {
        { "unsigned", "the patch is not signed" },
        { "signed by another key", "the patch's signature does not verify under any trusted update key" },
        { "no trusted key", "the game trusts no update key" },
        { "a signature that is not Base64", "the patch's manifest or signature is not Base64" },
        { "another version's manifest", "the signed manifest is of patch 3 for package 5" },
        { "another package's manifest", "the signed manifest is of patch 2 for package 4" },
        { "AESKey.json", "the patch would replace a key asset: AESKey.json" },
        { "DESKey.json", "the patch would replace a key asset: DESKey.json" },
        { "en/aeskey.json", "the patch would replace a key asset: en/aeskey.json" },
        { "StreamingAssets/Config.json", "the patch has a file outside the patchable resources: StreamingAssets/Config.json" },
        { "WordSearch.dll", "the patch has a file outside the patchable resources: WordSearch.dll" },
        { "Config/run.sh", "the patch has a file of a kind it may not change: Config/run.sh" },
    };

    [Theory]
    [MemberData(nameof(RefusedOffers))]
    public void A_patch_without_a_trusted_signature_or_touching_what_no_patch_may_is_never_downloaded(string what, string reason)
    {
        // A slash or a dot marks a path: "WordSearch.dll" is packed under that name, while
        // "unsigned" has neither and gets the harmless Config/note.txt, so that the flaw in the
        // offer is the one thing wrong.
        string file = what.Contains('/') || what.Contains('.') ? what : "Config/note.txt";
        var archive = AppRootFixture.Zip((file, "{}"));
        var offer = AppRootFixture.Patch(2, Serve("/p.zip", archive), archive, package: 5);
        // The offer starts out properly signed and each case spoils one thing. The path rows match
        // no case and keep a valid signature, which shows that a signature does not excuse a
        // forbidden path.
        switch (what)
        {
            case "unsigned": offer.Remove("manifest"); offer.Remove("signature"); break;
            // Sign overwrites the manifest and signature already in the offer; here the manifest
            // is right and just the signer is unknown.
            case "signed by another key": TestUpdateKey.Sign(offer, TestUpdateKey.Manifest(5, 2, archive), TestUpdateKey.Stranger); break;
            case "no trusted key": Updater.TrustedKeys = []; break;
            case "a signature that is not Base64": offer["signature"] = "not base64!"; break;
            // The signature is good, but the manifest names version 3 while the offer says 2, so a
            // manifest signed for one patch cannot vouch for another.
            case "another version's manifest": TestUpdateKey.Sign(offer, TestUpdateKey.Manifest(5, 3, archive)); break;
            case "another package's manifest": TestUpdateKey.Sign(offer, TestUpdateKey.Manifest(4, 2, archive)); break;
        }
        _reply = _ => AppRootFixture.Reply(new JObject { ["versionCode"] = 5, ["patch"] = offer });
        _listener.DownloadFoundPatch = true;

        // the game goes on with what it has
        Assert.Equal(["Pass"], Check());

        // The listener would have accepted a download, so the lack of a request shows the offer
        // was refused on its manifest alone.
        Assert.Empty(_server.To("/p.zip"));
        Assert.Equal(-1, Updater.PatchVersionCode);
        // Passes if the patch folder was never made or is empty.
        Assert.False(Directory.Exists(Patches) && Directory.EnumerateFileSystemEntries(Patches).Any());
        var refused = Assert.Single(_log, l => l.Contains("refused", StringComparison.Ordinal));
        Assert.StartsWith("[UpdateManager] patch 2 refused: " + reason, refused, StringComparison.Ordinal);
    }

    [Fact]
    public void A_plain_http_update_address_is_warned_about_once()
    {
        // The test server's address is plain http. Both checks go to the same updater, so the
        // second must not repeat the warning.
        Check();
        Check();

        Assert.Single(_log, l => l.Contains("is plain http", StringComparison.Ordinal));
    }

    [Fact]
    public void A_download_that_fails_on_the_network_is_reported()
    {
        // The offer is complete and signed, but its archive is never passed to Serve, so the
        // handler answers the download with a 404.
        _reply = _ => AppRootFixture.Reply(new JObject
        {
            ["versionCode"] = 5,
            ["patch"] = AppRootFixture.Patch(1, _server.BaseURL + "/missing.zip", AppRootFixture.Zip(("Config/note.txt", "x")), package: 5),
        });
        _listener.DownloadFoundPatch = true;

        Check();

        Assert.Equal("DownloadFail the patch download failed: HTTP 404 Not Found", _listener.Calls[^1]);
        Assert.Equal(-1, Updater.PatchVersionCode);
    }

    /// <summary>
    /// The damage is done after a good install, either directly on disk or through the resource
    /// loader.
    /// </summary>
    [Theory]
    [InlineData("changed")]
    [InlineData("deleted")]
    [InlineData("set aside by the loader")]
    public void A_damaged_installed_patch_fails_verification_and_is_removed(string damage)
    {
        var archive = AppRootFixture.Zip(("Config/note.txt", "three"), ("Config/more.txt", "more"));
        Install(3, archive);
        string file = Path.Combine(Patches, "Config", "note.txt");
        // In the third case the loader's check calls the patched note damaged, so the loader turns
        // to the packaged text. The patch then lacks a file its index lists, and verification must
        // notice that.
        if (damage == "changed") File.WriteAllText(file, "tampered");
        else if (damage == "deleted") File.Delete(file);
        else Assert.Equal("packaged", Resources.LoadChecked<TextAsset>("Config/note", _ => "damaged")!.Text);

        // A failed verification ends the check there: no Pass follows.
        Assert.Equal(["VerifyStart", "VerifyFail"], Check());

        Assert.Equal(-1, Updater.PatchVersionCode);
        // The patch goes as a whole: more.txt was intact but is removed with the index and the
        // set-aside folder, so no mix of patched and packaged files remains.
        Assert.False(File.Exists(file));
        Assert.False(File.Exists(Path.Combine(Patches, "Config", "more.txt")));
        Assert.False(File.Exists(Path.Combine(Patches, PatchIndex.FileName)));
        Assert.False(Directory.Exists(Path.Combine(Patches, Resources.SetAsideFolder)));
        Assert.Equal("packaged", Resources.Load<TextAsset>("Config/note")!.Text);

        // the next check starts from the packaged files, and the patch is offered again
        _listener.Calls.Clear();
        // The server still offers patch 3 from Install, and with the version back at -1 it counts
        // as new. The listener no longer accepts downloads, so the check stops at FindPatch.
        Assert.Equal([$"FindPatch new words {archive.Length}"], Check());
    }

    [Fact]
    public void A_patch_made_for_another_package_is_removed_at_Init()
    {
        // The index written here records package 5; starting again with package 6 must drop the
        // patch at Init, before any check is made.
        Install(2, AppRootFixture.Zip(("Config/note.txt", "patched")));

        UpdateManager.Reset();
        Updater.Init(6);

        Assert.Equal(-1, Updater.PatchVersionCode);
        Assert.False(File.Exists(Path.Combine(Patches, "Config", "note.txt")));
        Assert.Equal("packaged", Resources.Load<TextAsset>("Config/note")!.Text);
    }

    [Theory]
    [InlineData("unsigned", "the installed patch 3 is removed: it was installed before patches were signed")]
    [InlineData("a key asset", "the installed patch 3 is removed: it holds a file no patch may change: AESKey.json")]
    public void An_installed_patch_that_is_not_trusted_is_removed_at_Init(string what, string line)
    {
        // Written by hand, since the updater itself would refuse to install such a patch.
        Directory.CreateDirectory(Path.Combine(Patches, "Config"));
        File.WriteAllText(Path.Combine(Patches, "Config", "note.txt"), "a stranger's");
        File.WriteAllText(Path.Combine(Patches, "AESKey.json"), "{}");
        // The version and package fit, so in the unsigned case the Signed flag is what leads to
        // removal.
        var index = new PatchIndex { Version = 3, VersionCode = 5, Signed = what != "unsigned" };
        // The digest is the right one for the file, so the removal cannot be put down to damage.
        // AESKey.json is on disk in both cases but listed in the index just for the key asset
        // case.
        index.Files["Config/note.txt"] = Game.MD5Util.GetMD5("a stranger's");
        if (what == "a key asset") index.Files["AESKey.json"] = Game.MD5Util.GetMD5("{}");
        index.Write(Patches);

        UpdateManager.Reset();
        Updater.Init(5);

        Assert.Equal(-1, Updater.PatchVersionCode);
        Assert.Equal("packaged", Resources.Load<TextAsset>("Config/note")!.Text);
        Assert.Contains(_log, l => l == "[UpdateManager] " + line);
    }

    [Fact]
    public void An_unreadable_index_counts_as_no_patch()
    {
        Directory.CreateDirectory(Patches);
        // Broken JSON must not make Init throw. The version stays at -1, and the check that
        // follows has nothing to verify, hence Pass without VerifyStart.
        File.WriteAllText(Path.Combine(Patches, PatchIndex.FileName), "{ broken");

        UpdateManager.Reset();
        Updater.Init(5);

        Assert.Equal(-1, Updater.PatchVersionCode);
        Assert.Equal(["Pass"], Check());
    }

    [Fact]
    public void Asking_for_a_patch_download_without_a_found_patch_fails()
    {
        // This check ends in Pass with no patch in the reply, so nothing is found that could be
        // downloaded.
        Check();
        _listener.Calls.Clear();

        Updater.GotoPatchUpdate();
        // The failure is expected after a step of the host, in the same way as the other reports.
        _host.Step();

        Assert.Equal(["DownloadFail no resource patch to download"], _listener.Calls);
    }
}

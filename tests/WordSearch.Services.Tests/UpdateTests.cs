/*
 * Runs the game's real update client against a real server in the same process, from the update
 * check through download, verification and install to loading the patched files. The constructor
 * starts the server, points a client world at it and makes the client trust that server's signing
 * key. Tests write patch folders into the server's data, call UpdateManager.Init with the package
 * version and then Check, which runs one update to its end and returns the listener's calls as
 * text. UpdateManager.Ins is a single shared object, so Init must come before each test's first
 * check and again after a restart.
 */
using System.Security.Cryptography;
using System.Text;
using GameClient;
using VPlugin.Data.Json;
using VPlugin.HotUpdate;
using WordSearch.Engine;
using WordSearch.Tests.AppRoot;

namespace WordSearch.Services.Tests;

/// <summary>The game's resource updater against the real server's update check and patches.</summary>
public sealed class UpdateTests : IDisposable
{
    /// <summary>
    /// The installed package's version. Patches for it live under updates/patches/3/, one numbered
    /// folder for each patch.
    /// </summary>
    private const int Package = 3;

    private readonly ServerFixture _server = new();
    private readonly ClientWorld _game;
    /// <summary>
    /// Accepts a found patch at once, so a check runs through to the install without further input.
    /// </summary>
    private readonly RecordingListener _listener = new() { DownloadFoundPatch = true };

    public UpdateTests()
    {
        _game = new ClientWorld(_server.BaseUrl);
        _game.Data.WriteContent("Config/note.txt", "packaged");
        _game.Data.WriteContent("en/words.txt", "packaged words");
        UpdateManager.Ins.TrustedKeys = [_server.Server.Signer.PublicKey];
    }

    public void Dispose()
    {
        _game.Dispose();
        _server.Dispose();
    }

    private static readonly JObject Custom = new() { ["appId"] = Defines.V_GAME_CENTER_APPID, ["pkgType"] = "desktop", ["udid"] = "device-e2e" };

    /// <summary>
    /// Clears the earlier calls first, or a final call left from the last check would end the wait
    /// at once. The result is a copy, because the next check empties the listener's list.
    /// </summary>
    private List<string> Check()
    {
        _listener.Calls.Clear();
        UpdateManager.Ins.CheckUpdate(VGameCenter.CheckUpdateURL, Custom, _listener);
        Assert.True(_game.Pump(() => !UpdateManager.Ins.IsBusy && _listener.Calls.LastOrDefault() is { } last && IsFinal(last)), "the check did not end");
        return _listener.Calls.ToList();
    }

    /// <summary>
    /// Tells whether a call ends a check. FindPatch, DownloadFinish and VerifySuccess do not count,
    /// since more calls follow them; FindMain does, because the check stops at a newer package.
    /// </summary>
    private static bool IsFinal(string call) =>
        call is "Pass" or "VerifyFail" || call.StartsWith("Error ", StringComparison.Ordinal)
        || call.StartsWith("FindMain ", StringComparison.Ordinal) || call.StartsWith("DownloadFail ", StringComparison.Ordinal);

    private static string Md5(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    [Fact]
    public void A_patch_built_from_its_folder_is_installed_and_preferred_by_the_loader_after_the_restart()
    {
        _server.WriteData($"updates/patches/{Package}/1/Config/note.txt", "patched");
        _server.WriteData($"updates/patches/{Package}/1/Config/extra/new.txt", "new file");
        _server.WriteData($"updates/patches/{Package}/1.txt", "new words\n");
        _server.WriteData($"updates/patches/2/5/Config/note.txt", "for another package");
        UpdateManager.Ins.Init(Package);
        // -1 means that no patch is installed.
        Assert.Equal(-1, UpdateManager.Ins.PatchVersionCode);

        // what the server offers: the archive's size and digest, and every file's
        var offer = _server.Post("/api/update/check", ("appId", "A"), ("pkgType", "desktop"), ("udid", "u"), ("versionCode", "3"), ("patchVersion", "-1"));
        Assert.Equal(0, offer.Body!["code"]!.GetValue<int>());
        var patch = offer.Body["data"]!["patch"]!;
        Assert.Equal(1, patch["version"]!.GetValue<int>());
        Assert.Equal("new words", patch["info"]!.GetValue<string>());
        Assert.Equal(_server.BaseUrl + "/api/update/patch/3/1.zip", patch["url"]!.GetValue<string>());
        // Each entry is path, size in bytes and digest: "new file" has 8 bytes and "patched" has
        // 7. Patch 5 of package 2 must not appear. The info text above comes from 1.txt, without
        // its line break.
        Assert.Equal(["Config/extra/new.txt 8 " + Md5("new file"), "Config/note.txt 7 " + Md5("patched")],
            patch["files"]!.AsArray().Select(f => $"{f!["path"]} {f["size"]} {f["md5"]}"));
        var archive = _server.GetBytes("/api/update/patch/3/1.zip");
        Assert.Equal(archive.Length, patch["size"]!.GetValue<long>());
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(archive)), patch["md5"]!.GetValue<string>());

        var calls = Check();
        Assert.Equal($"FindPatch new words {archive.Length}", calls[0]);
        Assert.Contains("DownloadFinish", calls);
        // Just the first call and the last three are compared by position, so the number of calls
        // made during the download does not matter.
        Assert.Equal(["VerifyStart", "VerifySuccess", "Pass"], calls[^3..]);
        Assert.Equal(1, UpdateManager.Ins.PatchVersionCode);

        // a new start of the game loads the patched files before the packaged ones
        _game.Restart();
        UpdateManager.Ins.Init(Package);
        Assert.Equal(1, UpdateManager.Ins.PatchVersionCode);
        Assert.Equal("patched", Resources.Load<TextAsset>("Config/note")!.Text);
        Assert.Equal("new file", Resources.Load<TextAsset>("Config/extra/new")!.Text);
        // The patch does not contain this file, so the loader must fall back to the packaged one.
        Assert.Equal("packaged words", Resources.Load<TextAsset>("en/words")!.Text);
        // and the check after it passes without offering the installed patch again
        Assert.Equal(["VerifyStart", "VerifySuccess", "Pass"], Check());
    }

    [Fact]
    public void A_newer_package_is_announced_before_any_patch()
    {
        _server.WriteData("updates/update.json", """{ "versionCode": 4, "packageUrl": "https://example.org/get", "packageInfo": "Version 4" }""");
        _server.WriteData($"updates/patches/{Package}/1/Config/note.txt", "patched");
        UpdateManager.Ins.Init(Package);

        // Version 4 is above the installed 3, so FindMain is the one call, although patch 1 is
        // available for package 3.
        Assert.Equal(["FindMain Version 4"], Check());
    }

    [Fact]
    public void A_patch_folder_with_a_link_leading_outside_it_is_refused_and_the_server_goes_on()
    {
        string secret = _server.WriteData("services-secret.txt", "not for the players");
        string folder = Path.Combine(_server.DataDir, "updates", "patches", Package.ToString(), "2");
        Directory.CreateDirectory(Path.Combine(folder, "Config"));
        File.WriteAllText(Path.Combine(folder, "Config", "note.txt"), "patched");
        // The target lies in the server's data folder but outside the patch folder, so packing the
        // link's content would publish it.
        File.CreateSymbolicLink(Path.Combine(folder, "Config", "leak.txt"), secret);
        UpdateManager.Ins.Init(Package);

        var calls = Check();
        Assert.Equal(["Error the update service answered 503: The update is not available at the moment."], calls);
        Assert.Contains(_server.Log.Lines, l => l.Contains("Patch 2 of package 3 is refused: \"Config/leak.txt\" leads outside the patch folder"));
        // Asks for the archive directly, because refusing the offer alone would not stop a client
        // that already knows the address.
        var download = _server.Get("/api/update/patch/3/2.zip");
        Assert.Equal(503, download.Status);
        Assert.Equal(503, download.Body!["code"]!.GetValue<int>());
        Assert.Equal(-1, UpdateManager.Ins.PatchVersionCode);

        // once the link is gone the patch is served
        File.Delete(Path.Combine(folder, "Config", "leak.txt"));
        // The folder is examined again on a new request, so the earlier refusal does not stick.
        // Deleting the link leaves its target in place.
        Assert.Equal("Pass", Check()[^1]);
        Assert.Equal(2, UpdateManager.Ins.PatchVersionCode);
    }

    /// <summary>
    /// A valid signature is not enough: the client also checks which files a patch would replace.
    /// One forbidden file rejects the whole patch, including the ordinary note.txt.
    /// </summary>
    [Theory]
    [InlineData("AESKey.json")]
    [InlineData("DESKey.json")]
    [InlineData("StreamingAssets/Config.json")]
    public void A_patch_the_server_signs_is_still_refused_when_it_holds_a_key_asset_or_the_packaged_configuration(string file)
    {
        _server.WriteData($"updates/patches/{Package}/1/Config/note.txt", "patched");
        _server.WriteData($"updates/patches/{Package}/1/{file}", "{}");
        UpdateManager.Ins.Init(Package);

        // The refusal reaches the listener as a plain Pass, so the game carries on without the
        // patch; the reason is found in the game's log.
        Assert.Equal(["Pass"], Check());

        Assert.Equal(-1, UpdateManager.Ins.PatchVersionCode);
        Assert.Contains(_game.LogLines, l => l.StartsWith("[UpdateManager] patch 1 refused: the patch ", StringComparison.Ordinal) && l.EndsWith(file, StringComparison.Ordinal));
        // No archive request reached the server, so the client decided from the offer's file list
        // before downloading.
        Assert.DoesNotContain(_server.Log.Lines, l => l.Contains("/api/update/patch/", StringComparison.Ordinal));
    }

    /// <summary>
    /// The client still trusts the first server's key alone, while the offer comes from a second
    /// server that signs with its own.
    /// </summary>
    [Fact]
    public void A_patch_from_a_server_whose_key_the_game_does_not_trust_is_never_installed()
    {
        using var stranger = new ServerFixture();
        stranger.WriteData($"updates/patches/{Package}/1/Config/note.txt", "forged");
        UpdateManager.Ins.Init(Package);

        // Does not use Check, which is tied to the game's configured address; here the address of
        // the other server is needed.
        _listener.Calls.Clear();
        UpdateManager.Ins.CheckUpdate(stranger.BaseUrl + "/api/update/check", Custom, _listener);
        Assert.True(_game.Pump(() => !UpdateManager.Ins.IsBusy && _listener.Calls.Count > 0));

        Assert.Equal(["Pass"], _listener.Calls);
        Assert.Equal(-1, UpdateManager.Ins.PatchVersionCode);
        Assert.Contains(_game.LogLines, l => l == "[UpdateManager] patch 1 refused: the patch's signature does not verify under any trusted update key");
        // If both servers had the same key, the refusal above would prove nothing about trust.
        Assert.NotEqual(_server.Server.Signer.PublicKey, stranger.Server.Signer.PublicKey);
        // the key was made in the server's data folder, readable by its owner only
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(stranger.Options.SigningKeyFile));
    }
}

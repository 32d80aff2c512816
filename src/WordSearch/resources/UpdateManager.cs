using System.Globalization;
using Game;
using GameClient;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace VPlugin.HotUpdate;

/// <summary>
/// The resource updater: asks the update service whether a newer app package or a resource
/// patch exists, downloads and installs patches into the patch folder (where the resource loader
/// prefers them over the packaged files), and verifies the installed patch against its index.
/// One instance lives for the process (<see cref="Ins"/>); scene changes do not touch it.
/// Every listener call comes on the main thread, never inside the call that caused it.
/// <para>
/// The check is a form-encoded POST to the address given to <see cref="CheckUpdate"/>. Its fields
/// are the members of the caller's custom data in their order (the game sends "appId", "pkgType"
/// and "udid"), then "versionCode" (the installed package, from <see cref="Init"/>) and
/// "patchVersion" (<see cref="PatchVersionCode"/>). The service answers with a JSON object:
/// </para>
/// <code>
/// {
///   "code": 0,                     // 0: the check succeeded; anything else is an error described by "msg"
///   "msg": "",
///   "data": {
///     "versionCode": 13,           // the newest package; absent or not above ours: no package update
///     "packageUrl": "https://…",   // where the newest package is offered
///     "packageInfo": "…",          // passed to OnFindMainUpdate
///     "patch": {                   // the newest patch for our package; absent: none
///       "version": 4,              // above PatchVersionCode: offered
///       "url": "https://…/patch-4.zip",
///       "size": 123456,            // bytes of the archive, passed to OnFindPatchUpdate
///       "md5": "…",                // lower-case hex MD5 of the archive
///       "info": "…",               // passed to OnFindPatchUpdate
///       "manifest": "…",           // Base64 of the signed manifest (see PatchManifest)
///       "signature": "…"           // Base64 of its ECDSA P-256 signature
///     }
///   }
/// }
/// </code>
/// <para>
/// A patch archive is a ZIP of resource files laid out as in the content folder. It holds every
/// file the package's patches change, not only those of the previous patch: installing it
/// replaces the previous patch, whose other files are removed. A patch belongs to the package it
/// was made for; after a package update (another version code at <see cref="Init"/>) the old
/// patch is removed.
/// </para>
/// <para>
/// Only a signed patch is offered: its manifest (package, version, every file's size and
/// SHA-256) must verify under one of <see cref="TrustedKeys"/>, name this package and the offered
/// version and hold only patchable resources (<see cref="PatchableResources"/>); the archive must
/// then hold exactly those files. A patch that fails any of this is refused with one log line and
/// the check passes with the resources the game has.
/// </para>
/// </summary>
public sealed class UpdateManager
{
    /// <summary>Seconds the check may take.</summary>
    public const float CHECK_TIMEOUT = 20f;

    /// <summary>Seconds the patch download may take.</summary>
    public const float DOWNLOAD_TIMEOUT = 300f;

    /// <summary>Largest patch archive accepted.</summary>
    public const int MAX_PATCH_BYTES = 256 * 1024 * 1024;

    /// <summary>The error of a check or download asked for while another one runs.</summary>
    public const string BUSY_ERROR = "an update check or patch download is already running";

    private const string Prefix = "[UpdateManager] ";

    private static UpdateManager? _ins;

    /// <summary>The updater, created on first use.</summary>
    public static UpdateManager Ins => _ins ??= new UpdateManager();

    private PatchIndex? _index;
    private bool _indexRead;
    private bool _busy;

    // the last check: its address, data and listener (the re-check after a download uses them),
    // and what it found
    private string? _url;
    private JObject? _customData;
    private IUpdateListener? _listener;
    private string? _packageUrl;
    private PatchOffer? _patch;

    private sealed record PatchOffer(int Version, string Url, float Size, string Md5, string Info, PatchManifest Manifest);

    // the plain-http addresses already warned about in this process
    private readonly HashSet<string> _warnedHttp = new(StringComparer.Ordinal);

    private UpdateManager() { }

    /// <summary>Forgets the updater (tests); the next <see cref="Ins"/> makes a new one.</summary>
    internal static void Reset() => _ins = null;

    /// <summary>The version code of the installed app package, as given to <see cref="Init"/>.</summary>
    public int VersionCode { get; private set; }

    public bool Inited { get; private set; }

    /// <summary>
    /// The public keys a patch's manifest must be signed with (Base64 SubjectPublicKeyInfo of
    /// ECDSA P-256 keys): the packaged configuration's "UpdateKeys". None: no patch is installed.
    /// </summary>
    public IReadOnlyList<string> TrustedKeys { get; set; } = [];

    /// <summary>A check or a patch download (with its install and the check after it) is running.</summary>
    public bool IsBusy => _busy;

    /// <summary>The patch version of the installed patch index; -1 when there is none.</summary>
    public int PatchVersionCode => Index?.Version ?? -1;

    /// <summary>The folder patches are installed into; null when there is no data folder.</summary>
    private static string? Root => AppPaths.PatchRoot;

    private PatchIndex? Index
    {
        get
        {
            if (!_indexRead)
            {
                _index = PatchIndex.Read(Root);
                _indexRead = true;
            }
            return _index;
        }
    }

    /// <summary>
    /// Sets the installed package's version code and reads the installed patch index; a patch
    /// made for another package is removed. Also lets the analytics report the patch version.
    /// </summary>
    public void Init(int versionCode)
    {
        VersionCode = versionCode;
        _index = PatchIndex.Read(Root);
        _indexRead = true;
        if (_index is { } index && index.VersionCode != versionCode && Root is { } root)
        {
            Log.Info(Prefix + string.Format(CultureInfo.InvariantCulture,
                "the installed patch {0} was made for package {1}, this is {2}; removed", index.Version, index.VersionCode, versionCode));
            index.Remove(root);
            _index = null;
            Resources.UnloadAll();
        }
        else if (_index is { } installed && installed.Untrusted() is { } why && Root is { } folder)
        {
            // a patch of an earlier version may come from anyone: it goes, and a signed one is offered again
            Log.Warning(Prefix + string.Format(CultureInfo.InvariantCulture, "the installed patch {0} is removed: {1}", installed.Version, why));
            installed.Remove(folder);
            _index = null;
            Resources.UnloadAll();
        }
        AnalytcsModule.PatchVersionCode = () => PatchVersionCode;
        Inited = true;
        Log.Info(Prefix + string.Format(CultureInfo.InvariantCulture, "package {0}, patch {1}", versionCode, PatchVersionCode));
    }

    /// <summary>
    /// Asks the update service at <paramref name="url"/> and answers through
    /// <paramref name="listener"/>: a newer package, else (after verifying the installed patch)
    /// a newer patch, else that the resources are current; or an error.
    /// </summary>
    public void CheckUpdate(string? url, JObject? customData, IUpdateListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (_busy)
        {
            Later(listener, l => l.OnError(BUSY_ERROR));
            return;
        }
        _url = url;
        _customData = customData;
        _listener = listener;
        _packageUrl = null;
        _patch = null;
        if (string.IsNullOrWhiteSpace(url))
        {
            Later(listener, l => l.OnError("no update-check address"));
            return;
        }

        var fields = new List<KeyValuePair<string, string>>();
        if (customData is not null)
        {
            foreach (string key in customData.Keys)
                fields.Add(new(key, FieldText(customData[key])));
        }
        fields.Add(new("versionCode", VersionCode.ToString(CultureInfo.InvariantCulture)));
        fields.Add(new("patchVersion", PatchVersionCode.ToString(CultureInfo.InvariantCulture)));

        _busy = true;
        WarnIfPlain(url);
        Log.Info(Prefix + "checking " + HttpRequests.Describe(url));
        HttpRequests.PostForm(url, fields, (error, body) =>
        {
            _busy = false;
            if (IsGone(listener))
                return;
            bool answered = false;
            try
            {
                Answer(listener, report => { answered = true; report(listener); }, error, body);
            }
            catch (Exception ex) when (!answered)
            {
                // a fault of the updater's own (the patch folder, a reply it did not foresee)
                Log.Exception(ex, Prefix + "reading the update check's reply");
                listener.OnError("the update check failed: " + ex.Message);
            }
        }, CHECK_TIMEOUT);
    }

    // Reads the reply and gives the check's one answer through say; the verification's start
    // and success are told to the listener on the way.
    private void Answer(IUpdateListener listener, Action<Action<IUpdateListener>> say, string? error, string? body)
    {
        if (error is not null)
        {
            say(l => l.OnError("the update check failed: " + error));
            return;
        }
        var reply = JObject.OptParse(body, null);
        if (reply is null)
        {
            say(l => l.OnError("the update service's reply is not a JSON object"));
            return;
        }
        int code = reply["code"].OptInt(-1);
        if (code != 0)
        {
            say(l => l.OnError(string.Format(CultureInfo.InvariantCulture, "the update service answered {0}: {1}", code, reply["msg"].OptString())));
            return;
        }
        var data = reply["data"].OptObject();

        if (data["versionCode"].OptInt(0) > VersionCode)
        {
            _packageUrl = data["packageUrl"].OptString(null);
            say(l => l.OnFindMainUpdate(data["packageInfo"].OptString()));
            return;
        }

        if (Index is { } index && Root is { } root)
        {
            listener.OnVerifyStart();
            var damaged = index.FindDamaged(root);
            if (damaged.Count > 0)
            {
                Log.Warning(Prefix + string.Format(CultureInfo.InvariantCulture,
                    "patch {0}: {1} damaged or missing file(s) ({2}); the patch is removed", index.Version, damaged.Count, string.Join(", ", damaged.Take(5))));
                index.Remove(root);
                _index = null;
                Resources.UnloadAll();
                say(l => l.OnVerifyFail());
                return;
            }
            listener.OnVerifySuccess();
        }

        var patchToken = data["patch"];
        if (patchToken.GetObject() is { } patch)
        {
            int version = patch["version"].OptInt(-1);
            string? patchUrl = patch["url"].OptString(null);
            string md5 = patch["md5"].OptString().ToLowerInvariant();
            if (version < 0 || !HttpRequests.IsWebUrl(patchUrl) || md5.Length != 32)
            {
                say(l => l.OnError("the update service's patch entry lacks a version, an address or a checksum"));
                return;
            }
            if (version > PatchVersionCode)
            {
                var manifest = PatchManifest.Verify(patch["manifest"].OptString(null), patch["signature"].OptString(null), TrustedKeys, out string problem);
                if (manifest is not null && (manifest.Version != version || manifest.Package != VersionCode))
                {
                    problem = string.Format(CultureInfo.InvariantCulture, "the signed manifest is of patch {0} for package {1}", manifest.Version, manifest.Package);
                    manifest = null;
                }
                if (manifest is null)
                {
                    // nothing trusted is newer than what the game has
                    Log.Warning(Prefix + string.Format(CultureInfo.InvariantCulture, "patch {0} refused: {1}", version, problem));
                    say(l => l.OnPassUpdate());
                    return;
                }
                var offer = new PatchOffer(version, patchUrl!, patch["size"].OptFloat(0), md5, patch["info"].OptString(), manifest);
                _patch = offer;
                say(l => l.OnFindPatchUpdate(offer.Info, offer.Size));
                return;
            }
        }
        say(l => l.OnPassUpdate());
    }

    /// <summary>
    /// Leads the player to the newer app package the last check found: its page opens through
    /// the native bridge (the store on a phone, the browser on the desktop).
    /// </summary>
    public void GoToMainUpdate()
    {
        string? url = _packageUrl;
        if (!HttpRequests.IsWebUrl(url))
        {
            Log.Error(Prefix + "no address of a newer package to go to");
            return;
        }
        var native = Client.Ins?.Native;
        if (native is null)
        {
            Log.Error(Prefix + "no client services to open the package page with");
            return;
        }
        Log.Info(Prefix + "opening the package page " + HttpRequests.Describe(url));
        native.OpenNativeView(url!);
    }

    /// <summary>
    /// Downloads the patch the last check found, checks its digest, installs it and then checks
    /// again with the last check's address, data and listener.
    /// </summary>
    public void GotoPatchUpdate()
    {
        var listener = _listener;
        var offer = _patch;
        if (listener is null || offer is null)
        {
            Log.Error(Prefix + "no resource patch to download");
            if (listener is not null)
                Later(listener, l => l.OnPatchDownloadFail("no resource patch to download"));
            return;
        }
        if (_busy)
        {
            Later(listener, l => l.OnPatchDownloadFail(BUSY_ERROR));
            return;
        }
        if (Root is not { } root)
        {
            Later(listener, l => l.OnPatchDownloadFail("there is no patch folder to install into"));
            return;
        }

        _busy = true;
        string name = PatchName(offer.Url);
        Later(listener, l => l.OnPatchDownloadProgress(name, 0, 1, 1));
        WarnIfPlain(offer.Url);
        Log.Info(Prefix + string.Format(CultureInfo.InvariantCulture, "downloading patch {0} from {1}", offer.Version, HttpRequests.Describe(offer.Url)));
        HttpRequests.Download(offer.Url, (error, bytes) =>
        {
            // Whatever goes wrong from here on, the listener hears of it and the updater is free again.
            try
            {
                Downloaded(listener, offer, name, root, error, bytes);
            }
            catch (Exception ex)
            {
                Refuse(listener, offer, "the patch cannot be installed: " + ex.Message);
            }
        }, DOWNLOAD_TIMEOUT, MAX_PATCH_BYTES);
    }

    private void Downloaded(IUpdateListener listener, PatchOffer offer, string name, string root, string? error, byte[]? bytes)
    {
        if (error is not null || bytes is null)
        {
            Refuse(listener, offer, "the patch download failed: " + (error ?? "no bytes"));
            return;
        }
        if (MD5Util.GetMD5(bytes) != offer.Md5)
        {
            Refuse(listener, offer, "the patch download does not match its checksum");
            return;
        }
        var previous = Index;
        int versionCode = VersionCode;
        // unpacking and moving files is left to a worker; the outcome, a failure of any kind
        // included, comes back to the main thread
        Task.Run(() =>
        {
            PatchIndex? installed = null;
            string? failure = null;
            try
            {
                installed = PatchIndex.Install(root, bytes, offer.Manifest, versionCode, previous);
            }
            catch (Exception ex)
            {
                failure = ex is IOException or UnauthorizedAccessException or InvalidDataException
                    ? ex.Message
                    : ex.GetType().Name + ": " + ex.Message;
            }
            MainThreadDispatcher.Post(() =>
            {
                if (installed is not null)
                {
                    Installed(listener, name, installed);
                    return;
                }
                // the index may have changed on disk before the failure
                _indexRead = false;
                Refuse(listener, offer, "the patch cannot be installed: " + failure);
            });
        });
    }

    // A patch that is not installed: why is logged, the listener hears it, the updater is free.
    private void Refuse(IUpdateListener listener, PatchOffer offer, string reason)
    {
        Log.Warning(Prefix + string.Format(CultureInfo.InvariantCulture, "patch {0} refused: {1}", offer.Version, reason));
        Finish(listener, l => l.OnPatchDownloadFail(reason));
    }

    private void Installed(IUpdateListener listener, string name, PatchIndex installed)
    {
        _index = installed;
        _indexRead = true;
        _patch = null;
        _busy = false;
        // assets loaded before the patch came are loaded afresh from now on
        Resources.UnloadAll();
        Log.Info(Prefix + string.Format(CultureInfo.InvariantCulture, "patch {0} installed ({1} file(s))", installed.Version, installed.Files.Count));
        if (IsGone(listener))
            return;
        listener.OnPatchDownloadProgress(name, 1, 1, 1);
        listener.OnPatchDownloadFinish();
        CheckUpdate(_url, _customData, listener);
    }

    private void Finish(IUpdateListener listener, Action<IUpdateListener> report)
    {
        _busy = false;
        if (!IsGone(listener))
            report(listener);
    }

    // Reports later on the main thread, to a listener that still exists then.
    private static void Later(IUpdateListener listener, Action<IUpdateListener> report) =>
        MainThreadDispatcher.Post(() =>
        {
            if (!IsGone(listener))
                report(listener);
        });

    // A listener that was a scene component and has been destroyed (a restart) hears nothing more.
    private static bool IsGone(IUpdateListener listener) => listener is Component { IsDestroyed: true };

    // A plain-http address can be read and changed on the way: said once per address and run.
    private void WarnIfPlain(string url)
    {
        if (url.StartsWith("http:", StringComparison.OrdinalIgnoreCase) && _warnedHttp.Add(HttpRequests.Describe(url)))
            Log.Warning(Prefix + "the update address " + HttpRequests.Describe(url)
                + " is plain http: its replies can be read and changed on the way (only patches signed with a trusted key are installed)");
    }

    private static string FieldText(JToken value) => value.GetString() ?? value.ToString();

    private static string PatchName(string url)
    {
        string name = Uri.TryCreate(url, UriKind.Absolute, out var uri) ? Path.GetFileName(uri.AbsolutePath) : "";
        return name.Length > 0 ? name : "patch";
    }
}

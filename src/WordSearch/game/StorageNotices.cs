using System.Collections;
using UI;
using VPlugin.Localization;
using VUI;
using WordSearch.Engine;

namespace Game;

/// <summary>
/// Tells the player when progress is not being kept: the store refused a write (once per run;
/// the game goes on from memory and the store writes the values again when it can), the stored
/// progress could not be read at start (it was kept aside), or the data folder cannot be used
/// this run. Each message is a dialog with an OK button (<see cref="StorageNoticeDialog"/>), one
/// after the other; without a main stack (or its template) it is the toast instead.
/// </summary>
public sealed class StorageNotices : Component
{
    public const string WriteRefusedText = "StorageNotice_WriteRefused";
    public const string UnreadableText = "StorageNotice_Unreadable";
    public const string NotKeptText = "StorageNotice_NotKept";

    /// <summary>Seconds (real time) one toast message stays before the next one is shown.</summary>
    public const float NoticeSeconds = 2.2f;

    private static int _refusals;
    private readonly Queue<string> _queue = new();
    private int _refusalsSeen;
    private bool _refusalShown;
    private int _damageSeen;
    private bool _unreadableShown;
    private bool _showing;

    static StorageNotices() => PreferenceStore.WriteRefused += (_, _) => Interlocked.Increment(ref _refusals);

    /// <summary>The texts shown so far, in order (their table keys).</summary>
    public List<string> Shown { get; } = new();

    public static StorageNotices Create(World world)
    {
        var node = new Node("StorageNotices", world);
        return node.AddComponent<StorageNotices>();
    }

    protected override void Start()
    {
        _refusalsSeen = Volatile.Read(ref _refusals);
        _damageSeen = PlayerPrefsAES.DamageReports;
        if (AppPaths.State is DataFolderState.Temporary or DataFolderState.None
            || (AppPaths.State == DataFolderState.Ready && !Prefs.Store.IsPersistent))
            _queue.Enqueue(NotKeptText);
        if (Prefs.Store.DamagedFileMovedTo != null || GameController.Ins is { RecordWasUnreadable: true })
        {
            _unreadableShown = true;
            _queue.Enqueue(UnreadableText);
        }
    }

    protected override void Update()
    {
        if (!_refusalShown && Volatile.Read(ref _refusals) != _refusalsSeen)
        {
            _refusalShown = true;
            _queue.Enqueue(WriteRefusedText);
        }
        // a stored value of the player's found damaged later in the run (kept aside by the store): told once
        if (!_unreadableShown && PlayerPrefsAES.DamageReports != _damageSeen)
        {
            _unreadableShown = true;
            _queue.Enqueue(UnreadableText);
        }
        if (!_showing && _queue.Count > 0) StartRoutine(ShowQueued());
    }

    private IEnumerator ShowQueued()
    {
        _showing = true;
        while (_queue.Count > 0)
        {
            string key = _queue.Dequeue();
            Shown.Add(key);
            string text = LocalizedUtil.T(key);
            Log.Warning("[StorageNotices] " + text);
            if (MainStack.Ins != null && UIMod.LoadTemplate(StorageNoticeDialog.ScreenName) != null
                && MainStack.OverlayDialog(StorageNoticeDialog.ScreenName, key) is { } group)
            {
                // the next message waits until the player has closed this one
                var dialog = group.Items.Select(i => i.Instance.GetComponent<StorageNoticeDialog>()).FirstOrDefault(d => d != null);
                while (dialog is { IsDestroyed: false }) yield return null;
            }
            else
            {
                CommonTip.Show(text);
                yield return new WaitForSecondsRealtime(NoticeSeconds);
            }
        }
        _showing = false;
    }
}

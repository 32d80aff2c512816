using WordSearch.Engine;

namespace GameClient;

/// <summary>
/// Whether the operator has answered the player's feedback and the player has not read it yet
/// (the game-center's "Feedback.RedPoint"). <see cref="Check"/> asks the service (at most one
/// request at a time; nothing without a service); opening the feedback page, which shows the
/// answers and marks them read on the server, clears it here at once. The dots on the feedback
/// buttons follow <see cref="Changed"/>.
/// </summary>
public static class FeedbackAnswers
{
    private static bool _asking;

    /// <summary>An answer is waiting to be read.</summary>
    public static bool Unread { get; private set; }

    /// <summary>Raised on the main thread when <see cref="Unread"/> changes.</summary>
    public static event Action? Changed;

    /// <summary>Asks the service again (the answer arrives on a later frame).</summary>
    public static void Check()
    {
        if (_asking || string.IsNullOrEmpty(VGameCenter.BaseURL))
            return;
        _asking = true;
        VGameCenter.CheckFeedbackRedPoint(VGameCenter.CurUid, unread =>
        {
            _asking = false;
            if (unread) Log.Info("[Feedback] an answer is waiting");
            Set(unread);
        });
    }

    /// <summary>The feedback page was opened: its answers count as read.</summary>
    public static void MarkRead() => Set(false);

    private static void Set(bool unread)
    {
        if (Unread == unread) return;
        Unread = unread;
        Changed?.Invoke();
    }

    /// <summary>Forgets the state (tests).</summary>
    internal static void Reset()
    {
        _asking = false;
        Unread = false;
        Changed = null;
    }
}

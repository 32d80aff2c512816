using GameClient;
using VUI;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// What the back key does in the game: an advertisement on screen is closed the way its own
/// buttons allow; otherwise the topmost group of the main screen stack decides. A behaviour on one
/// of its roots that is an <see cref="IBackKeyHandler"/> answers first (the main menu asks
/// whether to quit, the play screen opens its pause dialog, dialogs with a close button of their
/// own press it); else the group's close button (<see cref="MenuBackBtn"/>) is pressed, as a tap
/// on it would. A dialog without any way to close keeps the key (nothing happens).
/// </summary>
public static class BackKey
{
    /// <summary>Handles one press of the back key; true when something took it.</summary>
    public static bool Press()
    {
        if (AdStandIn.Current is { } ad)
        {
            Log.Info("back key: the advertisement");
            return ad.OnBackKey();
        }
        var stack = MainStack.Ins;
        var page = stack?.TopPage;
        if (page?.Last is not { } group) return false;

        foreach (var root in ShownRoots(group))
            foreach (var handler in root.GetComponents<IBackKeyHandler>())
                if (handler is Component { IsActiveAndEnabled: true } c && handler.OnBackKey())
                {
                    Log.Info("back key: " + c.GetType().Name);
                    return true;
                }
        foreach (var root in ShownRoots(group))
            foreach (var close in root.GetComponentsInChildren<MenuBackBtn>())
            {
                if (!close.IsActiveAndEnabled) continue;
                if (close.GetComponent<Selectable>() is { } s && !s.IsInteractable()) continue;
                Log.Info("back key: " + close.Node.Name + " of " + root.Name);
                ExecuteEvents.Execute<IPointerClickHandler>(close.Node, new PointerEventData(), ExecuteEvents.PointerClick);
                return true;
            }
        // A dialog keeps the key even when it has no way to close (it waits for its own buttons).
        bool dialog = group != page.First();
        if (dialog) Log.Info("back key: the dialog on top has no close button");
        return dialog;
    }

    /// <summary>The group's roots that exist and are shown, topmost first.</summary>
    private static IEnumerable<Node> ShownRoots(UIGroup group)
    {
        for (int i = group.Items.Count - 1; i >= 0; i--)
        {
            var item = group.Items[i];
            if (item.Exists && item.Instance.ActiveInHierarchy) yield return item.Instance;
        }
    }
}

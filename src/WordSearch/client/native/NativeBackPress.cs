using WordSearch.Engine;

namespace GameClient;

/// <summary>
/// The back key (Escape, and the phone's or the mouse's back button), placed in the start scene:
/// once per frame, when the key has just been released, it goes to <see cref="Router"/> when
/// one is set (the desktop game: the topmost dialog closes, a full screen goes back, the main
/// menu asks whether to quit); without a router, as on a phone, the native bridge is asked to
/// quit. A press that a text field took to end its edit, or one made while a text field is being
/// edited, does nothing else.
/// </summary>
public sealed class NativeBackPress : Component
{
    /// <summary>Where the back key goes; null: it quits the application.</summary>
    public static Func<bool>? Router { get; set; }

    protected override void Update()
    {
        var input = Node.World.Input;
        bool escape = input.GetKeyUp(Key.Escape) && !input.IsKeyUsed(Key.Escape);
        bool back = input.GetKeyUp(Key.Back);
        if (!escape && !back)
            return;
        if (escape && IsEditingText())
            return;
        if (Router is { } router)
        {
            router();
            return;
        }
        Client.Ins?.Native?.Quit();
    }

    // A text field that has the focus takes Escape for itself (it ends its edit).
    private bool IsEditingText() =>
        UiSystem.Install(Node.World).Events.CurrentSelected?.GetComponent<InputField>() is { IsFocused: true };
}

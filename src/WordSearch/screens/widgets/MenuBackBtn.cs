using WordSearch.Engine;

namespace UI;

/// <summary>The close button of dialogs: a click goes one step back on the main screen stack (<see cref="ModMenu"/>).</summary>
public class MenuBackBtn : Component, IPointerClickHandler
{
    /// <summary>Whether the closed screens are destroyed (true) or parked for reuse.</summary>
    public bool destroy = true;

    public void OnPointerClick(PointerEventData e) => OnClick();

    public void OnClick()
    {
        var stack = ModMenu.Ins;
        if (stack == null)
        {
            Log.Error("MenuBackBtn: no screen stack (ModMenu) to go back on");
            return;
        }
        stack.Back(destroy);
    }
}

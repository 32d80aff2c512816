namespace VUI;

/// <summary>
/// A screen behaviour (on an item's root) that has its own answer to the back key: a dialog's
/// close path when it is not a plain close button, a full screen's way back.
/// </summary>
public interface IBackKeyHandler
{
    /// <summary>Does what the back key means here; false when this screen leaves it to the default.</summary>
    bool OnBackKey();
}

using VUI;

namespace UI;

/// <summary>
/// The main screen stack: every full screen is covered and every dialog overlaid on
/// <see cref="UIMod{T}.Ins"/>, and dialogs close themselves with <see cref="UIStack.Back"/>.
/// The application's start-up (language, texts, client services, update checks) is added to this
/// class where those services live; here it is the stack alone.
/// </summary>
public sealed partial class ModMenu : UIMod<ModMenu>
{
}

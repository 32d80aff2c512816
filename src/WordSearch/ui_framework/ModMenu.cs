using VUI;

namespace UI;

/// <summary>
/// The main screen stack: every full screen is covered and every dialog overlaid on
/// <see cref="UIMod{T}.Ins"/>, and dialogs close themselves with <see cref="UIStack.Back"/>.
/// It is also the application root: its start-up (language, texts, client services, update
/// checks) and its reactions to the resource updater are in ModMenu.Startup.cs.
/// </summary>
public sealed partial class ModMenu : UIMod<ModMenu>
{
}

using VUI;

namespace UI;

/// <summary>The toast layer: a stack of its own above the screens, into which the toast "UI/CommonTip" is spawned.</summary>
public sealed class ModTip : UIMod<ModTip>
{
}

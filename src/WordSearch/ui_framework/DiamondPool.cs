using VUI;

namespace UI;

/// <summary>The pool of flying diamond icons of the reward animation: spawned from here and parked again when they land.</summary>
public sealed class DiamondPool : UIMod<DiamondPool>
{
}

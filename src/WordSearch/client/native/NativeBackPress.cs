using WordSearch.Engine;

namespace GameClient;

/// <summary>
/// Turns the back key into an application quit: once per frame, when the back key (the Escape
/// key) has just been released, the native bridge is asked to quit. Placed in the start scene.
/// </summary>
public sealed class NativeBackPress : Component
{
    protected override void Update()
    {
        if (Input.GetKeyUp(Key.Escape) && Client.Ins?.Native is { } native)
            native.Quit();
    }
}

using WordSearch.Engine;

namespace UI;

/// <summary>Real (unscaled) time, for code that must keep running while the game clock is frozen.</summary>
public static class RealTime
{
    /// <summary>Real seconds since start-up.</summary>
    public static float time => Time.RealtimeSinceStartup;

    /// <summary>Real seconds of the last frame.</summary>
    public static float deltaTime => Time.UnscaledDeltaTime;
}

/// <summary>A wait step that never holds: a routine that yields it resumes on the next frame.</summary>
public sealed class WaitForUpdate : WaitInstruction
{
    public override bool KeepWaiting => false;
}

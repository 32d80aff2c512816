using System.Diagnostics;

namespace WordSearch.Engine;

/// <summary>The clock of one world: scaled and real frame time, time scale, frame count.</summary>
public sealed class TimeState
{
    private readonly Stopwatch _startup = Stopwatch.StartNew();

    /// <summary>Frames longer than this count as this long (a debugger stop must not fast-forward the game).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>0 freezes scaled time (waits in game seconds and scaled tweens); real time goes on.</summary>
    public float TimeScale { get; set; } = 1f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world started.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds of frame time since the world started, each frame clamped to <see cref="MaximumDeltaTime"/>.</summary>
    public double UnscaledTime { get; private set; }

    // the frame times as the host gave them, long frames not clamped
    private double _frameClock;

    public int FrameCount { get; private set; }

    /// <summary>
    /// Wall-clock seconds since start-up. Hosts that drive a fixed frame time (the headless host)
    /// set <see cref="UseFrameClock"/> so that this follows the frames instead of the wall clock:
    /// then it adds up the frame times as given, a long frame counting in full.
    /// </summary>
    public double RealtimeSinceStartup => UseFrameClock ? _frameClock : _startup.Elapsed.TotalSeconds;

    public bool UseFrameClock { get; set; }

    internal void Advance(float unscaledDelta)
    {
        if (unscaledDelta < 0) unscaledDelta = 0;
        _frameClock += unscaledDelta;
        if (unscaledDelta > MaximumDeltaTime) unscaledDelta = MaximumDeltaTime;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * TimeScale;
        UnscaledTime += unscaledDelta;
        Time += DeltaTime;
        FrameCount++;
    }
}

/// <summary>Static access to the current world's clock.</summary>
public static class Time
{
    private static TimeState S => App.World.Time;
    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
    public static float Elapsed => (float)S.Time;
    public static float UnscaledTime => (float)S.UnscaledTime;
    public static int FrameCount => S.FrameCount;
    public static float RealtimeSinceStartup => (float)S.RealtimeSinceStartup;
}

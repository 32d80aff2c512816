using WordSearch.Engine;

namespace WordSearch.Tests.Client;

/// <summary>Running a headless world's frames in real time.</summary>
internal static class Frames
{
    /// <summary>
    /// Steps frames (with a short sleep, so the plug-in's and the network's threads get real time)
    /// until the condition holds or <paramref name="seconds"/> of real time have passed.
    /// </summary>
    public static bool Pump(HeadlessHost host, Func<bool> condition, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (condition())
                return true;
            host.Step();
            Thread.Sleep(1);
        }
        return condition();
    }
}

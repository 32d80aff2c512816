using System.Numerics;

namespace WordSearch.Engine;

/// <summary>
/// Runs a world without a window: fixed-step frames, injected pointer and key input, application
/// pause and resume, and lookups of nodes. Creating a host makes its world the current one.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(float frameTime = 1f / 60f, int width = 1080, int height = 1920)
    {
        FrameTime = frameTime;
        World = App.Reset();
        World.RootSize = new Vector2(width, height);
        World.Time.UseFrameClock = true;
    }

    public World World { get; }
    public float FrameTime { get; set; }
    public InputState Input => World.Input;

    /// <summary>Advances <paramref name="frames"/> frames of the fixed frame time.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(FrameTime);
            World.Input.EndFrame();
        }
    }

    /// <summary>Advances frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(Math.Max(frames, 1));
    }

    /// <summary>Advances frames until the condition holds; false when it never did within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Resize(int width, int height) => World.RootSize = new Vector2(width, height);

    // ---- input (screen pixels, origin lower-left) ----

    public void PointerDown(float x, float y) => World.Input.ButtonDown(0, new Vector2(x, y));
    public void PointerMove(float x, float y) => World.Input.PointerMove(new Vector2(x, y));
    public void PointerUp(float x, float y) => World.Input.ButtonUp(0, new Vector2(x, y));

    /// <summary>Presses, drags in <paramref name="steps"/> frames and releases, stepping frames in between.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        PointerDown(from.X, from.Y);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            PointerMove(p.X, p.Y);
            Step();
        }
        PointerUp(to.X, to.Y);
        Step();
    }

    /// <summary>A press and release at one point, one frame apart.</summary>
    public void Tap(float x, float y)
    {
        PointerDown(x, y);
        Step();
        PointerUp(x, y);
        Step();
    }

    /// <summary>Presses and releases a key over one frame.</summary>
    public void PressKey(Key key)
    {
        World.Input.KeyDown(key);
        Step();
        World.Input.KeyUp(key);
        Step();
    }

    public void TypeText(string text)
    {
        foreach (var c in text) World.Input.Text(c);
        Step();
    }

    public void Pause() => World.SetPaused(true);
    public void Resume() => World.SetPaused(false);
    public void Quit() => World.Quit();

    // ---- inspection ----

    public Node? Find(string path) => World.Find(path);
    public Node? FindDeep(string name) => World.FindDeep(name);
    public T? FindComponent<T>(bool includeInactive = false) where T : class => World.FindComponent<T>(includeInactive);

    public void Dispose()
    {
        if (!World.IsQuitting) World.Quit();
    }
}

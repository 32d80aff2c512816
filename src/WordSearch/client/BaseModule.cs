namespace GameClient;

/// <summary>
/// A service module hosted by <see cref="Client"/>. The host initialises its modules one after
/// another, then tells each that all are ready, and destroys them with itself.
/// </summary>
public interface BaseModule
{
    /// <summary>
    /// Begins initialising. <paramref name="cb"/> must be called exactly once when done: before
    /// returning or later (from an asynchronous reply, on the main thread).
    /// </summary>
    void Init(Action cb);

    /// <summary>Called once on every module after all of them have completed <see cref="Init"/>.</summary>
    void Ready();

    /// <summary>Called once when the host is destroyed.</summary>
    void Destroy();
}

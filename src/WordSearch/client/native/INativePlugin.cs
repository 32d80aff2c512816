namespace GameClient;

/// <summary>
/// The platform side's plug-in object (com.vantor.NativePluginBase): every request is a method
/// called by its name with plain arguments (strings, 32- and 64-bit integers, booleans, and the
/// callback object for "setCallback"), in the order the plug-in defines. Methods with a result
/// return a string or a boolean; the others return null. Replies that come later arrive through
/// the <see cref="INativePluginDelegate"/> given to "setCallback", on a thread of the plug-in's.
/// A call the plug-in does not know, or with arguments of the wrong kind, raises.
/// </summary>
public interface INativePlugin
{
    object? Call(string method, params object?[] args);
}

/// <summary>
/// The callback object handed to the plug-in (com.vantor.NativeDelegate). The plug-in may call
/// it on any thread; content is JSON text.
/// </summary>
public interface INativePluginDelegate
{
    /// <summary>The answer to the request that was given callback number <paramref name="id"/>.</summary>
    void OnCallback(int id, string content);

    /// <summary>A named event raised by the plug-in.</summary>
    void OnEvent(string evt, string content);
}

using VPlugin.Data.Json;

namespace GameClient;

/// <summary>
/// The pending one-shot callbacks and the event listeners of the native bridge. Callbacks are
/// numbered from 1; the plug-in answers with the number and JSON text, which reaches the callback
/// as an object (null when it is not a JSON object). Runs on the main thread only: the bridge
/// hands the plug-in's calls over before they get here.
/// </summary>
public sealed class NativeDelegate
{
    /// <summary>The last callback number handed out.</summary>
    public int cbID;

    public readonly Dictionary<int, Action<JObject?>> cbList = new();
    public readonly Dictionary<string, Action<JObject?>> evtList = new(StringComparer.Ordinal);

    /// <summary>Stores the callback under a new number and returns it; −1 for no callback.</summary>
    public int WrapCallback(Action<JObject?>? cb)
    {
        if (cb is null)
            return -1;
        cbID++;
        cbList[cbID] = cb;
        return cbID;
    }

    /// <summary>Runs and forgets the callback of that number; unknown or answered numbers are ignored.</summary>
    public void OnCallback(int id, string? content)
    {
        if (!cbList.Remove(id, out var cb))
            return;
        cb(JObject.OptParse(content, null));
    }

    public void RegisterEvent(string evt, Action<JObject?> cb)
    {
        ArgumentNullException.ThrowIfNull(evt);
        ArgumentNullException.ThrowIfNull(cb);
        evtList[evt] = evtList.TryGetValue(evt, out var chain) ? chain + cb : cb;
    }

    public void RemoveEvent(string evt, Action<JObject?> cb)
    {
        ArgumentNullException.ThrowIfNull(evt);
        if (!evtList.TryGetValue(evt, out var chain))
            return;
        var rest = chain - cb;
        if (rest is null)
            evtList.Remove(evt);
        else
            evtList[evt] = rest;
    }

    /// <summary>Calls the event's listeners with the content as an object (null when not an object); they stay registered.</summary>
    public void OnEvent(string evt, string? content)
    {
        if (evt is null || !evtList.TryGetValue(evt, out var chain))
            return;
        chain(JObject.OptParse(content, null));
    }

    /// <summary>Drops every pending callback and listener (the bridge is being torn down).</summary>
    internal void Clear()
    {
        cbList.Clear();
        evtList.Clear();
    }
}

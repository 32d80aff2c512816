using WordSearch.Engine;

namespace GameClient;

/// <summary>
/// The in-process event dispatcher: listeners by event, each called with the event and the
/// arguments it was triggered with. A listener's error is logged and does not reach the caller
/// or stop the listeners after it.
/// </summary>
public sealed class EventModule : BaseModule
{
    public readonly Dictionary<int, Action<ClientEvent, object?[]>> evtMap = new();

    public void Init(Action cb) => cb();

    public void Ready() { }

    public void Destroy() { }

    public void Register(ClientEvent evt, Action<ClientEvent, object?[]> listener)
    {
        ArgumentNullException.ThrowIfNull(evt);
        ArgumentNullException.ThrowIfNull(listener);
        evtMap[evt.ID] = evtMap.TryGetValue(evt.ID, out var chain) ? chain + listener : listener;
    }

    public void Remove(ClientEvent evt, Action<ClientEvent, object?[]> listener)
    {
        ArgumentNullException.ThrowIfNull(evt);
        if (!evtMap.TryGetValue(evt.ID, out var chain))
            return;
        var rest = chain - listener;
        if (rest is null)
            evtMap.Remove(evt.ID);
        else
            evtMap[evt.ID] = rest;
    }

    public void RemoveAll(ClientEvent evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        evtMap.Remove(evt.ID);
    }

    public void RemoveAll() => evtMap.Clear();

    public void Trigger(ClientEvent evt, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(evt);
        if (!evtMap.TryGetValue(evt.ID, out var chain))
            return;
        args ??= [];
        foreach (var listener in chain.GetInvocationList())
        {
            try
            {
                ((Action<ClientEvent, object?[]>)listener)(evt, args);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "[EventModule] listener of " + evt);
            }
        }
    }
}

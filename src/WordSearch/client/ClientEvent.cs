namespace GameClient;

/// <summary>
/// An event identity of the in-process dispatcher (<see cref="EventModule"/>). Each instance takes
/// the next number of a process-wide counter as its <see cref="ID"/>, the first one getting 1.
/// Its operations go to <c>Client.Ins.Event</c> and do nothing while there is no host.
/// </summary>
public sealed class ClientEvent
{
    private static int EvtID;

    public ClientEvent()
    {
        ID = Interlocked.Increment(ref EvtID);
    }

    public int ID { get; }

    private static EventModule? Module => Client.Ins?.Event;

    public void Register(Action<ClientEvent, object?[]> listener) => Module?.Register(this, listener);

    public void Remove(Action<ClientEvent, object?[]> listener) => Module?.Remove(this, listener);

    public void RemoveAll() => Module?.RemoveAll(this);

    public void Trigger(params object?[] args) => Module?.Trigger(this, args);

    public override string ToString() => "ClientEvent#" + ID;
}

using System.Net.NetworkInformation;

namespace GameClient;

/// <summary>
/// Whether the machine has a network connection. Asking the machine walks the network interfaces
/// (and allocates tens of kilobytes), so the answer is kept and asked again only when the
/// runtime reports a network change, or at most once a second where it cannot.
/// </summary>
public static class NetworkState
{
    private const double RECHECK_SECONDS = 1.0;

    private static volatile bool _last;
    private static long _checkedAt = long.MinValue;

    // Once the runtime's network-change notifications are subscribed, the answer is the last one
    // they gave (asked again on every change), and asking costs nothing; without them the machine
    // is asked again at most once a second.
    private static int _watching; // 0 not tried, 1 watching, -1 not available
    private static volatile bool _changed;

    /// <summary>Replaces the machine's answer (tests take the machine off the network with it).</summary>
    internal static Func<bool>? ReachabilityOverride { get; set; }

    /// <summary>True when some network interface other than the loopback is up.</summary>
    public static bool IsReachable
    {
        get
        {
            if (ReachabilityOverride is { } over)
                return over();
            if (_watching == 0)
                Watch();
            long now = Environment.TickCount64;
            bool due = _watching > 0
                ? _changed || _checkedAt == long.MinValue
                : _checkedAt == long.MinValue || now - _checkedAt >= RECHECK_SECONDS * 1000;
            if (due)
            {
                _changed = false;
                _last = AskMachine();
                _checkedAt = now;
            }
            return _last;
        }
    }

    private static bool AskMachine()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable();
        }
        catch (NetworkInformationException)
        {
            return true;
        }
    }

    private static void Watch()
    {
        try
        {
            NetworkChange.NetworkAvailabilityChanged += (_, e) => { _last = e.IsAvailable; };
            NetworkChange.NetworkAddressChanged += (_, _) => _changed = true;
            _watching = 1;
        }
        catch (Exception ex) when (ex is NetworkInformationException or PlatformNotSupportedException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            _watching = -1;
        }
    }
}

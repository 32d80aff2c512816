using System.Net.NetworkInformation;

namespace GameClient;

/// <summary>
/// Whether the machine has a network connection, asked at most once a second (the question
/// walks the network interfaces).
/// </summary>
public static class NetworkState
{
    private const double RECHECK_SECONDS = 1.0;

    private static bool _last;
    private static long _checkedAt = long.MinValue;

    /// <summary>Replaces the machine's answer (tests take the machine off the network with it).</summary>
    internal static Func<bool>? ReachabilityOverride { get; set; }

    /// <summary>True when some network interface other than the loopback is up.</summary>
    public static bool IsReachable
    {
        get
        {
            if (ReachabilityOverride is { } over)
                return over();
            long now = Environment.TickCount64;
            if (_checkedAt == long.MinValue || now - _checkedAt >= RECHECK_SECONDS * 1000)
            {
                try
                {
                    _last = NetworkInterface.GetIsNetworkAvailable();
                }
                catch (NetworkInformationException)
                {
                    _last = true;
                }
                _checkedAt = now;
            }
            return _last;
        }
    }
}

using System.Globalization;
using System.Runtime.InteropServices;

namespace WordSearch.Engine;

/// <summary>
/// The signals that ask the game to quit (a terminal's Ctrl+C, the closing of the terminal that
/// started it, a session's SIGTERM). A handler only records the request; the frame loop acts on
/// it at its next frame.
/// </summary>
/// <remarks>
/// A signal that the parent process ignored stays ignored in the game: the runtime installs no
/// handler for it, so it never arrives. That is what <c>nohup</c> asks for (the game outlives its
/// terminal), and what a shell does to the background jobs of a script (Ctrl+C is not theirs);
/// the start log names such signals, so a game that does not quit on them can be told apart.
/// </remarks>
public sealed class QuitSignals : IDisposable
{
    private static readonly (PosixSignal Signal, int Number, string Name)[] Watched =
    [
        (PosixSignal.SIGTERM, 15, "SIGTERM"),
        (PosixSignal.SIGINT, 2, "SIGINT"),
        (PosixSignal.SIGHUP, 1, "SIGHUP"),
    ];

    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile string? _received;

    public QuitSignals()
    {
        foreach (var (signal, _, name) in Watched)
            _registrations.Add(PosixSignalRegistration.Create(signal, ctx =>
            {
                ctx.Cancel = true;
                _received ??= name;
            }));
    }

    /// <summary>The name of the first quit signal received, null before one arrives.</summary>
    public string? Received => _received;

    /// <summary>The watched signals this process was started with ignored, read from the kernel's status of the process.</summary>
    public static IReadOnlyList<string> IgnoredAtStart()
    {
        ulong mask;
        try
        {
            mask = ParseIgnoredMask(File.ReadLines("/proc/self/status"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
        var names = new List<string>();
        foreach (var (_, number, name) in Watched)
            if ((mask & (1UL << (number - 1))) != 0) names.Add(name);
        return names;
    }

    /// <summary>The "SigIgn:" mask of a /proc status text (bit n-1 for signal n); 0 when absent or unreadable.</summary>
    public static ulong ParseIgnoredMask(IEnumerable<string> statusLines)
    {
        foreach (var line in statusLines)
        {
            if (!line.StartsWith("SigIgn:", StringComparison.Ordinal)) continue;
            return ulong.TryParse(line.AsSpan(7).Trim(), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var mask) ? mask : 0;
        }
        return 0;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}

using System.Globalization;
using System.Runtime.InteropServices;

namespace WordSearch.Engine;

/// <summary>
/// How long ago this process started, read from the kernel's record of it (/proc/self/stat and
/// the boot-time clock, to its clock tick of 10 ms), without System.Diagnostics.Process and the
/// assemblies it brings along.
/// </summary>
public static partial class ProcessClock
{
    /// <summary>Milliseconds since the process started, or null where the system does not tell.</summary>
    public static double? MillisecondsSinceStart()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            long ticks = StartTicks(File.ReadAllText("/proc/self/stat"));
            long hz = SysConf(SC_CLK_TCK);
            if (ticks < 0 || hz <= 0 || ClockGetTime(CLOCK_BOOTTIME, out var now) != 0)
                return null;
            double sinceBoot = now.Seconds * 1000.0 + now.Nanoseconds / 1e6;
            return Math.Max(0, sinceBoot - ticks * 1000.0 / hz);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// The start time (field 22, clock ticks after boot) of a /proc/PID/stat line, or -1. The
    /// program's name (field 2, in parentheses) may hold spaces and parentheses itself, so the
    /// fields are counted from the last ')'.
    /// </summary>
    internal static long StartTicks(string stat)
    {
        int close = stat.LastIndexOf(')');
        if (close < 0)
            return -1;
        var fields = stat[(close + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        const int index = 22 - 3; // fields[0] is field 3
        return fields.Length > index && long.TryParse(fields[index], NumberStyles.None, CultureInfo.InvariantCulture, out long ticks) ? ticks : -1;
    }

    private const int SC_CLK_TCK = 2, CLOCK_BOOTTIME = 7;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "sysconf")]
    private static partial long SysConf(int name);

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);
}

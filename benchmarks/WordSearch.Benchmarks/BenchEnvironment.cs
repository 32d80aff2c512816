using System.Diagnostics;
using System.Runtime.InteropServices;

namespace WordSearch.Benchmarks;

/// <summary>A private Xvfb display for the benchmarks that run the game in its window, stopped on dispose.</summary>
internal sealed class Xvfb : IDisposable
{
    private readonly Process _process;

    public string Display { get; }

    private Xvfb(Process process, string display)
    {
        _process = process;
        Display = display;
    }

    /// <summary>Starts a server on the first free display number in [<paramref name="first"/>, <paramref name="last"/>).</summary>
    public static Xvfb Start(int first, int last)
    {
        for (int n = first; n < last; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var p = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 1280x1024x24 -nolisten tcp -noreset")
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            for (int i = 0; i < 200 && !p.HasExited; i++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}")) return new Xvfb(p, $":{n}");
                Thread.Sleep(50);
            }
            if (!p.HasExited) p.Kill();
        }
        throw new InvalidOperationException("no Xvfb display could be started");
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            kill(_process.Id, 15); // SIGTERM: the server removes its lock file and socket
            if (!_process.WaitForExit(5000)) _process.Kill();
        }
        _process.Dispose();
    }

    [DllImport("libc")]
    private static extern int kill(int pid, int sig);
}

internal static class Repository
{
    /// <summary>The folder holding WordSearch.slnx, above the running benchmark.</summary>
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "WordSearch.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("repository root (WordSearch.slnx) not found above " + AppContext.BaseDirectory);
    }
}

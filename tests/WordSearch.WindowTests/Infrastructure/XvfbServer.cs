using System.Diagnostics;

namespace WordSearch.WindowTests;

/// <summary>A private X server (Xvfb, 1280 x 1024 x 24) on a free display number, stopped on dispose.</summary>
public sealed class XvfbServer : IDisposable
{
    private readonly Process _process;

    private XvfbServer(Process process, int number)
    {
        _process = process;
        Number = number;
    }

    public int Number { get; }

    public string Display => $":{Number}";

    public static XvfbServer Start()
    {
        var exe = Tools.Require("Xvfb", "xvfb");
        for (int n = 120; n < 400; n++)
        {
            if (!IsFree(n)) continue;
            var psi = new ProcessStartInfo(exe)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(15);
            while (DateTime.UtcNow < deadline)
            {
                if (p.HasExited) break; // display taken meanwhile: try the next number
                // The socket may be another server's that started at the same moment: ours must still be alive.
                if (File.Exists($"/tmp/.X11-unix/X{n}") && !p.WaitForExit(100)) return new XvfbServer(p, n);
                Thread.Sleep(50);
            }
            Stop(p, n);
        }
        throw new InvalidOperationException("no Xvfb display could be started (tried :120 to :399)");
    }

    /// <summary>
    /// A display number is free when no lock file names a live process. Files left by a server
    /// that was killed outright are removed (the server would not start over them otherwise).
    /// </summary>
    private static bool IsFree(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock", socket = $"/tmp/.X11-unix/X{n}";
        if (File.Exists(lockFile))
        {
            int pid;
            try { pid = int.Parse(File.ReadAllText(lockFile).Trim()); }
            catch (Exception e) when (e is IOException or FormatException or OverflowException or UnauthorizedAccessException) { return false; }
            if (Alive(pid)) return false;
            try { File.Delete(lockFile); File.Delete(socket); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
            return true;
        }
        return !File.Exists(socket);
    }

    private static bool Alive(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Stops the server with SIGTERM, so it removes its lock file and socket; SIGKILL if it hangs.</summary>
    private static void Stop(Process p, int n)
    {
        try
        {
            if (!p.HasExited)
            {
                kill(p.Id, 15);
                if (!p.WaitForExit(5000)) { p.Kill(); p.WaitForExit(5000); }
            }
        }
        catch (InvalidOperationException)
        {
            // already gone
        }
        try { File.Delete($"/tmp/.X{n}-lock"); File.Delete($"/tmp/.X11-unix/X{n}"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    public void Dispose()
    {
        Stop(_process, Number);
        _process.Dispose();
    }
}

/// <summary>Finds the X tools the tests need, failing with the way to install them.</summary>
public static class Tools
{
    public static string Require(string name, string package)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':'))
        {
            if (dir.Length == 0) continue;
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        throw new InvalidOperationException($"{name} is not installed: the window tests need the Debian package '{package}' (run: bash scripts/setup.sh)");
    }
}

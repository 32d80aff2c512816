using System.Diagnostics;
using WordSearch.Engine;

namespace GameClient;

/// <summary>
/// Opens web pages in the desktop's browser. Only absolute http and https addresses are opened,
/// and only while <see cref="Allowed"/> is set (the game's window sets it; tests never do):
/// otherwise the request is logged. Log lines leave out an address's query and fragment, which
/// can carry account data.
/// </summary>
public static class SystemBrowser
{
    private const string Prefix = "[SystemBrowser] ";

    /// <summary>Whether <see cref="OpenURL(string)"/> may start the browser.</summary>
    public static bool Allowed { get; set; }

    /// <summary>Opens <paramref name="url"/> when it is a web address and opening is allowed; true when the browser was started.</summary>
    public static bool OpenURL(string url) => Open(url, Allowed);

    internal static bool Open(string url, bool allowed)
    {
        if (!IsWebAddress(url))
        {
            Log.Warning(Prefix + "refused: not an http(s) address");
            return false;
        }
        if (!allowed)
        {
            Log.Info(Prefix + "not allowed to open " + Redacted(url));
            return false;
        }
        Log.Info(Prefix + "opening " + Redacted(url));
        try
        {
            using var process = Process.Start(StartInfo(url, captureOutput: false));
            return process is not null;
        }
        catch (Exception ex)
        {
            Log.Error(Prefix + "cannot start the browser: " + ex.Message);
            return false;
        }
    }

    /// <summary>
    /// Opens a web address with the system's opener and waits (up to a few seconds) for the opener
    /// to answer: true when it took the address, false when there is none or it failed. Blocks:
    /// not for the main thread.
    /// </summary>
    internal static bool Launch(string url)
    {
        if (!IsWebAddress(url))
            return false;
        Log.Info(Prefix + "opening " + Redacted(url));
        return LaunchOpener(url, "the browser");
    }

    /// <summary>
    /// Hands a file of the player's (a printed puzzle) to the system's opener and waits (up to a
    /// few seconds) for it to answer: true when it took the file, false when there is none or it
    /// failed. Blocks: not for the main thread.
    /// </summary>
    public static bool LaunchFile(string path) =>
        File.Exists(path) && LaunchOpener(Path.GetFullPath(path), Path.GetFileName(path));

    // Starts the opener on the target and waits up to five seconds for its answer; what it opens
    // is named in the log lines (never the target itself: an address may hold a token).
    private static bool LaunchOpener(string target, string what)
    {
        try
        {
            if (!OperatingSystem.IsWindows() && !OnPath(Opener))
            {
                Log.Info(Prefix + "no opener (" + Opener + ") for " + what + " on this machine");
                return false;
            }
            using var process = Process.Start(StartInfo(target, captureOutput: true));
            if (process is null)
                return false;
            if (OperatingSystem.IsWindows() || !process.WaitForExit(5000))
                return true; // still busy handing it on
            if (process.ExitCode == 0)
                return true;
            Log.Info(Prefix + "the opener failed for " + what + " (exit code " + process.ExitCode + ")");
            return false;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Info(Prefix + "cannot start the opener for " + what + ": " + ex.Message);
            return false;
        }
    }

    /// <summary>The program that hands an address to the browser, outside Windows.</summary>
    private static string Opener => OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>
    /// How to start the browser on <paramref name="url"/>: through the shell on Windows, otherwise
    /// with the system's opener, the address one argument of it (never text for a shell).
    /// </summary>
    private static ProcessStartInfo StartInfo(string url, bool captureOutput)
    {
        if (OperatingSystem.IsWindows())
            return new ProcessStartInfo(url) { UseShellExecute = true };
        var info = new ProcessStartInfo(Opener) { UseShellExecute = false, RedirectStandardError = captureOutput, RedirectStandardOutput = captureOutput };
        info.ArgumentList.Add(url);
        return info;
    }

    private static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, name)));

    /// <summary>An absolute http or https address with a host and no user information, without spaces or control characters.</summary>
    public static bool IsWebAddress(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > 4096 || url.Any(c => char.IsControl(c) || char.IsWhiteSpace(c)))
            return false;
        return Uri.TryCreate(url, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Host.Length > 0 && string.IsNullOrEmpty(uri.UserInfo);
    }

    /// <summary>The address for a log line: up to its path, with "?…" when it had a query.</summary>
    public static string Redacted(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.GetLeftPart(UriPartial.Path) + (uri.Query.Length > 0 ? "?…" : "") : "(address)";
}

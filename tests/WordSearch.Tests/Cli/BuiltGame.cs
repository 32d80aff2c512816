using System.Diagnostics;

namespace WordSearch.Tests.Cli;

/// <summary>The built program, run as the player would run it.</summary>
internal static class BuiltGame
{
    /// <summary>
    /// Runs the built program in a child process with HOME and XDG_DATA_HOME inside
    /// <paramref name="home"/>, <paramref name="input"/> on its standard input; a minute at the most.
    /// </summary>
    public static (int Code, string Out, string Err) Run(string home, string[] args, string input = "")
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "WordSearch.dll"));
        foreach (string a in args) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = home;
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "xdg");
        using var p = Process.Start(psi)!;
        p.StandardInput.Write(input);
        p.StandardInput.Close();
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException(string.Join(' ', args) + " hung");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}

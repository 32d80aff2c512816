using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace WordSearch.Benchmarks.Figures;

/// <summary>
/// "menu [--game DIR]": process CPU of the main menu, whose only motion is the Free Bonus button's
/// pulse (the developer scene dev-hall with the menu alone, a new data folder, so the bonus is
/// ready), beside the bare MonoGame + FontStashSharp window (paced to 60 frames a second), on one private
/// Xvfb display, one after the other three times; CPU seconds a second from /proc over 20 s after
/// 5 s of settling. Writes the medians and their ratio to <c>docs/figures.md</c>. --game DIR takes
/// the developer build from another folder (an older build to compare with).
/// </summary>
internal static class MenuFigures
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    public const string Title = "Main menu CPU beside the bare window";
    public const string Rerun = "dotnet build -c Release src/WordSearch.Dev benchmarks/BareWindow && dotnet run -c Release --project benchmarks/WordSearch.Benchmarks -- menu";
    private const double Settle = 5, Measure = 20;

    public static int Run(string[] args)
    {
        var root = Repository.Root();
        int at = Array.IndexOf(args, "--game");
        var gameDir = at >= 0 && at + 1 < args.Length ? args[at + 1] : Path.Combine(root, "src", "WordSearch.Dev", "bin", "Release", "net10.0");
        var game = Path.Combine(gameDir, "WordSearch.Dev.dll");
        var bare = Path.Combine(root, "benchmarks", "BareWindow", "bin", "Release", "net10.0", "BareWindow.dll");
        foreach (var f in new[] { game, bare })
            if (!File.Exists(f)) throw new FileNotFoundException("build it in Release first: " + f);

        using var x = Xvfb.Start(700, 800);
        var bareCpu = new List<double>();
        var gameCpu = new List<double>();
        for (int run = 0; run < 3; run++)
        {
            bareCpu.Add(Cpu(x.Display, [bare, "--seconds", (Settle + Measure + 5).ToString(Inv)], null));
            var data = Path.Combine(Path.GetTempPath(), "ws-menu-" + Guid.NewGuid().ToString("N"));
            try
            {
                gameCpu.Add(Cpu(x.Display, [game, "--scene", "dev-hall", "--mute", "--data-dir", data],
                    new Dictionary<string, string> { ["WORDSEARCH_DEV_HALL"] = "menu" }));
            }
            finally
            {
                try { Directory.Delete(data, true); } catch (IOException) { }
            }
        }
        double b = Median(bareCpu), g = Median(gameCpu), ratio = g / b;
        var text = new StringBuilder();
        text.AppendLine(Inv, $"{DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, {Environment.ProcessorCount} cores. Rerun: `{Rerun}`.");
        text.AppendLine();
        text.AppendLine("Process CPU seconds per second over 20 s after 5 s of settling, median of three runs one after the other on one Xvfb display " +
            "(software rendering by Mesa). Game: the developer scene dev-hall, the main menu alone with the Free Bonus ready, so its pulse is the only motion. " +
            "Bare window: 200 rectangles and 150 texts drawn at 60 frames a second.");
        text.AppendLine();
        text.AppendLine("| window | CPU s/s (runs) | median | ratio to the bare window (≤ 1.15) |");
        text.AppendLine("|---|---|---:|---:|");
        text.AppendLine(Inv, $"| bare window, 60 fps | {string.Join(", ", bareCpu.Select(c => c.ToString("0.000", Inv)))} | {b:0.000} | 1.00 |");
        text.AppendLine(Inv, $"| game main menu, pulse | {string.Join(", ", gameCpu.Select(c => c.ToString("0.000", Inv)))} | {g:0.000} | {ratio:0.00} {(ratio <= 1.15 ? "(met)" : $"(missed by {ratio / 1.15 - 1:P0})")} |");
        Console.WriteLine(text);
        if (at < 0) FiguresFile.WriteSection(Title, text.ToString());
        return 0;
    }

    private static double Median(List<double> xs)
    {
        var s = xs.OrderBy(v => v).ToList();
        return s[s.Count / 2];
    }

    // CPU seconds a second of a process over the measuring window; the process is then stopped.
    private static double Cpu(string display, string[] args, Dictionary<string, string>? env)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        if (env != null)
            foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            Thread.Sleep(TimeSpan.FromSeconds(Settle));
            double t0 = Ticks(p.Id);
            var clock = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(Measure));
            double t1 = Ticks(p.Id);
            return (t1 - t0) / 100.0 / clock.Elapsed.TotalSeconds;
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
    }

    // utime + stime of /proc/PID/stat, in clock ticks (100 a second).
    private static double Ticks(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return double.Parse(fields[11], Inv) + double.Parse(fields[12], Inv);
    }
}

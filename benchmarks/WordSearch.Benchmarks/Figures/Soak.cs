using System.Diagnostics;
using System.Globalization;
using Game;
using GameClient;
using UI;
using VUI;
using WordSearch.Engine;

namespace WordSearch.Benchmarks.Figures;

/// <summary>
/// "soak MINUTES": the real game scene in the headless host at 60 frames a second of real time,
/// played by a script as a returning player for the given minutes: a level played to its end
/// (every word dragged out on the grid), back to the menu, the theme list and a difficulty opened
/// and closed, over and over. Every ten seconds one line on standard output:
/// "at S rss MB heap MB committed MB gen0 N gen1 N gen2 N cycles N found N of N" (the process's
/// resident set, the managed heap after the last collection, the memory the collector has
/// committed, the collections so far, the cycles played and the words found of those hidden). The resident set after 30 minutes is compared
/// with that after 2 minutes.
/// </summary>
internal static class Soak
{
    public static int Run(string[] args)
    {
        double minutes = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 30;
        using var host = SceneFigures.StartScene("ws-soak-", null, out string data);
        // The game caps the collector's budget for new objects (System.GC.Gen0MaxBudget in its
        // runtime configuration); this process has the runtime's default unless its own
        // configuration is given the same setting. Which one applies is the first line.
        Console.WriteLine($"young-generation budget cap: {AppContext.GetData("System.GC.Gen0MaxBudget") ?? "none (the runtime's default)"}");
        var clock = Stopwatch.StartNew();
        var pace = new Pacer(host, clock);
        while (!Client.IsInited && clock.Elapsed.TotalSeconds < 20) pace.Frames(1);
        pace.Frames(100);

        int cycles = 0, found = 0, words = 0;
        double rssAt2 = double.NaN, rssLast = double.NaN, committedAt2 = double.NaN, committedLast = double.NaN;
        double nextSample = 0;
        var end = TimeSpan.FromMinutes(minutes);
        pace.OnFrame = () =>
        {
            double at = clock.Elapsed.TotalSeconds;
            if (at < nextSample) return;
            nextSample = at + 10;
            var info = GC.GetGCMemoryInfo();
            rssLast = Rss() / 1048576.0;
            committedLast = info.TotalCommittedBytes / 1048576.0;
            if (double.IsNaN(rssAt2) && at >= 120)
            {
                rssAt2 = rssLast;
                committedAt2 = committedLast;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"at {at:0} rss {Rss() / 1048576.0:0.0} heap {info.HeapSizeBytes / 1048576.0:0.0} committed {info.TotalCommittedBytes / 1048576.0:0.0} gen0 {GC.CollectionCount(0)} gen1 {GC.CollectionCount(1)} gen2 {GC.CollectionCount(2)} cycles {cycles} found {found} of {words}"));
        };
        while (clock.Elapsed < end)
        {
            var controller = GameController.Ins!;
            ToMainMenu(pace);
            controller.CurrentGameMode = GameMode.Level;
            controller.StartGame();
            pace.Frames(120);
            if (Environment.GetEnvironmentVariable("WORDSEARCH_SOAK_TRACE") == "1")
                Console.Error.WriteLine($"cycle {cycles}: board {GameBoard.Ins != null} level {controller.CurrentLevel?.LevelIndex} pages {string.Join("/", ModMenu.Ins!.Pages.Select(p => string.Join(",", p.Items.Select(i => i.Instance.Name))))}");
            if (GameBoard.Ins is { } board && controller.CurrentBoard is { } current)
            {
                foreach (var place in current.Places.ToList())
                {
                    var from = board.grid.GetLetter(place.StartPosition.row, place.StartPosition.col);
                    var to = board.grid.GetLetter(place.EndPosition.row, place.EndPosition.col);
                    if (from == null || to == null) continue;
                    var a = from.Node.Position;
                    var b = to.Node.Position;
                    host.PointerDown(a.X, a.Y);
                    pace.Frames(2);
                    for (int s = 1; s <= 6; s++)
                    {
                        host.PointerMove(a.X + (b.X - a.X) * s / 6, a.Y + (b.Y - a.Y) * s / 6);
                        pace.Frames(1);
                    }
                    host.PointerUp(b.X, b.Y);
                    pace.Frames(40);
                }
                found += current.FoundWords.Count;
                words += current.UsedWords.Count;
            }
            pace.Frames(300);
            ToMainMenu(pace);
            ThemeBoard.Show();
            pace.Frames(60);
            var themes = controller.Themes;
            DifficultyBoard.Show(themes[cycles % themes.Count].Name);
            pace.Frames(60);
            ToMainMenu(pace);
            pace.Frames(60);
            cycles++;
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
        if (minutes >= 10)
        {
            var budget = AppContext.GetData("System.GC.Gen0MaxBudget")?.ToString() ?? "the runtime's default";
            FiguresFile.WriteSection(Title, string.Create(CultureInfo.InvariantCulture, $"""
                {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, {Environment.ProcessorCount} cores. Rerun: `dotnet run -c Release --project benchmarks/WordSearch.Benchmarks -- soak {minutes:0}`.

                The real game scene in the headless host at 60 frames a second of real time, played by script for {minutes:0} minutes ({cycles} cycles: a level played to its end, every word dragged out, back to the menu, the theme list and a difficulty opened); young-generation budget cap: {budget}.

                | | resident set | collector's committed memory |
                |---|---:|---:|
                | after 2 minutes | {rssAt2:0.0} MB | {committedAt2:0.0} MB |
                | after {minutes:0} minutes | {rssLast:0.0} MB | {committedLast:0.0} MB |
                | growth (target ≤ 5 %) | {rssLast / rssAt2 - 1:P1} | {committedLast / committedAt2 - 1:P1} |
                """));
        }
        return 0;
    }

    public const string Title = "Memory over a session (headless soak)";

    // Back to the main menu, the way the pause dialog's home button leaves a board.
    private static void ToMainMenu(Pacer pace)
    {
        if (GameController.Ins is { } controller) controller.CurrentUiState = UiState.Hall;
        for (int i = 0; i < 20 && (ModMenu.Ins!.Pages.Count > 1 || ModMenu.Ins.Pages.First().Count > 1); i++)
        {
            ModMenu.Ins.Back(true);
            pace.Frames(10);
        }
    }

    private static long Rss()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        return 0;
    }

    // Frames at 60 a second of real time.
    private sealed class Pacer(HeadlessHost host, Stopwatch clock)
    {
        private long _frames;
        public Action? OnFrame;

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                host.Step();
                _frames++;
                OnFrame?.Invoke();
                var due = TimeSpan.FromSeconds(_frames / 60.0);
                var wait = due - clock.Elapsed;
                if (wait > TimeSpan.Zero) Thread.Sleep(wait);
            }
        }
    }
}

using Game;
using UI;
using WordSearch.Engine;

namespace WordSearch.Dev;

/// <summary>
/// The developer scene "dev-daily": the game's own scene with a few daily puzzles finished (the
/// last three days on time, the day before them late) and figures in the statistics, opening the
/// screen named by <see cref="DevStateVariable"/>: "calendar", "stats", "top" (the day's best
/// times) or "play" (today's puzzle). Unset: the menu.
/// </summary>
public static class DailyDevScene
{
    public const string SceneName = "dev-daily";
    public const string DevStateVariable = "WORDSEARCH_DEV_DAILY";

    public static void Register(World world) => world.RegisterScene(SceneName, w => Build(w));

    private static Node Build(World world)
    {
        Prepare();
        var root = GameScene.Build(world);
        using (world.BeginBuild())
            new Node("DevDaily", world).AddComponent<DevDailyDriver>();
        return root;
    }

    private static void Prepare()
    {
        // a returning player whose daily bonus is claimed today, so the menu shows alone
        HallDevScene.PrepareDevState("menu");
        var today = DailyRecord.Today;
        if (DailyRecord.Days().Count > 0) return;
        DailyRecord.Finish(today.AddDays(-4), 214, late: true, today);
        for (int i = 3; i >= 1; i--) DailyRecord.Finish(today.AddDays(-i), 95 + 20 * i, late: false, today.AddDays(-i));
        PlayStats.RecordBoard(PlayStats.Level, 48);
        PlayStats.RecordBoard(PlayStats.Level, 61);
        PlayStats.RecordBoard(PlayStats.ThemeMedium, 132);
        for (int i = 0; i < 3; i++) PlayStats.RecordBoard(PlayStats.Daily, 95 + 20 * i);
        for (int i = 0; i < 14; i++) PlayStats.RecordWord(PlayStats.Level);
        for (int i = 0; i < 31; i++) PlayStats.RecordWord(PlayStats.Daily);
        PlayStats.RecordHint(PlayStats.Daily);
    }
}

/// <summary>Opens the screen the developer asked for once the game has shown its menu.</summary>
public sealed class DevDailyDriver : Component
{
    private int _frames;

    protected override void Update()
    {
        if (++_frames != 3) return;
        switch (Environment.GetEnvironmentVariable(DailyDevScene.DevStateVariable))
        {
            case "calendar": DailyCalendarDialog.Show(); break;
            case "stats": StatsDialog.Show(); break;
            case "top": DailyTopDialog.Show(); break;
            case "play": GameController.Ins?.StartDaily(DailyRecord.Today); break;
        }
    }
}

using Game;
using GameClient;
using UI;
using WordSearch.Engine;

namespace WordSearch.Dev;

/// <summary>
/// The developer scene "dev-hall": the game's own scene on a chosen state of the daily bonus calendar.
/// </summary>
public static class HallDevScene
{
    public const string SceneName = "dev-hall";

    /// <summary>
    /// What the developer scene prepares before the menu is shown: "menu" (today's bonus already
    /// claimed, so the menu alone), "bonus" (a first launch: the calendar opens by itself),
    /// "day3" (two days claimed, the third waiting), "claimed" (day 3 claimed today, the calendar opened) or "day7".
    /// Unset: the data folder's own state.
    /// </summary>
    public const string DevStateVariable = "WORDSEARCH_DEV_HALL";

    /// <summary>Registers the developer scene "dev-hall".</summary>
    public static void Register(World world) => world.RegisterScene(SceneName, w => BuildDevScene(w));

    /// <summary>
    /// The developer scene: the game's own scene, after the stored state the developer asked for
    /// has been prepared. A first run there is not a new player (who would be sent into level 1),
    /// and sharing is switched on as a server configuration would.
    /// </summary>
    public static Node BuildDevScene(World world)
    {
        PrepareDevState(Environment.GetEnvironmentVariable(DevStateVariable));
        var root = GameScene.Build(world);
        using (world.BeginBuild())
            new Node("DevHall", world).AddComponent<DevHallDriver>();
        return root;
    }

    /// <summary>Prepares the stored state the developer asked for (see <see cref="DevStateVariable"/>).</summary>
    internal static void PrepareDevState(string? state)
    {
        if (PlayerPrefsAES.GetString(GameController.SaveKey, "").Length == 0)
            PlayerPrefsAES.SetString(GameController.SaveKey, "{\"current_level\": 12, \"is_new_user\": false}");
        var today = StoredDate.Today;
        void Claimed(DateTime day, int index, bool second)
        {
            PlayerPrefsAES.SetString(DailyBonusDialog.SignInDateKey, StoredDate.ToText(day));
            DailyBonusDialog.CurrentDayIndex = index;
            DailyBonusDialog.IsInSecondDay = second;
        }
        switch (state)
        {
            case "menu": Claimed(today, 1, false); break;
            case "bonus": PlayerPrefsAES.SetString(DailyBonusDialog.SignInDateKey, ""); PlayerPrefsAES.SetString(HallBoard.FirstSignDateKey, ""); break;
            case "day3": Claimed(today.AddDays(-1), 1, false); break;
            case "claimed": Claimed(today, 2, false); break;
            case "day7": Claimed(today.AddDays(-1), 5, false); break;
        }
    }
}

/// <summary>
/// Switches sharing on in the developer scene once the services are up, as the game-center
/// bridge's server configuration does, and shows the share button of the menu already shown;
/// opens the calendar of the "claimed" state.
/// </summary>
public sealed class DevHallDriver : Component
{
    protected override void Start()
    {
        // the calendar of a day already claimed does not open by itself
        if (Environment.GetEnvironmentVariable(HallDevScene.DevStateVariable) == "claimed") DailyBonusDialog.Show();
        if (Client.Ins?.Config is not { } config) return;
        config.OnConfigInited(new VPlugin.Data.Json.JObject
        {
            ["enableShare"] = true,
            ["share_url"] = Defines.V_GAME_SHARE_URL,
        });
        if (Node.World.FindComponent<HallBoard>() is { shareBtn: { } share }) share.SetActive(true);
    }
}

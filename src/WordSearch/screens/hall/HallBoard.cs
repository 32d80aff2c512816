using System.Globalization;
using Game;
using GameClient;
using VPlugin.Localization;
using VUI;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The main menu, the bottom screen of the stack that every other screen returns to. It shows the
/// player's next level and the diamond balance, and leads to the level mode (the play button),
/// the theme mode (the classic button), the settings, the leaderboard, sharing with a once-a-day
/// diamond reward, and the daily bonus, which it also opens by itself while today's bonus has
/// not been claimed.
/// </summary>
public class HallBoard : UIBehaviour, IBackKeyHandler
{
    public const string ScreenName = "UI/HallBoard";

    /// <summary>The day the share reward was last taken (written by the share marker when it is deactivated).</summary>
    public const string ShareDateKey = "last_save_date_shareDiamond";

    /// <summary>The day the daily bonus was last opened by itself for a player who has never claimed it.</summary>
    public const string FirstSignDateKey = "last_save_date_firstSign";

    public const string ShareText = "Word Search is awesome, let's play together.";

    // ---- set on the layout ----

    /// <summary>The share-reward marker on the share button; active while today's share reward is available.</summary>
    public Node? diamond;

    /// <summary>The diamond counter (carries a <see cref="DiamondNum"/>).</summary>
    public Node? diamondNum;

    /// <summary>The red dot on the daily-bonus button.</summary>
    public Node? littleRedPoint;

    /// <summary>The play button's label.</summary>
    public Text? levelText;

    /// <summary>The diamond balance label.</summary>
    public Text? diamondNumText;

    public Node? shareBtn;

    /// <summary>Where the diamonds of a share reward set off.</summary>
    public Node? shareDiamondPos;

    /// <summary>Whether the last share press paid the share reward.</summary>
    private bool _isFreeShare;

    /// <summary>The group the stack returned when the main menu was shown.</summary>
    public static UIGroup? Group;

    /// <summary>Covers the main stack with the main menu.</summary>
    public static void Show()
    {
        var stack = ModMenu.Ins;
        if (stack == null)
        {
            Log.Error("HallBoard: no screen stack (ModMenu) to show the main menu on");
            return;
        }
        Group = stack.Cover(ScreenName, false);
    }

    // ---- stack callbacks ----

    public override void OnUIShow(object[] args)
    {
        diamond?.SetActive(JudgeTodayForShare());
        ShowBalance();
        JudgeTodayForSignIn();
    }

    public override void OnUIResume(bool fromCover)
    {
        ShowBalance();
        littleRedPoint?.SetActive(StaticData.IsRedPointShow);
    }

    protected override void OnEnable() => ShowShare();

    // The configurations the share button was last decided on: the menu can show before the
    // client services have their answers, so it decides again when they arrive.
    private object? _shareNative, _shareServer;

    private void ShowShare()
    {
        // The server configuration decides; without its say, the platform's own configuration
        // (the desktop shares through the clipboard, with no service needed).
        var config = Client.Ins?.Config;
        _shareNative = config?.NativeConfig;
        _shareServer = config?.ServerConfig;
        bool local = config?.NativeConfig["LocalShare"].OptBool(false) ?? false;
        var share = config?.ServerConfig["enableShare"].OptBool(local) ?? false;
        shareBtn?.SetActive(share);
    }

    private int _shownLevel = int.MinValue;
    private string? _shownLabel;

    protected override void Update()
    {
        // The label follows the current level every frame; it is formatted again only when the
        // level (or the label) changed, so an idle menu builds no strings.
        if (levelText != null && GameController.Ins?.CurrentLevel is { } level
            && (level.LevelIndex != _shownLevel || !ReferenceEquals(levelText.Value, _shownLabel)))
        {
            _shownLevel = level.LevelIndex;
            _shownLabel = LocalizedUtil.T("HallBoard_LevelBtn_Text", level.LevelIndex);
            levelText.Value = _shownLabel;
        }
        var current = Client.Ins?.Config;
        if (!ReferenceEquals(current?.NativeConfig, _shareNative) || !ReferenceEquals(current?.ServerConfig, _shareServer)) ShowShare();
        // restarts the game when a downloaded resource patch is installed and waiting
        ModMenu.Ins?.RestartIfUpdate();
    }

    /// <summary>
    /// Shows the balance and makes this screen's counter the one that rewards animate: the game
    /// controller's reference and the landing point of flying diamonds (the counter of a dialog
    /// that closed over the menu is gone).
    /// </summary>
    private void ShowBalance()
    {
        int balance = StaticData.DiamondNum;
        if (diamondNumText != null) diamondNumText.Value = balance.ToString(CultureInfo.InvariantCulture);
        var counter = diamondNum?.GetComponent<DiamondNum>();
        if (GameController.Ins is { } controller) controller.DiamondNum = counter;
        if (counter != null)
        {
            counter.currentDiamondNum = balance;
            counter.MakeCurrent();
        }
    }

    // ---- buttons ----

    /// <summary>Plays the next level of the level mode.</summary>
    public void OnLevelBtnClick()
    {
        var controller = GameController.Ins;
        if (controller == null)
        {
            Log.Error("HallBoard: no game controller to start a level");
            return;
        }
        controller.CurrentGameMode = GameMode.Level;
        controller.StartGame();
    }

    /// <summary>Switches to the theme mode and shows the theme list.</summary>
    public void OnClassicBtnClick()
    {
        if (GameController.Ins is { } controller) controller.CurrentGameMode = GameMode.Theme;
        if (HasScreen(ThemeBoard.ScreenName)) ThemeBoard.Show();
    }

    /// <summary>Shows the settings dialog.</summary>
    public void OnSettingBtnClick()
    {
        if (HasScreen(SettingDialog.TemplateName) && HasScreen(AlphaBGBlock.ScreenName)) SettingDialog.Show();
    }

    /// <summary>Opens the platform's leaderboard view.</summary>
    public void OnRankBtnClick()
    {
        if (Native("ShowLeaderboard") is { } native) native.ShowLeaderboard("");
    }

    /// <summary>The back key on the main menu asks whether to quit the game.</summary>
    public bool OnBackKey()
    {
        QuitDialog.Show();
        return true;
    }

    /// <summary>Shows the daily bonus dialog.</summary>
    public void OnDailyBonusBtnClick() => DailyBonusDialog.Show();

    /// <summary>
    /// Opens the share sheet. While the share marker is up (the first share of the day) the press
    /// pays the share reward at once, without waiting for the share to complete; the reward and
    /// the day it was taken are stored together, in one transaction.
    /// </summary>
    /// <summary>Opens the puzzle maker.</summary>
    public void OnMakerBtnClick()
    {
        if (HasScreen(MakerDialog.TemplateName) && HasScreen(AlphaBGBlock.ScreenName)) MakerDialog.Show();
    }

    public void OnShareBtnClick()
    {
        if (diamond != null && diamond.ActiveSelf)
        {
            diamond.SetActive(false);
            _isFreeShare = true;
            var start = (shareDiamondPos ?? Node).Position;
            var end = DiamondNum.Ins is { IsDestroyed: false } counter ? counter.TargetPosition : start;
            System.Collections.IEnumerator? flight = null;
            PlayerPrefsAES.WriteTogether(() =>
            {
                PlayerPrefsAES.SetString(ShareDateKey, ScreenClock.Today);
                RecordTime();
                flight = StaticData.AddDiamonWithAnim(Config.Ins.shareRewardDiamond, 1.0f, start, end, false, null);
            });
            if (flight != null && Node.ActiveInHierarchy) StartRoutine(flight);
        }
        else
        {
            _isFreeShare = false;
        }

        string url = Client.Ins?.Config?.ServerConfig["share_url"].OptString() ?? "";
        if (Native("Share") is { } native) native.Share(ShareText, "", url);

        StatEvent.点击分享.Trigger(new Dictionary<string, object>
        {
            ["是否是钻石分享"] = _isFreeShare ? "True" : "False",
        });
    }

    // ---- the date rules ----

    /// <summary>Whether today's share reward has not been taken yet.</summary>
    public bool JudgeTodayForShare() => StoredDate.Read(ShareDateKey) != StoredDate.Today;

    /// <summary>Whether the daily bonus has not been opened by itself today for a player who never claimed it.</summary>
    public bool canShowDailyFirstTime() => StoredDate.Read(FirstSignDateKey) != StoredDate.Today;

    /// <summary>
    /// Shows the red dot and opens the daily bonus while today's bonus is unclaimed: a player who
    /// has never claimed gets the dialog at most once a day, one who claimed on an earlier day
    /// every time the menu is shown. A claim day after today (the clock was set back) changes nothing.
    /// </summary>
    public void JudgeTodayForSignIn()
    {
        var last = StoredDate.Read(DailyBonusDialog.SignInDateKey);
        var today = StoredDate.Today;
        if (last == DateTime.MinValue)
        {
            littleRedPoint?.SetActive(true);
            if (canShowDailyFirstTime())
            {
                DailyBonusDialog.Show();
                StaticData.IsRedPointShow = true;
            }
            StoredDate.WriteToday(FirstSignDateKey);
        }
        else if (last == today)
        {
            littleRedPoint?.SetActive(false);
        }
        else if (last < today)
        {
            StaticData.IsTodayShowDailyBonusOnHallBoard = false;
            littleRedPoint?.SetActive(true);
            DailyBonusDialog.Show();
            StaticData.IsRedPointShow = true;
        }
    }

    /// <summary>Stores when the share reward was taken and how many whole seconds were left until local midnight.</summary>
    public void RecordTime()
    {
        var now = ScreenClock.Now;
        StaticData.DiamondDisableTime = now.ToUnixTimeSeconds();
        StaticData.RemainingTimeToActive = 86400 - (long)now.TimeOfDay.TotalSeconds;
    }

    // ---- helpers ----

    /// <summary>Whether the named screen can be shown; the player is told when it cannot.</summary>
    private static bool HasScreen(string name)
    {
        if (UIMod.LoadTemplate(name) != null) return true;
        Log.Warning("HallBoard: the screen " + name + " is not there");
        CommonTip.Show(LocalizedUtil.T("HallBoard_NotAvailable_Tip"));
        return false;
    }

    private static NativeModule? Native(string call)
    {
        var native = Client.Ins?.Native;
        if (native == null) Log.Warning("HallBoard: no native bridge for " + call);
        return native;
    }
}

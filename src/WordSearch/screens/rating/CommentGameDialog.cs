using Game;
using GameClient;
using VPlugin.Localization;
using VUI;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The rating dialog: the player rates the game with one to five stars (five are lit when it
/// opens). Four or five stars start the platform's store review and, the first time only, pay
/// <see cref="fullStarReward"/> diamonds; fewer stars open the feedback page instead. Either way
/// the game controller remembers that the player has rated, which ends the rating prompts.
/// </summary>
public class CommentGameDialog : UIBehaviour, IBackKeyHandler
{
    public const string TemplateName = "UI/CommentGameDialog";
    public const string RewardKey = "isGetFullStarReward";
    public const string RewardTextKey = "CommentGameDialog_Reward_Text";

    /// <summary>The lowest rating that goes to the store review.</summary>
    public const int ReviewStars = 4;

    /// <summary>Diamonds for the first rating of four or five stars.</summary>
    public int fullStarReward = 200;

    /// <summary>The line that promises the reward; hidden once it has been paid.</summary>
    public Text? text;

    /// <summary>What hides with <see cref="text"/>: the whole reward line around it; the text's own node when unset.</summary>
    public Node? textLine;

    public StarGroup? StarGroup;

    /// <summary>Whether the reward for a good rating has been paid (stored, encrypted).</summary>
    public static bool IsGetFullStarReward
    {
        get => PlayerPrefsAES.GetBool(RewardKey, false);
        set => PlayerPrefsAES.SetBool(RewardKey, value);
    }

    /// <summary>
    /// The rating prompt the game controller raises at the end of some games. It puts nothing on
    /// the screens: the dialog is opened by the player, from the settings dialog (<see cref="Open"/>).
    /// </summary>
    public static void Show()
    {
    }

    /// <summary>Opens the dialog over the screens.</summary>
    public static UIGroup? Open() => OverlayDialogs.Show(TemplateName);

    public override void OnUIShow(object[] args)
    {
        base.OnUIShow(args);
        if (text == null) return;
        text.Value = LocalizedUtil.T(RewardTextKey, fullStarReward);
        if (IsGetFullStarReward) CardBand.SetShown(textLine ?? text.Node, false);
    }

    protected override void Start()
    {
        if (StarGroup != null) StarGroup.Value = 5;
    }

    /// <summary>Closes the dialog without rating.</summary>
    public void OnBackBtnClick() => OverlayDialogs.Close();

    /// <summary>Submits the rating shown by the stars and closes the dialog.</summary>
    public void OnRateUsBtnClick()
    {
        var controller = GameController.Ins;
        if (controller == null) Log.Error("没有游戏控制器，评分状态无法记录");

        int stars = StarGroup?.Value ?? 0;
        var native = Client.Ins?.Native;
        if (native == null) Log.Error("[CommentGameDialog] no native bridge for the rating");
        if (stars < ReviewStars)
        {
            native?.OpenNativeView(VGameCenter.FeedBackURL);
        }
        // The rated flag, the full-star reward and its flag are stored together.
        PlayerPrefsAES.WriteTogether(() =>
        {
            if (controller != null) controller.IsRate = true;
            if (stars >= ReviewStars && !IsGetFullStarReward)
            {
                StaticData.AddDiamonds(fullStarReward);
                IsGetFullStarReward = true;
            }
        });
        if (stars >= ReviewStars) native?.Review();
        OverlayDialogs.Close();
    }

    /// <summary>The back key closes the dialog without rating, as its "not now" button does.</summary>
    public bool OnBackKey()
    {
        OnBackBtnClick();
        return true;
    }
}

using System.Numerics;
using Game;
using GameClient;
using VPlugin.Localization;
using VUI;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The diamond shortage dialog, opened when a purchase or a hint costs more than the balance: it
/// offers <see cref="rewardNum"/> diamonds for a rewarded video, at most once per local day; a
/// later shortage on the same day only gets the toast.
/// </summary>
public class DiamondNotEnoughDialog : UIBehaviour, IBackKeyHandler
{
    public const string ScreenName = "UI/DiamondNotEnoughDialog";
    public const string Placement = "diamondNotEnough";
    public const string RemnantKey = "remnantTimeOfToday";
    public const string CloseTimeKey = "timeWhenThisUIClose";
    public const string OpenSound = "Audio/back_click";

    /// <summary>Diamonds for the video.</summary>
    public int rewardNum = 100;

    /// <summary>The message (it names the reward).</summary>
    public Text? contentText;

    /// <summary>
    /// The shortage: the dialog, or only the toast when the dialog was already closed earlier on
    /// this local day; the click sound plays in both cases.
    /// </summary>
    public static void Show() => Show(0);

    /// <summary>
    /// The shortage of <paramref name="missing"/> diamonds (0 when not known): the dialog and the
    /// toast say how many are missing, and the toast points to Free Bonus.
    /// </summary>
    public static void Show(int missing)
    {
        _missing = Math.Max(0, missing);
        double now = ScreenClock.PreciseTimestamp;
        double remnant = PlayerPrefsAES.GetDouble(RemnantKey, 0);
        double closedAt = PlayerPrefsAES.GetDouble(CloseTimeKey, 0);
        if (remnant > now - closedAt)
            Toast.Show(_missing > 0 ? LocalizedUtil.T("DiamondNotEnoughDialog_MissingToast_Text", _missing) : LocalizedUtil.T("DiamondNotEnoughDialog_Toast_Text"));
        else MainStack.OverlayDialog(ScreenName);
        AudioManager.Ins?.SfxPlayer?.Play(OpenSound);
    }

    private static int _missing;

    public override void OnUIShow(object[] args)
    {
        if (contentText != null)
            contentText.Value = _missing > 0
                ? LocalizedUtil.T("DiamondNotEnoughDialog_MissingContent", _missing, rewardNum)
                : LocalizedUtil.T("DiamondNotEnoughDialog_Content", rewardNum);
    }

    /// <summary>However the dialog closes, it remembers the time and how much of the day was left.</summary>
    public override void OnUIClose()
    {
        PlayerPrefsAES.SetDouble(RemnantKey, ScreenClock.SecondsLeftToday);
        PlayerPrefsAES.SetDouble(CloseTimeKey, ScreenClock.PreciseTimestamp);
    }

    /// <summary>The back key closes the dialog, as its close button does.</summary>
    public bool OnBackKey()
    {
        MainStack.Back();
        return true;
    }

    /// <summary>
    /// Plays the video and closes the dialog at once (the reward arrives later, when the dialog
    /// is gone); with no video ready the toast says so and the dialog stays.
    /// </summary>
    public void OnGetBtnClick()
    {
        int reward = rewardNum;
        bool requested = RewardedVideo.Show(Placement, () =>
        {
            StaticData.AddDiamonds(reward);
            DiamondNum.Ins?.UpdateNumber(10);
        });
        if (requested) MainStack.Back();
    }

    /// <summary>The dialog: a card with a gem in a glow, the title, the message, the video button and a close button.</summary>
    public static Template CreateTemplate() => Template.FromFunc(ScreenName, world =>
    {
        var dialog = ScreenArt.Dialog<DiamondNotEnoughDialog>(world, "DiamondNotEnoughDialog", new Vector2(880, 820), out var card);

        var rays = ScreenArt.Picture(card, "Rays", "rays", new Vector2(520, 520), ScreenArt.Accent.WithAlpha(0.45f));
        ScreenArt.Top(rays.Node, -170, new Vector2(520, 520));
        var gem = ScreenArt.Picture(card, "Diamond", "diamond", new Vector2(190, 190));
        ScreenArt.Top(gem.Node, -20, new Vector2(190, 190));

        ScreenArt.Title(card, "DiamondNotEnoughDialog_Title", 62, 230);
        dialog.contentText = ScreenArt.Message(card, 40, 335, new Vector2(740, 230));

        var get = ScreenArt.PillButton(card, "GetButton", ScreenArt.Video, out var face);
        ScreenArt.Place(get.Node, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 64), new Vector2(520, 130));
        var play = ScreenArt.Picture(face, "Play", "play_icon", new Vector2(56, 56));
        ScreenArt.Place(play.Node, new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(88, 0), new Vector2(56, 56));
        var label = ScreenArt.Label(face, "Text", 48, Color.White, font: ScreenArt.TitleFont);
        label.Node.Stretch();
        label.Node.OffsetMin = new Vector2(110, 0);
        label.Node.OffsetMax = new Vector2(-40, 0);
        label.Value = LocalizedUtil.T("DiamondNotEnoughDialog_GetBtn_Text");
        get.OnClick.AddListener(dialog.OnGetBtnClick);

        var close = ScreenArt.RoundButton(card, "CloseButton", "close_icon", 96, ScreenArt.Muted);
        ScreenArt.Place(close.Node, new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-40, -40), new Vector2(96, 96));
        close.OnClick.AddListener(MainStack.Back);
        return dialog.Node;
    });
}

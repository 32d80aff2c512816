using System.Collections;
using System.Globalization;
using System.Numerics;
using Game;
using GameClient;
using VPlugin.Localization;
using VUI;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The seven-day sign-in calendar. The player may claim once per calendar day; each claim pays
/// the next day of the cycle (twice as much after a rewarded video). The cycle moves one day on
/// the first opening on a day after the last claim, so missed days do not reset it, and starts
/// over at day 1 after day 7. The dialog stays open after a claim, showing the claimed state.
/// </summary>
public class DailyBonusDialog : UIBehaviour
{
    public const string ScreenName = "UI/DailyBonusDialog";

    /// <summary>The day of the last claim.</summary>
    public const string SignInDateKey = "last_record_date_forSignIn";

    public const string VideoPlacement = "dailyBonus";
    public const string GetDiamondSound = "Audio/get_diamond";

    /// <summary>Days in one cycle of the calendar.</summary>
    public const int DaysInCycle = 7;

    // ---- set on the layout ----

    /// <summary>The seven day tiles, day 1 first.</summary>
    public DailyItem[] dailyItems = [];

    public Button? getBtn;
    public Button? doubleBtn;

    /// <summary>Greyed covers over the buttons once today is claimed.</summary>
    public Node? getBtnInactive;
    public Node? doubleBtnInactive;

    /// <summary>The dialog's diamond counter.</summary>
    public Node? diamondNum;

    /// <summary>Where the diamonds of the tile animation fly to.</summary>
    public Node? targetTran;

    /// <summary>Parent of the copies the tile animation makes.</summary>
    public Node? animDiamondParent;

    /// <summary>Diamonds per day of the cycle.</summary>
    public int[] rewardNum = [20, 30, 40, 50, 60, 70, 100];

    /// <summary>Factor of the doubled claim.</summary>
    public int multipleReward = 2;

    /// <summary>Whether a full cycle of sign-ins has been reached (reported with each claim).</summary>
    private bool _isFullSign;

    /// <summary>Kind of the last claim.</summary>
    private SignInType _signType;

    /// <summary>The calendar on screen now, if any (a claim made by one closed earlier shows on it).</summary>
    private static DailyBonusDialog? _shown;

    // ---- stored state ----

    /// <summary>
    /// Index 0 to 6 of the current day of the cycle. A stored value outside that range (damaged
    /// data) reads as 0, the first day.
    /// </summary>
    public static int CurrentDayIndex
    {
        get
        {
            int index = PlayerPrefsAES.GetInt("currentDayIndex", 0);
            return index is >= 0 and < DaysInCycle ? index : 0;
        }
        set => PlayerPrefsAES.SetInt("currentDayIndex", value);
    }

    /// <summary>The cycle has already been moved on for a day that is not claimed yet.</summary>
    public static bool IsInSecondDay
    {
        get => PlayerPrefsAES.GetBool("isInSecondDay", false);
        set => PlayerPrefsAES.SetBool("isInSecondDay", value);
    }

    /// <summary>How many times the cycle has been moved on, ever (kept in the plain store).</summary>
    public static int TotalSignInTimes
    {
        get => Prefs.GetInt("totalSignInTimes", 0);
        set => Prefs.SetInt("totalSignInTimes", value);
    }

    /// <summary>Overlays the main stack with the dimming backdrop and the calendar.</summary>
    public static void Show()
    {
        var stack = ModMenu.Ins;
        if (stack == null)
        {
            Log.Error("DailyBonusDialog: no screen stack (ModMenu) to show the daily bonus on");
            return;
        }
        stack.Overlay([AlphaBGBlock.ScreenName, ScreenName]);
    }

    // ---- showing ----

    public override void OnUIShow(object[] args)
    {
        _shown = this;
        getBtnInactive?.SetActive(false);
        doubleBtnInactive?.SetActive(false);
        // a parked and reused dialog starts from a clean calendar, as a new one does
        if (getBtn != null) getBtn.Interactable = true;
        if (doubleBtn != null) doubleBtn.Interactable = true;
        int count = Math.Min(dailyItems.Length, rewardNum.Length);
        for (int i = 0; i < count; i++)
        {
            var item = dailyItems[i];
            item.hasGet_obj?.SetActive(false);
            item.hasSelected_obj?.SetActive(false);
            if (item.headlbl != null) item.headlbl.Value = LocalizedUtil.T("DailyBonusDialog_Day_Text", i + 1);
            item.rewardDiamondNum = rewardNum[i];
            if (item.x2_lbl != null) item.x2_lbl.Value = LocalizedUtil.T("DailyBonusDialog_Amount_Text", item.rewardDiamondNum);
        }
        CalcTime();
    }

    public override void OnUIClose() => Forget();

    protected override void OnDestroy() => Forget();

    private void Forget()
    {
        if (_shown == this) _shown = null;
    }

    /// <summary>
    /// Sets the tiles and buttons from the stored state. On the first opening on a day after the
    /// last claim the cycle moves on by one day (once: later openings that day, or on later days
    /// before a claim, keep it). A claim day after today (the clock was set back) marks nothing.
    /// </summary>
    public void CalcTime()
    {
        var last = StoredDate.Read(SignInDateKey);
        var today = StoredDate.Today;
        if (last == DateTime.MinValue)
        {
            Select(CurrentDayIndex);
        }
        else if (last == today)
        {
            int index = CurrentDayIndex;
            MarkClaimed(index + 1);
            Select(index);
            InactiveButtons();
        }
        else if (last < today)
        {
            if (!IsInSecondDay)
            {
                int next = CurrentDayIndex + 1;
                TotalSignInTimes += 1;
                if (next >= DaysInCycle) next = 0;
                CurrentDayIndex = next;
            }
            int index = CurrentDayIndex;
            Select(index);
            if (index != 0) MarkClaimed(index);
            IsInSecondDay = true;
        }
    }

    /// <summary>Greys both buttons out and stops them reacting.</summary>
    public void InactiveButtons()
    {
        getBtnInactive?.SetActive(true);
        doubleBtnInactive?.SetActive(true);
        if (getBtn != null) getBtn.Interactable = false;
        if (doubleBtn != null) doubleBtn.Interactable = false;
    }

    // ---- claiming ----

    /// <summary>The claim button.</summary>
    public void OnGetBtnClick() => HasGetReward(false);

    /// <summary>The doubled claim: a rewarded video first; the claim is made when it was watched to the end.</summary>
    public void OnDoubleBtnClick() => RewardedVideo.Show(VideoPlacement, () => HasGetReward(true));

    /// <summary>
    /// Pays today's day of the cycle and records the claim. Only one claim is paid per day: a
    /// claim when today is already claimed (a video reward arriving after a plain claim) pays
    /// nothing. The payment and the records are made also when the dialog has closed in the
    /// meantime (the player closed it while the video played); the claim then shows on the
    /// calendar open now, if the player has opened it again, and on none otherwise.
    /// </summary>
    public void HasGetReward(bool isDouble)
    {
        if (StoredDate.Read(SignInDateKey) == StoredDate.Today)
        {
            Log.Warning("DailyBonusDialog: today's bonus is already claimed; nothing paid");
            return;
        }
        // The claimed day, the cycle's position and the diamonds are stored together.
        PlayerPrefsAES.WriteTogether(() => Claim(isDouble));
    }

    private void Claim(bool isDouble)
    {
        StoredDate.WriteToday(SignInDateKey);

        int index = CurrentDayIndex;
        if (!IsDestroyed)
        {
            InactiveButtons();
            if (index < dailyItems.Length) dailyItems[index].hasGet_obj?.SetActive(true);
        }
        var view = IsOnScreen(this) ? this : IsOnScreen(_shown) ? _shown : null;
        if (view != null && view != this)
        {
            view.InactiveButtons();
            if (index < view.dailyItems.Length) view.dailyItems[index].hasGet_obj?.SetActive(true);
        }
        if (view != null)
        {
            var start = index < view.dailyItems.Length ? view.dailyItems[index].Node.Position : view.Node.Position;
            var end = DiamondNum.Ins is { IsDestroyed: false } counter ? counter.TargetPosition : start;
            view.StartRoutine(StaticData.AddDiamonWithAnim(0, 0, start, end, true, null));
        }

        IsInSecondDay = false;
        int reward = index < rewardNum.Length ? rewardNum[index] : 0;
        if (isDouble) reward *= multipleReward;
        StaticData.AddDiamonds(reward);
        _signType = isDouble ? SignInType.DoubleSign : SignInType.HaploidSign;
        if (TotalSignInTimes > 6) _isFullSign = true;

        StatEvent.签到.Trigger(new Dictionary<string, object>
        {
            ["签到次数"] = (index + 1).ToString(CultureInfo.InvariantCulture),
            ["签到类型"] = _signType.ToString(),
            ["是否满签"] = _isFullSign ? "True" : "False",
        });

        StaticData.IsRedPointShow = false;
    }

    // ---- the optional tile animation ----

    /// <summary>
    /// Copies the current day's diamond <paramref name="diamondsNum"/> times; the copies hop up a
    /// little, then fly one after another to <see cref="targetTran"/>, shrinking as they go.
    /// </summary>
    public void DoDiamondMove(int diamondsNum)
    {
        int index = CurrentDayIndex;
        if (index >= dailyItems.Length || dailyItems[index].animImage is not { } source) return;
        if (!Node.ActiveInHierarchy) return;
        var parent = animDiamondParent ?? Node;
        var copies = new List<Node>(Math.Max(diamondsNum, 0));
        for (int i = 0; i < diamondsNum; i++)
        {
            var copy = CopyOf(source, parent);
            var p = copy.Position;
            copy.TweenJump(new Vector3(p.X - 10, p.Y + 10, 0), 10, 1, 0.6f);
            copies.Add(copy);
        }
        var end = (targetTran ?? Node).Position;
        StartRoutine(MoveDiamond(copies, end));
    }

    /// <summary>Flies the copies to <paramref name="endPos"/> one after another, each shrinking on the way and removed when it is done.</summary>
    public IEnumerator MoveDiamond(List<Node> diamonds, Vector3 endPos)
    {
        yield return new WaitForSeconds(0.5f);
        foreach (var diamond in diamonds)
        {
            var moving = diamond;
            moving.TweenMove(endPos, 0.6f).OnStart(() =>
            {
                if (moving.IsDestroyed) return;
                moving.TweenScale(moving.LocalScale * 0.7f, 0.6f).OnComplete(() =>
                {
                    if (!moving.IsDestroyed) moving.Destroy();
                });
            });
            yield return new WaitForSeconds(0.2f);
            AudioManager.Ins?.SfxPlayer?.Play(GetDiamondSound);
        }
    }

    // ---- helpers ----

    private static bool IsOnScreen(DailyBonusDialog? dialog) => dialog is { IsDestroyed: false } && dialog.Node.ActiveInHierarchy;

    private void Select(int index)
    {
        if (index < dailyItems.Length) dailyItems[index].hasSelected_obj?.SetActive(true);
    }

    /// <summary>Shows the claimed mark on the first <paramref name="days"/> tiles.</summary>
    private void MarkClaimed(int days)
    {
        for (int i = 0; i < days && i < dailyItems.Length; i++)
            dailyItems[i].hasGet_obj?.SetActive(true);
    }

    private static Node CopyOf(Image source, Node parent)
    {
        var copy = new Node("AnimDiamond", parent) { SizeDelta = source.Node.Size };
        var image = copy.AddComponent<Image>();
        image.Sprite = source.Sprite;
        image.Color = source.Color;
        image.PreserveAspect = source.PreserveAspect;
        image.RaycastTarget = false;
        copy.Position = source.Node.Position;
        copy.LocalScale = Vector3.One;
        copy.SetActive(true);
        return copy;
    }
}

using System.Collections;
using System.Globalization;
using System.Numerics;
using WordSearch.Engine;

namespace Game;

/// <summary>Raised after every write of <see cref="StaticData.DiamondNum"/>.</summary>
public delegate void OnDiamondNumChange();

/// <summary>
/// The player's loose data in the encrypted store: the diamond balance and the counters and
/// flags that screens share. Every get reads the store and every set writes it at once.
/// </summary>
public static class StaticData
{
    public const int DEFAULT_DIAMOND_NUM = 300;
    public const string SINGLE_DIAMOND = "UI/SingleDiamond";
    public const string GET_DIAMOND_SOUND = "Audio/get_diamond";

    /// <summary>Raised after every write of <see cref="DiamondNum"/>.</summary>
    public static event OnDiamondNumChange? DiamondNumChanged;

    /// <summary>Logical key of the diamond balance.</summary>
    public const string DiamondKey = "diamondNum";

    /// <summary>
    /// The diamond balance; a new player has 300. It never wraps around: a stored whole number
    /// above the largest int reads as the largest, one below zero as 0, and a value below zero
    /// is stored as 0. A stored value that is no number reads as the default (it is kept aside
    /// first, see <see cref="PlayerPrefsAES"/>). Change it with <see cref="AddDiamonds"/>, which
    /// saturates, rather than with += and -=.
    /// </summary>
    public static int DiamondNum
    {
        get => PlayerPrefsAES.Parse(DiamondKey, DEFAULT_DIAMOND_NUM, TryParseBalance);
        set
        {
            PlayerPrefsAES.SetInt(DiamondKey, Math.Max(0, value));
            DiamondNumChanged?.Invoke();
        }
    }

    /// <summary>
    /// Adds <paramref name="delta"/> (negative to take) to the balance, staying within 0 and the
    /// largest int, and returns the new balance. True-on-disk is reported by the store.
    /// </summary>
    public static int AddDiamonds(int delta)
    {
        long next = Math.Clamp((long)DiamondNum + delta, 0L, int.MaxValue);
        DiamondNum = (int)next;
        return (int)next;
    }

    // A whole number, clamped into 0..int.MaxValue however many digits it has.
    private static bool TryParseBalance(string text, out int value)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
        {
            value = Math.Max(0, value);
            return true;
        }
        if (BigInteger.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var big))
        {
            value = big.Sign < 0 ? 0 : int.MaxValue;
            return true;
        }
        value = 0;
        return false;
    }

    /// <summary>How many free-diamond claims have been made.</summary>
    public static int FreeDiamondGetTimes
    {
        get => PlayerPrefsAES.GetInt("freeDiamondGetTimes", 0);
        set => PlayerPrefsAES.SetInt("freeDiamondGetTimes", value);
    }

    /// <summary>Whether the main menu shows the daily-bonus dot.</summary>
    public static bool IsRedPointShow
    {
        get => PlayerPrefsAES.GetBool("isRedPointShow", true);
        set => PlayerPrefsAES.SetBool("isRedPointShow", value);
    }

    /// <summary>A rewarded video is playing or ended without reward; idle advertisements wait while it is set.</summary>
    public static bool IsShowVideo
    {
        get => PlayerPrefsAES.GetBool("isShowVideo", false);
        set => PlayerPrefsAES.SetBool("isShowVideo", value);
    }

    public static bool IsTodayShowDailyBonusOnHallBoard
    {
        get => PlayerPrefsAES.GetBool("isTodayShowDailyBonusOnHallBoard", false);
        set => PlayerPrefsAES.SetBool("isTodayShowDailyBonusOnHallBoard", value);
    }

    public static long DiamondDisableTime
    {
        get => PlayerPrefsAES.GetLong("diamondActiveTime", 0);
        set => PlayerPrefsAES.SetLong("diamondActiveTime", value);
    }

    public static long RemainingTimeToActive
    {
        get => PlayerPrefsAES.GetLong("RemainingTimeToActive", 0);
        set => PlayerPrefsAES.SetLong("RemainingTimeToActive", value);
    }

    /// <summary>
    /// What the flying diamonds need of the screens: the diamond pool, the diamond counter and
    /// the sound player. Null until the screen framework installs one; without it a reward is
    /// still credited but nothing flies.
    /// </summary>
    public static IDiamondFlight? DiamondFlight { get; set; }

    /// <summary>The number of diamonds that fly for a reward: a twentieth of it, 2 at least and 100 at most.</summary>
    public static int FlyingDiamondCount(int addValue) => Math.Clamp(addValue / 20, 2, 100);

    /// <summary>
    /// Credits <paramref name="addValue"/> diamonds at once (this call writes the store and raises
    /// <see cref="DiamondNumChanged"/>, whether or not the returned routine ever runs) and returns
    /// the routine that shows the reward: after <paramref name="delay"/> real seconds the diamonds
    /// appear at <paramref name="animStartPos"/>, optionally hop a little, and fly one after another
    /// to <paramref name="endPos"/>; <paramref name="action"/> is called 0.2 seconds after the last
    /// one has set off. The caller runs the routine on one of its own scene objects.
    /// </summary>
    public static IEnumerator AddDiamonWithAnim(int addValue, float delay, Vector3 animStartPos, Vector3 endPos, bool isNeedJump, Action? action)
    {
        AddDiamonds(addValue);
        return FlyDiamonds(FlyingDiamondCount(addValue), delay, animStartPos, endPos, isNeedJump, action);
    }

    /// <summary>
    /// The visual part of the reward. With no <see cref="DiamondFlight"/> installed, or no diamond
    /// template, nothing is shown: the routine waits the delay and calls <paramref name="action"/>.
    /// </summary>
    private static IEnumerator FlyDiamonds(int count, float delay, Vector3 animStartPos, Vector3 endPos, bool isNeedJump, Action? action)
    {
        IDiamondFlight? flight = DiamondFlight;
        Template? template = null;
        if (flight is not null)
        {
            template = Resources.Load<Template>(SINGLE_DIAMOND);
            if (template is null)
                Log.Error("找不到飞行钻石的模板: " + SINGLE_DIAMOND);
        }

        yield return new WaitForSecondsRealtime(delay);

        if (flight is null || template is null)
        {
            action?.Invoke();
            yield break;
        }

        var diamonds = new List<Node>(count);
        for (int i = 0; i < count; i++)
        {
            Node? diamond = flight.Spawn(template);
            if (diamond is null)
                continue;
            diamond.Position = animStartPos;
            diamond.LocalScale = Vector3.One;
            diamonds.Add(diamond);
        }

        if (isNeedJump && diamonds.Count > 0)
        {
            Tween? firstJump = null;
            foreach (Node diamond in diamonds)
            {
                int a = System.Random.Shared.Next(5, 14);
                int b = System.Random.Shared.Next(-10, 10);
                Vector3 p = diamond.Position;
                Tween jump = diamond.TweenJump(new Vector3(p.X - a, p.Y + b, 0), 10f, 1, 0.4f);
                firstJump ??= jump;
            }
            while (firstJump!.IsActive)
                yield return null;
        }

        foreach (Node diamond in diamonds)
        {
            Node landing = diamond;
            diamond.TweenMove(endPos, 0.4f).OnComplete(() =>
            {
                flight.EnableCounterLerp();
                flight.Despawn(landing);
                flight.PlaySound(GET_DIAMOND_SOUND);
            });
            yield return new WaitForSeconds(0.2f);
        }

        action?.Invoke();
    }
}

/// <summary>What the flying-diamond reward needs of the screens.</summary>
public interface IDiamondFlight
{
    /// <summary>An active diamond icon from the pool (built from the template when none is parked), or null.</summary>
    Node? Spawn(Template template);

    /// <summary>Parks a landed diamond in the pool for reuse.</summary>
    void Despawn(Node diamond);

    /// <summary>Lets the diamond counter count up to the new balance.</summary>
    void EnableCounterLerp();

    /// <summary>Plays a sound effect by its resource path.</summary>
    void PlaySound(string path);
}

using System.Globalization;
using System.Numerics;
using Game;
using GameClient;
using VPlugin.Localization;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The free-diamond button: diamonds for a rewarded video. The first claims of an installation
/// (<see cref="Config.freeDiamondNoCdGetTimes"/>) can follow each other at once; every later one
/// starts a cool-down of <see cref="Config.freeDiamondTime"/> seconds, shown as minutes and
/// seconds on the button. While a claim is possible the button pulses.
/// </summary>
public class FreeDiamond : Component
{
    public const string Placement = "hallBoard_freeDiamond";
    public const string StartTimeKey = "startTime";

    /// <summary>"Free Bonus", or the time left of the cool-down.</summary>
    public Text? timeLabel;

    /// <summary>The pulse, on while a claim is possible.</summary>
    public TweenScale? tweenScale;

    /// <summary>A claim is possible now.</summary>
    public bool btnCanWork;

    /// <summary>Seconds of the cool-down still to run (0 or less: none).</summary>
    public static long RemainingSeconds => StoredStartTime() + CoolDownSeconds() - ScreenClock.Timestamp;

    // The button shows the stored start time every frame. The value is decrypted again only when
    // the stored text under its key changes (the store hands out the text it keeps in memory), and
    // the tuning record is read again only when its asset changes.
    private static readonly string StoredStartKey = PlayerPrefsAES.StoredKey(StartTimeKey);
    private static string? _startCipher;
    private static long _startTime;
    private static DataAsset? _configAsset;
    private static bool _configRead;
    private static int _coolDown;

    private static long StoredStartTime()
    {
        string cipher = Prefs.GetString(StoredStartKey, "");
        if (!ReferenceEquals(cipher, _startCipher))
        {
            _startTime = PlayerPrefsAES.GetLong(StartTimeKey, 0);
            _startCipher = cipher;
        }
        return _startTime;
    }

    private static int CoolDownSeconds()
    {
        var asset = Resources.Load<DataAsset>(Config.ResourceName);
        if (!_configRead || !ReferenceEquals(asset, _configAsset))
        {
            _coolDown = Config.Load(asset).freeDiamondTime;
            _configAsset = asset;
            _configRead = true;
        }
        return _coolDown;
    }

    // What the label shows now: -1 for "Free Bonus", else the seconds left; the text is built
    // only when that changes.
    private long _shownRemaining = long.MinValue;
    private string? _shownText;

    protected override void OnEnable() => SetPulse(false);

    protected override void Update()
    {
        long remaining = RemainingSeconds;
        if (remaining < 1)
        {
            ShowLabel(-1);
            btnCanWork = true;
            SetPulse(true);
        }
        else
        {
            ShowLabel(remaining);
            btnCanWork = false;
            SetPulse(false);
        }
    }

    private void ShowLabel(long remaining)
    {
        if (remaining < 0)
        {
            // the localized text is looked up each frame (no copy), so a change of language shows
            _shownRemaining = -1;
            _shownText = LocalizedUtil.T("FreeDiamond_Ready_Text");
        }
        else if (remaining != _shownRemaining)
        {
            _shownRemaining = remaining;
            _shownText = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", remaining / 60, remaining % 60);
        }
        SetLabel(_shownText!);
    }

    /// <summary>
    /// During the cool-down only the toast; otherwise the video, and when it was watched the
    /// diamonds fly from the button to the counter, the cool-down may start and the claim is counted.
    /// </summary>
    public void OnFreeDiamondClick()
    {
        if (!btnCanWork)
        {
            Toast.Show(LocalizedUtil.T("FreeDiamond_Cooling_Text"));
            return;
        }
        RewardedVideo.Show(Placement, Grant);
    }

    private void Grant()
    {
        var from = Node.IsDestroyed ? Vector3.Zero : Node.Position;
        var to = DiamondNum.Ins is { IsDestroyed: false } counter ? counter.TargetPosition : from;
        // The diamonds, the claim count and the cool-down are stored together.
        System.Collections.IEnumerator? flight = null;
        int claims = 0;
        PlayerPrefsAES.WriteTogether(() =>
        {
            flight = StaticData.AddDiamonWithAnim(Config.Ins.freeDiamond, 0, from, to, true, null);
            claims = StaticData.FreeDiamondGetTimes;
            if (claims >= Config.Ins.freeDiamondNoCdGetTimes)
                PlayerPrefsAES.SetLong(StartTimeKey, ScreenClock.Timestamp);
            claims += 1;
            StaticData.FreeDiamondGetTimes = claims;
        });
        if (flight != null && IsActiveAndEnabled) StartRoutine(flight);
        GameServices.Current.TriggerStatEvent("领取免费钻石", new Dictionary<string, object>
        {
            ["领取次数"] = Math.Clamp(claims, 0, 4).ToString(CultureInfo.InvariantCulture),
            ["超过四次"] = claims > 4 ? "True" : "False",
        });
    }

    private void SetLabel(string text)
    {
        if (timeLabel != null && timeLabel.Value != text) timeLabel.Value = text;
    }

    private void SetPulse(bool on)
    {
        if (tweenScale == null || tweenScale.Enabled == on) return;
        tweenScale.Enabled = on;
        // a stopped pulse rests at its start size
        if (!on) tweenScale.Sample(0);
    }

    /// <summary>
    /// The button as a white pill with the present and the label, pulsing gently while a claim is
    /// possible; a click claims.
    /// </summary>
    public static FreeDiamond Build(Node parent, string name = "FreeDiamondBtn")
    {
        var button = ScreenArt.PillButton(parent, name, Color.White, out var face);
        button.Node.SizeDelta = new Vector2(300, 120);
        var gift = ScreenArt.Picture(face, "Gift", "gift_icon", new Vector2(84, 84));
        ScreenArt.Place(gift.Node, new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(64, 4), new Vector2(84, 84));
        var label = ScreenArt.Label(face, "Time", 38, ScreenArt.Ink, font: ScreenArt.TitleFont);
        label.Node.Stretch();
        label.Node.OffsetMin = new Vector2(110, 0);
        label.Node.OffsetMax = new Vector2(-22, 0);

        var pulse = face.AddComponent<TweenScale>();
        pulse.From = Vector3.One;
        pulse.To = new Vector3(1.07f, 1.07f, 1);
        pulse.Duration = 0.55f;
        pulse.Ease = Ease.InOutSine;
        pulse.Style = TweenStyle.PingPong;
        // 7 % over half a second, set 30 times a second: a step moves the button's edges by about
        // half a pixel in a 600-pixel-wide window, and every other frame of the menu draws nothing new
        pulse.SamplesPerSecond = 30;
        pulse.Enabled = false;

        var free = button.Node.AddComponent<FreeDiamond>();
        free.timeLabel = label;
        free.tweenScale = pulse;
        button.OnClick.AddListener(free.OnFreeDiamondClick);
        return free;
    }
}

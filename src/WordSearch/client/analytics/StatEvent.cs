namespace GameClient;

/// <summary>
/// The gameplay events sent to the analytics service; each instance is named like its event
/// identifier. <see cref="Trigger"/> sends the event with its parameters through the host's
/// analytics module (nothing is sent while there is no host).
/// </summary>
public sealed class StatEvent
{
    public readonly string _id;

    private static readonly Dictionary<string, StatEvent> _byId = new(StringComparer.Ordinal);

    private StatEvent(string id)
    {
        _id = id;
        _byId[id] = this;
    }

    /// <summary>A level of the level mode is started: "关卡" the level index.</summary>
    public static readonly StatEvent 进入关卡 = new("进入关卡");

    /// <summary>A level of the level mode is completed: "关卡" the level index.</summary>
    public static readonly StatEvent 通过关卡 = new("通过关卡");

    /// <summary>The first level of a section is started: "章节" the section index.</summary>
    public static readonly StatEvent 进入章节 = new("进入章节");

    /// <summary>The last level of a section is completed: "章节" the section index.</summary>
    public static readonly StatEvent 通过章节 = new("通过章节");

    /// <summary>The multiplied level reward after a video: "章节" the section index.</summary>
    public static readonly StatEvent 领取三倍奖励 = new("领取三倍奖励");

    /// <summary>A theme is unlocked: "主题" the theme, "方式" "钻石" or "广告".</summary>
    public static readonly StatEvent 解锁主题 = new("解锁主题");

    /// <summary>A theme game is started: "主题" the theme, "难度" the difficulty's name.</summary>
    public static readonly StatEvent 进入主题 = new("进入主题");

    /// <summary>A theme game is completed: "章节" the theme, "难度" the difficulty's name.</summary>
    public static readonly StatEvent 完成主题 = new("完成主题");

    /// <summary>The daily bonus is claimed: "签到次数", "签到类型", "是否满签".</summary>
    public static readonly StatEvent 签到 = new("签到");

    /// <summary>The share button is pressed: "是否是钻石分享".</summary>
    public static readonly StatEvent 点击分享 = new("点击分享");

    /// <summary>A hint is used; no parameters.</summary>
    public static readonly StatEvent 点击提示 = new("点击提示");

    /// <summary>Free diamonds after a video: "领取次数" (0-4), "超过四次".</summary>
    public static readonly StatEvent 领取免费钻石 = new("领取免费钻石");

    /// <summary>A daily puzzle is started: "日期" its date, "补玩" whether it is played after its day.</summary>
    public static readonly StatEvent 进入每日谜题 = new("进入每日谜题");

    /// <summary>A daily puzzle is finished: "日期" its date, "连续" the streak, with its time.</summary>
    public static readonly StatEvent 完成每日谜题 = new("完成每日谜题");

    /// <summary>A puzzle the player made is finished: "单词" its number of words.</summary>
    public static readonly StatEvent 完成自制谜题 = new("完成自制谜题");

    /// <summary>Every event, in declaration order.</summary>
    public static IReadOnlyCollection<StatEvent> All => _byId.Values;

    /// <summary>The event with that identifier, or null.</summary>
    public static StatEvent? Find(string id) => id is not null && _byId.TryGetValue(id, out var evt) ? evt : null;

    public void Trigger(Dictionary<string, object>? param) => Client.Ins?.Analytcs?.Event(_id, null, param);

    public override string ToString() => _id;
}

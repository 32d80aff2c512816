using System.Numerics;
using Game;
using GameClient;
using VPlugin.Localization;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The settings dialog's "Account" row: who is signed in ("Not signed in" when nobody is), and
/// a tap that opens the account screen (the sign-in panels, or the signed-in panel with the
/// sign-out). It follows the session while it is on screen. Without the online services the
/// tap says in the toast that accounts need them.
/// </summary>
public sealed class AccountRow : Component
{
    public Text? valueText;

    /// <summary>The row's height in design units.</summary>
    public const float Height = 132;

    protected override void OnEnable()
    {
        LumoPassLogin.SessionChanged += Refresh;
        Refresh();
    }

    protected override void OnDisable() => LumoPassLogin.SessionChanged -= Refresh;

    /// <summary>Shows the signed-in account's name, or "Not signed in".</summary>
    public void Refresh()
    {
        if (valueText == null) return;
        string name = LumoPassUI.Service.IsSignedIn ? LumoPassUI.Service.Username : "";
        valueText.Value = name.Length > 0 ? name : LocalizedUtil.T("Account_NotSignedIn_Text");
    }

    /// <summary>Opens the account screen over the settings.</summary>
    public void OnClick()
    {
        if (string.IsNullOrEmpty(LumoPassLogin.BaseURL))
        {
            Toast.Show(LocalizedUtil.T("Account_NeedsServices_Tip"));
            return;
        }
        string appId = Client.Ins?.Config?.LumoAppID is { Length: > 0 } id ? id : DesktopNativePlugin.LumoAppId;
        // The screen says itself how a sign-in went; the row follows the session.
        LumoPassUI.Show(appId, _ => Refresh());
    }

    /// <summary>The row: a light panel with the person badge, "Account", and the account's name at the right with a chevron.</summary>
    public static AccountRow Build(Node card, float top)
    {
        var button = DialogKit.TappableRow<Button>(card, "AccountRow", top, Height);
        var node = button.Node;
        DialogKit.RowBadge(node, "settings_icon_user");

        var label = DialogKit.Label(node, "Label", 48, DialogKit.Navy, "SettingDialog_Account_Text", TextAnchor.MiddleLeft);
        label.Node.Stretch();
        label.Node.OffsetMin = new Vector2(142, 0);
        label.Node.OffsetMax = new Vector2(-420, 0);

        var value = DialogKit.Label(node, "Value", 38, DialogKit.Muted, null, TextAnchor.MiddleRight);
        value.Node.Stretch();
        value.Node.OffsetMin = new Vector2(360, 0);
        value.Node.OffsetMax = new Vector2(-84, 0);
        value.HorizontalOverflow = HorizontalWrapMode.Overflow;

        var chevron = DialogKit.Label(node, "Chevron", 60, DialogKit.Faint, null, TextAnchor.MiddleCenter);
        chevron.Value = "›";
        chevron.Node.AnchorMin = new Vector2(1, 0.5f);
        chevron.Node.AnchorMax = new Vector2(1, 0.5f);
        chevron.Node.AnchoredPosition = new Vector2(-48, 4);
        chevron.Node.SizeDelta = new Vector2(60, 100);

        var row = node.AddComponent<AccountRow>();
        row.valueText = value;
        button.OnClick.AddListener(row.OnClick);
        return row;
    }
}

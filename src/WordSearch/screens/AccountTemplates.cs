/*
 * Builds in code the node trees of the sign-in screen, the advertisement dialog and the QR-code
 * dialog. Each template function creates the nodes, adds the dialog's own component to the root
 * and hands that component its fields, panels and button handlers. Register stores the templates
 * in Resources under the dialogs' names; Install does that first and then makes
 * AccountClientScreens current, which sends requests to the dialogs' Show methods or to the
 * default screens. Positions are a horizontal centre and a top edge that grows more negative down
 * the card.
 */
using System.Numerics;
using Game;
using GameClient;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The templates of the account sign-in screen, the house-advertisement dialog and the QR-code
/// dialog, and <see cref="AccountClientScreens"/>, which lets the network services open them.
/// </summary>
public static class AccountTemplates
{
    public const float FieldWidth = DialogKit.ContentWidth, FieldHeight = 120;

    /// <summary>Longest user name or password the fields take.</summary>
    public const int CharacterLimit = 16;

    /// <summary>Registers the three screens (and the QR dialog's backdrop when none is registered yet).</summary>
    public static void Register()
    {
        // These three are registered unconditionally, each under the same constant its template is
        // named with; only the backdrop below gives way to one that can already be loaded.
        Resources.Register(LumoPassUI.ITEM_NAME, LumoPassTemplate());
        Resources.Register(LumoAdDialog.TemplateName, LumoAdDialogTemplate());
        Resources.Register(QRCodeDialog.TemplateName, QRCodeDialogTemplate());
        if (Resources.TryLoad(QRCodeDialog.Backdrop, typeof(Template)) == null)
            Resources.Register(QRCodeDialog.Backdrop, Template.FromFunc(QRCodeDialog.Backdrop, world =>
            {
                // Black at 60% opacity over the whole parent; as a raycast target it takes the
                // touches that would otherwise reach what lies beneath.
                var root = new Node("AlphaBg", world);
                root.Stretch();
                var image = root.AddComponent<Image>();
                image.Color = new Color(0, 0, 0, 0.6f);
                image.RaycastTarget = true;
                return root;
            }));
    }

    /// <summary>Makes the network services open these screens (the toast, wait indicator and browser as before).</summary>
    public static void InstallClientScreens() => ClientScreens.Current = new AccountClientScreens();

    /// <summary>What the game scene does: registers the templates and puts the screens in the client services' reach.</summary>
    public static void Install()
    {
        // Templates go first, so a screen requested through ClientScreens.Current already has its
        // template registered.
        Register();
        InstallClientScreens();
    }

    // ---- account ----

    public static Template LumoPassTemplate() => Template.FromFunc(LumoPassUI.ITEM_NAME, world =>
    {
        // The screen has no backdrop of its own on the stack: its root dims and blocks what is under it.
        var root = DialogKit.Root(world, "LumoPass", LumoPassUI.CardHeight, out var card);
        var sheet = root.AddComponent<Image>();
        sheet.Color = new Color(0.06f, 0.08f, 0.2f, 0.55f);
        sheet.RaycastTarget = true;
        var ui = root.AddComponent<LumoPassUI>();

        // The four panels all stretch over the same card and overlap, so their offsets share one
        // origin and later panels lie above earlier ones. Only goAccount is switched off in the
        // template.
        var login = Panel(card, "goLogin");
        DialogKit.Title(login, "LumoPassUI_Login_Title");
        ui.inpLoginUserName = Field(login, "inpLoginUserName", "LumoPassUI_UserName", false, -170);
        ui.inpLoginPassword = Field(login, "inpLoginPassword", "LumoPassUI_Password", true, -320);
        Button(login, "BtnLogin", "LumoPassUI_Login_Btn", true, 0, -490, FieldWidth, ui.DoLogin);
        // Two buttons with a gap of 24 fill exactly one full row. With a FieldWidth of 824, half
        // is 400 and offset 212: the left button covers -412 to -12 and the right one 12 to 412.
        const float half = (FieldWidth - 24) / 2, offset = (half + 24) / 2;
        Button(login, "BtnShowRegister", "LumoPassUI_Register_Btn", false, -offset, -650, half, ui.ShowRegister);
        Button(login, "BtnQuickLogin", "LumoPassUI_Visitor_Btn", false, offset, -650, half, ui.DoQuickLogin);
        ui.goFindPasswordButton = Button(login, "BtnFindPassword", "LumoPassUI_FindPassword_Btn", false, 0, -810, FieldWidth, ui.DoFindPassword).Node;
        // The component keeps this link but not the one on the register panel, so a change made
        // through loginAgreement leaves the other link as it is.
        ui.loginAgreement = Link(login, "BtnUserAgreement", "LumoPassUI_Agreement", -980, ui.DoUserAgreement);

        var register = Panel(card, "goRegister");
        DialogKit.Title(register, "LumoPassUI_Register_Title");
        ui.inpRegisterUserName = Field(register, "inpRegisterUserName", "LumoPassUI_UserName", false, -170);
        ui.inpRegisterPassword = Field(register, "inpRegisterPassword", "LumoPassUI_Password", true, -320);
        ui.inpRegisterCheck = Field(register, "inpRegisterCheck", "LumoPassUI_PasswordAgain", true, -470);
        Button(register, "BtnRegister", "LumoPassUI_Register_Btn", true, 0, -640, FieldWidth, ui.DoRegister);
        Button(register, "BtnBackToLogin", "LumoPassUI_BackToLogin_Btn", false, 0, -800, FieldWidth, ui.ShowLogin);
        Link(register, "BtnUserAgreement", "LumoPassUI_Agreement", -980, ui.DoUserAgreement);

        // The find-password panel lies over the login panel (which stays as it was) until closed.
        var find = Panel(card, "goFindPassword");
        var findBack = find.AddComponent<Image>();
        // Borrows the look of the card's own face so the panel hides the login panel beneath.
        // Without a "Face" child or its Image, the sprite is null and the type Simple, which
        // leaves a plain white sheet instead of an exception.
        var face = card.Find("Face")?.GetComponent<Image>();
        findBack.Sprite = face?.Sprite;
        findBack.Type = face?.Type ?? ImageType.Simple;
        findBack.Color = Color.White;
        // Keeps touches from reaching the login fields and buttons that stay active under this
        // panel.
        findBack.RaycastTarget = true;
        DialogKit.Title(find, "LumoPassUI_FindPassword_Title");
        var hint = DialogKit.Label(find, "Hint", 40, DialogKit.Muted, "LumoPassUI_FindPassword_Hint");
        DialogKit.Place(hint.Node, 0, -150, FieldWidth, 110);
        var qr = DialogKit.Place(new Node("imgQRCode", find), 0, -280, 560, 560);
        ui.imgQRCode = qr.AddComponent<RawImage>();
        ui.imgQRCode.RaycastTarget = false;
        Button(find, "BtnBackToLogin", "LumoPassUI_BackToLogin_Btn", false, 0, -900, FieldWidth, ui.ShowLogin);
        // Signed in: who, the account page, another account, signing out.
        var account = Panel(card, "goAccount");
        DialogKit.Title(account, "LumoPassUI_Account_Title");
        var badge = DialogKit.Badge(account, "settings_icon_user", -160);
        var signedIn = DialogKit.Label(account, "SignedIn", 40, DialogKit.Muted, "LumoPassUI_SignedInAs_Text");
        DialogKit.Place(signedIn.Node, 0, -340, FieldWidth, 60);
        // Made without a text key, unlike the caption above it, because the name is known only at
        // run time; the component gets the label to fill in.
        ui.txtAccountName = DialogKit.Label(account, "Name", 64, DialogKit.Navy);
        DialogKit.Place(ui.txtAccountName.Node, 0, -400, FieldWidth, 90);
        ui.txtAccountHint = DialogKit.Label(account, "Hint", 36, DialogKit.Muted);
        DialogKit.Place(ui.txtAccountHint.Node, 0, -500, FieldWidth, 110);
        Button(account, "BtnUserCenter", "LumoPassUI_UserCenter_Btn", false, 0, -650, FieldWidth, ui.DoUserCenter);
        // Uses the same handler as the two back buttons, so signing out is not requested here;
        // DoSignOut is wired only to the button below.
        Button(account, "BtnSwitch", "LumoPassUI_Switch_Btn", false, 0, -800, FieldWidth, ui.ShowLogin);
        Button(account, "BtnSignOut", "LumoPassUI_SignOut_Btn", true, 0, -950, FieldWidth, ui.DoSignOut);
        // This panel has no background, so if it started active its labels and buttons would show
        // on top of the panels created before it.
        account.SetActive(false);

        // Last, so it stays above every panel.
        DialogKit.CloseButton(card);

        // The component was added before the panels existed, so these four references are unset
        // until here; code that runs while it is being added cannot use them.
        ui.goAccount = account;
        ui.goLogin = login;
        ui.goRegister = register;
        ui.goFindPassword = find;
        return root;
    });

    private static Node Panel(Node card, string name)
    {
        // Carries no Image, so by itself it neither draws nor takes touches; it only groups
        // children that are shown and hidden together.
        var panel = new Node(name, card);
        panel.Stretch();
        return panel;
    }

    private static Button Button(Node parent, string name, string key, bool primary, float x, float top, float width, Action onClick)
    {
        // The height is fixed at 124, so rows placed 150 apart leave a gap of 26 and rows 160
        // apart leave 36. Keep that in mind when moving a button.
        var button = DialogKit.PillButton(parent, name, key, primary, null, x, top, width, 124);
        button.OnClick.AddListener(onClick);
        return button;
    }

    private static Node Link(Node parent, string name, string key, float top, Action onClick)
    {
        var text = DialogKit.Label(parent, name, 36, DialogKit.Accent, key);
        DialogKit.Place(text.Node, 0, top, FieldWidth, 70);
        // The label is the node's only graphic, so it has to be a raycast target for the Button on
        // the same node to receive clicks.
        text.RaycastTarget = true;
        text.Node.AddComponent<Button>().OnClick.AddListener(onClick);
        return text.Node;
    }

    /// <summary>A rounded input row with a placeholder; password rows show asterisks. Both take at most 16 characters.</summary>
    public static InputField Field(Node parent, string name, string placeholderKey, bool password, float top)
    {
        var node = DialogKit.Place(new Node(name, parent), 0, top, FieldWidth, FieldHeight);
        var back = node.AddComponent<Image>();
        back.Sprite = DialogKit.Sprite("panel");
        back.Type = ImageType.Sliced;
        back.Color = DialogKit.RowColor;

        var textArea = new Node("Text", node);
        textArea.Stretch();
        // Insets the text by 40 on both sides, leaving FieldWidth - 80. The value and the
        // placeholder both stretch over this area, so typed text starts where the hint did.
        textArea.OffsetMin = new Vector2(40, 0);
        textArea.OffsetMax = new Vector2(-40, 0);
        var text = DialogKit.Label(textArea, "Value", 46, DialogKit.Navy, null, TextAnchor.MiddleLeft);
        text.Node.Stretch();
        // Lets a long value run on in one line instead of wrapping inside the single-row field.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var placeholder = DialogKit.Label(textArea, "Placeholder", 46, DialogKit.Faint, placeholderKey, TextAnchor.MiddleLeft);
        placeholder.Node.Stretch();

        // Added after the graphics it refers to. The character limit applies to every field made
        // here, while only password rows change the input type.
        var field = node.AddComponent<InputField>();
        field.TargetGraphic = back;
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.CharacterLimit = CharacterLimit;
        field.CaretColor = DialogKit.Accent;
        if (password) field.InputType = InputType.Password;
        return field;
    }

    // ---- house advertisement ----

    public static Template LumoAdDialogTemplate() => Template.FromFunc(LumoAdDialog.TemplateName, world =>
    {
        var root = DialogKit.Root(world, "LumoAdDialog", 1240, out var card);
        var dialog = root.AddComponent<LumoAdDialog>();
        // The goInstall and goView panels are created later and stretch over this button, but
        // having no Image they leave its touches alone. Giving either one a raycast-target
        // background would block closing.
        dialog.btnBack = DialogKit.CloseButton(card).Node;

        var picture = DialogKit.Place(new Node("img", card), 0, -160, DialogKit.ContentWidth, 760);
        dialog.img = picture.AddComponent<RawImage>();
        dialog.img.Color = Color.White;
        dialog.img.RaycastTarget = false;

        var title = DialogKit.Label(card, "Title", 56, DialogKit.Navy, "LumoAdDialog_Title");
        DialogKit.Place(title.Node, 0, -50, DialogKit.ContentWidth - 160, 84);
        // Both captions occupy the same place and both panels start active, so the dialog has to
        // hide one or the texts overprint. The picture ends at -920, the caption runs from -940 to
        // -1020 and the button from -1060 to -1184, inside a card 1240 high.
        var install = Panel(card, "goInstall");
        var installText = DialogKit.Label(install, "Text", 38, DialogKit.Muted, "LumoAdDialog_Install_Text");
        DialogKit.Place(installText.Node, 0, -940, DialogKit.ContentWidth, 80);
        var view = Panel(card, "goView");
        var viewText = DialogKit.Label(view, "Text", 38, DialogKit.Muted, "LumoAdDialog_View_Text");
        DialogKit.Place(viewText.Node, 0, -940, DialogKit.ContentWidth, 80);
        dialog.goInstall = install;
        dialog.goView = view;
        Button(card, "BtnReward", "LumoAdDialog_Content_BtnReward_Text", true, 0, -1060, DialogKit.ContentWidth, dialog.OnRewardBtnClick);
        return root;
    });

    // ---- QR code ----

    public static Template QRCodeDialogTemplate() => Template.FromFunc(QRCodeDialog.TemplateName, world =>
    {
        var root = DialogKit.Root(world, "QRCodeDialog", 900, out var card);
        var dialog = root.AddComponent<QRCodeDialog>();
        DialogKit.CloseButton(card);
        DialogKit.Title(card, "QRCodeDialog_Title");
        // Square, so the code is not distorted; it ends at -810 and leaves 90 of the card's 900
        // below it.
        var qr = DialogKit.Place(new Node("imgQRCode", card), 0, -170, 640, 640);
        dialog.imgQRCode = qr.AddComponent<RawImage>();
        dialog.imgQRCode.RaycastTarget = false;
        return root;
    });
}

/// <summary>The client services' screens with the account screen and the two advertisement dialogs in place.</summary>
public sealed class AccountClientScreens : IClientScreens
{
    /// <summary>
    /// One instance serves this object's whole life, so ShowWait and HideWait reach the same
    /// screens. Each InstallClientScreens call creates a new pair.
    /// </summary>
    private readonly DefaultClientScreens _base = new();

    public void ShowTip(string text) => _base.ShowTip(text);
    public void ShowWait() => _base.ShowWait();
    public void HideWait() => _base.HideWait();
    public void ShowQRCode(string url) => QRCodeDialog.Show(url);
    public void ShowLumoAdDialog(Action<bool> onReward) => LumoAdDialog.Show(onReward);
    /// <summary>
    /// The callback goes to the sign-in screen unchanged; its argument may be null, so callers must
    /// handle a result without login data.
    /// </summary>
    public void ShowLumoPassUI(string lumoAppID, Action<JObject?> onLogin) => LumoPassUI.Show(lumoAppID, onLogin);
    public void OpenURL(string url) => _base.OpenURL(url);
}

using System.Numerics;
using Game;
using VPlugin.Localization;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The templates of the settings and pause dialogs, the rating dialog, the two update dialogs and
/// the dimming backdrop under dialogs.
/// </summary>
public static class SettingsTemplates
{
    /// <summary>
    /// Registers every template by its screen name (the backdrop only when none is registered
    /// yet) (the play screen's pause button opens the pause dialog itself).
    /// </summary>
    public static void Register()
    {
        if (Resources.TryLoad(OverlayDialogs.Backdrop, typeof(Template)) == null)
            Resources.Register(OverlayDialogs.Backdrop, DialogKit.BackdropTemplate());
        Resources.Register(SettingDialog.TemplateName, SettingDialogTemplate());
        Resources.Register(PauseDialog.TemplateName, PauseDialogTemplate());
        Resources.Register(ResetProgressDialog.TemplateName, ResetProgressDialogTemplate());
        Resources.Register(CommentGameDialog.TemplateName, CommentGameDialogTemplate());
        Resources.Register(HotUpdateDialog.TemplateName, HotUpdateDialogTemplate());
        Resources.Register(MainPackageUpdateDialog.TemplateName, MainPackageUpdateDialogTemplate());
    }

    // ---- settings ----

    /// <summary>
    /// Title and close button, then a column of rows (the music, sound, colour-blind strokes,
    /// words from either end and ads switches, tutorial and feedback side by side, the account
    /// row, online services, reset progress, rate), the version line.
    /// A new row is one more line in the column; the card grows with it and scrolls when the
    /// screen is too low for it.
    /// </summary>
    public static Template SettingDialogTemplate() => Template.FromFunc(SettingDialog.TemplateName, world =>
    {
        var root = DialogKit.Root(world, "SettingDialog", 1394, out var card);
        var dialog = root.AddComponent<SettingDialog>();
        DialogKit.Title(card, "SettingDialog_Title");
        DialogKit.CloseButton(card);
        var rows = new DialogColumn(card, 170, 110);
        dialog.musicToggle = rows.Switch("MusicToggle", "SettingDialog_Music_Text", "settings_icon_music");
        dialog.sfxToggle = rows.Switch("SfxToggle", "SettingDialog_Sound_Text", "settings_icon_sound");
        dialog.colorBlindToggle = rows.Switch("ColorBlindToggle", "SettingDialog_ColorBlind_Text", "settings_icon_eye");
        dialog.eitherEndToggle = rows.Switch("EitherEndToggle", "SettingDialog_EitherEnd_Text", "settings_icon_restart");
        dialog.adsToggle = rows.Switch("AdsToggle", "SettingDialog_Ads_Text", "settings_icon_play");

        var (howTo, feedback) = rows.Pair(
            ("HowToPlayBtn", "SettingDialog_HowToPlay_Text", false, "settings_icon_help"),
            ("FeedBackBtn", "SettingDialog_Feedback_Text", false, "settings_icon_feedback"), gap: DialogColumn.GroupGap);
        howTo.OnClick.AddListener(dialog.OnHowToPlay);
        dialog.feedBackBtn = feedback;
        dialog.feedBackBtn.OnClick.AddListener(dialog.OnFeedbackClick);
        FeedbackDot.Add(dialog.feedBackBtn.Node);
        AccountRow.Build(rows.Content, rows.Take(AccountRow.Height));
        dialog.servicesBtn = rows.Pill("ServicesBtn", "SettingDialog_Services_Text", false, "settings_icon_download");
        dialog.servicesBtn.OnClick.AddListener(dialog.OnServicesClick);
        dialog.resetProgressBtn = rows.Pill("ResetProgressBtn", "SettingDialog_ResetProgress_Text", false, "settings_icon_trash");
        dialog.resetProgressBtn.OnClick.AddListener(dialog.OnResetProgressClick);
        dialog.rateUsBtn = rows.Pill("RateUsBtn", "SettingDialog_RateUs_Text", true, "settings_icon_star", 132, gap: 40);
        dialog.rateUsBtn.OnClick.AddListener(dialog.OnRateusBtnClick);

        dialog.versionText = DialogKit.VersionLine(card, 44);
        return root;
    });

    /// <summary>A badge, "Reset progress?", what is lost, then Cancel and Reset.</summary>
    public static Template ResetProgressDialogTemplate() => Template.FromFunc(ResetProgressDialog.TemplateName, world =>
    {
        var root = DialogKit.Root(world, "ResetProgressDialog", 860, out var card);
        var dialog = root.AddComponent<ResetProgressDialog>();
        DialogKit.Badge(card, "settings_icon_trash", -64);
        DialogKit.Title(card, "ResetProgressDialog_Title", -240);
        dialog.content = DialogKit.Content(card, "ResetProgressDialog_Content", 40, -330, 300);
        var cancel = DialogKit.PillButton(card, "CancelBtn", "ResetProgressDialog_CancelBtn_Text", true, null, -DialogKit.HalfOffset, -660, DialogKit.HalfWidth, 140);
        // Cancel is the dialog's way back: the back key presses it too.
        cancel.Node.AddComponent<MenuBackBtn>();
        var reset = DialogKit.PillButton(card, "ResetBtn", "ResetProgressDialog_ResetBtn_Text", false, null, DialogKit.HalfOffset, -660, DialogKit.HalfWidth, 140);
        reset.OnClick.AddListener(dialog.OnResetClick);
        return root;
    });

    // ---- pause ----

    /// <summary>Title and close button, then a column: the two switches, tutorial and feedback side by side, home and resume.</summary>
    public static Template PauseDialogTemplate() => Template.FromFunc(PauseDialog.TemplateName, world =>
    {
        var root = DialogKit.Root(world, "PauseDialog", 1000, out var card);
        var dialog = root.AddComponent<PauseDialog>();
        DialogKit.Title(card, "PauseDialog_Title");
        DialogKit.CloseButton(card);
        var rows = new DialogColumn(card, 170, 110);
        dialog.musicToggle = rows.Switch("MusicToggle", "PauseDialog_Music_Text", "settings_icon_music");
        dialog.sfxToggle = rows.Switch("SfxToggle", "PauseDialog_Sound_Text", "settings_icon_sound");

        var (howTo, feedback) = rows.Pair(
            ("HowToPlayBtn", "PauseDialog_HowToPlay_Text", false, "settings_icon_help"),
            ("FeedBackBtn", "PauseDialog_Feedback_Text", false, "settings_icon_feedback"), gap: DialogColumn.GroupGap);
        howTo.OnClick.AddListener(dialog.OnHowToPlayBtnClick);
        dialog.feedBackBtn = feedback;
        dialog.feedBackBtn.OnClick.AddListener(dialog.OnFeedBackBtnClick);
        FeedbackDot.Add(dialog.feedBackBtn.Node);
        rows.Pill("PrintBtn", "PauseDialog_Print_Text", false, "settings_icon_download").OnClick.AddListener(dialog.OnPrintBtnClick);

        var (home, resume) = rows.Pair(
            ("HomeBtn", "PauseDialog_HomeBtn_Text", false, "settings_icon_home"),
            ("ResumeBtn", "PauseDialog_ResumeBtn_Text", true, "settings_icon_play"), 140, gap: 76);
        home.OnClick.AddListener(dialog.OnHomeBtnClick);
        resume.Node.AddComponent<MenuBackBtn>();

        dialog.versionText = DialogKit.VersionLine(card, 44);
        return root;
    });

    // ---- rating ----

    /// <summary>Title, the question, five stars, the reward line with a diamond, then "not now" and "rate".</summary>
    public static Template CommentGameDialogTemplate() => Template.FromFunc(CommentGameDialog.TemplateName, world =>
    {
        // DialogKit.CloseButton is not called here, unlike in settings and pause, so the two pills
        // at the bottom are the ways out that this card offers.
        var root = DialogKit.Root(world, "CommentGameDialog", 900, out var card);
        var dialog = root.AddComponent<CommentGameDialog>();
        DialogKit.Title(card, "CommentGameDialog_Title", -60);
        DialogKit.Content(card, "CommentGameDialog_Content", 42, -170, 120);

        // The width is exactly five cells of 138, so the row has to be widened together with the
        // star count.
        var row = DialogKit.Place(new Node("StarGroup", card), 0, -330, 5 * 138, 138);
        var group = row.AddComponent<StarGroup>();
        var stars = new Star[5];
        for (int i = 0; i < stars.Length; i++)
        {
            // Anchored to the left middle of the row, with the centre half a cell in: 69, 207,
            // 345, 483, 621. The third star lands in the middle of the 690 wide row and the last
            // one ends at its right edge.
            var node = new Node("Star" + (i + 1), row)
            {
                AnchorMin = new Vector2(0, 0.5f),
                AnchorMax = new Vector2(0, 0.5f),
                AnchoredPosition = new Vector2(69 + 138 * i, 0),
                SizeDelta = new Vector2(138, 138),
            };
            // A fully transparent image gives the button a surface of the whole 138 cell, a little
            // larger than the 124 pictures, so neighbouring stars leave no dead gap between them.
            var hit = node.AddComponent<Image>();
            hit.Color = Color.White.WithAlpha(0);
            var button = node.AddComponent<Button>();
            // The button's own colour change is turned off; the press shows as a shrink to 0.88
            // instead.
            button.Transition = SelectableTransition.None;
            node.AddComponent<UIButtonScale>().pressed = new Vector3(0.88f, 0.88f, 1);
            // A copy for each pass, because the lambda captures the variable and not its value.
            // With i itself every star would report 5, the value after the loop.
            int index = i;
            button.OnClick.AddListener(() => group.OnStarClick(index));
            var star = node.AddComponent<Star>();
            // Both pictures have the same size and the same parent, and neither is hidden here;
            // the star holds the two nodes so that its look can be switched.
            star.unactive = DialogKit.Icon(node, "Unactive", "settings_star_off", 124, Color.White).Node;
            star.active = DialogKit.Icon(node, "Active", "settings_star_on", 124, Color.White).Node;
            stars[i] = star;
        }
        // Set only after the loop has filled the array. The click listeners hold the group, not
        // the array, so they need it only when a star is pressed.
        group.stars = stars;
        dialog.StarGroup = group;

        var reward = DialogKit.Place(new Node("Reward", card), 0, -500, DialogKit.ContentWidth, 110);
        var pill = reward.AddComponent<Image>();
        pill.Sprite = DialogKit.Sprite("pill");
        pill.Type = ImageType.Sliced;
        pill.Color = Color.FromHex("#FFF6DB");
        // The pill is decoration and must not catch touches.
        pill.RaycastTarget = false;
        var line = new Node("Line", reward);
        line.Stretch();
        DialogKit.CentredRow(line, 16);
        var gem = DialogKit.Icon(line, "Diamond", "diamond", 60, Color.White);
        // The picture has no text to measure, so its 60 by 60 is stated for the row layout. With
        // the label fitted to its text, gem and words are centred together as a pair, whatever the
        // length of the translation.
        var gemSize = gem.Node.AddComponent<LayoutElement>();
        gemSize.PreferredWidth = 60;
        gemSize.PreferredHeight = 60;
        var text = DialogKit.FitWidth(DialogKit.Label(line, "Text", 34, Color.FromHex("#9A6B00")));
        dialog.text = text;
        // The dialog gets the whole pill as well as the label, so background, gem and text can be
        // hidden together.
        dialog.textLine = reward;

        var later = DialogKit.PillButton(card, "BackBtn", "CommentGameDialog_LaterBtn_Text", false, null, -DialogKit.HalfOffset, -690, DialogKit.HalfWidth, 140);
        later.OnClick.AddListener(dialog.OnBackBtnClick);
        var rate = DialogKit.PillButton(card, "RateUsBtn", "CommentGameDialog_RateBtn_Text", true, "settings_icon_star", DialogKit.HalfOffset, -690, DialogKit.HalfWidth, 140);
        rate.OnClick.AddListener(dialog.OnRateUsBtnClick);
        // without the reward line the buttons come up under the stars, as far from them as they were from the line
        var rewardBand = reward.AddComponent<CardBand>();
        rewardBand.card = card;
        // The stars end at -330 - 138 = -468 and the reward line at -500 - 110 = -610, 80 above
        // the buttons at -690. Raised by 142 the buttons start at -548, again 80 below the stars.
        // Recalculate this when any of those offsets changes.
        rewardBand.band = 142;
        // Whatever is placed under the reward line later has to be listed here too, or it stays
        // behind when the line is gone.
        rewardBand.below = [later.Node, rate.Node];
        return root;
    });

    // ---- updates ----

    /// <summary>A restart badge, the title, the message, the version and the restart button.</summary>
    public static Template HotUpdateDialogTemplate() => Template.FromFunc(HotUpdateDialog.TemplateName, world =>
    {
        // The restart button is the only control on this card; neither a close button nor a
        // "later" pill is built.
        var root = DialogKit.Root(world, "HotUpdateDialog", 840, out var card);
        var dialog = root.AddComponent<HotUpdateDialog>();
        DialogKit.Badge(card, "settings_icon_restart", -64);
        DialogKit.Title(card, "HotUpdateDialog_Title", -240);
        DialogKit.Content(card, "HotUpdateDialog_Content", 42, -340, 130);
        // The label is made without a text; the dialog gets it in versionText to fill in.
        dialog.versionText = DialogKit.Label(card, "Version", 38, DialogKit.Accent);
        DialogKit.Place(dialog.versionText.Node, 0, -490, DialogKit.ContentWidth, 56);
        var ok = DialogKit.PillButton(card, "OkBtn", "HotUpdateDialog_OkBtn_Text", true, "settings_icon_restart", 0, -610, 520, 140);
        ok.OnClick.AddListener(dialog.OnOkClicked);
        return root;
    });

    /// <summary>A download badge and the close button, the title, the message, the new version, then "later" and "update".</summary>
    public static Template MainPackageUpdateDialogTemplate() => Template.FromFunc(MainPackageUpdateDialog.TemplateName, world =>
    {
        var root = DialogKit.Root(world, "MainPackageUpdateDialog", 900, out var card);
        var dialog = root.AddComponent<MainPackageUpdateDialog>();
        DialogKit.Badge(card, "settings_icon_download", -64);
        DialogKit.Title(card, "MainPackageUpdateDialog_Title", -240);
        // The message box is 160 high against 130 in the restart dialog and ends at -500, which is
        // why the version line and the buttons below sit lower than there.
        DialogKit.Content(card, "MainPackageUpdateDialog_Content", 42, -340, 160);
        dialog.versionText = DialogKit.Label(card, "Version", 38, DialogKit.Accent);
        DialogKit.Place(dialog.versionText.Node, 0, -530, DialogKit.ContentWidth, 56);

        // Declining goes through this pill, named CloseBtn, and the dialog's own handler;
        // DialogKit.CloseButton is not used on this card.
        var later = DialogKit.PillButton(card, "CloseBtn", "MainPackageUpdateDialog_CloseBtn_Text", false, null, -DialogKit.HalfOffset, -656, DialogKit.HalfWidth, 140);
        later.OnClick.AddListener(dialog.OnCloseClcked);
        var update = DialogKit.PillButton(card, "UpdateBtn", "MainPackageUpdateDialog_UpdateBtn_Text", true, "settings_icon_download", DialogKit.HalfOffset, -656, DialogKit.HalfWidth, 140);
        update.OnClick.AddListener(dialog.OnUpdateClicked);
        return root;
    });
}

/*
 * Gives code fixed names for its translated texts and fills the table in which they are looked up.
 * The loaders pass a table name to LocalizedDict.Load, which merges the table's members into one
 * process-wide map; LocalizedDict.Localized, or its short forms in LocalizedUtil, then turns a key
 * into text. Set Localization.Language before loading, since the folder is chosen at the time of
 * the call, and load before the first lookup.
 */
namespace VPlugin.Localization;

/// <summary>The string keys used by code (each value equals its name) and the loaders of the text tables.</summary>
public static class LString
{
    /// <summary>
    /// Keys are compared ordinally, so spelling and letter case must match the table's member name.
    /// A key with no entry, or an empty one, is logged and shown on screen as the key itself.
    /// </summary>
    public const string LumoAdDialog_Content_BtnReward_Text = "LumoAdDialog_Content_BtnReward_Text";
    public const string LumoPass_Login_Title = "LumoPass_Login_Title";
    public const string LumoPass_Login_UserName_UserNameInit = "LumoPass_Login_UserName_UserNameInit";
    public const string LumoPass_Login_Password_PasswordInit = "LumoPass_Login_Password_PasswordInit";
    public const string LumoPass_Login_LoginButton_Text = "LumoPass_Login_LoginButton_Text";
    public const string LumoPass_Login_QuickLoginButton_Text = "LumoPass_Login_QuickLoginButton_Text";
    public const string LumoPass_Login_FindPasswordButton = "LumoPass_Login_FindPasswordButton";
    public const string LumoPass_Login_RegisterButton_Text = "LumoPass_Login_RegisterButton_Text";
    public const string LumoPass_Register_Title = "LumoPass_Register_Title";
    public const string LumoPass_Register_UserName_UserNameInit = "LumoPass_Register_UserName_UserNameInit";
    public const string LumoPass_Register_Password_PasswordInit = "LumoPass_Register_Password_PasswordInit";
    public const string LumoPass_Register_Check_PasswordInit = "LumoPass_Register_Check_PasswordInit";
    public const string LumoPass_Register_UserAgreement = "LumoPass_Register_UserAgreement";
    public const string LumoPass_FindPassword_Tip = "LumoPass_FindPassword_Tip";
    public const string QRCodeDialog_Pos_Tip = "QRCodeDialog_Pos_Tip";
    public const string GAMECLIENT_LUMOPASSLOGIN_REQUESTCALLBACK = "GAMECLIENT_LUMOPASSLOGIN_REQUESTCALLBACK";
    /// <summary>
    /// The number is part of the key: a missing "_1" entry does not fall back to the unnumbered
    /// one.
    /// </summary>
    public const string GAMECLIENT_LUMOPASSLOGIN_REQUESTCALLBACK_1 = "GAMECLIENT_LUMOPASSLOGIN_REQUESTCALLBACK_1";
    public const string UI_LUMOPASSUI_DOLOGIN = "UI_LUMOPASSUI_DOLOGIN";
    public const string UI_LUMOPASSUI_DOLOGIN_1 = "UI_LUMOPASSUI_DOLOGIN_1";
    public const string UI_LUMOPASSUI_DOREGISTER = "UI_LUMOPASSUI_DOREGISTER";
    public const string UI_LUMOPASSUI_DOREGISTER_1 = "UI_LUMOPASSUI_DOREGISTER_1";
    public const string UI_LUMOPASSUI_DOREGISTER_2 = "UI_LUMOPASSUI_DOREGISTER_2";
    public const string UI_LUMOPASSUI_DOREGISTER_3 = "UI_LUMOPASSUI_DOREGISTER_3";
    public const string UI_LOCALIZATIONBOARD_ONUISHOW = "UI_LOCALIZATIONBOARD_ONUISHOW";
    public const string UI_LOCALIZATIONBOARD_ONUISHOW_1 = "UI_LOCALIZATIONBOARD_ONUISHOW_1";
    public const string UI_LOCALIZATIONBOARD_ONUISHOW_2 = "UI_LOCALIZATIONBOARD_ONUISHOW_2";
    public const string UI_LOCALIZATIONBOARD_ONUISHOW_3 = "UI_LOCALIZATIONBOARD_ONUISHOW_3";
    public const string UI_LOCALIZATIONBOARD_ONUISHOW_4 = "UI_LOCALIZATIONBOARD_ONUISHOW_4";
    public const string UI_LOCALIZATIONBOARD_ONUISHOW_5 = "UI_LOCALIZATIONBOARD_ONUISHOW_5";
    public const string UI_LOCALIZATIONBOARD_ONUISHOW_6 = "UI_LOCALIZATIONBOARD_ONUISHOW_6";
    public const string fadsf = "fadsf";
    public const string LocalizationBoard_Text = "LocalizationBoard_Text";
    public const string LocalizationBoard_Text_4 = "LocalizationBoard_Text_4";
    public const string MainBoard_Button_Text = "MainBoard_Button_Text";

    /// <summary>The main table of the game, loaded once at start-up.</summary>
    public const string LumoText = "LumoText";

    /// <summary>The table of texts used by scripts.</summary>
    public const string ScriptText = "ScriptText";

    /// <summary>The table of texts taken from the screen templates.</summary>
    public const string UIText = "UIText";

    /// <summary>
    /// With the language en this tries "en/LumoText", then "LumoText". A missing or malformed table
    /// is only logged, so the caller gets no sign of failure.
    /// </summary>
    public static void Load_LumoText() => LocalizedDict.Load(LumoText);

    /// <summary>
    /// A key already loaded from another table is logged and overwritten, so the order of the
    /// loaders decides which text wins.
    /// </summary>
    public static void Load_ScriptText() => LocalizedDict.Load(ScriptText);

    /// <summary>
    /// Loading again after a language change leaves old translations under keys the new table
    /// lacks; LocalizedDict.UnLoad clears them, but empties the other tables' entries too.
    /// </summary>
    public static void Load_UIText() => LocalizedDict.Load(UIText);
}

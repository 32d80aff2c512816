using System.Globalization;
using Game;
using GameClient;
using UI;
using VPlugin.HotUpdate;
using VPlugin.Localization;
using WordSearch.Engine;

namespace WordSearch.Tests.AppRoot;

/// <summary>
/// The process-wide state that running the game scene changes: the screens it registers, the
/// language and culture, the updater's and the play screen's static hooks. Made before the scene
/// runs, it keeps what was there; <see cref="Dispose"/> resets the hooks and puts the rest back.
/// </summary>
internal sealed class GameSceneState : IDisposable
{
    /// <summary>The resources the game scene registers (its screens), put back as they were afterwards.</summary>
    public static readonly string[] SceneResources =
    [
        CommonTip.TemplateName, WaitTip.TemplateName, Black.TemplateName, .. ScreenTemplates.Names,
        HallBoard.ScreenName, DailyBonusDialog.ScreenName, ThemeBoard.ScreenName, ThemeUnLockDialog.ScreenName,
        DifficultyBoard.ScreenName, TutorialDialog.ScreenName, ThemeItem.LockMaterial, SettingDialog.TemplateName,
        PauseDialog.TemplateName, CommentGameDialog.TemplateName, HotUpdateDialog.TemplateName, MainPackageUpdateDialog.TemplateName,
        StorageNoticeDialog.ScreenName,
    ];

    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly LanguageEnum _language = Localization.Language;
    private readonly Dictionary<string, object?> _templatesBefore = new();

    public GameSceneState()
    {
        foreach (string name in SceneResources)
            _templatesBefore[name] = Resources.TryLoad(name, typeof(object));
    }

    public void Dispose()
    {
        ModMenu.passUpdateTime = 0;
        UpdateManager.Reset();
        AnalytcsModule.PatchVersionCode = () => 0;
        LocalizedDict.UnLoad();
        UpdateHooks.Reset();
        MainStack.Locator = null;
        PlayServices.Reset();
        StaticData.DiamondFlight = null;
        foreach (var (name, before) in _templatesBefore)
        {
            if (before is null) Resources.Unregister(name);
            else Resources.Register(name, before);
        }
        Localization.Init(_language);
        CultureInfo.CurrentCulture = _culture;
    }

    /// <summary>Copies a folder with everything in it (the shipped content, to a test's own copy).</summary>
    public static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}

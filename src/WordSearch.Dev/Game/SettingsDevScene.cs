using System.Numerics;
using Game;
using WordSearch.Engine;
using UI;
using GameClient;

namespace WordSearch.Dev;

/// <summary>
/// The developer scene "dev-settings": the main screen stack (whose start-up loads the texts and
/// starts the client services) on the play screen's background with the audio manager, and a
/// column of buttons that open the
/// settings, pause, rating and update dialogs. The environment variable WORDSEARCH_DEV_DIALOG
/// (settings, settings-off, tutorial, pause, rating, rating-3, hotupdate, mainupdate) opens one of them at once.
/// </summary>
public static class SettingsDevScene
{
    public const string SceneName = "dev-settings";

    /// <summary>Which dialog the developer scene opens at once: settings, pause, reset, rating, hotupdate or mainupdate.</summary>
    public const string DevDialogVariable = "WORDSEARCH_DEV_DIALOG";

    public static void Register(World world) => world.RegisterScene(SceneName, Build);

    private static void Build(World world)
    {
        UiSystem.Install(world);
        SettingsTemplates.Register();
        // The tutorial the dialogs open belongs to the theme screens' templates.
        if (Resources.TryLoad(TutorialDialog.ScreenName, typeof(Template)) == null)
            Resources.Register(TutorialDialog.ScreenName, TutorialLayout.TutorialDialogTemplate());

        using (world.BeginBuild())
        {
            AudioManager.Create(world, null, "Audio/bgm_calm");

            var back = new Node("Background", world);
            back.AddComponent<Canvas>().SortingOrder = -10;
            DesignCanvas.Scale(back);
            var image = new Node("Image", back);
            image.Stretch();
            var bg = image.AddComponent<Image>();
            bg.Sprite = PlayLayout.Sprite("play_background");
            bg.RaycastTarget = false;

            var menu = new Node("DevMenu", back);
            menu.Stretch();
            var title = DialogKit.Label(menu, "Title", 64, DialogKit.Navy);
            title.Value = "Dialogs";
            DialogKit.Place(title.Node, 0, -160, 900, 90);
            var entries = new (string Label, Action Open)[]
            {
                ("Settings", SettingDialog.Show),
                ("Pause", PauseDialog.Show),
                ("Rating", () => CommentGameDialog.Open()),
                ("Resource update", HotUpdateDialog.Show),
                ("New version", () => MainPackageUpdateDialog.Show(10203)),
            };
            for (int i = 0; i < entries.Length; i++)
            {
                var button = DialogKit.PillButton(menu, "Open" + i, null, i == 0, null, 0, -320 - 170 * i, 640, 130);
                button.Node.GetComponentInChildren<Text>()!.Value = entries[i].Label;
                if (i > 0) button.Node.Find("Face")!.GetComponent<Image>()!.Color = Color.White;
                button.OnClick.AddListener(entries[i].Open);
            }

            var stackNode = new Node("ModMenu", world);
            stackNode.AddComponent<Canvas>();
            DesignCanvas.Scale(stackNode);
            stackNode.AddComponent<ModMenu>().isAppRoot = true;
            stackNode.AddComponent<DevDialogOpener>();
        }
    }


    // "settings-off" shows the settings with the music switched off, "rating-3" the rating at three
    // stars, "rating-paid" the rating once its reward has been paid.
    private static System.Collections.IEnumerator OpenFromEnvironment()
    {
        switch (Environment.GetEnvironmentVariable(DevDialogVariable)?.Trim().ToLowerInvariant())
        {
            case "settings": SettingDialog.Show(); break;
            case "settings-off":
                if (AudioManager.Ins is { } audio) audio.MusicPlayer.Vol = 0;
                SettingDialog.Show();
                break;
            case "pause": PauseDialog.Show(); break;
            case "reset": ResetProgressDialog.Show(); break;
            case "tutorial":
                SettingDialog.Show();
                TutorialDialog.Show();
                break;
            case "rating": CommentGameDialog.Open(); break;
            case "rating-paid":
                CommentGameDialog.IsGetFullStarReward = true;
                CommentGameDialog.Open();
                break;
            case "rating-3":
                var group = CommentGameDialog.Open()?.GetComponent<CommentGameDialog>()?.StarGroup;
                yield return null;
                yield return null;
                if (group != null) group.Value = 3;
                break;
            case "hotupdate": HotUpdateDialog.Show(); break;
            case "mainupdate": MainPackageUpdateDialog.Show(10203); break;
        }
    }

    /// <summary>Opens the dialog named in the environment on the scene's first frame.</summary>
    private sealed class DevDialogOpener : Component
    {
        protected override void Start() => StartRoutine(OpenFromEnvironment());
    }
}

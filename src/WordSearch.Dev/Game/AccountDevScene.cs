using System.Numerics;
using Game;
using GameClient;
using VPlugin.Data.Json;
using WordSearch.Engine;
using UI;

namespace WordSearch.Dev;

/// <summary>
/// The developer scene "dev-account": the main screen stack on the play screen's background with
/// the account screen open. The environment variable WORDSEARCH_DEV_ACCOUNT picks what is shown:
/// login (the default), register, find (the find-password panel), ad (a house advertisement with a
/// local picture) or qr (the QR-code dialog). Nothing is sent to any service.
/// </summary>
public static class AccountDevScene
{
    public const string SceneName = "dev-account";
    public const string Variable = "WORDSEARCH_DEV_ACCOUNT";

    public static void Register(World world) => world.RegisterScene(SceneName, Build);

    private static void Build(World world)
    {
        UiSystem.Install(world);
        SettingsTemplates.Register();
        AccountTemplates.Register();
        using (world.BeginBuild())
        {
            var back = new Node("Background", world);
            back.AddComponent<Canvas>().SortingOrder = -10;
            DesignCanvas.Scale(back);
            var image = new Node("Image", back);
            image.Stretch();
            var bg = image.AddComponent<Image>();
            bg.Sprite = PlayLayout.Sprite("play_background");
            bg.RaycastTarget = false;

            var stackNode = new Node("ModMenu", world);
            stackNode.AddComponent<Canvas>();
            DesignCanvas.Scale(stackNode);
            stackNode.AddComponent<ModMenu>().isAppRoot = true;
            stackNode.AddComponent<Opener>();
        }
    }


    /// <summary>A soft blue-to-lavender picture standing in for a downloaded advertisement.</summary>
    private static Texture2D SamplePicture()
    {
        const int w = 380, h = 380;
        var pixels = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                float t = (x + y) / (float)(w + h);
                pixels[i] = (byte)(90 + 120 * t);
                pixels[i + 1] = (byte)(120 + 60 * t);
                pixels[i + 2] = 240;
                pixels[i + 3] = 255;
            }
        return new Texture2D("dev_ad", w, h, pixels);
    }

    private static System.Collections.IEnumerator Open()
    {
        yield return null;
        string what = Environment.GetEnvironmentVariable(Variable)?.Trim().ToLowerInvariant() ?? "login";
        switch (what)
        {
            case "ad":
                var ad = new LumoAdInfo(JObject.Parse("{\"id\":1,\"type\":1,\"url\":\"https://example.com/app\",\"img\":\"\"}")!);
                ad.ADTexture = SamplePicture();
                LumoAdDialog.AdSource = () => ad;
                LumoAdDialog.Show(_ => { });
                break;
            case "qr":
                QRCodeDialog.Show("https://example.com/user/my.html");
                break;
            default:
                LumoPassUI.Show("dev", _ => { });
                yield return null;
                var ui = ModMenu.Ins?.TopPage?.Last?.GetComponent<LumoPassUI>();
                if (ui == null) break;
                if (what == "register") ui.ShowRegister();
                if (what == "find") ui.ShowFindPassword();
                break;
        }
    }

    private sealed class Opener : Component
    {
        protected override void Start() => StartRoutine(Open());
    }
}

using System.Diagnostics;
using System.Globalization;
using Game;
using WordSearch.Engine;

namespace PrefsCrashChild;

/// <summary>
/// Plays the game headless on a preference file, making one change after another with a seeded
/// random choice: finishing levels (chapter rewards), finishing Hard theme boards (30 diamonds),
/// buying themes with diamonds, watching videos towards a 380 theme (the third unlocks it; so a
/// theme unlocked with fewer than three videos was bought),
/// buying hints (160 diamonds, counted under "crash_hints" in the same transaction), the letter
/// size, the rating flag and the free-diamond button's reward (its diamonds and claim count). At
/// start it prints "loaded STATE", then "ack STATE" after each call has returned, until it is
/// killed (or a minute passes).
/// STATE: level=N plays=N diamonds=N hints=N free=N font=N rate=B unlocked=A,B ads=A:N,B:N
/// </summary>
public static class GameCrash
{
    public const string HintsKey = "crash_hints";
    public const int VideoThemeCost = 380;

    public static int Run(string prefsFile, int seed)
    {
        Log.ConsoleEnabled = false;
        Prefs.Open(prefsFile);
        if (!Prefs.Store.IsPersistent)
        {
            Console.Error.WriteLine("the store did not open on its file");
            return 3;
        }
        using var host = new HeadlessHost();
        var gc = GameController.CreateFromContent(host.World);
        host.Step();
        if (GameController.Ins != gc || !gc.IsLoaded)
        {
            Console.Error.WriteLine("the game did not start");
            return 4;
        }
        Console.Out.WriteLine("loaded " + State(gc));

        // the free-diamond button's reward, as its video callback pays it
        var freeDiamond = new Node("FreeDiamond", host.World).AddComponent<UI.FreeDiamond>();
        var grant = typeof(UI.FreeDiamond).GetMethod("Grant", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        host.Step();

        var random = new System.Random(seed);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromMinutes(1))
        {
            if (Step(gc, random, () => grant.Invoke(freeDiamond, null)))
                Console.Out.WriteLine("ack " + State(gc));
        }
        return 0;
    }

    private static bool Step(GameController gc, System.Random random, Action freeDiamonds)
    {
        switch (random.Next(9))
        {
            case 8:
                freeDiamonds();
                return true;
            case 0:
            case 1:
                if (gc.CurrentLevel == gc.MaxLevel) return false;
                gc.CurrentGameMode = GameMode.Level;
                gc.EndGame();
                return true;
            case 2:
                gc.CurrentGameMode = GameMode.Theme;
                gc.CurrentDifficulty = Difficulty.Hard;
                gc.CurrentTheme = gc.UnlockThemesSet.First();
                gc.EndGame();
                return true;
            case 3:
            {
                int balance = StaticData.DiamondNum;
                var theme = gc.Themes.FirstOrDefault(t => !gc.IsUnlock(t) && t.UnlockCost <= balance);
                if (theme == null) return false;
                return gc.UnlockTheme(theme) == UnlockState.Succeed;
            }
            case 4:
            {
                var theme = gc.Themes.FirstOrDefault(t => !gc.IsUnlock(t) && t.UnlockCost == VideoThemeCost);
                if (theme == null) return false;
                // what the unlock dialog does when a video was watched to its end
                gc.Commit(() =>
                {
                    gc.LookAd(theme);
                    if (gc.GetLookedTimes(theme) >= 3 && gc.FreeUnlockTheme(theme) == UnlockState.Succeed)
                        gc.CutUnLockedThemes.Add(theme);
                });
                return true;
            }
            case 5:
                if (StaticData.DiamondNum < gc.tipCoast) return false;
                // what the hint button does, with the hint counted beside it
                PlayerPrefsAES.WriteTogether(() =>
                {
                    StaticData.AddDiamonds(-gc.tipCoast);
                    PlayerPrefsAES.SetInt(HintsKey, PlayerPrefsAES.GetInt(HintsKey, 0) + 1);
                });
                return true;
            case 6:
                gc.CurrentFontSize = (FontSize)(((int)gc.CurrentFontSize + 1) % 3);
                return true;
            default:
                if (gc.IsRate) return false;
                gc.IsRate = true;
                return true;
        }
    }

    private static string State(GameController gc)
    {
        string I(long v) => v.ToString(CultureInfo.InvariantCulture);
        var unlocked = string.Join(",", gc.UnlockThemesSet.Select(t => t.Name).Order(StringComparer.Ordinal));
        var ads = string.Join(",", gc.Themes.Where(t => gc.GetLookedTimes(t) > 0)
            .Select(t => t.Name + ":" + I(gc.GetLookedTimes(t))).Order(StringComparer.Ordinal));
        return $"level={I(gc.CurrentLevel.LevelIndex)} plays={I(gc.PlayTimes)} diamonds={I(StaticData.DiamondNum)} " +
               $"hints={I(PlayerPrefsAES.GetInt(HintsKey, 0))} free={I(StaticData.FreeDiamondGetTimes)} font={I((int)gc.CurrentFontSize)} rate={gc.IsRate} " +
               $"unlocked={unlocked} ads={ads}";
    }
}

using WordSearch.Engine;

namespace Game;

/// <summary>The screens the play area opens that live elsewhere.</summary>
public interface IPlayServices
{
    /// <summary>The diamond shortage dialog: <c>DiamondNotEnoughDialog.Show()</c>.</summary>
    void ShowDiamondNotEnoughDialog();

    /// <summary>The shortage dialog saying how many diamonds are missing.</summary>
    void ShowDiamondNotEnoughDialog(int missing) => ShowDiamondNotEnoughDialog();
}

/// <summary>Where the play area finds the screens it opens; a logging stand-in until the game sets the real ones.</summary>
public static class PlayServices
{
    private static IPlayServices _current = new LoggingPlayServices();

    public static IPlayServices Current
    {
        get => _current;
        set => _current = value ?? new LoggingPlayServices();
    }

    public static void Reset() => _current = new LoggingPlayServices();

    private sealed class LoggingPlayServices : IPlayServices
    {
        public void ShowDiamondNotEnoughDialog() => Log.Info("[PlayServices] DiamondNotEnoughDialog.Show");
    }
}

/// <summary>Buying a hint with the hint button (what the play screen's hint button does).</summary>
public static class TipPurchase
{
    public const string SoundTipSucceed = "Audio/tip_succeed";

    /// <summary>
    /// Too few diamonds for <see cref="GameController.tipCoast"/>: the shortage dialog opens.
    /// Otherwise the grid shows a hint; only when it does, the price is taken from the balance (and the hint counted in the statistics),
    /// the counter counts down 20 a frame and the hint sound plays. True when a hint was bought.
    /// </summary>
    public static bool Buy(Grid grid)
    {
        var controller = GameController.Ins ?? throw new InvalidOperationException("没有游戏控制器");
        if (StaticData.DiamondNum < controller.tipCoast)
        {
            PlayServices.Current.ShowDiamondNotEnoughDialog(controller.tipCoast - StaticData.DiamondNum);
            return false;
        }
        if (!grid.ShowTip()) return false;
        // the price, the hint it bought and the hint's count in the statistics are written together
        controller.Commit(() =>
        {
            StaticData.AddDiamonds(-controller.tipCoast);
            controller.StoreBoardProgress();
            PlayStats.RecordHint(controller.StatsMode);
        });
        GameServices.Current.UpdateDiamondNumber(20);
        AudioManager.Ins?.SfxPlayer?.Play(SoundTipSucceed);
        return true;
    }
}

using Game;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// What the flying-diamond reward (<see cref="StaticData.AddDiamonWithAnim"/>) uses of the
/// screens: diamonds from the diamond pool (<see cref="DiamondPool"/>), the current diamond
/// counter (<see cref="DiamondNum.Ins"/>) and the sound-effect player.
/// </summary>
public sealed class DiamondFlight : IDiamondFlight
{
    /// <summary>Makes the flights use the screens.</summary>
    public static void Install() => StaticData.DiamondFlight = new DiamondFlight();

    public Node? Spawn(Template template)
    {
        var pool = DiamondPool.Ins;
        if (pool == null || pool.IsDestroyed)
        {
            Log.Error("没有飞行钻石的对象池 (DiamondPool)");
            return null;
        }
        return pool.Spawn(template);
    }

    public void Despawn(Node diamond)
    {
        var pool = DiamondPool.Ins;
        if (pool != null && !pool.IsDestroyed && pool.IsSpawned(diamond)) pool.Despawn(diamond, false);
        else if (!diamond.IsDestroyed) diamond.Destroy();
    }

    public void EnableCounterLerp()
    {
        if (DiamondNum.Ins is { IsDestroyed: false } counter) counter.enableLerp = true;
    }

    public void PlaySound(string path) => AudioManager.Ins?.SfxPlayer?.Play(path);
}

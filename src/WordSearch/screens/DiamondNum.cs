using System.Globalization;
using Game;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The diamond counter of a screen: a label that counts towards the balance
/// (<see cref="StaticData.DiamondNum"/>) a few diamonds per frame instead of jumping, and the
/// landing point of the flying diamonds. The counter activated most recently is
/// <see cref="Ins"/>; every flight lands on it.
/// </summary>
public class DiamondNum : Component
{
    /// <summary>The counter activated most recently; null before any and after its destruction.</summary>
    public static DiamondNum? Ins { get; private set; }

    /// <summary>The label.</summary>
    public Text? DiamondNumLbl;

    /// <summary>The value shown now.</summary>
    public int currentDiamondNum;

    /// <summary>Counting towards the balance is in progress.</summary>
    public bool enableLerp;

    /// <summary>Where flying diamonds land (this node when unset).</summary>
    public Node? animTargetPos;

    /// <summary>The largest change of the shown value per frame; kept for the next count.</summary>
    public int maxDelta = 2;

    /// <summary>The landing point in world coordinates.</summary>
    public System.Numerics.Vector3 TargetPosition => (animTargetPos ?? Node).Position;

    /// <summary>Starts counting towards the balance, <paramref name="delta"/> diamonds per frame at most.</summary>
    public void UpdateNumber(int delta)
    {
        enableLerp = true;
        maxDelta = delta;
    }

    /// <summary>Makes this counter the one flights land on, without resetting what it shows.</summary>
    public void MakeCurrent() => Ins = this;

    protected override void OnEnable()
    {
        currentDiamondNum = StaticData.DiamondNum;
        Show();
        Ins = this;
    }

    protected override void Update()
    {
        if (!enableLerp) return;
        int target = StaticData.DiamondNum;
        int diff = target - currentDiamondNum;
        int step = Math.Min(Math.Abs(diff), Math.Max(maxDelta, 0));
        currentDiamondNum += Math.Sign(diff) * step;
        Show();
        if (currentDiamondNum == target) enableLerp = false;
    }

    protected override void OnDestroy()
    {
        if (Ins == this) Ins = null;
    }

    private void Show()
    {
        if (DiamondNumLbl != null) DiamondNumLbl.Value = currentDiamondNum.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Forgets the current counter (for tests that start a new world).</summary>
    public static void ClearInstance() => Ins = null;
}

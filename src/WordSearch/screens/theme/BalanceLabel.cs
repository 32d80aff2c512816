using System.Globalization;
using Game;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// Shows the diamond balance in a label: the balance at once when activated, and afterwards a
/// count towards every new balance by at most <see cref="step"/> a frame.
/// </summary>
public class BalanceLabel : Component
{
    public Text? label;

    /// <summary>Diamonds the label moves by per frame while counting.</summary>
    public int step = 10;

    private int _shown;
    private int _target;

    /// <summary>The number on the label.</summary>
    public int Shown => _shown;

    protected override void OnEnable()
    {
        _target = _shown = StaticData.DiamondNum;
        StaticData.DiamondNumChanged += OnBalanceChanged;
        Write();
    }

    protected override void OnDisable() => StaticData.DiamondNumChanged -= OnBalanceChanged;

    private void OnBalanceChanged() => _target = StaticData.DiamondNum;

    protected override void LateUpdate()
    {
        if (_target == _shown) return;
        int max = Math.Max(1, step);
        _shown += Math.Clamp(_target - _shown, -max, max);
        Write();
    }

    private void Write()
    {
        if (label != null) label.Value = _shown.ToString(CultureInfo.InvariantCulture);
    }
}

using WordSearch.Engine;

namespace UI;

/// <summary>Raised by <see cref="StarGroup.Value"/> with the value before and after the set.</summary>
public delegate void ValueChange(int oldValue, int newValue);

/// <summary>
/// A row of stars that rates from 0 to the number of stars: the first <see cref="Value"/> stars,
/// from the left, are lit. Each star's button calls <see cref="OnStarClick"/> with its own index.
/// </summary>
public class StarGroup : Component
{
    /// <summary>The stars, left to right.</summary>
    public Star[] stars = [];

    private int _value;

    /// <summary>Raised on every set of <see cref="Value"/>, also when it does not change.</summary>
    public event ValueChange? valueChange;

    /// <summary>The number of lit stars. Setting it redraws the stars and then raises <see cref="valueChange"/>.</summary>
    public int Value
    {
        get => _value;
        set
        {
            int old = _value;
            _value = value;
            RefreshUI();
            valueChange?.Invoke(old, value);
        }
    }

    /// <summary>A tap on the star at the zero-based <paramref name="index"/>: that star and every one left of it light up.</summary>
    public void OnStarClick(int index) => Value = index + 1;

    /// <summary>Lights star i exactly when i &lt; <see cref="Value"/>.</summary>
    public void RefreshUI()
    {
        for (int i = 0; i < stars.Length; i++)
        {
            var star = stars[i];
            if (star != null && !star.IsDestroyed) star.SetActive(i < _value);
        }
    }
}

/// <summary>One star of a <see cref="StarGroup"/>: its lit and its unlit art, of which one shows. It starts unlit.</summary>
public class Star : Component
{
    public Node? active;
    public Node? unactive;

    /// <summary>Whether the lit art shows.</summary>
    public bool IsLit { get; private set; }

    protected override void Awake() => SetActive(false);

    public void SetActive(bool on)
    {
        IsLit = on;
        if (active != null && !active.IsDestroyed) active.SetActive(on);
        if (unactive != null && !unactive.IsDestroyed) unactive.SetActive(!on);
    }
}

using WordSearch.Engine;

namespace UI;

/// <summary>A click on its node shows (<see cref="state"/> true) or hides (false) <see cref="target"/>.</summary>
public class UIButtonActivate : Component, IPointerClickHandler
{
    public Node? target;

    /// <summary>What a click makes of the target: active (true) or inactive (false).</summary>
    public bool state = true;

    public void OnPointerClick(PointerEventData e) => OnClick();

    public void OnClick()
    {
        if (target != null && !target.IsDestroyed) target.SetActive(state);
    }
}

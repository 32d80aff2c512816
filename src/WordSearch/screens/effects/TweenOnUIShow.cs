using VUI;
using WordSearch.Engine;

namespace UI;

/// <summary>Replays the tween components on its node (from their beginning, forwards) every time its screen is shown.</summary>
public class TweenOnUIShow : UIBehaviour
{
    public override void OnUIShow(object[] args)
    {
        base.OnUIShow(args);
        foreach (var tween in Node.GetComponents<TweenComponent>())
        {
            tween.ResetToBeginning();
            tween.PlayForward();
        }
    }
}

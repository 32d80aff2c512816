using Game;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// F1, the key desktop players press for help, opens How to Play over whatever screen is on top
/// (not a second time while it shows). With the developer panel in the game (<c>--dev</c>), F1
/// belongs to the panel instead.
/// </summary>
public sealed class HelpKey : Component
{
    public static HelpKey Create(World world)
    {
        using (world.BeginBuild())
            return new Node("HelpKey", world).AddComponent<HelpKey>();
    }

    protected override void Update()
    {
        if (GMTool.DeveloperMode || !Input.GetKeyDown(Key.F1)) return;
        if (Node.World.FindComponent<TutorialDialog>(false) != null) return;
        TutorialDialog.Show();
    }
}

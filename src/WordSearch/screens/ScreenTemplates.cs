using System.Numerics;
using Game;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// Registers the screen templates by their resource names, so the stack can show them: the play
/// screen, the dialogs of the diamonds and of the last level, the dimming backdrop and the
/// flying diamond. The game scene calls <see cref="RegisterAll"/> once before its first screen.
/// </summary>
public static class ScreenTemplates
{
    public static readonly IReadOnlyList<string> Names =
    [
        GameBoard.ScreenName, MaxLevelDialog.ScreenName, DiamondNotEnoughDialog.ScreenName, StaticData.SINGLE_DIAMOND,
    ];

    // Whether the backdrop registered here is the one in use (the other dialog families bring one too).
    private static bool _ownBackdrop;

    /// <summary>Registers the templates; the backdrop only when no one has registered one yet.</summary>
    public static void RegisterAll()
    {
        Resources.Register(GameBoard.ScreenName, GameBoardLayout.CreateTemplate());
        Resources.Register(MaxLevelDialog.ScreenName, MaxLevelDialog.CreateTemplate());
        Resources.Register(DiamondNotEnoughDialog.ScreenName, DiamondNotEnoughDialog.CreateTemplate());
        Resources.Register(StaticData.SINGLE_DIAMOND, SingleDiamondTemplate());
        if (Resources.TryLoad(AlphaBGBlock.ScreenName, typeof(Template)) == null)
        {
            Resources.Register(AlphaBGBlock.ScreenName, AlphaBGBlock.CreateTemplate());
            _ownBackdrop = true;
        }
    }

    /// <summary>Takes the templates registered by <see cref="RegisterAll"/> away again.</summary>
    public static void UnregisterAll()
    {
        foreach (var name in Names) Resources.Unregister(name);
        if (_ownBackdrop) Resources.Unregister(AlphaBGBlock.ScreenName);
        _ownBackdrop = false;
    }

    /// <summary>The flying diamond of the reward animation: the gem alone, letting touches through.</summary>
    public static Template SingleDiamondTemplate() => Template.FromFunc(StaticData.SINGLE_DIAMOND, world =>
    {
        var node = new Node("SingleDiamond", world) { SizeDelta = new Vector2(76, 76) };
        var image = node.AddComponent<Image>();
        image.Sprite = ScreenArt.Sprite("diamond");
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return node;
    });
}

using GameClient;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// What the version labels and the package-update dialog need of the resource updater: the version
/// code of the installed resource patch and the hand-over to the new app package. The application
/// root points both at its updater (<c>UpdateManager.PatchVersionCode</c> and
/// <c>UpdateManager.GoToMainUpdate</c>); until then the patch code is the one the analytics module
/// reports and the hand-over is only logged.
/// </summary>
public static class UpdateHooks
{
    private static Func<int>? _patchVersionCode;
    private static Action? _goToMainUpdate;

    /// <summary>The installed resource patch's version code (0 with no patch).</summary>
    public static Func<int> PatchVersionCode
    {
        get => _patchVersionCode ?? DefaultPatchVersionCode;
        set => _patchVersionCode = value;
    }

    /// <summary>Leads the player to the new app package.</summary>
    public static Action GoToMainUpdate
    {
        get => _goToMainUpdate ?? DefaultGoToMainUpdate;
        set => _goToMainUpdate = value;
    }

    /// <summary>Goes back to the defaults.</summary>
    public static void Reset()
    {
        _patchVersionCode = null;
        _goToMainUpdate = null;
    }

    private static int DefaultPatchVersionCode() => AnalytcsModule.PatchVersionCode();

    private static void DefaultGoToMainUpdate() => Log.Warning("[UpdateHooks] no resource updater to lead to the new app package");
}

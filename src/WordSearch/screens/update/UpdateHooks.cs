using VPlugin.HotUpdate;

namespace UI;

/// <summary>
/// What the version labels and the package-update dialog need of the resource updater: the version
/// code of the installed resource patch (-1 while none is installed) and the hand-over to the new
/// app package the last update check found. Both go to <see cref="UpdateManager"/> unless set.
/// </summary>
public static class UpdateHooks
{
    private static Func<int>? _patchVersionCode;
    private static Action? _goToMainUpdate;

    /// <summary>The installed resource patch's version code.</summary>
    public static Func<int> PatchVersionCode
    {
        get => _patchVersionCode ?? (() => UpdateManager.Ins.PatchVersionCode);
        set => _patchVersionCode = value;
    }

    /// <summary>Leads the player to the new app package.</summary>
    public static Action GoToMainUpdate
    {
        get => _goToMainUpdate ?? (() => UpdateManager.Ins.GoToMainUpdate());
        set => _goToMainUpdate = value;
    }

    /// <summary>Goes back to the updater's own.</summary>
    public static void Reset()
    {
        _patchVersionCode = null;
        _goToMainUpdate = null;
    }
}

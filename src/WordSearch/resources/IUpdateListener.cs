namespace VPlugin.HotUpdate;

/// <summary>
/// What the resource updater reports while it checks, downloads and verifies. Every call comes
/// on the main thread. A check ends with exactly one of <see cref="OnPassUpdate"/>,
/// <see cref="OnFindMainUpdate"/>, <see cref="OnFindPatchUpdate"/>, <see cref="OnVerifyFail"/>
/// or <see cref="OnError"/>; a patch download ends with <see cref="OnPatchDownloadFail"/>, or with
/// <see cref="OnPatchDownloadFinish"/> followed by a new check.
/// </summary>
public interface IUpdateListener
{
    /// <summary>The installed resources are current (any installed patch has been verified).</summary>
    void OnPassUpdate();

    /// <summary>A newer app package exists; <paramref name="info"/> is the service's description of it.</summary>
    void OnFindMainUpdate(string info);

    /// <summary>A resource patch of <paramref name="size"/> bytes exists for the installed package.</summary>
    void OnFindPatchUpdate(string info, float size);

    /// <summary>Download progress of one patch file: <paramref name="currentProgress"/> from 0 to 1.</summary>
    void OnPatchDownloadProgress(string patchName, float currentProgress, int currentPatch, int totalPatch);

    /// <summary>The patch could not be downloaded or installed; the installed resources are unchanged.</summary>
    void OnPatchDownloadFail(string error);

    /// <summary>The patch is installed; the updater checks again by itself.</summary>
    void OnPatchDownloadFinish();

    /// <summary>The installed patch's files are being checked against their index.</summary>
    void OnVerifyStart();

    /// <summary>An installed file was missing or damaged; the installed patch has been removed.</summary>
    void OnVerifyFail();

    /// <summary>Every installed patch file matches its index.</summary>
    void OnVerifySuccess();

    /// <summary>A check failed (no address, no answer, a reply that cannot be read, an error from the service).</summary>
    void OnError(string error);
}

/*
 * Turns each updater callback into one line of text in a list, in the order the callbacks arrive,
 * so a test can compare a whole update run with a list of strings. The found-patch callback can
 * also answer the updater from inside the report by requesting the download.
 */
using VPlugin.HotUpdate;

namespace WordSearch.Tests.AppRoot;

/// <summary>Writes down every report of the updater; downloads a found patch when asked to.</summary>
internal sealed class RecordingListener : IUpdateListener
{
    public readonly List<string> Calls = new();
    public bool DownloadFoundPatch;

    public void OnPassUpdate() => Calls.Add("Pass");
    public void OnFindMainUpdate(string info) => Calls.Add("FindMain " + info);

    public void OnFindPatchUpdate(string info, float size)
    {
        // Recorded before the download is requested, so FindPatch stands ahead of anything that
        // request reports.
        Calls.Add($"FindPatch {info} {size}");
        if (DownloadFoundPatch)
            UpdateManager.Ins.GotoPatchUpdate();
    }

    public void OnPatchDownloadProgress(string patchName, float currentProgress, int currentPatch, int totalPatch) =>
        Calls.Add($"Progress {patchName} {currentProgress} {currentPatch}/{totalPatch}");

    public void OnPatchDownloadFail(string error) => Calls.Add("DownloadFail " + error);
    public void OnPatchDownloadFinish() => Calls.Add("DownloadFinish");
    public void OnVerifyStart() => Calls.Add("VerifyStart");
    public void OnVerifyFail() => Calls.Add("VerifyFail");
    public void OnVerifySuccess() => Calls.Add("VerifySuccess");
    public void OnError(string error) => Calls.Add("Error " + error);
}

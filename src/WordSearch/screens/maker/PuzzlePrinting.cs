using Game;
using GameClient;
using VPlugin.Localization;
using VUI;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// Plays a made puzzle from the maker's dialogs: the dialogs above the main menu close and the
/// play screen comes up with the puzzle's board.
/// </summary>
public static class MadePuzzlePlay
{
    public static void Play(MadePuzzle puzzle, Board board)
    {
        var controller = GameController.Ins;
        if (controller == null)
        {
            Log.Error("没有游戏控制器，无法开始自制谜题");
            return;
        }
        if (ModMenu.Ins is { } stack)
            while (stack.TopPage is { Count: > 1 }) stack.Back(true);
        controller.StartMade(puzzle, board);
    }
}

/// <summary>The settings row of the print paper: it names the paper and switches between A4 and US Letter.</summary>
public sealed class PaperSizeRow : Component
{
    private Text? _text;

    public static void Add(Button button)
    {
        var row = button.Node.AddComponent<PaperSizeRow>();
        row._text = button.Node.Find("Face/Content/Text")?.GetComponent<Text>();
        button.OnClick.AddListener(row.Toggle);
    }

    protected override void Start() => Refresh();

    public void Toggle()
    {
        PuzzlePrinting.Paper = PuzzlePrinting.Paper == PaperSize.A4 ? PaperSize.Letter : PaperSize.A4;
        Refresh();
    }

    private void Refresh()
    {
        if (_text != null) _text.Value = LocalizedUtil.T(PuzzlePrinting.Paper == PaperSize.A4 ? "SettingDialog_PaperA4_Text" : "SettingDialog_PaperLetter_Text");
    }
}

/// <summary>
/// Saves puzzles as a PDF (puzzles, then answer keys) in the player's puzzle folder, on a worker,
/// and hands the file to the system's opener, which prints or shows it; where there is none, a
/// dialog says where the file is.
/// </summary>
public static class PuzzlePrinting
{
    private const string Prefix = "[Print] ";

    public static PaperSize Paper
    {
        get => PlayerPrefsAES.GetString(MyPuzzles.PaperKey, "") switch
        {
            "a4" => PaperSize.A4,
            "letter" => PaperSize.Letter,
            _ => PuzzlePdf.PaperFor(System.Globalization.CultureInfo.CurrentCulture),
        };
        set => PlayerPrefsAES.SetString(MyPuzzles.PaperKey, value == PaperSize.Letter ? "letter" : "a4");
    }

    /// <summary>Set by tests: called with the saved file's path instead of the system's opener; returns whether it "opened".</summary>
    public static Func<string, bool>? Opener;

    public static void SaveAndOpen(IReadOnlyList<PrintedPuzzle> puzzles, string title)
    {
        string path;
        try
        {
            string folder = MyPuzzles.PrintFolder();
            Directory.CreateDirectory(folder);
            path = MyPuzzles.FreePath(folder, title);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(Prefix + "no folder for the puzzle: " + e.Message);
            CommonTip.Show(LocalizedUtil.T("Print_Failed_Tip"));
            return;
        }
        var paper = Paper;
        var opener = Opener ?? SystemBrowser.LaunchFile;
        Task.Run(() =>
        {
            string? error = null;
            bool opened = false;
            try
            {
                PuzzlePdf.Write(path, puzzles, paper);
                opened = opener(path);
            }
            catch (Exception e)
            {
                error = e.Message;
            }
            MainThreadDispatcher.Post(() =>
            {
                if (error != null)
                {
                    Log.Warning(Prefix + "the PDF could not be written: " + error);
                    CommonTip.Show(LocalizedUtil.T("Print_Failed_Tip"));
                    return;
                }
                Log.Info(Prefix + "saved " + puzzles.Count + " puzzle(s) to " + path + (opened ? ", opened" : ", nothing to open it with"));
                if (opened) CommonTip.Show(LocalizedUtil.T("Print_Saved_Tip", Path.GetFileName(path)));
                else OverlayDialogs.Show(PdfSavedDialog.TemplateName, path);
            });
        });
    }
}

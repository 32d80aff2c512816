using System.Globalization;
using Game;
using VPlugin.Localization;
using VUI;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The puzzle maker of the main menu: a title, the words (typed one at a time or several
/// separated by commas, Enter adds them; a pasted list of lines too), a size with the suggestion
/// for the words, the directions, and "Make the puzzle", which keeps the puzzle in My puzzles and
/// plays it. Words that cannot be used are listed with their reason before anything is made.
/// </summary>
public sealed class MakerDialog : UIBehaviour
{
    public const string TemplateName = "UI/MakerDialog";

    public InputField? titleField;
    public InputField? wordField;
    public Text? wordsText;
    public Text? refusedText;
    public Text? sizeText;
    public Button? directionsBtn;
    public Text? directionsText;

    private readonly List<string> _typed = new();
    private int _size = 10;
    private bool _sizeChosen;
    private MakerDirections _directions = MakerDirections.Diagonal;
    private BlockedStrings? _blocked;

    public static void Show() => OverlayDialogs.Show(TemplateName);

    /// <summary>The words typed so far, in order (for tests).</summary>
    public IReadOnlyList<string> Typed => _typed;

    public int Size => _size;

    public MakerDirections Directions => _directions;

    private BlockedStrings Blocked => _blocked ??= BlockedStrings.LoadShipped();

    protected override void Start()
    {
        wordField?.OnSubmit.AddListener(_ => AddTyped());
        Refresh();
    }

    /// <summary>Adds the words of the word field (one, or several separated by commas or lines) and empties it for the next.</summary>
    public void AddTyped()
    {
        if (wordField == null) return;
        AddWords(wordField.Value);
        wordField.SetTextWithoutNotify("");
        // Enter ends the field's edit after this call: the focus comes back at the end of the frame
        _refocus = true;
    }

    private bool _refocus;

    protected override void LateUpdate()
    {
        if (!_refocus) return;
        _refocus = false;
        wordField?.ActivateInputField();
    }

    public void AddWords(string text)
    {
        _typed.AddRange(PuzzleMaker.Split(text));
        Refresh();
    }

    public void OnRemoveLast()
    {
        if (_typed.Count == 0) return;
        _typed.RemoveAt(_typed.Count - 1);
        Refresh();
    }

    public void OnClear()
    {
        _typed.Clear();
        _sizeChosen = false;
        Refresh();
    }

    /// <summary>Lets the size follow the words again.</summary>
    public void OnSizeFollows()
    {
        _sizeChosen = false;
        Refresh();
    }

    public void OnSmaller() => SetSize(_size - 1);

    public void OnLarger() => SetSize(_size + 1);

    private void SetSize(int size)
    {
        _size = Math.Clamp(size, PuzzleMaker.MinSize, PuzzleMaker.MaxSize);
        _sizeChosen = true;
        Refresh();
    }

    /// <summary>Steps through the three direction levels: across and down, with the diagonals, with backwards too.</summary>
    public void OnDirections()
    {
        _directions = _directions switch
        {
            MakerDirections.Simple => MakerDirections.Diagonal,
            MakerDirections.Diagonal => MakerDirections.All,
            _ => MakerDirections.Simple,
        };
        Refresh();
    }

    // Until the player picks a size with − or +, the size follows the words (the suggestion, at
    // least the longest word): a word is refused as too long only for a size the player chose.
    private MakerWords Check()
    {
        string text = string.Join('\n', _typed);
        if (_sizeChosen) return PuzzleMaker.Check(text, _size, _directions, Blocked);
        var check = PuzzleMaker.Check(text, PuzzleMaker.MaxSize, _directions, Blocked);
        _size = PuzzleMaker.SuggestSize(check.Words);
        return check;
    }

    /// <summary>Most refusals listed; the rest are counted on a last line.</summary>
    private const int ShownRefusals = 3;

    private static string Refusals(IReadOnlyList<MakerRefusal> refused)
    {
        var lines = refused.Take(ShownRefusals).Select(r => "“" + r.Word + "” " + r.Reason).ToList();
        if (refused.Count > ShownRefusals)
            lines.Add(string.Format(CultureInfo.InvariantCulture, LocalizedUtil.T("MakerDialog_MoreRefused_Text"), refused.Count - ShownRefusals));
        return string.Join("\n", lines);
    }

    private void Refresh()
    {
        var check = Check();
        if (wordsText != null)
            wordsText.Value = check.Words.Count == 0
                ? LocalizedUtil.T("MakerDialog_NoWords_Text")
                : string.Format(CultureInfo.InvariantCulture, LocalizedUtil.T("MakerDialog_Words_Text"), check.Words.Count, string.Join(", ", check.Words.Select(w => w.ToUpperInvariant())));
        if (refusedText != null)
            refusedText.Value = Refusals(check.Refused);
        if (sizeText != null)
        {
            int suggested = PuzzleMaker.SuggestSize(check.Words);
            sizeText.Value = check.Words.Count == 0 || suggested == _size
                ? string.Format(CultureInfo.InvariantCulture, LocalizedUtil.T("MakerDialog_SizeOnly_Text"), _size)
                : string.Format(CultureInfo.InvariantCulture, LocalizedUtil.T("MakerDialog_Size_Text"), _size, suggested);
        }
        if (directionsText != null)
            directionsText.Value = LocalizedUtil.T("MakerDialog_Directions_" + PuzzleMaker.Name(_directions));
    }

    /// <summary>Makes the puzzle of the words (any left in the word field first), keeps it and plays it; says why when it cannot.</summary>
    public void OnMake()
    {
        if (wordField != null && wordField.Value.Trim().Length > 0) AddTyped();
        var check = Check();
        if (check.Words.Count == 0)
        {
            CommonTip.Show(LocalizedUtil.T("MakerDialog_NoWords_Tip"));
            return;
        }
        // the refused words and their reasons are on screen already; the others make the puzzle
        var made = PuzzleMaker.Make(check.Words, _size, _directions, Environment.TickCount, Blocked);
        if (!made.IsComplete)
        {
            if (refusedText != null) refusedText.Value = Refusals(made.NotPlaced);
            CommonTip.Show(LocalizedUtil.T("MakerDialog_NotPlaced_Tip"));
            return;
        }
        string title = titleField?.Value.Trim() is { Length: > 0 } t ? t : LocalizedUtil.T("MakerDialog_DefaultTitle");
        var puzzle = new MadePuzzle(title, check.Words, _size, _directions, made.Seed);
        MyPuzzles.Add(puzzle);
        Log.Info("[Maker] made \"" + title + "\": " + puzzle.ToCode());
        MadePuzzlePlay.Play(puzzle, made.Board);
    }

    /// <summary>Saves the puzzle of the words as a PDF (puzzle and answer key) and opens it.</summary>
    public void OnPrint()
    {
        var check = Check();
        if (check.Words.Count == 0)
        {
            CommonTip.Show(LocalizedUtil.T("MakerDialog_NoWords_Tip"));
            return;
        }
        var made = PuzzleMaker.Make(check.Words, _size, _directions, Environment.TickCount, Blocked);
        if (!made.IsComplete)
        {
            CommonTip.Show(LocalizedUtil.T("MakerDialog_NotPlaced_Tip"));
            return;
        }
        string title = titleField?.Value.Trim() is { Length: > 0 } t ? t : LocalizedUtil.T("MakerDialog_DefaultTitle");
        MyPuzzles.Add(new MadePuzzle(title, check.Words, _size, _directions, made.Seed));
        PuzzlePrinting.SaveAndOpen([new PrintedPuzzle(title, made.Board)], title);
    }

    public void OnMyPuzzles() => OverlayDialogs.Show(MyPuzzlesDialog.TemplateName);

    public void OnOpenCode() => OverlayDialogs.Show(OpenCodeDialog.TemplateName);
}

/// <summary>The puzzles kept in My puzzles, newest first: each to play, print or copy as a code; all of them printed as one worksheet pack.</summary>
public sealed class MyPuzzlesDialog : UIBehaviour
{
    public const string TemplateName = "UI/MyPuzzlesDialog";

    public Node? list;
    public Text? emptyText;

    private List<MadePuzzle> _puzzles = new();

    public IReadOnlyList<MadePuzzle> Puzzles => _puzzles;

    public override void OnUIShow(object[] args) => Fill();

    private void Fill()
    {
        _puzzles = MyPuzzles.All();
        if (emptyText != null) emptyText.Node.SetActive(_puzzles.Count == 0);
        if (list == null) return;
        foreach (var child in list.Children.ToList()) child.Destroy();
        float top = 0;
        for (int i = 0; i < _puzzles.Count; i++)
        {
            int index = i;
            MakerTemplates.PuzzleRow(list, _puzzles[i], top, () => Play(index), () => Print(index), () => Copy(index));
            top -= MakerTemplates.PuzzleRowHeight + 20;
        }
        list.SizeDelta = new System.Numerics.Vector2(0, -top);
    }

    public void Play(int index)
    {
        var puzzle = _puzzles[index];
        MadePuzzlePlay.Play(puzzle, puzzle.Build(BlockedStrings.LoadShipped()).Board);
    }

    public void Print(int index)
    {
        var puzzle = _puzzles[index];
        PuzzlePrinting.SaveAndOpen([new PrintedPuzzle(puzzle.Title, puzzle.Build(BlockedStrings.LoadShipped()).Board)], puzzle.Title);
    }

    public void Copy(int index)
    {
        bool copied = Clipboard.SetText(_puzzles[index].ToCode());
        CommonTip.Show(LocalizedUtil.T(copied ? "MyPuzzles_Copied_Tip" : "MyPuzzles_NotCopied_Tip"));
    }

    /// <summary>Every kept puzzle in one PDF: the puzzles, then their answer keys.</summary>
    public void OnPrintAll()
    {
        if (_puzzles.Count == 0) return;
        var blocked = BlockedStrings.LoadShipped();
        PuzzlePrinting.SaveAndOpen(_puzzles.Select(p => new PrintedPuzzle(p.Title, p.Build(blocked).Board)).ToList(), LocalizedUtil.T("MyPuzzles_PackTitle"));
    }

    public void OnOpenCode() => OverlayDialogs.Show(OpenCodeDialog.TemplateName);
}

/// <summary>Opens a puzzle from its code (pasted with Ctrl+V or typed): kept in My puzzles and played; a damaged or foreign code is told plainly.</summary>
public sealed class OpenCodeDialog : UIBehaviour
{
    public const string TemplateName = "UI/OpenCodeDialog";

    public InputField? codeField;
    public Text? errorText;

    protected override void Start()
    {
        codeField?.OnSubmit.AddListener(_ => OnOpen());
        codeField?.OnValueChanged.AddListener(_ => { if (errorText != null) errorText.Value = ""; });
    }

    public override void OnUIShow(object[] args)
    {
        if (errorText != null) errorText.Value = "";
        codeField?.ActivateInputField();
    }

    public void OnOpen()
    {
        if (!MadePuzzle.TryParse(codeField?.Value, out var puzzle, out string error))
        {
            if (errorText != null) errorText.Value = error;
            CommonTip.Show(error);
            return;
        }
        var made = puzzle!.Build(BlockedStrings.LoadShipped());
        MyPuzzles.Add(puzzle);
        Log.Info("[Maker] opened \"" + puzzle.Title + "\" from its code");
        MadePuzzlePlay.Play(puzzle, made.Board);
    }
}

/// <summary>Where a printed puzzle was saved, for a computer with nothing to open a PDF with: its folder and name, and a button that copies the path.</summary>
public sealed class PdfSavedDialog : UIBehaviour
{
    public const string TemplateName = "UI/PdfSavedDialog";

    public Text? pathText;
    private string _path = "";

    public override void OnUIShow(object[] args)
    {
        _path = args.Length > 0 ? args[0] as string ?? "" : "";
        if (pathText != null) pathText.Value = _path;
    }

    public void OnCopy()
    {
        bool copied = Clipboard.SetText(_path);
        CommonTip.Show(LocalizedUtil.T(copied ? "PdfSaved_Copied_Tip" : "MyPuzzles_NotCopied_Tip"));
    }
}

/*
 * Builds the node trees of four puzzle-maker dialogs and the rows of the kept-puzzle list. Each
 * template function follows one path: it makes a root and card, adds the dialog's component,
 * stacks controls on the card through a `DialogColumn`, then stores the controls in the
 * component's fields and binds its methods to the buttons. The column hands out vertical space as
 * it is asked for, so the order of the statements is the order on screen. What the controls do
 * lies in the dialog components; only layout, fixed texts and wiring are decided here.
 */
using System.Globalization;
using System.Numerics;
using Game;
using VPlugin.Localization;
using WordSearch.Engine;

namespace UI;

/// <summary>The templates of the puzzle maker: the maker, My puzzles, opening a code, and where a printed puzzle was saved.</summary>
public static class MakerTemplates
{
    /// <summary>
    /// Also sets the height of the list's viewport. The content of a row ends at 116 + 80 = 196
    /// units, which leaves 14 below the buttons, so changing an offset in `PuzzleRow` means
    /// checking this number too.
    /// </summary>
    public const float PuzzleRowHeight = 210;

    private static readonly Color Warning = Color.FromHex("#D6336C");

    /// <summary>
    /// Each template is registered under the same constant that it is created with, so the two
    /// names cannot drift apart.
    /// </summary>
    public static void Register()
    {
        Resources.Register(MakerDialog.TemplateName, MakerDialogTemplate());
        Resources.Register(MyPuzzlesDialog.TemplateName, MyPuzzlesDialogTemplate());
        Resources.Register(OpenCodeDialog.TemplateName, OpenCodeDialogTemplate());
        Resources.Register(PdfSavedDialog.TemplateName, PdfSavedDialogTemplate());
    }

    /// <summary>
    /// Title and close button, then a column: the puzzle's title, the word field, the words so
    /// far and the refused ones with their reasons, the size with its − and + buttons, the
    /// directions, and the buttons (remove the last word, clear; make; print; My puzzles, open a code).
    /// </summary>
    public static Template MakerDialogTemplate() => Template.FromFunc(MakerDialog.TemplateName, world =>
    {
        // The card's height is a fixed number, not worked out from the rows below, so adding or
        // enlarging a row means checking that the column still fits.
        var root = DialogKit.Root(world, "MakerDialog", 1700, out var card);
        // Added before the controls, because the lines below fill its fields and bind its methods.
        var dialog = root.AddComponent<MakerDialog>();
        DialogKit.Title(card, "MakerDialog_Title");
        DialogKit.CloseButton(card);
        var rows = new DialogColumn(card, 170, 60);

        dialog.titleField = AccountTemplates.Field(rows.Content, "TitleField", "MakerDialog_TitlePlaceholder", false, rows.Take(AccountTemplates.FieldHeight));
        dialog.titleField.CharacterLimit = 40;
        dialog.wordField = AccountTemplates.Field(rows.Content, "WordField", "MakerDialog_WordPlaceholder", false, rows.Take(AccountTemplates.FieldHeight));
        dialog.wordField.CharacterLimit = 400;
        // Lets a list copied with one word per line arrive in this field as a comma-separated one:
        // "CAT" and "DOG" on two lines become "CAT, DOG".
        dialog.wordField.PastedLineBreak = ", ";
        var add = rows.Pair(("AddBtn", "MakerDialog_Add_Btn", false, null), ("RemoveLastBtn", "MakerDialog_RemoveLast_Btn", false, null), 100);
        add.Left.OnClick.AddListener(dialog.AddTyped);
        add.Right.OnClick.AddListener(dialog.OnRemoveLast);

        dialog.wordsText = WrappedLabel(rows, "WordsText", 38, DialogKit.Navy, 150);
        dialog.refusedText = WrappedLabel(rows, "RefusedText", 32, Warning, 130);

        // the size: − N × N + (suggested)
        float sizeTop = rows.Take(110, DialogColumn.GroupGap);
        // The x offset is that of the button's centre: 55 is half its width of 110, which puts its
        // outer edge on the edge of the content. The plus button mirrors it.
        var smaller = DialogKit.PillButton(rows.Content, "SmallerBtn", null, false, null, -DialogKit.ContentWidth / 2 + 55, sizeTop, 110, 110);
        // The button got no text key, so its sign is written straight into the label. The path
        // must match the tree that `PillButton` builds; if it doesn't, the lookup gives null and
        // building the template throws.
        smaller.Node.Find("Face/Content/Text")!.GetComponent<Text>()!.Value = "−";
        smaller.OnClick.AddListener(dialog.OnSmaller);
        var larger = DialogKit.PillButton(rows.Content, "LargerBtn", null, false, null, DialogKit.ContentWidth / 2 - 55, sizeTop, 110, 110);
        larger.Node.Find("Face/Content/Text")!.GetComponent<Text>()!.Value = "+";
        larger.OnClick.AddListener(dialog.OnLarger);
        dialog.sizeText = DialogKit.Label(rows.Content, "SizeText", 40, DialogKit.Navy);
        // 260 is the two 110-unit buttons plus a gap of 20 beside each, so the text shares their
        // line without touching them.
        DialogKit.Place(dialog.sizeText.Node, 0, sizeTop, DialogKit.ContentWidth - 260, 110);

        dialog.directionsBtn = rows.Pill("DirectionsBtn", null, false, null, 110);
        // The pill has no text key; its label is handed to the dialog, which can then change the
        // wording as the directions change.
        dialog.directionsText = dialog.directionsBtn.Node.Find("Face/Content/Text")!.GetComponent<Text>();
        dialog.directionsBtn.OnClick.AddListener(dialog.OnDirections);

        var make = rows.Pair(("MakeBtn", "MakerDialog_Make_Btn", true, null), ("PrintBtn", "MakerDialog_Print_Btn", false, "settings_icon_download"), gap: DialogColumn.GroupGap);
        make.Left.OnClick.AddListener(dialog.OnMake);
        make.Right.OnClick.AddListener(dialog.OnPrint);
        var more = rows.Pair(("MyPuzzlesBtn", "MakerDialog_MyPuzzles_Btn", false, null), ("OpenCodeBtn", "MakerDialog_OpenCode_Btn", false, null));
        more.Left.OnClick.AddListener(dialog.OnMyPuzzles);
        more.Right.OnClick.AddListener(dialog.OnOpenCode);
        var clear = rows.Pill("ClearBtn", "MakerDialog_Clear_Btn", false, null, 100);
        clear.OnClick.AddListener(dialog.OnClear);
        // This pill gets neither a text nor a listener here; it is passed to `PaperSizeRow`
        // instead.
        PaperSizeRow.Add(rows.Pill("PaperBtn", null, false, null, 100));
        return root;
    });

    /// <summary>Title and close button, the kept puzzles (each: its title and size, Play, Print, Copy code), and printing them all.</summary>
    public static Template MyPuzzlesDialogTemplate() => Template.FromFunc(MyPuzzlesDialog.TemplateName, world =>
    {
        var root = DialogKit.Root(world, "MyPuzzlesDialog", 1500, out var card);
        var dialog = root.AddComponent<MyPuzzlesDialog>();
        DialogKit.Title(card, "MyPuzzles_Title");
        DialogKit.CloseButton(card);
        var rows = new DialogColumn(card, 170, 60);
        // Its 120 units are taken from the column at build time, so the list below keeps its place
        // whether or not this text is visible.
        dialog.emptyText = WrappedLabel(rows, "EmptyText", 38, DialogKit.Muted, 120);
        dialog.emptyText.Value = LocalizedUtil.T("MyPuzzles_Empty_Text");
        // four puzzles in view; more scroll (wheel or drag) inside the list
        const float viewHeight = 4 * (PuzzleRowHeight + 20);
        // Four rows of 210 with 20 units of spacing each make a view 920 high. The same height is
        // taken from the column and given to the node, so the buttons below start clear of it.
        var viewport = DialogKit.Place(new Node("Puzzles", rows.Content), 0, rows.Take(viewHeight), DialogKit.ContentWidth, viewHeight);
        // The list is left empty by the template; `PuzzleRow` adds a row to the node it is given.
        dialog.list = DialogColumn.Scroller(viewport, "List");
        var buttons = rows.Pair(("PrintAllBtn", "MyPuzzles_PrintAll_Btn", true, "settings_icon_download"), ("OpenCodeBtn", "MakerDialog_OpenCode_Btn", false, null), gap: DialogColumn.GroupGap);
        buttons.Left.OnClick.AddListener(dialog.OnPrintAll);
        buttons.Right.OnClick.AddListener(dialog.OnOpenCode);
        return root;
    });

    /// <summary>One kept puzzle in My puzzles: its title and what it is, and its three buttons.</summary>
    internal static void PuzzleRow(Node list, MadePuzzle puzzle, float top, Action play, Action print, Action copy)
    {
        var panel = DialogKit.Panel(list, "Puzzle", top, PuzzleRowHeight);
        var title = DialogKit.Label(panel, "Title", 40, DialogKit.Navy, null, TextAnchor.MiddleLeft);
        DialogKit.Place(title.Node, 0, -14, DialogKit.ContentWidth - 60, 56);
        title.Value = puzzle.Title;
        var what = DialogKit.Label(panel, "What", 30, DialogKit.Muted, null, TextAnchor.MiddleLeft);
        DialogKit.Place(what.Node, 0, -68, DialogKit.ContentWidth - 60, 40);
        // The translated text may use {0} for the word count, {1} for the size and {2} for the
        // directions; a higher placeholder would make `string.Format` throw.
        what.Value = string.Format(CultureInfo.InvariantCulture, LocalizedUtil.T("MyPuzzles_Row_Text"), puzzle.Words.Count, puzzle.Size,
            LocalizedUtil.T("MakerDialog_Directions_" + PuzzleMaker.Name(puzzle.Directions)));
        // Three buttons and the two 16-unit gaps between them fill exactly the width of the title
        // above.
        const float width = (DialogKit.ContentWidth - 60 - 2 * 16) / 3;
        // Offset of the first button's centre. Adding i * (width + 16) gives -(width + 16), 0 and
        // width + 16, so the middle button sits on the row's centre line.
        float x0 = -(width + 16);
        var buttons = new (string Name, string Key, Action Click)[]
        {
            ("PlayBtn", "MyPuzzles_Play_Btn", play), ("PrintBtn", "MyPuzzles_Print_Btn", print), ("CopyBtn", "MyPuzzles_Copy_Btn", copy),
        };
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = DialogKit.PillButton(panel, buttons[i].Name, null, i == 0, null, x0 + i * (width + 16), -116, width, 80);
            // a row built while the dialog is up: its labels are set here, not by the template's build
            if (b.Node.Find("Face/Content/Text")?.GetComponent<Text>() is { } label) label.Value = LocalizedUtil.T(buttons[i].Key);
            // Copied to a local because the loop has a single `i` shared by its lambdas: reading
            // `buttons[i]` at click time would use the final value 3 and run past the array.
            var click = buttons[i].Click;
            b.OnClick.AddListener(() => click());
        }
    }

    /// <summary>Title and close button, the code field (Ctrl+V pastes), the reason a code is refused, and Open.</summary>
    public static Template OpenCodeDialogTemplate() => Template.FromFunc(OpenCodeDialog.TemplateName, world =>
    {
        var root = DialogKit.Root(world, "OpenCodeDialog", 760, out var card);
        var dialog = root.AddComponent<OpenCodeDialog>();
        DialogKit.Title(card, "OpenCode_Title");
        DialogKit.CloseButton(card);
        var rows = new DialogColumn(card, 170, 60);
        var hint = WrappedLabel(rows, "Hint", 34, DialogKit.Muted, 100);
        hint.Value = LocalizedUtil.T("OpenCode_Hint_Text");
        dialog.codeField = AccountTemplates.Field(rows.Content, "CodeField", "OpenCode_Placeholder", false, rows.Take(AccountTemplates.FieldHeight));
        // Takes the limit from the code format itself, so the field follows if the longest code
        // changes.
        dialog.codeField.CharacterLimit = MadePuzzle.MaxCodeLength;
        // Starts without text but keeps its 90 units, so Open does not move when a reason appears.
        dialog.errorText = WrappedLabel(rows, "ErrorText", 32, Warning, 90);
        rows.Pill("OpenBtn", "OpenCode_Open_Btn", true, null, gap: DialogColumn.GroupGap).OnClick.AddListener(dialog.OnOpen);
        return root;
    });

    /// <summary>Title and close button, where the file is, and a button that copies its path.</summary>
    public static Template PdfSavedDialogTemplate() => Template.FromFunc(PdfSavedDialog.TemplateName, world =>
    {
        var root = DialogKit.Root(world, "PdfSavedDialog", 700, out var card);
        var dialog = root.AddComponent<PdfSavedDialog>();
        DialogKit.Title(card, "PdfSaved_Title");
        DialogKit.CloseButton(card);
        var rows = new DialogColumn(card, 170, 60);
        var message = WrappedLabel(rows, "Message", 36, DialogKit.Muted, 110);
        message.Value = LocalizedUtil.T("PdfSaved_Message_Text");
        dialog.pathText = WrappedLabel(rows, "PathText", 34, DialogKit.Navy, 130);
        rows.Pill("CopyBtn", "PdfSaved_Copy_Btn", true, null, gap: DialogColumn.GroupGap).OnClick.AddListener(dialog.OnCopy);
        return root;
    });

    /// <summary>
    /// Adds a left-aligned text block as the column's next row. The height is fixed when the row is
    /// taken, so long text wraps and then shrinks instead of pushing later rows down.
    /// </summary>
    private static Text WrappedLabel(DialogColumn rows, string name, int size, Color color, float height)
    {
        var text = DialogKit.Label(rows.Content, name, size, color, null, TextAnchor.UpperLeft);
        DialogKit.Place(text.Node, 0, rows.Take(height), DialogKit.ContentWidth, height);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.BestFit = true;
        // Best fit may shrink to half the size but not below 18: 38 gives 19, while 32 gives 16
        // and is raised to 18. The upper bound is the requested size, so short text is not
        // enlarged. A size under 18 would put the minimum above the maximum.
        text.MinSize = Math.Max(18, size / 2);
        text.MaxSize = size;
        return text;
    }
}

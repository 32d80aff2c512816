/*
 * Builds the node trees of the daily puzzle and statistics screens and wires them to the
 * components that run them. Register stores one template per dialog under its ScreenName, and
 * Unregister takes the same three away; the menu button is no template but is built straight onto
 * the menu node it is given. Each builder creates labels and buttons, hands them to the
 * component's public fields and attaches its click handlers. Values that change, such as dates,
 * times and the state of today's puzzle, are left for those components to write, so a field left
 * unassigned here is a text they cannot update.
 */
using System.Numerics;
using Game;
using VPlugin.Localization;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The daily puzzle's and the statistics' layouts: the main menu's "Daily Puzzle" button, the
/// calendar dialog, the day's best times and the statistics dialog, on the cards and buttons of
/// the other dialogs.
/// </summary>
public static class DailyLayout
{
    public const string PlayBtn = "PlayBtn", PreviousBtn = "PreviousBtn", NextBtn = "NextBtn", TopBtn = "TopBtn";

    /// <summary>
    /// Design units. Seven columns and six gaps make 7 * 104 + 6 * 4 = 752 across. Rows step by 116
    /// from -390, so the sixth starts at -970 and ends at -1082, 28 above the play button at -1110.
    /// Making cells only 5 taller would push the grid's end down by 30, into that button.
    /// </summary>
    private const float CellWidth = 104, CellHeight = 112, CellGap = 4;

    /// <summary>Registers the screens' templates by their resource names.</summary>
    public static void Register()
    {
        // The key must stay the dialog's own ScreenName, since DailyCalendarDialog.Show opens the
        // calendar by that constant. A template added here needs its matching line in Unregister.
        Resources.Register(DailyCalendarDialog.ScreenName, CalendarTemplate());
        Resources.Register(StatsDialog.ScreenName, StatsTemplate());
        Resources.Register(DailyTopDialog.ScreenName, TopTemplate());
    }

    public static void Unregister()
    {
        Resources.Unregister(DailyCalendarDialog.ScreenName);
        Resources.Unregister(StatsDialog.ScreenName);
        Resources.Unregister(DailyTopDialog.ScreenName);
    }

    /// <summary>
    /// The menu's "Daily Puzzle" button, one more button of the menu's column: a white pill with
    /// the calendar icon, the title and today's state, and a round calendar button at its end.
    /// </summary>
    public static DailyButton MenuButton(Node menu)
    {
        // The texts and icon go on the face, while the component and the round calendar button go
        // on the pill's own node.
        var pill = ScreenArt.PillButton(menu, HallLayout.DailyBtn, Color.White, out var face);
        pill.Node.SizeDelta = new Vector2(720, 150);
        var daily = pill.Node.AddComponent<DailyButton>();
        pill.OnClick.AddListener(daily.OnClick);

        var icon = ScreenArt.Picture(face, "Icon", "hall_calendar", new Vector2(64, 64), ScreenArt.Gold);
        ScreenArt.Place(icon.Node, new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(112, 0), new Vector2(64, 64));
        // The pivot at the left edge makes 170 the start of the text, clear of the icon, which is
        // centred on 112 and 64 wide and so ends at 144. The state line below uses the same 170 to
        // line up with it.
        var title = ScreenArt.Label(face, "Text", 50, ScreenArt.Ink, TextAnchor.MiddleLeft, ScreenArt.TitleFont);
        ScreenArt.Place(title.Node, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(170, 22), new Vector2(400, 64));
        title.Value = LocalizedUtil.T("HallBoard_DailyBtn_Text");
        var state = ScreenArt.Label(face, "State", 34, ScreenArt.Muted, TextAnchor.MiddleLeft);
        ScreenArt.Place(state.Node, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(170, -30), new Vector2(400, 48));
        // The state ranges from a short "new" text to a finished time with a streak, in any
        // language, so the font may shrink from 34 to 24 to stay within 400 units.
        state.BestFit = true;
        state.MinSize = 24;
        state.MaxSize = 34;
        daily.stateText = state;

        var calendar = ScreenArt.RoundButton(pill.Node, HallLayout.DailyCalendarBtn, "hall_calendar", 104, ScreenArt.Accent);
        ScreenArt.Place(calendar.Node, new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-86, 0), new Vector2(104, 104));
        // This opens the calendar whatever today's state is; the pill itself does so only once
        // today is done, and otherwise starts the puzzle.
        calendar.OnClick.AddListener(DailyCalendarDialog.Show);
        return daily;
    }

    /// <summary>The calendar: the title and close button, the streak, the month with its arrows, the days of the week, six weeks of dates, today's button and a hint.</summary>
    public static Template CalendarTemplate() => Template.FromFunc(DailyCalendarDialog.ScreenName, world =>
    {
        var dialog = Header<DailyCalendarDialog>(world, "DailyCalendar", 1440, "DailyCalendar_Title", out var card);
        var root = dialog.Node;
        dialog.streakText = SubTitle(card, "Streak", 40, DialogKit.Accent);

        // The centre lies half the button's width (55 of 110) inside the content's edge, so the
        // arrow sits flush with it; the next button mirrors this. No text key is passed, and the
        // arrow is written into the button's child named "Text", a name this lookup depends on.
        var previous = DialogKit.PillButton(card, PreviousBtn, null, false, null, -DialogKit.ContentWidth / 2 + 55, -214, 110, 96);
        previous.Node.FindDeep("Text")!.GetComponent<Text>()!.Value = "‹";
        previous.OnClick.AddListener(dialog.OnPreviousBtnClick);
        dialog.previousBtn = previous;
        var next = DialogKit.PillButton(card, NextBtn, null, false, null, DialogKit.ContentWidth / 2 - 55, -214, 110, 96);
        next.Node.FindDeep("Text")!.GetComponent<Text>()!.Value = "›";
        next.OnClick.AddListener(dialog.OnNextBtnClick);
        dialog.nextBtn = next;
        dialog.monthText = DialogKit.Label(card, "Month", 46, DialogKit.Navy);
        // The 260 taken off leaves 130 on each side: 110 for an arrow button and 20 of space.
        DialogKit.Place(dialog.monthText.Node, 0, -214, DialogKit.ContentWidth - 260, 96);

        float width = 7 * CellWidth + 6 * CellGap;
        var weekdays = new Text[7];
        for (int i = 0; i < 7; i++)
        {
            // No text key here: Refresh writes the day names in the current culture, Monday at
            // index 0. The order of this array is therefore the order of the columns.
            weekdays[i] = DialogKit.Label(card, "Weekday" + i, 32, DialogKit.Muted);
            DialogKit.Place(weekdays[i].Node, -width / 2 + CellWidth / 2 + i * (CellWidth + CellGap), -330, CellWidth, 48);
        }
        dialog.weekdayTexts = weekdays;

        // Six weeks are needed at worst: a 31-day month starting on a Sunday has 6 empty cells
        // before it, so its last day has index 36, in the sixth row. Refresh works out each date
        // from the index, so cells must stay in reading order.
        var cells = new DailyCalendarDialog.Cell[42];
        for (int i = 0; i < cells.Length; i++)
        {
            int row = i / 7, column = i % 7;
            float x = -width / 2 + CellWidth / 2 + column * (CellWidth + CellGap);
            float top = -390 - row * (CellHeight + CellGap);
            cells[i] = DayCell(card, dialog, i, x, top);
        }
        dialog.cells = cells;

        var play = DialogKit.PillButton(card, PlayBtn, null, true, "settings_icon_play", 0, -1110, DialogKit.ContentWidth, 136);
        play.OnClick.AddListener(dialog.OnPlayBtnClick);
        dialog.playBtn = play;
        // Refresh rewrites this text to play, continue or done, and leaves the button alone too if
        // either field is null.
        dialog.playText = play.Node.FindDeep("Text")!.GetComponent<Text>();

        var hint = DialogKit.Label(card, "Hint", 32, DialogKit.Muted, "DailyCalendar_Hint_Text");
        DialogKit.Place(hint.Node, 0, -1290, DialogKit.ContentWidth, 100);
        // the day's best times on the service
        DialogKit.CornerButton(card, TopBtn, "hall_rank", left: true).OnClick.AddListener(DailyTopDialog.Show);
        return root;
    });

    /// <summary>The day's best times: the title and close button, the date, ten lines, the player's own rank and a status line.</summary>
    public static Template TopTemplate() => Template.FromFunc(DailyTopDialog.ScreenName, world =>
    {
        var dialog = Header<DailyTopDialog>(world, "DailyTopDialog", 1180, "DailyTop_Title", out var card);
        var root = dialog.Node;
        dialog.dateText = SubTitle(card, "Date", 38, DialogKit.Muted);
        var rows = new Text[DailyTopDialog.Rows];
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows step by 74 and are 66 high, which leaves 8 between them. A tenth row would run
            // from -886 to -952, just above the player's own panel at -980.
            var panel = DialogKit.Panel(card, "Row" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), -220 - i * 74, 66);
            rows[i] = DialogKit.Label(panel, "Text", 34, DialogKit.Navy, null, TextAnchor.MiddleLeft);
            rows[i].Node.Stretch();
            rows[i].Node.OffsetMin = new Vector2(28, 0);
        }
        dialog.rowTexts = rows;
        dialog.statusText = DialogKit.Label(card, "Status", 38, DialogKit.Muted);
        // This area, -420 to -540, lies across the third to fifth rows, so text shown in both at
        // once would overlap.
        DialogKit.Place(dialog.statusText.Node, 0, -420, DialogKit.ContentWidth, 120);
        var own = DialogKit.Panel(card, "Own", -980, 100);
        own.GetComponent<Image>()!.Color = DialogKit.Light;
        dialog.ownText = DialogKit.Label(own, "Text", 38, DialogKit.Accent);
        dialog.ownText.Node.Stretch();
        return root;
    });

    // A dialog's root with its behaviour, close button and title.
    private static T Header<T>(World world, string name, float height, string titleKey, out Node card) where T : Component, new()
    {
        var root = DialogKit.Root(world, name, height, out card);
        var dialog = root.AddComponent<T>();
        DialogKit.CloseButton(card);
        DialogKit.Title(card, titleKey);
        return dialog;
    }

    // The line under a dialog's title.
    private static Text SubTitle(Node card, string name, int size, Color color)
    {
        var line = DialogKit.Label(card, name, size, color);
        DialogKit.Place(line.Node, 0, -140, DialogKit.ContentWidth, 56);
        return line;
    }

    private static DailyCalendarDialog.Cell DayCell(Node card, DailyCalendarDialog dialog, int index, float x, float top)
    {
        var node = DialogKit.Place(new Node("Cell" + index, card), x, top, CellWidth, CellHeight);
        var face = node.AddComponent<Image>();
        face.Sprite = DialogKit.Sprite("panel");
        face.Type = ImageType.Sliced;
        face.Color = DialogKit.Light;
        var button = node.AddComponent<Button>();
        button.TargetGraphic = face;
        // The index is this method's parameter, so each cell's handler keeps its own number.
        // Capturing the caller's loop variable instead would give all handlers its final value,
        // 42.
        button.OnClick.AddListener(() => dialog.OnCellClick(index));

        var ring = new Node("Today", node);
        ring.Stretch();
        // The ring reaches 5 units beyond the cell on every side, one more than the gap between
        // cells. It takes no pointer hits, and stays hidden until Refresh finds the cell that
        // holds today.
        ring.OffsetMin = new Vector2(-5, -5);
        ring.OffsetMax = new Vector2(5, 5);
        var ringImage = ring.AddComponent<Image>();
        ringImage.Sprite = DialogKit.Sprite("daily_ring");
        ringImage.Type = ImageType.Sliced;
        ringImage.Color = ScreenArt.Gold;
        ringImage.RaycastTarget = false;
        ring.SetActive(false);

        var day = DialogKit.Label(node, "Day", 40, DialogKit.Navy);
        day.Node.Stretch();
        // The insets split the 112-high cell: the day gets the upper 82 units, the time the lower
        // 46.
        day.Node.OffsetMin = new Vector2(0, 30);
        var time = DialogKit.Label(node, "Time", 26, Color.White);
        time.Node.Stretch();
        time.Node.OffsetMax = new Vector2(0, -66);
        return new DailyCalendarDialog.Cell { node = node, face = face, day = day, time = time, ring = ring, button = button };
    }

    /// <summary>The statistics: the title and close button, a table with a row per mode, the streak and where it is kept.</summary>
    public static Template StatsTemplate() => Template.FromFunc(StatsDialog.ScreenName, world =>
    {
        var root = DialogKit.Root(world, "StatsDialog", 1160, out var card);
        var dialog = root.AddComponent<StatsDialog>();
        DialogKit.CloseButton(card);
        // The trophy takes -40 to -190, so the title is placed at -200 instead of its default
        // position, and the shared Header helper is not used.
        var trophy = DialogKit.Icon(card, "Trophy", "trophy", 150, Color.White);
        DialogKit.Place(trophy.Node, 0, -40, 150, 150);
        DialogKit.Title(card, "StatsDialog_Title", -200);

        // columns: mode, boards, best, average, words, hints
        float[] widths = [200, 104, 120, 120, 112, 104];
        string[] heads = ["StatsDialog_Mode_Text", "StatsDialog_Boards_Text", "StatsDialog_Best_Text", "StatsDialog_Average_Text", "StatsDialog_Words_Text", "StatsDialog_Hints_Text"];
        var header = DialogKit.Place(new Node("Header", card), 0, -310, DialogKit.ContentWidth, 60);
        // Header and rows pass the same widths, which keeps the columns aligned. There must be a
        // heading for each width, as Cells asks for one per entry.
        Cells(header, widths, (i, parent) => DialogKit.Label(parent, "Head" + i, 28, DialogKit.Muted, heads[i]));

        // Matched to PlayStats.Modes by index: reordering the modes would mislabel rows, and a
        // sixth mode without a name here would fail with an index out of range.
        string[] names = ["StatsDialog_Levels_Text", "StatsDialog_Easy_Text", "StatsDialog_Medium_Text", "StatsDialog_Hard_Text", "StatsDialog_Daily_Text"];
        var rows = new StatsDialog.Row[PlayStats.Modes.Length];
        for (int r = 0; r < rows.Length; r++)
        {
            var panel = DialogKit.Panel(card, "Row_" + PlayStats.Modes[r], -380 - r * 112, 100);
            var texts = new Text[6];
            // The callback both stores the label for the Row below and returns it for Cells to
            // position.
            Cells(panel, widths, (i, parent) => texts[i] = i == 0
                ? DialogKit.Label(parent, "Mode", 34, DialogKit.Navy, names[r], TextAnchor.MiddleLeft)
                : DialogKit.Label(parent, "Value" + i, 36, i == 2 ? DialogKit.Accent : DialogKit.Navy));
            // Indents the mode name by 20. It has to follow Cells, which sets the position and
            // size of the node and would undo it.
            texts[0].Node.OffsetMin = new Vector2(20, 0);
            rows[r] = new StatsDialog.Row
            {
                mode = PlayStats.Modes[r], boards = texts[1], best = texts[2], average = texts[3], words = texts[4], hints = texts[5],
            };
        }
        dialog.rows = rows;

        dialog.streakText = DialogKit.Label(card, "Streak", 40, DialogKit.Accent);
        DialogKit.Place(dialog.streakText.Node, 0, -955, DialogKit.ContentWidth, 60);
        DialogKit.FootLine(card, "Local", "StatsDialog_Local_Text", 56);
        return root;
    });

    // Lays a row's cells out side by side, each of its width, from the left edge.
    private static void Cells(Node row, float[] widths, Func<int, Node, Text> make)
    {
        // Running left edge: widths of 200, 104 and 120 start at 0, 200 and 304. Widths are used
        // as given, not scaled to the row, so their sum must fit it.
        float x = 0;
        for (int i = 0; i < widths.Length; i++)
        {
            var text = make(i, row);
            var node = text.Node;
            // Both anchors lie on the left edge but span the full height, so a cell's width is
            // fixed while its height follows the row; hence the 0 in SizeDelta.
            node.AnchorMin = new Vector2(0, 0);
            node.AnchorMax = new Vector2(0, 1);
            node.Pivot = new Vector2(0, 0.5f);
            node.AnchoredPosition = new Vector2(x, 0);
            node.SizeDelta = new Vector2(widths[i], 0);
            text.BestFit = true;
            text.MinSize = 20;
            // The label's own size is the ceiling, so long values shrink towards 20 and short ones
            // never grow.
            text.MaxSize = text.FontSize;
            x += widths[i];
        }
    }
}

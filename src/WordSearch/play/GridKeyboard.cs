using System.Numerics;
using WordSearch.Engine;

namespace Game;

/// <summary>
/// Plays the letter grid from the keyboard. The arrow keys move a cursor cell; Space or Enter
/// presses on the cursor's letter, the arrows then stretch the selection towards the cursor (it
/// snaps to the nearest of the eight lines, as a drag does), and Space or Enter again lets go.
/// The keys drive the grid's own pointer handlers with the cursor's position, so a keyboard
/// selection has the preview, feedback, sounds and events of a drag. The cursor shows once a key
/// is used and hides at the next mouse move. Keys are left alone while a button has the keyboard
/// focus (Tab) or something covers the board.
/// </summary>
public class GridKeyboard : Component
{
    /// <summary>Seconds an arrow is held before it repeats, and the seconds between repeats.</summary>
    public const float RepeatDelay = 0.4f, RepeatInterval = 0.09f;

    private Grid? _grid;
    private float _heldFor;
    private Node? _cursor;
    private int _row, _col;
    private bool _shown;
    private bool _selecting;
    private Vector2 _lastPointer;
    private bool _hadPointer;

    public bool CursorShown => _shown;
    public (int Row, int Col) Cursor => (_row, _col);

    /// <summary>The cursor's node (created when first shown), for tests and the developer panel.</summary>
    public Node? CursorNode => _cursor;

    protected override void Awake() => _grid = GetComponent<Grid>();

    protected override void Update()
    {
        var grid = _grid;
        if (grid == null || grid.RowCount == 0 || grid.ColumnCount == 0) return;
        var input = Node.World.Input;
        if (input.HasPointer)
        {
            var p = input.PointerPosition;
            bool moved = _hadPointer && p != _lastPointer;
            _lastPointer = p;
            _hadPointer = true;
            if (moved && _shown) Hide();
        }
        if (_selecting && !grid.IsSelecting) _selecting = false;
        if (grid.IsComplete)
        {
            // The board is done: the cursor goes, and Space or Enter is the tap that goes on.
            if (_shown) Hide();
            var ring = Node.World.GetSystem<KeyboardFocus>();
            bool keysFree = ring == null || (ring.Focused == null && !ring.HandledKeyThisFrame);
            if (keysFree && (input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter)) && ContinueButton(grid) is { } next)
                next.Press();
            return;
        }

        // Every tap counts (two quick taps can fall in one frame), and a held arrow repeats.
        int dr = input.GetKeyDownCount(Key.Down) - input.GetKeyDownCount(Key.Up);
        int dc = input.GetKeyDownCount(Key.Right) - input.GetKeyDownCount(Key.Left);
        if (dr == 0 && dc == 0) (dr, dc) = Repeat(input);
        else _heldFor = 0;
        bool mark = input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter);
        if (dr == 0 && dc == 0 && !mark) return;

        var focus = Node.World.GetSystem<KeyboardFocus>();
        if (focus != null)
        {
            if (focus.HandledKeyThisFrame) return;
            if (focus.Focused != null)
            {
                // The arrows bring the keys back to the board; Enter and Space belong to the focused button.
                if (dr == 0 && dc == 0) return;
                focus.Clear();
            }
        }
        if (!BoardIsOnTop(grid)) return;

        _row = Math.Clamp(_row, 0, grid.RowCount - 1);
        _col = Math.Clamp(_col, 0, grid.ColumnCount - 1);
        if (!_shown)
        {
            // The first key only shows where the cursor is.
            Show();
            if (!mark) return;
            dr = dc = 0;
        }
        if (dr != 0 || dc != 0)
        {
            _row = Math.Clamp(_row + dr, 0, grid.RowCount - 1);
            _col = Math.Clamp(_col + dc, 0, grid.ColumnCount - 1);
            Place();
            if (_selecting) grid.OnDrag(PointerEventData.At(CellScreenPosition(grid)));
        }
        if (!mark) return;
        var at = PointerEventData.At(CellScreenPosition(grid));
        if (!grid.IsSelecting)
        {
            grid.OnPointerDown(at);
            _selecting = grid.IsSelecting;
        }
        else if (_selecting)
        {
            grid.OnPointerUp(at);
            _selecting = false;
        }
        Place(); // above the stroke the press may have made
    }

    /// <summary>The step of a held arrow key: none until it has been held <see cref="RepeatDelay"/>, then one every <see cref="RepeatInterval"/>.</summary>
    private (int Dr, int Dc) Repeat(InputState input)
    {
        int dr = (input.GetKey(Key.Down) ? 1 : 0) - (input.GetKey(Key.Up) ? 1 : 0);
        int dc = (input.GetKey(Key.Right) ? 1 : 0) - (input.GetKey(Key.Left) ? 1 : 0);
        if (dr == 0 && dc == 0 || !_shown) { _heldFor = 0; return (0, 0); }
        float before = _heldFor;
        _heldFor += Node.World.Time.UnscaledDeltaTime;
        if (_heldFor < RepeatDelay) return (0, 0);
        int stepsBefore = before < RepeatDelay ? 0 : (int)((before - RepeatDelay) / RepeatInterval) + 1;
        int stepsNow = (int)((_heldFor - RepeatDelay) / RepeatInterval) + 1;
        return stepsNow > stepsBefore ? (dr, dc) : (0, 0);
    }

    private Vector2 CellScreenPosition(Grid grid)
    {
        var p = grid.GetLetter(_row, _col)!.Node.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The play screen's "tap to continue" over the finished board, when it takes a tap and nothing covers it.</summary>
    private Button? ContinueButton(Grid grid)
    {
        if (UI.GameBoard.Ins?.boardDetection is not { } node || node.GetComponent<Button>() is not { } button || !button.IsInteractable()) return null;
        var ui = Node.World.GetSystem<UiSystem>();
        var p = grid.GetLetter(0, 0)!.Node.Position;
        var hit = ui?.Raycast(new Vector2(p.X, p.Y));
        for (var n = hit?.Node; n != null; n = n.Parent)
            if (ReferenceEquals(n, node)) return button;
        return null;
    }

    /// <summary>True when the topmost thing under the board's centre is the board itself (no dialog over it).</summary>
    private bool BoardIsOnTop(Grid grid)
    {
        var ui = Node.World.GetSystem<UiSystem>();
        if (ui == null) return true;
        var cell = grid.GetLetter(_row, _col) ?? grid.GetLetter(0, 0)!;
        var p = cell.Node.Position;
        var hit = ui.Raycast(new Vector2(p.X, p.Y));
        for (var n = hit?.Node; n != null; n = n.Parent)
            if (ReferenceEquals(n, Node)) return true;
        return false;
    }

    private void Show()
    {
        _shown = true;
        if (_cursor == null || _cursor.IsDestroyed) _cursor = BuildCursor();
        _cursor.SetActive(true);
        Place();
    }

    private void Hide()
    {
        _shown = false;
        if (_cursor is { IsDestroyed: false }) _cursor.SetActive(false);
    }

    private void Place()
    {
        var grid = _grid!;
        if (_cursor == null || _cursor.IsDestroyed || grid.GetLetter(_row, _col) is not { } cell) return;
        // Strokes and the cursor share the container under the letters; the cursor stays above the strokes.
        _cursor.SetAsLastSibling();
        _cursor.AnchoredPosition = cell.Node.AnchoredPosition;
        float side = grid.CellSize * 0.96f;
        _cursor.SizeDelta = new Vector2(side, side);
    }

    private Node BuildCursor()
    {
        var node = new Node("KeyboardCursor", _grid!.HighLightContainer)
        {
            AnchorMin = new Vector2(0, 1),
            AnchorMax = new Vector2(0, 1),
        };
        var image = node.AddComponent<Image>();
        image.Sprite = PlayLayout.Sprite("word_outline");
        image.Type = ImageType.Sliced;
        image.Color = PlayLayout.Accent;
        image.RaycastTarget = false;
        return node;
    }
}

using System.Collections;
using System.Numerics;
using WordSearch.Engine;

namespace Game;

/// <summary>
/// The letter grid of the play screen: lays out the current board's letters in square cells,
/// lets the player drag a straight line (snapped to the eight directions) from the first to
/// the last letter of a word, and checks the released line against the board's word list. A
/// found word keeps a coloured stroke and is recorded in the board; the last one ends the board
/// with a closing animation. The grid also hosts the hint circle.
/// <para>
/// Build it inside a build scope with its layout fields set (see <see cref="PlayLayout"/>): the
/// grid loads its font and sprites and makes its containers when it awakes.
/// </para>
/// </summary>
public class Grid : Singleton<Grid>, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    public const string AtlasName = "UI";
    public const string SoundClickLetter = "Audio/gameBoard_click_letter";
    public const string SoundRightWord = "Audio/choose_right_word";
    public const string SoundRightWordLast = "Audio/choose_right_word_last";
    public const string SoundWrongWord = "Audio/word_select_wrong";

    /// <summary>Every stroke is drawn at this alpha, whatever its colour says.</summary>
    public const float HighLightAlpha = 0.8f;

    // ---- layout data ----

    /// <summary>The letters' font family unless a grid is given another.</summary>
    public const string LetterFontFamily = "Inter Display Semi Bold";

    /// <summary>The letter font: a font family known to fontconfig.</summary>
    public string letterFontStr = LetterFontFamily;
    public string highLightSpriteStr = "word_highlight";
    public string endSpriteCircleStr = "letter_circle";
    public string extendSpriteStr = "word_outline";
    public string tipCircleSpriteStr = "tip_circle";
    public SelectWord? selectWord;

    /// <summary>The stroke palette; at least one colour.</summary>
    public Color[] highLightColors = PlayLayout.HighLightPalette;

    /// <summary>Stroke thickness as a fraction of the cell size.</summary>
    public float highLightScale = 0.8f;

    /// <summary>The colour the letters left over turn to when a board is finished.</summary>
    public Color endColor = PlayLayout.EndLetterColor;

    /// <summary>Colour of the circles of the opening and closing animations (their alpha is always replaced by 0 first).</summary>
    public Color encCircleColor = PlayLayout.CircleColor;

    /// <summary>The pointing hand shown to new players.</summary>
    public Node? finger;

    public Color letterColor = PlayLayout.LetterColor;

    // ---- runtime ----

    public Font? letterFont;
    public Sprite? highLightSprite;
    public Sprite? endSpriteCircle;
    public Sprite? extendSprite;
    public Sprite? tipCircleSprite;

    private Node _letterContainer = null!;
    private Node _highLightContainer = null!;
    private float _cellSize;
    private float _highLightScale = 1;
    private bool _isSelecting;
    private Color[] _palette = PlayLayout.HighLightPalette;
    private bool _outlinedStrokes;
    private bool _isPlaying;
    private LetterItem? _startLetter;
    private LetterItem? _endLetter;
    // a click (press and release on one letter) leaves that letter as the start of the next press
    private LetterItem? _anchor;
    private bool _stretched;
    private Image? _selectingHighLight;
    private Image? _tipCircle;
    private int _highLightIndex;
    private List<int> _colorIndexes = new();
    private List<List<LetterItem>> _letters = new();
    private List<LetterItem> _foundLetters = new();

    /// <summary>Raised once per found word with the word as selected (upper case, not normalised), right after its feedback starts.</summary>
    public event Action<string>? FindWord;

    /// <summary>Raised when the feedback of the board's last word has finished.</summary>
    public event Action? FindAllWord;

    /// <summary>Raised when the closing animation of a finished board is over.</summary>
    public event Action? AnimationEnd;

    /// <summary>Raised one frame after every <see cref="SetUp"/>.</summary>
    public event Action? OnSetup;

    // ---- state for the rest of the play screen (and tests) ----

    public float CellSize => _cellSize;
    public bool IsSelecting => _isSelecting;

    /// <summary>The letter a click chose as the start of a word; the next click on another letter of its line ends the word.</summary>
    public LetterItem? Anchor => _anchor;

    /// <summary>
    /// The player's setting "Accept words dragged from either end" (stored as
    /// <see cref="EitherEndKey"/>, off unless set): a line that spells an unfound word backwards counts too.
    /// </summary>
    public static bool AcceptEitherEnd
    {
        get => Prefs.GetInt(EitherEndKey, 0) != 0;
        set => Prefs.SetInt(EitherEndKey, value ? 1 : 0);
    }

    public const string EitherEndKey = "AcceptWordsFromEitherEnd";
    public bool IsPlaying => _isPlaying;
    public Node LetterContainer => _letterContainer;
    public Node HighLightContainer => _highLightContainer;

    /// <summary>The hint circle, or null when no hint is shown.</summary>
    public Image? TipCircle => _tipCircle;

    /// <summary>The palette index the next found word's stroke gets.</summary>
    public int HighLightIndex => _highLightIndex;

    /// <summary>The stroke colours of the current board (the layout's palette or the colour-blind one).</summary>
    public IReadOnlyList<Color> Palette => _palette;

    /// <summary>Every word of the current board is found: presses start no selection.</summary>
    public bool IsComplete => GameController.Ins?.CurrentBoard is { UsedWords.Count: > 0 } board && board.FoundWords.Count >= board.UsedWords.Count;

    public int RowCount => _letters.Count;
    public int ColumnCount => _letters.Count == 0 ? 0 : _letters[0].Count;

    /// <summary>The cell at a row and column, or null when there is none.</summary>
    public LetterItem? GetLetter(int row, int col) =>
        row >= 0 && row < _letters.Count && col >= 0 && col < _letters[row].Count ? _letters[row][col] : null;

    /// <summary>The strokes drawn now (found words, the selection in progress, developer reveals).</summary>
    public List<Image> HighLights()
    {
        var list = new List<Image>();
        foreach (var child in _highLightContainer.Children)
            if (!child.IsDestroyed && child.GetComponent<HighLightMono>() != null && child.GetComponent<Image>() is { } image)
                list.Add(image);
        return list;
    }

    // ---- lifecycle ----

    protected override void Awake()
    {
        base.Awake();
        letterFont = Font.Get(letterFontStr) ?? Font.Default;
        var atlas = Resources.Load<SpriteAtlas>(AtlasName);
        if (atlas == null) Log.Error("[Grid] 找不到图集: " + AtlasName);
        highLightSprite = atlas?.GetSprite(highLightSpriteStr);
        endSpriteCircle = atlas?.GetSprite(endSpriteCircleStr);
        extendSprite = atlas?.GetSprite(extendSpriteStr);
        tipCircleSprite = atlas?.GetSprite(tipCircleSpriteStr);
        HideSelectWord();

        // pointer events arrive for the grid's own rectangle
        if (GetComponent<Graphic>() == null) AddComponent<Image>().Color = Color.Clear;

        // strokes first, so they are drawn under the letters
        _highLightContainer = new Node("HighLightContainer", Node);
        _highLightContainer.Stretch();
        _highLightContainer.SetSiblingIndex(0);
        _letterContainer = new Node("LetterContainer", Node);
        _letterContainer.Stretch();
        _letterContainer.SetSiblingIndex(1);
        var layout = _letterContainer.AddComponent<GridLayoutGroup>();
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.Constraint = GridConstraint.FixedColumnCount;
        _letterContainer.AddComponent<CanvasGroup>();
    }

    // ---- laying out a board ----

    /// <summary>Lays out <see cref="GameController.CurrentBoard"/>: cells, stored strokes, the finger, the opening animation.</summary>
    public void SetUp()
    {
        var board = CurrentBoard;
        // A new board starts playable whatever the last one left running: a feedback still
        // playing ends without its completion (it belongs to the old board), and a selection in
        // progress is dropped (its stroke goes with the old strokes below).
        selectWord?.Cancel();
        _isPlaying = false;
        _isSelecting = false;
        _startLetter = _endLetter = null;
        _anchor = null;
        _stretched = false;
        _selectingHighLight = null;
        _foundLetters = new List<LetterItem>();
        HideSelectWord();

        // The stroke style is chosen per board: a change of the setting shows from the next board on.
        _outlinedStrokes = StrokeStyle.ColorBlind;
        _palette = _outlinedStrokes ? StrokeStyle.ColorBlindPalette : highLightColors;
        _colorIndexes = new List<int>(_palette.Length);
        RefillColors(-1);
        // strokes of a board resumed use up their colours as they did when drawn
        foreach (var h in board.HighLights) UseColor(NearestColor(h.Color));
        _highLightIndex = _colorIndexes.Count == 0 ? 0 : _colorIndexes[NextColorPick(_colorIndexes.Count)];

        if (_tipCircle != null) { _tipCircle.Node.Destroy(); _tipCircle = null; }

        foreach (var row in _letters)
            foreach (var cell in row)
                cell.Node.Destroy();
        _letters = new List<List<LetterItem>>();

        // sizes are valid only after a layout pass
        LayoutRebuilder.ForceRebuildLayoutImmediate(_letterContainer);
        var size = _letterContainer.Size;
        _cellSize = board.ColumnSize <= 0 || board.RowSize <= 0 ? 0 : MathF.Min(size.X / board.ColumnSize, size.Y / board.RowSize);
        var layout = _letterContainer.GetComponent<GridLayoutGroup>()!;
        layout.CellSize = new Vector2(_cellSize, _cellSize);
        layout.ConstraintCount = Math.Max(1, board.ColumnSize);

        var template = CellTemplate(FontScale.GetScale(GameController.Ins!.CurrentFontSize));
        for (int r = 0; r < board.RowSize; r++)
        {
            var row = new List<LetterItem>();
            _letters.Add(row);
            for (int c = 0; c < board.ColumnSize; c++)
            {
                var cell = App.Instantiate(template, _letterContainer).GetComponent<LetterItem>()!;
                cell.Row = r;
                cell.Col = c;
                cell.characterText.Value = char.ToUpperInvariant(board.BoardCharacters[r][c]).ToString();
                cell.characterText.Color = letterColor.WithAlpha(0);
                row.Add(cell);
            }
        }
        LayoutRebuilder.ForceRebuildLayoutImmediate(_letterContainer);

        foreach (var stroke in HighLights()) stroke.Node.Destroy();

        foreach (var h in board.HighLights)
        {
            var start = CellPosition(FindLetter(h.StartLetterPosition));
            var end = CellPosition(FindLetter(h.EndLetterPosition));
            var stroke = CreateHighLight(start, h.Color);
            SetHighLight(stroke, start, end);
            // the letters of a word found before the board was left keep their ink
            if (FindLetter(h.StartLetterPosition) is { } first && FindLetter(h.EndLetterPosition) is { } last && IsLegalState(first, last))
                foreach (var (r, c) in Line(first, last))
                {
                    var cell = _letters[r][c];
                    if (!_foundLetters.Contains(cell)) _foundLetters.Add(cell);
                    cell.characterText.Color = _outlinedStrokes ? StrokeStyle.InkOn(h.Color) : Color.White;
                }
        }

        // a hint bought before the board was left is shown again, not charged again
        if (board.Hint is { } hint && FindLetter(new Vector2Int(hint.row, hint.col)) is { } hinted) CircleTip(hinted);

        finger?.SetActive(GameController.Ins.IsNewUser);

        StartRoutine(LettersAnimation(intro: true));
        StartRoutine(RaiseOnSetup());
    }

    /// <summary>
    /// Lays the cells out again for the container's present size (the window changed) and draws
    /// the strokes of the board's found words anew; a selection in progress is dropped.
    /// </summary>
    public void Relayout()
    {
        var board = GameController.Ins?.CurrentBoard;
        if (board == null || _letters.Count == 0 || board.RowSize != _letters.Count) return;
        if (_isSelecting)
        {
            _selectingHighLight?.Node.Destroy();
            _selectingHighLight = null;
            _isSelecting = false;
            _startLetter = _endLetter = null;
        }
        if (_anchor != null) DropAnchor();
        LayoutRebuilder.ForceRebuildLayoutImmediate(_letterContainer);
        var size = _letterContainer.Size;
        _cellSize = board.ColumnSize <= 0 || board.RowSize <= 0 ? 0 : MathF.Min(size.X / board.ColumnSize, size.Y / board.RowSize);
        _letterContainer.GetComponent<GridLayoutGroup>()!.CellSize = new Vector2(_cellSize, _cellSize);
        LayoutRebuilder.ForceRebuildLayoutImmediate(_letterContainer);
        foreach (var stroke in HighLights()) stroke.Node.Destroy();
        foreach (var h in board.HighLights)
        {
            var start = CellPosition(FindLetter(h.StartLetterPosition));
            var end = CellPosition(FindLetter(h.EndLetterPosition));
            SetHighLight(CreateHighLight(start, h.Color), start, end);
        }
    }

    private IEnumerator RaiseOnSetup()
    {
        yield return null;
        OnSetup?.Invoke();
    }

    /// <summary>Sets the letter-size factor of every cell at once.</summary>
    public void SetFontSize(FontSize size)
    {
        float s = FontScale.GetScale(size);
        foreach (var row in _letters)
            foreach (var cell in row)
                cell.textContainer.LocalScale = new Vector3(s, s, 1);
    }

    /// <summary>
    /// A cell: a node with a <see cref="LetterItem"/>, a holder filling it that carries the
    /// letter-size scale, and the letter filling the holder.
    /// </summary>
    private Template CellTemplate(float scale) => Template.FromFunc("Letter", world =>
    {
        var node = new Node("Letter", world);
        var item = node.AddComponent<LetterItem>();
        var holder = new Node("TextContainer", node);
        holder.Stretch();
        holder.LocalScale = new Vector3(scale, scale, 1);
        var textNode = new Node("Character", holder);
        textNode.Stretch();
        var text = textNode.AddComponent<Text>();
        text.Font = letterFont ?? Font.Default;
        text.Color = letterColor;
        text.BestFit = true;
        text.MinSize = 1;
        text.MaxSize = 200;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        item.textContainer = holder;
        item.characterText = text;
        return node;
    });

    private Board CurrentBoard => GameController.Ins?.CurrentBoard ?? throw new InvalidOperationException("没有当前棋盘");

    private LetterItem? FindLetter(Vector2Int position)
    {
        foreach (var row in _letters)
            foreach (var cell in row)
                if (cell.Row == position.x && cell.Col == position.y) return cell;
        return null;
    }

    /// <summary>A cell's centre measured from the container's top-left corner; (0, 0) for no cell.</summary>
    private static Vector2 CellPosition(LetterItem? cell) => cell?.Node.AnchoredPosition ?? Vector2.Zero;

    /// <summary>A pick among the colours left in this round of the palette.</summary>
    private static int NextColorPick(int count) => System.Random.Shared.Next(0, count);

    // Every colour of the palette is used once before any is used again, and a new round never
    // starts with the colour just used: two words in a row never share a colour.
    private void UseColor(int index)
    {
        _colorIndexes.Remove(index);
        if (_colorIndexes.Count == 0) RefillColors(index);
    }

    private void RefillColors(int except)
    {
        _colorIndexes.Clear();
        for (int i = 0; i < _palette.Length; i++)
            if (i != except || _palette.Length == 1) _colorIndexes.Add(i);
    }

    // The palette entry a stored stroke colour came from.
    private int NearestColor(Color color)
    {
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < _palette.Length; i++)
        {
            var p = _palette[i];
            float d = (p.R - color.R) * (p.R - color.R) + (p.G - color.G) * (p.G - color.G) + (p.B - color.B) * (p.B - color.B);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }

    // ---- words ----

    /// <summary>The normalised form of a word: spaces, hyphens and apostrophes removed, lower case.</summary>
    public static string filterWord(string word) =>
        word.Replace(" ", "").Replace("-", "").Replace("'", "").ToLowerInvariant();

    /// <summary>True for a straight line in one of the eight directions (a single cell included).</summary>
    public static bool IsLegalState(LetterItem? a, LetterItem? b)
    {
        if (a == null || b == null) return false;
        int dr = a.Row - b.Row, dc = a.Col - b.Col;
        return Math.Abs(dr) == Math.Abs(dc) || dr == 0 || dc == 0;
    }

    /// <summary>The letters from the start cell to the end cell, upper case; null when the line is not legal.</summary>
    public string? GetSelectWord()
    {
        if (!IsLegalState(_startLetter, _endLetter)) return null;
        var board = CurrentBoard;
        var chars = new System.Text.StringBuilder();
        foreach (var (r, c) in Line(_startLetter!, _endLetter!))
            chars.Append(char.ToUpperInvariant(board.BoardCharacters[r][c]));
        return chars.ToString();
    }

    /// <summary>The cells of a legal line from a to b, both included.</summary>
    private static IEnumerable<(int Row, int Col)> Line(LetterItem a, LetterItem b)
    {
        int sr = Math.Sign(b.Row - a.Row), sc = Math.Sign(b.Col - a.Col);
        int r = a.Row, c = a.Col;
        while (true)
        {
            yield return (r, c);
            if (r == b.Row && c == b.Col) yield break;
            r += sr;
            c += sc;
        }
    }

    /// <summary>True when the normalised key is a word of the list that has not been found yet.</summary>
    public bool IsFindWord(string key)
    {
        var board = CurrentBoard;
        foreach (var found in board.FoundWords)
            if (filterWord(found) == key) return false;
        foreach (var used in board.UsedWords)
            if (filterWord(used) == key) return true;
        return false;
    }

    // ---- pointer ----

    /// <summary>The cell whose square (one cell size, centred on the cell) holds the screen point, or null.</summary>
    public LetterItem? GetLetterByScreenPosition(Vector2 point)
    {
        float half = _cellSize / 2;
        foreach (var row in _letters)
            foreach (var cell in row)
            {
                if (!cell.Node.ScreenPointToLocal(point, out var local)) continue;
                float x = local.X + half, y = local.Y + half;
                if (x >= 0 && x < _cellSize && y >= 0 && y < _cellSize) return cell;
            }
        return null;
    }

    /// <summary>The screen point in the grid's own coordinates; zero when it cannot be converted.</summary>
    public Vector2 GetPositionByScreenPosition(Vector2 point) =>
        Node.ScreenPointToLocal(point, out var local) ? local : Vector2.Zero;

    // a drag follows the pointer from the first pixel
    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnPointerDown(PointerEventData e)
    {
        if (_isSelecting) return;
        if (_isPlaying) selectWord?.Stop();
        // the press may just have finished the board (its last word's feedback): nothing more to select
        if (IsComplete) { DropAnchor(); return; }
        var cell = GetLetterByScreenPosition(e.Position);
        if (_anchor != null)
        {
            var anchor = _anchor;
            if (cell != null && cell != anchor && IsLegalState(anchor, cell))
            {
                // the second click of a word: the line from the first letter to this one, judged at once
                _anchor = null;
                _isSelecting = true;
                _startLetter = anchor;
                _endLetter = cell;
                if (_selectingHighLight != null) SetHighLight(_selectingHighLight, anchor.Node.AnchoredPosition, cell.Node.AnchoredPosition);
                UpdateLettersColor();
                PlaySound(SoundClickLetter);
                _stretched = true;
                OnPointerUp(e);
                return;
            }
            // the same letter again, a letter off its lines, or no letter: the first click is undone
            DropAnchor();
            if (cell == anchor) return;
        }
        if (cell == null) return;

        _isSelecting = true;
        _stretched = false;
        _startLetter = _endLetter = cell;
        ShowSelectWord(GetSelectWord());
        UpdateLettersColor();
        _selectingHighLight = CreateHighLight(cell.Node.AnchoredPosition, _palette[_highLightIndex]);
        _tipCircle?.Node.SetActive(false);
        PlaySound(SoundClickLetter);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_isSelecting || _isPlaying || _startLetter == null) return;
        var p = GetPositionByScreenPosition(e.Position);
        LetterItem chosen = _startLetter;
        float best = float.MaxValue;
        foreach (var row in _letters)
            foreach (var cell in row)
            {
                if (!IsLegalState(_startLetter, cell)) continue;
                var centre = Node.InverseTransformPoint(cell.Node.Position);
                float d = Vector2.Distance(p, new Vector2(centre.X, centre.Y));
                if (d < best) { best = d; chosen = cell; }
            }
        _endLetter = chosen;
        if (chosen != _startLetter) _stretched = true;
        UpdateLettersColor();
        if (_selectingHighLight != null) SetHighLight(_selectingHighLight, _startLetter.Node.AnchoredPosition, chosen.Node.AnchoredPosition);
        ShowSelectWord(GetSelectWord());
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!_isSelecting || _isPlaying) return;
        if (!_stretched && _startLetter != null && _startLetter == _endLetter && !IsFindWord(filterWord(GetSelectWord() ?? "")))
        {
            // a click on one letter (that is no word by itself): it stays chosen, white under its
            // cap, as the start of the word
            _anchor = _startLetter;
            _isSelecting = false;
            _startLetter = _endLetter = null;
            return;
        }
        ShowSelectWord(GetSelectWord());
        if (IsLegalState(_startLetter, _endLetter))
        {
            var board = CurrentBoard;
            var word = GetSelectWord()!;
            var key = filterWord(word);
            if (!IsFindWord(key) && AcceptEitherEnd)
            {
                // read from its other end, the line may spell an unfound word: it counts, on the same cells
                var reversed = new string(word.Reverse().ToArray());
                if (IsFindWord(filterWord(reversed)))
                {
                    word = reversed;
                    key = filterWord(reversed);
                }
            }
            if (IsFindWord(key))
            {
                board.FoundWords.Add(key);
                if (finger != null && finger.ActiveSelf) finger.SetActive(false);
                var stroke = _selectingHighLight!;
                board.HighLights.Add(new HighLight(_startLetter!.Position, _endLetter!.Position, stroke.Color.WithAlpha(HighLightAlpha)));
                UseColor(_highLightIndex);
                if (_colorIndexes.Count > 0) _highLightIndex = _colorIndexes[NextColorPick(_colorIndexes.Count)];
                if (_tipCircle != null) { _tipCircle.Node.Destroy(); _tipCircle = null; }
                board.Hint = null;
                Log.Info("found word: " + word);
                foreach (var (r, c) in Line(_startLetter, _endLetter))
                {
                    var cell = _letters[r][c];
                    if (!_foundLetters.Contains(cell)) _foundLetters.Add(cell);
                }
                _isPlaying = true;
                StartFeedback(success: true, OnFound);
                if (board.FoundWords.Count == board.UsedWords.Count)
                {
                    PlaySound(SoundRightWordLast);
                }
                else
                {
                    BuildExtendCircle(stroke);
                    PlaySound(SoundRightWord);
                }
                FindWord?.Invoke(word);
            }
            else
            {
                _selectingHighLight?.Node.Destroy();
                _isPlaying = true;
                StartFeedback(success: false, Finish);
                PlaySound(SoundWrongWord);
            }
        }
        else
        {
            _selectingHighLight?.Node.Destroy();
        }

        foreach (var row in _letters)
            foreach (var cell in row)
                if (!_foundLetters.Contains(cell)) cell.characterText.Color = letterColor;
        _isSelecting = false;
        _startLetter = _endLetter = null;
        _selectingHighLight = null;
        _tipCircle?.Node.SetActive(true);
    }

    // Undoes a first click: its cap goes and its letter takes its colour again.
    private void DropAnchor()
    {
        if (_anchor == null) return;
        _anchor = null;
        _selectingHighLight?.Node.Destroy();
        _selectingHighLight = null;
        foreach (var row in _letters)
            foreach (var cell in row)
                if (!_foundLetters.Contains(cell)) cell.characterText.Color = letterColor;
        HideSelectWord();
        _tipCircle?.Node.SetActive(true);
    }

    private void StartFeedback(bool success, Action completion)
    {
        if (selectWord == null) { completion(); return; }
        if (success) selectWord.FindSuccess(completion);
        else selectWord.FindFail(completion);
    }

    /// <summary>The completion of a wrong word's feedback (and the first step of a found word's).</summary>
    private void Finish()
    {
        HideSelectWord();
        _isPlaying = false;
    }

    private void OnFound()
    {
        Finish();
        var board = CurrentBoard;
        if (board.FoundWords.Count < board.UsedWords.Count) return;
        FindAllWord?.Invoke();
        StartRoutine(LettersAnimation(intro: false));
        foreach (var stroke in HighLights()) BuildExtendCircle(stroke);
    }

    /// <summary>Every cell not part of a word found on this board in the normal colour, the cells of the selected line in white.</summary>
    private void UpdateLettersColor()
    {
        if (_startLetter == null || _endLetter == null) return;
        foreach (var row in _letters)
            foreach (var cell in row)
                if (!_foundLetters.Contains(cell)) cell.characterText.Color = letterColor;
        if (!IsLegalState(_startLetter, _endLetter)) return;
        // White letters on the stroke; in the colour-blind style, dark ones on its light colours.
        var ink = _outlinedStrokes ? StrokeStyle.InkOn(_palette[_highLightIndex]) : Color.White;
        foreach (var (r, c) in Line(_startLetter, _endLetter))
            _letters[r][c].characterText.Color = ink;
    }

    private void ShowSelectWord(string? text)
    {
        if (selectWord == null) return;
        selectWord.Node.SetActive(true);
        if (selectWord.selectText != null) selectWord.selectText.Value = text ?? "";
    }

    private void HideSelectWord() => selectWord?.Node.SetActive(false);

    private static void PlaySound(string path) => AudioManager.Ins?.SfxPlayer?.Play(path);

    // ---- strokes ----

    /// <summary>A new stroke over the cell at <paramref name="position"/> (measured from the container's top-left corner), one cell thick.</summary>
    public Image CreateHighLight(Vector2 position, Color color)
    {
        var node = new Node("HighLight", _highLightContainer);
        node.AddComponent<HighLightMono>();
        var image = node.AddComponent<Image>();
        float m = highLightSprite == null ? 100 : MathF.Max(highLightSprite.Width, highLightSprite.Height);
        _highLightScale = _cellSize / m * highLightScale;
        node.LocalScale = new Vector3(_highLightScale, _highLightScale, 1);
        node.SizeDelta = new Vector2(m, m);
        node.AnchorMin = node.AnchorMax = new Vector2(0, 1);
        node.AnchoredPosition = position;
        image.Type = ImageType.Sliced;
        image.Sprite = highLightSprite;
        image.Color = color.WithAlpha(HighLightAlpha);
        image.RaycastTarget = false;
        if (_outlinedStrokes && extendSprite != null)
        {
            var outline = new Node("Outline", node);
            outline.Stretch();
            var ring = outline.AddComponent<Image>();
            ring.Type = ImageType.Sliced;
            ring.Sprite = extendSprite;
            ring.Color = StrokeStyle.OutlineColor.WithAlpha(0.85f);
            ring.RaycastTarget = false;
        }
        return image;
    }

    /// <summary>Stretches and turns a stroke so it runs from the start to the end position, half a thickness past each.</summary>
    public void SetHighLight(Image stroke, Vector2 startPos, Vector2 endPos)
    {
        float d = Vector2.Distance(startPos, endPos);
        var mid = startPos + (endPos - startPos) / 2;
        var dir = endPos - mid;
        float angle = dir == Vector2.Zero ? 0 : MathF.Acos(Math.Clamp(dir.X / dir.Length(), -1f, 1f)) * Mathf.Rad2Deg;
        float rotation = endPos.Y < mid.Y ? -angle : angle;
        var node = stroke.Node;
        node.SizeDelta = new Vector2((d + _cellSize * highLightScale) / _highLightScale, node.SizeDelta.Y);
        node.AnchoredPosition = mid;
        node.LocalEulerAngles = new Vector3(0, 0, rotation);
    }

    /// <summary>Plays the outline that grows out of a stroke and fades (left under the stroke, invisible, afterwards).</summary>
    public void BuildExtendCircle(Image stroke)
    {
        var node = new Node("ExtendCircle", stroke.Node);
        var copy = node.AddComponent<Image>();
        copy.Sprite = extendSprite;
        copy.Type = ImageType.Sliced;
        copy.RaycastTarget = false;
        copy.SetNativeSize();
        if (extendSprite == null) node.SizeDelta = stroke.Node.SizeDelta;
        copy.Color = stroke.Color;

        var strokeSize = stroke.Node.Size;
        var copySize = node.Size;
        float s = copySize.Y <= 0 ? 1 : strokeSize.Y / copySize.Y;
        node.LocalScale = new Vector3(s, s, 1);
        var w = new Vector2(strokeSize.X / s, copySize.Y);
        node.SizeDelta = w;
        node.TweenSize(w + new Vector2(0.4f * w.Y, 0.4f * w.Y), 1f);
        Tweens.Sequence().Append(copy.TweenFade(1, 0.5f)).Append(copy.TweenFade(0, 0.5f)).SetTarget(node);
    }

    // ---- opening and closing animations ----

    /// <summary>
    /// Row by row, every cell not part of a word found on this board flashes a circle behind its
    /// letter: the opening fades the letters in, the closing turns them to <see cref="endColor"/>
    /// and then raises <see cref="AnimationEnd"/>.
    /// </summary>
    private IEnumerator LettersAnimation(bool intro)
    {
        // snapshots: the board may be laid out again while the animation runs
        var rows = new List<List<LetterItem>>(_letters.Count);
        foreach (var row in _letters) rows.Add(new List<LetterItem>(row));
        var found = new List<LetterItem>(_foundLetters);
        foreach (var row in rows)
        {
            foreach (var cell in row)
            {
                if (cell.IsDestroyed || found.Contains(cell)) continue;
                var circle = FlashCircle(cell);
                if (intro)
                {
                    cell.characterText.TweenFade(1, 0.4f);
                    Tweens.Sequence().Append(circle.TweenFade(1, 0.2f)).Append(circle.TweenFade(0, 0.2f))
                        .AppendCallback(() => circle.Node.Destroy()).SetTarget(circle.Node);
                }
                else
                {
                    cell.ChangeColor(endColor, 1f);
                    Tweens.Sequence().Append(circle.TweenFade(1, 0.5f)).Append(circle.TweenFade(0, 0.5f))
                        .AppendCallback(() => circle.Node.Destroy()).SetTarget(circle.Node);
                }
            }
            yield return new WaitForSeconds(intro ? 0.04f : 0.13f);
        }
        if (intro) yield break;
        yield return new WaitForSeconds(0.87f);
        AnimationEnd?.Invoke();
    }

    /// <summary>A transparent circle behind a cell's letter, stretched over the cell and scaled 0.7.</summary>
    private Image FlashCircle(LetterItem cell)
    {
        var node = new Node("Circle", cell.Node);
        node.Stretch();
        node.LocalScale = new Vector3(0.7f, 0.7f, 1);
        node.SetAsFirstSibling();
        var image = node.AddComponent<Image>();
        image.Sprite = endSpriteCircle;
        image.Color = encCircleColor.WithAlpha(0);
        image.RaycastTarget = false;
        return image;
    }

    // ---- hints ----

    /// <summary>
    /// Circles the first letter of the first unfound word of the board's placements, in the
    /// colour the next found word will get. False when a hint is already shown or no word is left.
    /// </summary>
    public bool ShowTip()
    {
        if (_tipCircle != null) return false;
        var board = CurrentBoard;
        foreach (var place in board.Places)
        {
            if (board.FoundWords.Contains(filterWord(place.Word))) continue;
            var cell = FindLetter(new Vector2Int(place.StartPosition.row, place.StartPosition.col));
            if (cell == null) continue;

            board.Hint = new Position(place.StartPosition.row, place.StartPosition.col);
            CircleTip(cell);
            GameServices.Current.TriggerStatEvent("点击提示", null);
            return true;
        }
        return false;
    }

    // The hint circle over a cell, in the colour the next found word will get; it fills in 0.15 s.
    private void CircleTip(LetterItem cell)
    {
        var node = new Node("TipCircle", cell.Node);
        var circle = node.AddComponent<Image>();
        _tipCircle = circle;
        circle.Sprite = tipCircleSprite;
        circle.Color = _palette[_highLightIndex].WithAlpha(HighLightAlpha);
        circle.RaycastTarget = false;
        node.SetAsLastSibling();
        node.Stretch();
        float s = highLightScale * 1.5f;
        node.LocalScale = new Vector3(s, s, 1);
        circle.Type = ImageType.Filled;
        circle.FillMethod = FillMethod.Radial360;
        circle.FillAmount = 0;
        StartRoutine(FillTipCircle(circle));
    }

    private IEnumerator FillTipCircle(Image circle)
    {
        float timer = 0;
        while (timer < 0.15f)
        {
            if (circle.IsDestroyed) yield break;
            timer += Node.World.Time.DeltaTime;
            circle.FillAmount = MathF.Min(1, timer / 0.15f);
            yield return null;
        }
    }

    /// <summary>Developer reveal: a green stroke over the first unfound word of the placements; nothing is recorded or charged.</summary>
    public void GMShowTip()
    {
        var board = CurrentBoard;
        foreach (var place in board.Places)
        {
            if (board.FoundWords.Contains(filterWord(place.Word))) continue;
            var start = _letters[place.StartPosition.row][place.StartPosition.col];
            var end = _letters[place.EndPosition.row][place.EndPosition.col];
            Log.Info("GM tip: " + place.Word + " " + start.Node.AnchoredPosition);
            var stroke = CreateHighLight(start.Node.AnchoredPosition, Color.Green);
            SetHighLight(stroke, start.Node.AnchoredPosition, end.Node.AnchoredPosition);
            return;
        }
    }
}

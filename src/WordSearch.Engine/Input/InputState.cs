using System.Numerics;

namespace WordSearch.Engine;

/// <summary>Keys the game and the hosts know by name.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Escape, Enter, Space, Backspace, Tab, Delete, Left, Right, Up, Down, Home, End,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,

    /// <summary>The back key: a phone's back button, the mouse's back (first side) button.</summary>
    Back,

    PageUp, PageDown,
}

/// <summary>
/// The input of the current frame: keys and pointer buttons held, keys that went down or up this
/// frame, typed text and the pointer position in screen pixels (origin lower-left). Hosts feed it
/// before each frame; the frame's end clears the per-frame parts.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _up = new();
    private readonly HashSet<Key> _used = new();
    private readonly int[] _downCount = new int[Enum.GetValues<Key>().Length];
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _buttonsDown = new bool[3];
    private readonly bool[] _buttonsUp = new bool[3];
    private readonly System.Text.StringBuilder _text = new();

    public Vector2 PointerPosition { get; private set; }
    public bool HasPointer { get; private set; }
    public float ScrollDelta { get; private set; }

    /// <summary>Text typed this frame (characters, in order).</summary>
    public string TypedText => _text.ToString();

    /// <summary>Any key or pointer button held this frame, or a key pressed this frame.</summary>
    public bool AnyKey => _held.Count > 0 || _down.Count > 0 || _buttons[0] || _buttons[1] || _buttons[2] || _buttonsDown[0];

    /// <summary>Any key or pointer button went down this frame.</summary>
    public bool AnyKeyDown => _down.Count > 0 || _buttonsDown[0] || _buttonsDown[1] || _buttonsDown[2];

    public bool GetKey(Key k) => _held.Contains(k);
    public bool GetKeyDown(Key k) => _down.Contains(k);
    public bool GetKeyUp(Key k) => _up.Contains(k);

    /// <summary>How many times <paramref name="k"/> went down this frame (quick taps can share a frame).</summary>
    public int GetKeyDownCount(Key k) => (uint)k < (uint)_downCount.Length ? _downCount[(int)k] : 0;

    /// <summary>
    /// Marks the current press of <paramref name="k"/> as taken by a widget (a text field ending
    /// its edit on Escape), so that others leave its release alone. The mark lasts until the key
    /// is released.
    /// </summary>
    public void UseKey(Key k)
    {
        if (_held.Contains(k) || _down.Contains(k) || _up.Contains(k)) _used.Add(k);
    }

    /// <summary>Whether the current (or just released) press of <paramref name="k"/> was taken by a widget.</summary>
    public bool IsKeyUsed(Key k) => _used.Contains(k);

    public bool GetMouseButton(int b) => b is >= 0 and < 3 && (_buttons[b] || _buttonsDown[b]);
    public bool GetMouseButtonDown(int b) => b is >= 0 and < 3 && _buttonsDown[b];
    public bool GetMouseButtonUp(int b) => b is >= 0 and < 3 && _buttonsUp[b];

    /// <summary>Touches held: the desktop's pointer counts as one touch while its main button is held.</summary>
    public int TouchCount => _buttons[0] || _buttonsDown[0] ? 1 : 0;

    // ---- fed by hosts ----

    public void KeyDown(Key k)
    {
        if (_held.Add(k))
        {
            _down.Add(k);
            if ((uint)k < (uint)_downCount.Length) _downCount[(int)k]++;
            if (!_up.Contains(k)) _used.Remove(k);
        }
    }

    public void KeyUp(Key k)
    {
        if (_held.Remove(k)) _up.Add(k);
    }

    public void Text(char c) => _text.Append(c);

    public void PointerMove(Vector2 screen)
    {
        PointerPosition = screen;
        HasPointer = true;
    }

    public void ButtonDown(int b, Vector2 screen)
    {
        PointerMove(screen);
        if (b is < 0 or >= 3) return;
        if (!_buttons[b]) _buttonsDown[b] = true;
        _buttons[b] = true;
    }

    public void ButtonUp(int b, Vector2 screen)
    {
        PointerMove(screen);
        if (b is < 0 or >= 3) return;
        if (_buttons[b]) _buttonsUp[b] = true;
        _buttons[b] = false;
    }

    public void Scroll(float delta) => ScrollDelta += delta;

    public void PointerLeft() => HasPointer = false;

    /// <summary>Clears what only lasts one frame; hosts call it after each frame.</summary>
    public void EndFrame()
    {
        if (_used.Count > 0) _used.RemoveWhere(k => !_held.Contains(k));
        if (_down.Count > 0) Array.Clear(_downCount);
        _down.Clear();
        _up.Clear();
        Array.Clear(_buttonsDown);
        Array.Clear(_buttonsUp);
        _text.Clear();
        ScrollDelta = 0;
    }

    /// <summary>Releases everything (for example when the window loses focus).</summary>
    public void ReleaseAll()
    {
        foreach (var k in _held) _up.Add(k);
        _held.Clear();
        for (int i = 0; i < 3; i++) { if (_buttons[i]) _buttonsUp[i] = true; _buttons[i] = false; }
    }
}

/// <summary>Static access to the current world's input.</summary>
public static class Input
{
    private static InputState S => App.World.Input;
    public static bool AnyKey => S.AnyKey;
    public static bool AnyKeyDown => S.AnyKeyDown;
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
    public static bool GetMouseButton(int b) => S.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => S.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => S.GetMouseButtonUp(b);
    public static Vector2 MousePosition => S.PointerPosition;
    public static int TouchCount => S.TouchCount;

    /// <summary>The wheel's notches this frame (positive away from the player).</summary>
    public static float ScrollDelta => S.ScrollDelta;
}

/*
 * Turns raw device state into per-frame input that game code can query. The Set methods write what
 * is held now and remember a press since the last latch; BeginFrame compares that with the
 * previous frame and stores the downs and ups, which stay fixed until it runs again. Raw writes
 * therefore have to come before BeginFrame, and queries for transitions after it. The static Input
 * class forwards to the InputState in Current, so swapping that object changes what game code
 * reads.
 */
using System.Numerics;

namespace GizmoCorner.Engine.Input;

/// <summary>
/// The values index the arrays in InputState, so they must run from 0 without gaps or duplicates.
/// None has to stay first, since FirstKeyDown starts its search at 1, and letters, digits and F
/// keys must stay in unbroken runs because KeyNames matches them as ranges.
/// </summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Escape, Enter, Tab, Backspace, Delete, LeftShift, RightShift, LeftControl, RightControl,
    Up, Down, Left, Right, Period, Comma, Minus, Equals,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Insert, Home, End, PageUp, PageDown, LeftAlt, RightAlt,
    Semicolon, Apostrophe, Slash, Backslash, LeftBracket, RightBracket, Grave,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int FingerId;
    public Vector2 Position;
    public Vector2 DeltaPosition;
    public TouchPhase Phase;
}

/// <summary>
/// One frame of input. The host's input source writes the raw state (keys held, buttons held, touches, pointer)
/// and <see cref="BeginFrame"/> turns it into this frame's downs and ups.
/// </summary>
public sealed partial class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _prevHeld = new bool[KeyCount];
    private readonly bool[] _pressedSinceLast = new bool[KeyCount];
    private readonly Dictionary<string, ButtonState> _buttons = new();
    private readonly List<Touch> _touches = new();
    private readonly bool[] _mouseHeld = new bool[3];
    private readonly bool[] _mousePrev = new bool[3];
    private readonly bool[] _mousePressedSinceLast = new bool[3];
    private Vector2 _pointerPrev;
    private bool _pointerSeen;

    private sealed class ButtonState { public bool Held, Prev, PressedSinceLast, Down, Up; }

    public Vector2 PointerPosition;
    public Vector2 PointerDelta { get; private set; }
    public float ScrollDelta;
    public int ScreenWidth = 1920;
    public int ScreenHeight = 1080;
    /// <summary>Characters typed this frame (text fields, the keypad).</summary>
    public string TypedText = "";

    // ---- raw state, written by the input source ----

    public void SetKey(Key key, bool held)
    {
        _held[(int)key] = held;
        // Remembers the press even if a release is written before the next BeginFrame; the held
        // flag alone would lose such a tap.
        if (held) _pressedSinceLast[(int)key] = true;
    }

    public void SetButton(string name, bool held)
    {
        if (!_buttons.TryGetValue(name, out var b)) _buttons[name] = b = new ButtonState();
        b.Held = held;
        if (held) b.PressedSinceLast = true;
    }

    /// <summary>
    /// The button must be 0 to 2, the size of the arrays; other numbers throw. PadPointer writes
    /// button 0 here, so a pad click reads as a mouse click.
    /// </summary>
    public void SetMouseButton(int button, bool held)
    {
        _mouseHeld[button] = held;
        if (held) _mousePressedSinceLast[button] = true;
    }

    public void SetTouches(IReadOnlyList<Touch> touches)
    {
        // Copies the touches, which then stay until the next call or ClearTouches; BeginFrame
        // leaves them alone.
        _touches.Clear();
        for (int i = 0; i < touches.Count; i++) _touches.Add(touches[i]);
    }

    public void ClearTouches() => _touches.Clear();

    /// <summary>Latches this frame's transitions. A press and release between two frames still counts as a down and an up.</summary>
    public void BeginFrame()
    {
        for (int i = 0; i < KeyCount; i++)
        {
            // A key held over several frames is down only in the first. A release and new press
            // between two frames goes unseen, because both frames find the key held.
            _downs[i] = (_held[i] || _pressedSinceLast[i]) && !_prevHeld[i];
            // A tap between two frames leaves held false, pressed true and previous false, so down
            // and up are both true in one frame. A key held before and now released gives an up
            // without a down.
            _ups[i] = _prevHeld[i] && !_held[i] || (_pressedSinceLast[i] && !_held[i] && !_prevHeld[i]);
            _prevHeld[i] = _held[i];
            _pressedSinceLast[i] = false;
        }
        foreach (var b in _buttons.Values)
        {
            b.Down = (b.Held || b.PressedSinceLast) && !b.Prev;
            b.Up = b.Prev && !b.Held || (b.PressedSinceLast && !b.Held && !b.Prev);
            b.Prev = b.Held;
            b.PressedSinceLast = false;
        }
        for (int i = 0; i < 3; i++)
        {
            _mouseDown[i] = (_mouseHeld[i] || _mousePressedSinceLast[i]) && !_mousePrev[i];
            _mouseUp[i] = _mousePrev[i] && !_mouseHeld[i] || (_mousePressedSinceLast[i] && !_mouseHeld[i] && !_mousePrev[i]);
            _mousePrev[i] = _mouseHeld[i];
            _mousePressedSinceLast[i] = false;
        }
        // Also clears the used-press marks of keys and pad buttons, so a mark does not outlive its
        // frame.
        LatchPad();
        // The first frame has no earlier position to compare with, so its delta is zero, not a
        // jump from the origin.
        PointerDelta = _pointerSeen ? PointerPosition - _pointerPrev : Vector2.Zero;
        _pointerPrev = PointerPosition;
        _pointerSeen = true;
    }

    private readonly bool[] _downs = new bool[KeyCount];
    private readonly bool[] _ups = new bool[KeyCount];
    private readonly bool[] _mouseDown = new bool[3];
    private readonly bool[] _mouseUp = new bool[3];

    // ---- queries ----

    public bool GetKey(Key k) => _held[(int)k];
    /// <summary>
    /// Ignores whether the press was used up; ActionMap.Down checks IsPressUsed itself. After a
    /// quick tap this is true while GetKey, which reads the live state, is already false.
    /// </summary>
    public bool GetKeyDown(Key k) => _downs[(int)k];
    public bool GetKeyUp(Key k) => _ups[(int)k];
    public bool GetButton(string name) => _buttons.TryGetValue(name, out var b) && b.Held;
    public bool GetButtonDown(string name) => _buttons.TryGetValue(name, out var b) && b.Down;
    public bool GetButtonUp(string name) => _buttons.TryGetValue(name, out var b) && b.Up;
    public bool GetMouseButton(int i) => _mouseHeld[i];
    public bool GetMouseButtonDown(int i) => _mouseDown[i];
    public bool GetMouseButtonUp(int i) => _mouseUp[i];
    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];

}

/// <summary>Static view of the host's input, as game code reads it.</summary>
public static class Input
{
    /// <summary>
    /// Must stay above Host: static initializers run in textual order, and Host takes its first
    /// value from here. Assigning Current later leaves Host unchanged.
    /// </summary>
    public static InputState Current { get; set; } = new();
    /// <summary>The host's own input, also while the game is handed an empty one (paused): menus read this.</summary>
    public static InputState Host { get; set; } = Current;

    public static bool GetKey(Key k) => Current.GetKey(k);
    public static bool GetKeyDown(Key k) => Current.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => Current.GetKeyUp(k);
    /// <summary>Named on-screen buttons ("Open", "Close", "ChangePlacement", …).</summary>
    public static bool GetButton(string name) => Current.GetButton(name);
    public static bool GetButtonDown(string name) => Current.GetButtonDown(name);
    public static bool GetButtonUp(string name) => Current.GetButtonUp(name);
    public static bool GetMouseButton(int i) => Current.GetMouseButton(i);
    public static bool GetMouseButtonDown(int i) => Current.GetMouseButtonDown(i);
    public static bool GetMouseButtonUp(int i) => Current.GetMouseButtonUp(i);
    public static int TouchCount => Current.TouchCount;
    public static Touch GetTouch(int index) => Current.GetTouch(index);
    public static Vector2 PointerPosition => Current.PointerPosition;
    public static Vector2 PointerDelta => Current.PointerDelta;
    /// <summary>Raw mouse motion this frame, also while the cursor is captured (the pointer then stands still).</summary>
    public static Vector2 MouseDelta => Current.MouseDelta;
    /// <summary>
    /// Reads false for the pointer's click button while PadPointerActive is set.
    /// </summary>
    public static bool GetPadButton(PadButton b) => Current.GetPadButton(b);
    public static bool GetPadButtonDown(PadButton b) => Current.GetPadButtonDown(b);
    public static int ScreenWidth => Current.ScreenWidth;
    public static int ScreenHeight => Current.ScreenHeight;
}

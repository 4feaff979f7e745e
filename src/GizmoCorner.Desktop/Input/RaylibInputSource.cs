using System.Numerics;
using System.Text;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Player;
using Raylib_cs;
using InputState = GizmoCorner.Engine.Input.InputState;

namespace GizmoCorner.Desktop.Input;

/// <summary>
/// Reads the window's keyboard, mouse and first gamepad into the frame's input, once per frame, and puts the
/// game's cursor wish into effect: captured (hidden, locked, only its motion counts) or free. While it is free
/// a left drag on the 3D view becomes a finger, so drag-to-look (and the demo room) turn the view.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    /// <summary>Whether the window's cursor is captured now.</summary>
    public bool CursorCaptured { get; private set; }
    /// <summary>Alt+Enter (and the fullscreen key) asked to switch fullscreen this frame; the host does it.</summary>
    public bool FullscreenToggleRequested { get; private set; }

    private Vector2 _pointerWritten = new(float.NaN);
    private readonly MouseTouchEmulator _touch = new();
    private readonly bool[] _held = new bool[KeyMap.Primary.Length];
    private readonly Dictionary<int, Key> _byWindowKey = new();
    private readonly char[] _typed = new char[64];

    public RaylibInputSource()
    {
        foreach (var k in KeyMap.GameKeys) _byWindowKey[(int)KeyMap.Primary[(int)k]] = k;
        foreach (var (w, g) in KeyMap.Extra) _byWindowKey[(int)w] = g;
    }


    public void Poll(InputState state)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w > 0 && h > 0)
        {
            state.ScreenWidth = w;
            state.ScreenHeight = h;
            Camera.Aspect = w / (float)h;
        }

        bool focused = Raylib.IsWindowFocused();
        state.HasFocus = focused;
        ApplyCursor(focused && GizmoCorner.Engine.Input.Cursor.Captured);

        PollKeys(state);
        PollPad(state);

        var delta = Raylib.GetMouseDelta();
        // The frame the cursor is captured or freed, raylib reports the jump to the middle as motion.
        state.MouseDelta = _cursorChanged ? Vector2.Zero : delta;
        if (delta != Vector2.Zero || Raylib.IsMouseButtonPressed(MouseButton.Left)) state.LastDevice = InputDevice.KeyboardMouse;

        Vector2 pointer;
        if (CursorCaptured)
        {
            // Hidden and locked: the pointer rests in the middle and clicks reach no widget.
            pointer = new Vector2(state.ScreenWidth / 2f, state.ScreenHeight / 2f);
            for (int b = 0; b < 3; b++) state.SetMouseButton(b, false);
        }
        else
        {
            pointer = Raylib.GetMousePosition();
            // The pad's pointer moved it last frame and the mouse stood still: the window's cursor follows the pad.
            if (state.PointerPosition != _pointerWritten && delta == Vector2.Zero && state.LastDevice == InputDevice.Gamepad)
            {
                pointer = state.PointerPosition;
                Raylib.SetMousePosition((int)pointer.X, (int)pointer.Y);
            }
            for (int b = 0; b < 3; b++) state.SetMouseButton(b, Raylib.IsMouseButtonDown((MouseButton)b));
        }
        state.PointerPosition = pointer;
        _pointerWritten = pointer;
        state.ScrollDelta = Raylib.GetMouseWheelMove();

        bool left = !CursorCaptured && Raylib.IsMouseButtonDown(MouseButton.Left);
        if (!focused || CursorCaptured) _touch.Cancel();
        else
        {
            bool onWidget = left && Raylib.IsMouseButtonPressed(MouseButton.Left) && WidgetHits.BlocksView(pointer, state.ScreenWidth, state.ScreenHeight);
            _touch.Update(left, pointer, onWidget);
        }
        if (_touch.TouchCount > 0) state.SetTouches(_touch.Touches);
        else if (state.TouchCount > 0) state.ClearTouches();

        PollTyped(state);
    }

    private bool _cursorChanged;

    private void ApplyCursor(bool captured)
    {
        _cursorChanged = captured != CursorCaptured;
        if (!_cursorChanged) return;
        CursorCaptured = captured;
        if (captured) Raylib.DisableCursor();
        else Raylib.EnableCursor();
    }

    private void PollPad(InputState state)
    {
        const int pad = 0;
        bool connected = Raylib.IsGamepadAvailable(pad);
        state.PadConnected = connected;
        if (!connected)
        {
            foreach (var (_, g) in PadMap.Buttons) state.SetPadButton(g, false);
            state.LeftStick = state.RightStick = Vector2.Zero;
            return;
        }
        bool any = false;
        foreach (var (w, g) in PadMap.Buttons)
        {
            bool held = Raylib.IsGamepadButtonDown(pad, w) || Raylib.IsGamepadButtonPressed(pad, w);
            state.SetPadButton(g, held);
            any |= held;
        }
        // Raylib's Y axes point down; the game's sticks point up.
        state.LeftStick = PadMap.Stick(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        state.RightStick = PadMap.Stick(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY));
        if (any || state.LeftStick != Vector2.Zero || state.RightStick != Vector2.Zero) state.LastDevice = InputDevice.Gamepad;
    }

    private void PollKeys(InputState state)
    {
        Array.Clear(_held);
        var keys = KeyMap.GameKeys;
        for (int i = 0; i < keys.Length; i++)
            if (Raylib.IsKeyDown(KeyMap.Primary[(int)keys[i]])) _held[(int)keys[i]] = true;
        var extra = KeyMap.Extra;
        for (int i = 0; i < extra.Length; i++)
            if (Raylib.IsKeyDown(extra[i].Window)) _held[(int)extra[i].Game] = true;

        // Alt+Enter switches fullscreen and is no Enter for the game.
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        FullscreenToggleRequested = alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter));
        if (alt) _held[(int)Key.Enter] = false;

        // A key pressed and released between two frames is still a press.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (_byWindowKey.TryGetValue(code, out var k) && !_held[(int)k] && !(alt && k == Key.Enter)) state.SetKey(k, true);

        bool anyKey = false;
        for (int i = 0; i < keys.Length; i++)
        {
            state.SetKey(keys[i], _held[(int)keys[i]]);
            anyKey |= _held[(int)keys[i]];
        }
        if (anyKey) state.LastDevice = InputDevice.KeyboardMouse;
    }

    private void PollTyped(InputState state)
    {
        int n = 0;
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (n > _typed.Length - 2 || !Rune.IsValid(cp)) continue;
            n += new Rune(cp).EncodeToUtf16(_typed.AsSpan(n));
        }
        if (n > 0) state.TypedText = new string(_typed, 0, n);
        else if (state.TypedText.Length != 0) state.TypedText = "";
    }
}

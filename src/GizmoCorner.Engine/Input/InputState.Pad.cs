using System.Numerics;

namespace GizmoCorner.Engine.Input;

/// <summary>A gamepad's buttons, named by where they sit (the bottom face button is <see cref="South"/>).</summary>
public enum PadButton
{
    None,
    South, East, West, North,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Back, Start,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    LeftStick, RightStick,
}

/// <summary>The device the player touched last, so the words on screen can name its buttons.</summary>
public enum InputDevice { KeyboardMouse, Gamepad }

public sealed partial class InputState
{
    private static readonly int PadCount = Enum.GetValues<PadButton>().Length;
    private readonly bool[] _padHeld = new bool[PadCount];
    private readonly bool[] _padPrev = new bool[PadCount];
    private readonly bool[] _padPressedSinceLast = new bool[PadCount];
    private readonly bool[] _padDown = new bool[PadCount];
    private readonly bool[] _padUp = new bool[PadCount];

    /// <summary>Raw mouse motion since the last frame, written by the input source (it goes on while the cursor is captured).</summary>
    public Vector2 MouseDelta;
    /// <summary>Left stick, +x right and +y forward (up), each axis -1..1 after the dead zone.</summary>
    public Vector2 LeftStick;
    /// <summary>Right stick, +x right and +y up.</summary>
    public Vector2 RightStick;
    public bool PadConnected;
    /// <summary>False while the window is not in front; the game frees the cursor and pauses.</summary>
    public bool HasFocus = true;
    public InputDevice LastDevice = InputDevice.KeyboardMouse;

    public void SetPadButton(PadButton button, bool held)
    {
        _padHeld[(int)button] = held;
        if (held) _padPressedSinceLast[(int)button] = true;
    }

    /// <summary>
    /// Set while the pad drives the pointer (see <see cref="PadPointer"/>): the left stick and the click button
    /// then belong to the pointer, and the game reads them as at rest.
    /// </summary>
    public bool PadPointerActive;

    /// <summary>The left stick as the player's walk reads it: at rest while the stick drives the pointer.</summary>
    public Vector2 WalkStick => PadPointerActive ? Vector2.Zero : LeftStick;

    /// <summary>Held or pressed since the last frame, whoever it belongs to (the pointer reads it so).</summary>
    internal bool RawPadButton(PadButton button) => _padHeld[(int)button] || _padPressedSinceLast[(int)button];

    private bool Claimed(PadButton b) => PadPointerActive && b == PadPointer.ClickButton;

    private readonly bool[] _keyUsed = new bool[KeyCount];
    private readonly bool[] _padUsed = new bool[PadCount];

    /// <summary>
    /// Marks this frame's press of a key as used up (a button's shortcut pressed it), so no other action that
    /// shares the key acts on the same press: typing 1 on the card terminal does not also start a placement.
    /// </summary>
    public void UsePress(Key key) => _keyUsed[(int)key] = true;
    public void UsePress(PadButton button) => _padUsed[(int)button] = true;
    public bool IsPressUsed(Key key) => _keyUsed[(int)key];
    public bool IsPressUsed(PadButton button) => _padUsed[(int)button];

    private void LatchPad()
    {
        Array.Clear(_keyUsed);
        Array.Clear(_padUsed);
        for (int i = 0; i < PadCount; i++)
        {
            _padDown[i] = (_padHeld[i] || _padPressedSinceLast[i]) && !_padPrev[i];
            _padUp[i] = _padPrev[i] && !_padHeld[i] || (_padPressedSinceLast[i] && !_padHeld[i] && !_padPrev[i]);
            _padPrev[i] = _padHeld[i];
            _padPressedSinceLast[i] = false;
        }
    }

    public bool GetPadButton(PadButton b) => _padHeld[(int)b] && !Claimed(b);
    public bool GetPadButtonDown(PadButton b) => _padDown[(int)b] && !Claimed(b);
    public bool WasPadButtonReleased(PadButton b) => _padUp[(int)b] && !Claimed(b);

    /// <summary>The first key that went down this frame, or <see cref="Key.None"/> (key rebinding listens with it).</summary>
    public Key FirstKeyDown()
    {
        for (int i = 1; i < KeyCount; i++)
            if (_downs[i]) return (Key)i;
        return Key.None;
    }
}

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

    /// <summary>Takes a pad button out of this frame's input; true when it was held or pressed since the last frame.</summary>
    public bool TakePadButton(PadButton button)
    {
        int i = (int)button;
        bool was = _padHeld[i] || _padPressedSinceLast[i];
        _padHeld[i] = false;
        _padPressedSinceLast[i] = false;
        return was;
    }

    private void LatchPad()
    {
        for (int i = 0; i < PadCount; i++)
        {
            _padDown[i] = (_padHeld[i] || _padPressedSinceLast[i]) && !_padPrev[i];
            _padUp[i] = _padPrev[i] && !_padHeld[i] || (_padPressedSinceLast[i] && !_padHeld[i] && !_padPrev[i]);
            _padPrev[i] = _padHeld[i];
            _padPressedSinceLast[i] = false;
        }
    }

    public bool GetPadButton(PadButton b) => _padHeld[(int)b];
    public bool GetPadButtonDown(PadButton b) => _padDown[(int)b];
    public bool WasPadButtonReleased(PadButton b) => _padUp[(int)b];

    /// <summary>The first key that went down this frame, or <see cref="Key.None"/> (key rebinding listens with it).</summary>
    public Key FirstKeyDown()
    {
        for (int i = 1; i < KeyCount; i++)
            if (_downs[i]) return (Key)i;
        return Key.None;
    }
}

using System.Numerics;

namespace GizmoCorner.Engine.Input;

/// <summary>
/// While the cursor is free and the pad is in use, the left stick moves the pointer and the bottom face
/// button clicks with it, so every panel and the counter work from the sofa. The stick and the button then
/// belong to the pointer: they do not walk or interact behind the panel.
/// </summary>
public sealed class PadPointer
{
    /// <summary>Screen heights per second with the stick pushed all the way.</summary>
    public const float Speed = 0.9f;
    public const PadButton ClickButton = PadButton.South;

    private bool _holding;

    /// <summary>Whether the pad drove the pointer in the last frame.</summary>
    public bool Active { get; private set; }

    /// <summary>Runs on the raw input before the frame latches it.</summary>
    public void Apply(InputState state, float seconds)
    {
        Active = !Cursor.Captured && state.PadConnected && state.LastDevice == InputDevice.Gamepad;
        state.PadPointerActive = Active;
        if (!Active)
        {
            if (_holding) state.SetMouseButton(0, false);
            _holding = false;
            return;
        }
        var stick = state.LeftStick;
        if (stick != Vector2.Zero)
        {
            float speed = Speed * state.ScreenHeight * seconds;
            var p = state.PointerPosition + new Vector2(stick.X, -stick.Y) * speed;
            state.PointerPosition = Vector2.Clamp(p, Vector2.Zero, new Vector2(state.ScreenWidth - 1, state.ScreenHeight - 1));
        }
        bool click = state.RawPadButton(ClickButton);
        if (click || _holding) state.SetMouseButton(0, click);
        _holding = click;
    }
}

using System.Numerics;
using GizmoCorner.Engine.Input;

namespace GizmoCorner.Desktop.Input;

/// <summary>
/// Turns a left-button drag on the 3D view into finger 0, so the game's touch look works with a mouse.
/// A press that starts on a widget belongs to the widget and never becomes a touch.
/// </summary>
public sealed class MouseTouchEmulator
{
    public const int FingerId = 0;

    private readonly Touch[] _touch = new Touch[1];
    private bool _active;
    private bool _prevHeld;
    private Vector2 _last;

    /// <summary>Holds this frame's touch when <see cref="TouchCount"/> is 1.</summary>
    public IReadOnlyList<Touch> Touches => _touch;
    public int TouchCount { get; private set; }

    /// <summary>Advances one frame with the button state and pointer position of this frame.</summary>
    public void Update(bool leftHeld, Vector2 position, bool pressStartsOnWidget)
    {
        bool pressed = leftHeld && !_prevHeld;
        _prevHeld = leftHeld;
        TouchCount = 0;

        if (!_active)
        {
            if (!pressed || pressStartsOnWidget) return;
            _active = true;
            _last = position;
            Emit(TouchPhase.Began, position, Vector2.Zero);
            return;
        }

        var delta = position - _last;
        _last = position;
        if (leftHeld)
        {
            Emit(delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, position, delta);
        }
        else
        {
            _active = false;
            Emit(TouchPhase.Ended, position, delta);
        }
    }

    /// <summary>Ends a drag that the window lost (focus gone): the finger reads as canceled for one frame.</summary>
    public void Cancel()
    {
        TouchCount = 0;
        if (!_active) return;
        _active = false;
        _prevHeld = true; // a button still held does not restart the drag until released
        Emit(TouchPhase.Canceled, _last, Vector2.Zero);
    }

    private void Emit(TouchPhase phase, Vector2 position, Vector2 delta)
    {
        _touch[0] = new Touch { FingerId = FingerId, Phase = phase, Position = position, DeltaPosition = delta };
        TouchCount = 1;
    }
}

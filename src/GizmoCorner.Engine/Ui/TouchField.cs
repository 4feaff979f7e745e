using System.Numerics;

namespace GizmoCorner.Engine.Ui;

/// <summary>
/// A drag region for looking around. While a pointer that went down on it is held, <see cref="TouchDist"/> is how
/// far it moved since the last frame, in screen pixels with Y down like the pointer; otherwise it is zero.
/// Taps on it still count as taps on the 3D view (<see cref="UiSystem.PointerOverUi"/> stays false).
/// </summary>
public sealed class TouchField : PointerWidget
{
    public bool Pressed { get; private set; }
    public Vector2 TouchDist { get; private set; }

    internal override bool IsViewSurface => true;

    internal override void PointerDown(Vector2 position, int screenWidth, int screenHeight)
    {
        Pressed = true;
        TouchDist = Vector2.Zero;
    }

    internal override void PointerDrag(Vector2 position, Vector2 delta, int screenWidth, int screenHeight) =>
        TouchDist = delta;

    internal override void PointerUp(bool over)
    {
        Pressed = false;
        TouchDist = Vector2.Zero;
    }

    protected internal override void OnDisable() => PointerUp(false);

    internal override void ResetForClone()
    {
        Pressed = false;
        TouchDist = Vector2.Zero;
    }
}

/*
 * Drives MouseTouchEmulator frame by frame with made-up mouse states and checks the single touch
 * it reports. The emulator remembers the previous frame, so the order of the calls within a test
 * is what is being tested.
 */
using System.Numerics;
using GizmoCorner.Desktop.Input;
using GizmoCorner.Engine.Input;

namespace GizmoCorner.Desktop.Tests;

public class MouseTouchEmulatorTests
{
    /// <summary>
    /// Advances one frame and returns a default touch when there is none, so check Count before
    /// trusting the phase.
    /// </summary>
    private static (int Count, Touch Touch) Frame(MouseTouchEmulator e, bool held, float x, float y, bool onWidget = false)
    {
        e.Update(held, new Vector2(x, y), onWidget);
        return (e.TouchCount, e.TouchCount > 0 ? e.Touches[0] : default);
    }

    [Fact]
    public void A_drag_on_the_view_is_finger_zero_from_began_to_ended()
    {
        var e = new MouseTouchEmulator();
        Assert.Equal(0, Frame(e, false, 10, 10).Count);

        var began = Frame(e, true, 100, 50);
        // The delta is zero although the pointer came from (10, 10): movement before the press
        // does not count.
        Assert.Equal((1, TouchPhase.Began, Vector2.Zero, new Vector2(100, 50)),
            (began.Count, began.Touch.Phase, began.Touch.DeltaPosition, began.Touch.Position));
        Assert.Equal(0, began.Touch.FingerId);

        var moved = Frame(e, true, 112, 47);
        Assert.Equal((TouchPhase.Moved, new Vector2(12, -3)), (moved.Touch.Phase, moved.Touch.DeltaPosition));

        var still = Frame(e, true, 112, 47);
        Assert.Equal((TouchPhase.Stationary, Vector2.Zero), (still.Touch.Phase, still.Touch.DeltaPosition));

        var ended = Frame(e, false, 115, 47);
        // The release frame still carries a touch, with its last movement, 115 - 112 = 3.
        Assert.Equal((1, TouchPhase.Ended, new Vector2(3, 0)), (ended.Count, ended.Touch.Phase, ended.Touch.DeltaPosition));

        Assert.Equal(0, Frame(e, false, 115, 47).Count);
    }

    [Fact]
    public void A_press_on_a_widget_never_becomes_a_touch_even_when_dragged_off_it()
    {
        var e = new MouseTouchEmulator();
        Assert.Equal(0, Frame(e, true, 5, 5, onWidget: true).Count);
        // Here onWidget is false, yet no touch starts: the place of the press decides until the
        // button is released.
        Assert.Equal(0, Frame(e, true, 300, 300).Count);
        Assert.Equal(0, Frame(e, false, 300, 300).Count);
        // The next press on the view is a touch again.
        Assert.Equal(TouchPhase.Began, Frame(e, true, 300, 300).Touch.Phase);
    }

    [Fact]
    public void A_lost_window_cancels_the_drag_and_a_still_held_button_does_not_restart_it()
    {
        var e = new MouseTouchEmulator();
        Frame(e, true, 1, 1);
        e.Cancel();
        Assert.Equal((1, TouchPhase.Canceled), (e.TouchCount, e.Touches[0].Phase));
        // After a cancel, a frame with the button up must come before a new touch can begin.
        Assert.Equal(0, Frame(e, true, 2, 2).Count);
        Assert.Equal(0, Frame(e, false, 2, 2).Count);
        Assert.Equal(TouchPhase.Began, Frame(e, true, 2, 2).Touch.Phase);
    }
}

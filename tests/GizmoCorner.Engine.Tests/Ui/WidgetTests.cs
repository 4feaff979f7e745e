/*
 * Checks sliders, buttons and touch fields, from plain value rules to real pointer input. The
 * first slider tests need no host. The others set mouse or touch state on a headless host, step
 * frames and then read the widget, the virtual buttons or UiSystem.PointerOverUi. Pointer
 * positions are screen pixels with y running down, and widgets placed at zero sit around Centre.
 */
using System.Numerics;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Ui;
using static GizmoCorner.Engine.Tests.Ui.UiFixture;

namespace GizmoCorner.Engine.Tests.Ui;

public class WidgetTests
{
    private static readonly Vector2 Centre = new(960, 540);

    [Theory]
    // min, max, whole, set, expected, callback expected
    [InlineData(0f, 10f, false, 4.25f, 4.25f, true)]
    [InlineData(0f, 10f, false, 12f, 10f, true)]
    [InlineData(0f, 10f, false, -3f, 0f, false)]  // clamps to the value it already has: no callback
    [InlineData(0f, 10f, true, 4.6f, 5f, true)]
    [InlineData(0f, 10f, true, 0.4f, 0f, false)]  // rounds back to the current value
    [InlineData(2f, 5f, false, 9f, 5f, true)]
    public void Slider_clamps_rounds_and_reports_only_real_changes(float min, float max, bool whole, float set, float expected, bool called)
    {
        var s = new Slider();
        s.MaxValue = max;
        s.MinValue = min;
        s.WholeNumbers = whole;
        // Starts from the minimum before anyone listens, so −3 clamped to 0, or 0.4 rounded to 0,
        // is no change and must stay silent.
        s.SetValueWithoutNotify(min);
        var seen = new List<float>();
        s.OnValueChanged += seen.Add;
        s.Value = set;
        Assert.Equal(expected, s.Value);
        // The listener gets the value after clamping and rounding: setting 4.6 on a whole-number
        // slider reports 5.
        Assert.Equal(called ? new[] { expected } : [], seen);
        s.Value = set; // the same again changes nothing
        Assert.Equal(called ? 1 : 0, seen.Count);
    }

    [Fact]
    public void Lowering_the_maximum_pulls_the_value_in_and_says_so()
    {
        var s = new Slider { MaxValue = 100 };
        s.Value = 80;
        var seen = new List<float>();
        s.OnValueChanged += seen.Add;
        // The value of 80 no longer fits, so it drops to 50 with one callback. The silent 20 that
        // follows adds none, and 20 of 50 gives 0.4.
        s.MaxValue = 50;
        s.SetValueWithoutNotify(20);
        Assert.Equal(20, s.Value);
        Assert.Equal([50f], seen);
        Assert.Equal(0.4f, s.Normalized, 5);
    }

    /// <summary>
    /// The caller owns the host and has to dispose it. One frame is stepped here so that the button
    /// is in place before a test sends input.
    /// </summary>
    private static (HeadlessHost host, Button button) ButtonFixture(string? virtualName = null)
    {
        var host = new HeadlessHost();
        var canvas = Canvas(host.NewScene());
        var go = Widget(canvas, "Open", Vector2.Zero, new Vector2(200, 100));
        go.With<Image>();
        var button = go.With<Button>();
        button.VirtualButtonName = virtualName;
        host.StepFrames(1);
        return (host, button);
    }

    [Fact]
    public void Mouse_click_presses_releases_and_clicks_once()
    {
        var (host, button) = ButtonFixture();
        using var _ = host;
        var log = new List<string>();
        button.OnPress += () => log.Add("press");
        button.OnRelease += () => log.Add("release");
        button.OnClick += () => log.Add("click");

        host.SetPointer(Centre);
        host.InputState.SetMouseButton(0, true);
        // The press is reported in this frame, but the click has to wait for the release over the
        // same button.
        host.StepFrames(1);
        Assert.True(button.IsPressed);
        Assert.True(button.IsHovered);
        Assert.True(UiSystem.PointerOverUi);
        host.StepFrames(2); // held: nothing more
        host.InputState.SetMouseButton(0, false);
        host.StepFrames(2);
        Assert.Equal(["press", "release", "click"], log);

        // A press dragged off the button and let go elsewhere is no click.
        host.InputState.SetMouseButton(0, true);
        host.StepFrames(1);
        // The button spans 860 to 1060 by 490 to 590, so this point is well outside it. The
        // release is still reported, which keeps presses and releases paired.
        host.SetPointer(new Vector2(100, 100));
        host.StepFrames(1);
        host.InputState.SetMouseButton(0, false);
        host.StepFrames(1);
        Assert.Equal(["press", "release", "click", "press", "release"], log);
        Assert.False(button.IsHovered);
        Assert.False(UiSystem.PointerOverUi);
    }

    [Fact]
    public void A_click_between_two_frames_still_clicks_and_a_disabled_button_does_not()
    {
        var (host, button) = ButtonFixture();
        using var _ = host;
        int clicks = 0;
        button.OnClick += () => clicks++;
        host.SetPointer(Centre);
        // Both edges arrive before any frame runs, so at the frame itself the mouse button is
        // already up. Looking only at its current state would miss the click.
        host.InputState.SetMouseButton(0, true);
        host.InputState.SetMouseButton(0, false);
        host.StepFrames(1);
        Assert.Equal(1, clicks);

        // A disabled button takes no click but still counts as UI under the pointer.
        button.Interactable = false;
        host.InputState.SetMouseButton(0, true);
        host.InputState.SetMouseButton(0, false);
        host.StepFrames(1);
        Assert.Equal(1, clicks);
        Assert.True(UiSystem.PointerOverUi); // still in front of the 3D view
    }

    [Fact]
    public void Button_with_a_virtual_name_holds_that_input_button_while_pressed()
    {
        var (host, button) = ButtonFixture("Open");
        using var _ = host;
        // The first frame handles the touch and the virtual button goes down in the next one, so
        // the test steps twice before it looks for the down edge.
        host.SetTouches(new Touch { FingerId = 3, Position = Centre, Phase = TouchPhase.Began });
        host.StepFrames(1);
        host.SetTouches(new Touch { FingerId = 3, Position = Centre, Phase = TouchPhase.Stationary });
        host.StepFrames(1);
        Assert.True(Input.Input.GetButtonDown("Open"));
        // The down edge lasts a single frame, while the held state stays on.
        host.StepFrames(1);
        Assert.True(Input.Input.GetButton("Open"));
        Assert.False(Input.Input.GetButtonDown("Open"));

        host.SetTouches(new Touch { FingerId = 3, Position = Centre, Phase = TouchPhase.Ended });
        host.StepFrames(1);
        // An ended touch has to be cleared by the test before the next frame. The up edge shows
        // one frame after the end, as the down edge did.
        host.ClearTouches();
        host.StepFrames(1);
        Assert.True(Input.Input.GetButtonUp("Open"));
        Assert.False(Input.Input.GetButton("Open"));

        // Hidden while held: the virtual button is let go rather than stuck down.
        host.SetTouches(new Touch { FingerId = 4, Position = Centre, Phase = TouchPhase.Began });
        host.StepFrames(2);
        Assert.True(Input.Input.GetButton("Open"));
        // No touch end is sent, so hiding the button is all that can let the virtual one go.
        button.Object.SetActive(false);
        host.StepFrames(1);
        Assert.False(Input.Input.GetButton("Open"));
    }

    [Fact]
    public void Headless_click_by_name_reaches_the_button()
    {
        var (host, button) = ButtonFixture("Open");
        using var _ = host;
        int clicks = 0;
        button.OnClick += () => clicks++;
        // Needs no pointer position: the click is asked for by the object's name and carried out
        // in the next frame.
        host.Click("Open");
        host.StepFrames(1);
        Assert.Equal(1, clicks);
        Assert.True(Input.Input.GetButtonDown("Open")); // tapped: down and up in the next frame
        Assert.True(Input.Input.GetButtonUp("Open"));
    }

    [Fact]
    public void Touch_field_reports_the_drag_of_each_frame_and_lets_taps_through()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas(host.NewScene());
        var field = Widget(canvas, "Look", default, default);
        // Fills the whole canvas, so any point on the screen is on the field.
        field.GetComponent<RectNode>()!.Stretch();
        var touch = field.With<TouchField>();
        host.StepFrames(1);

        void Finger(float x, float y, TouchPhase phase) => host.SetTouches(new Touch { FingerId = 0, Position = new(x, y), Phase = phase });

        Finger(600, 400, TouchPhase.Began);
        host.StepFrames(1);
        Assert.True(touch.Pressed);
        // The first frame of a touch has no earlier position to measure from, so the drag is zero.
        Assert.Equal(Vector2.Zero, touch.TouchDist);
        // The field covers the screen, yet it must not count as UI, or nothing behind it could be
        // tapped.
        Assert.False(UiSystem.PointerOverUi);
        Finger(630, 390, TouchPhase.Moved);
        host.StepFrames(1);
        // The drag is the new position less the last one: 630 − 600 = 30 and 390 − 400 = −10.
        Assert.Equal(new Vector2(30, -10), touch.TouchDist);
        Finger(630, 390, TouchPhase.Stationary);
        // The drag belongs to one frame, so a finger at rest brings it back to zero instead of
        // keeping the last move.
        host.StepFrames(1);
        Assert.Equal(Vector2.Zero, touch.TouchDist);
        // The finger ends 20 pixels further on, but the frame that ends a touch reports no drag.
        Finger(650, 390, TouchPhase.Ended);
        host.StepFrames(1);
        Assert.False(touch.Pressed);
        Assert.Equal(Vector2.Zero, touch.TouchDist);

        // The mouse drags it the same way.
        host.ClearTouches();
        host.SetPointer(new Vector2(100, 100));
        host.InputState.SetMouseButton(0, true);
        // This frame only sets the starting point. The next one gives 90 − 100 = −10 and 120 − 100
        // = 20.
        host.StepFrames(1);
        host.SetPointer(new Vector2(90, 120));
        host.StepFrames(1);
        Assert.Equal(new Vector2(-10, 20), touch.TouchDist);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_from_the_pointer()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas(host.NewScene());
        var go = Widget(canvas, "Price", Vector2.Zero, new Vector2(400, 40)); // x 760..1160
        var slider = go.With<Slider>();
        slider.MaxValue = 20;
        var seen = new List<float>();
        slider.OnValueChanged += seen.Add;
        host.StepFrames(1);

        host.SetPointer(new Vector2(860, 540));
        host.InputState.SetMouseButton(0, true);
        host.StepFrames(1);
        // 860 lies 100 of 400 pixels along the slider, a quarter of the way, and a quarter of 20
        // is 5.
        Assert.Equal(5f, slider.Value, 4);
        host.SetPointer(new Vector2(2000, 900)); // dragged past the end, off the widget
        // The press began on the slider, so it keeps following the pointer outside its own area
        // and clamps to the end.
        host.StepFrames(1);
        Assert.Equal(20f, slider.Value);
        host.InputState.SetMouseButton(0, false);
        host.StepFrames(1);
        // One callback for 5 and one for 20, as letting go changes nothing.
        Assert.Equal(2, seen.Count);
    }
}

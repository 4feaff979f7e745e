/*
 * Checks that a 1600×900 window with FitToCanvas stays within a 1920×1080 screen at several UI
 * scales, and is scaled down only when it would not fit.
 */
using System.Numerics;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Ui;
using static GizmoCorner.Engine.Tests.Ui.UiFixture;

namespace GizmoCorner.Engine.Tests.Ui;

public class FitToCanvasTests
{
    [Theory]
    [InlineData(1f, false)]   // fits as laid out: left alone
    [InlineData(1.3f, true)]  // a larger UI scale: shrunk onto the screen
    [InlineData(0.8f, false)] // a smaller one never grows it
    public void A_big_window_shrinks_to_stay_on_the_screen(float uiScale, bool shrinks)
    {
        using var host = new HeadlessHost();
        Engine.Ui.Canvas.UiScale = uiScale;
        try
        {
            var canvas = Canvas(host.NewScene());
            var window = Widget(canvas, "Window", Vector2.Zero, new Vector2(1600, 900));
            window.With<FitToCanvas>();
            host.StepFrames(1);
            var rect = window.GetComponent<RectNode>()!.GetScreenRect(1920, 1080);
            Assert.True(rect.X >= 0 && rect.X + rect.Width <= 1920 && rect.Y >= 0 && rect.Y + rect.Height <= 1080, $"off the screen: {rect}");
            Assert.Equal(shrinks, window.Node.LocalScale.X < 1f);
        }
        finally
        {
            // The scale is static, so it is put back even when an assertion throws.
            Engine.Ui.Canvas.UiScale = 1f;
        }
    }
}

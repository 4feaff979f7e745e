/*
 * Checks where widgets land on the screen and which of them the pointer hits. Expected rectangles
 * are in screen pixels with y running down from the top, while anchored positions have y running
 * up, so the signs differ between the two. The rectangle tests ask a RectNode directly for a given
 * screen size, and the hit test builds two overlapping canvases and probes them along one
 * horizontal line.
 */
using System.Numerics;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using static GizmoCorner.Engine.Tests.Ui.UiFixture;

namespace GizmoCorner.Engine.Tests.Ui;

public class LayoutAndHitTests
{
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(3840, 2160, 2f)]
    [InlineData(2560, 1080, 1.1547f)] // wider than 16:9: the geometric mean of 4/3 and 1
    [InlineData(1080, 1920, 1f)]      // portrait: 0.5625 and 1.778 meet at 1
    public void Canvas_scale_blends_width_and_height(int w, int h, float expected)
    {
        // The scale is the square root of (w / 1920) × (h / 1080), compared to three decimals.
        Assert.Equal(expected, new Canvas().ScaleFactor(w, h), 3);
    }

    // Rects at 1920×1080 (x, y, w, h) and at 1280×720 (two thirds of it).
    [Theory]
    [InlineData("centre", 860, 490, 200, 100)]
    [InlineData("bottomRight", 1600, 960, 300, 100)]
    [InlineData("paddedChild", 60, 60, 380, 280)]
    [InlineData("scaledParent", 860, 490, 200, 200)]
    public void Screen_rect_follows_anchors_parents_and_scale(string layout, float x, float y, float w, float h)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas(host.NewScene());
        RectNode rect;
        switch (layout)
        {
            case "centre":
                // Centred on (960, 540), so the corner is at 960 − 100 = 860 and 540 − 50 = 490.
                rect = Widget(canvas, "W", Vector2.Zero, new Vector2(200, 100)).GetComponent<RectNode>()!;
                break;
            case "bottomRight":
                // The offset runs from the screen's corner to the widget's own: the right edge is
                // at 1900 and the bottom at 1060, which puts the top left at (1600, 960).
                rect = Widget(canvas, "W", default, default).GetComponent<RectNode>()!
                    .SetAnchored(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(300, 100));
                break;
            case "paddedChild":
            {
                var panel = Widget(canvas, "Panel", default, default);
                panel.GetComponent<RectNode>()!.SetAnchored(new Vector2(0, 1), new Vector2(50, -50), new Vector2(400, 300));
                rect = Widget(panel, "Inner", default, default).GetComponent<RectNode>()!.Stretch();
                // On a stretched rect the size is relative to the parent: 20 less each way leaves
                // 10 on every side of the panel at (50, 50).
                rect.SizeDelta = new Vector2(-20, -20);
                break;
            }
            default:
            {
                var panel = Widget(canvas, "Panel", Vector2.Zero, new Vector2(100, 100));
                // The parent's scale doubles the child's offset as well as its size: 25 down
                // becomes 50, so the centre is at y 590 and the top at 490.
                panel.Node.LocalScale = new Vector3(2, 2, 1);
                rect = Widget(panel, "Inner", new Vector2(0, -25), new Vector2(100, 100)).GetComponent<RectNode>()!;
                break;
            }
        }
        AssertRect(new Rect(x, y, w, h), rect.GetScreenRect(1920, 1080));
        // 1280×720 has the same shape as 1920×1080, so one factor serves both axes.
        const float k = 2f / 3f;
        AssertRect(new Rect(x * k, y * k, w * k, h * k), rect.GetScreenRect(1280, 720));
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
                    && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Hit_test_finds_the_top_most_visible_target()
    {
        using var host = new HeadlessHost();
        var scene = host.NewScene();
        var hud = Canvas(scene, "Hud", sortOrder: 0);
        var button = Widget(hud, "Button", Vector2.Zero, new Vector2(300, 100));
        button.With<Image>();
        button.With<Button>();
        Widget(button, "Caption", Vector2.Zero, new Vector2(300, 100)).With<Label>().Text = "OK"; // lets the pointer through
        var cover = Widget(hud, "Cover", new Vector2(100, 0), new Vector2(300, 100)); // later sibling, overlapping the right part
        cover.With<Image>();
        var coverGroup = cover.With<CanvasGroup>();
        var popupCanvas = Canvas(scene, "Popups", sortOrder: 5);
        var popup = Widget(popupCanvas, "Popup", new Vector2(-130, 0), new Vector2(60, 100));
        popup.With<Image>();
        host.StepFrames(1);

        // Takes an offset from the middle of the screen. Button covers −150 to 150, Cover −50 to
        // 250 and Popup −160 to −100.
        SceneObject? At(float x) => UiSystem.HitTest(new Vector2(960 + x, 540), 1920, 1080);

        Assert.Equal("Popup", At(-130)?.Name);   // the higher canvas wins
        Assert.Equal("Cover", At(100)?.Name);    // a later sibling is on top
        Assert.Equal("Button", At(-80)?.Name);    // the caption is not a target
        Assert.Null(At(500));

        // No frame is stepped from here on, so each hit test has to see the change at once.
        popup.SetActive(false);
        Assert.Equal("Button", At(-130)?.Name);
        coverGroup.Alpha = 0;
        Assert.Equal("Button", At(100)?.Name);
        coverGroup.Alpha = 1;
        coverGroup.BlocksRaycasts = false;
        Assert.Equal("Button", At(100)?.Name);
        hud.GetComponent<Canvas>()!.Enabled = false;
        // The middle lies under both Cover and Button, so a null here means that the whole canvas
        // is out.
        Assert.Null(At(0));
    }
}

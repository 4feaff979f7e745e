/*
 * Tests which screen points the interface keeps for itself and which it leaves to the camera view.
 * One canvas is laid out with a full-screen look area, a button, a panel and a caption, and
 * WidgetHits is asked about points chosen to lie on them.
 */
using System.Numerics;
using GizmoCorner.Desktop.Input;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;

namespace GizmoCorner.Desktop.Tests;

public class WidgetHitsTests
{
    /// <summary>
    /// Anchors count y upwards while the tested points count it downwards: anchor (1, 0) is the
    /// bottom right corner, which the test hits at (1900, 1060).
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, Vector2 anchor, Vector2 size)
    {
        var o = new SceneObject(name, parent.Node);
        o.AddComponent<RectNode>().SetAnchored(anchor, Vector2.Zero, size);
        return o;
    }

    [Fact]
    public void Buttons_and_panels_take_the_press_but_the_look_area_and_empty_screen_leave_it_to_the_view()
    {
        using var host = new HeadlessHost(); // 1920×1080: reference pixels are screen pixels
        var scene = host.NewScene();
        var canvas = scene.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var look = new SceneObject("Look", canvas.Node);
        look.AddComponent<RectNode>().Stretch();
        look.AddComponent<TouchField>();
        Child(canvas, "Button", new Vector2(1, 0), new Vector2(200, 100)).AddComponent<Button>();
        Child(canvas, "Panel", new Vector2(0, 1), new Vector2(300, 300)).AddComponent<Image>();
        var caption = Child(canvas, "Caption", new Vector2(0.5f, 0.5f), new Vector2(400, 80)).AddComponent<Label>();
        caption.Text = "Captions let the pointer through";
        host.StepFrames(1);

        Assert.True(WidgetHits.BlocksView(new Vector2(1900, 1060), 1920, 1080));  // the button, bottom right
        Assert.True(WidgetHits.BlocksView(new Vector2(20, 20), 1920, 1080));      // the panel, top left
        Assert.False(WidgetHits.BlocksView(new Vector2(960, 540), 1920, 1080));   // caption over the look area
        // This point lies below the caption, which is 80 high around the middle at 540, so only
        // the look area covers it.
        Assert.False(WidgetHits.BlocksView(new Vector2(960, 900), 1920, 1080));   // the look area itself

        look.SetActive(false);
        Assert.False(WidgetHits.BlocksView(new Vector2(960, 900), 1920, 1080));   // nothing there at all
    }
}

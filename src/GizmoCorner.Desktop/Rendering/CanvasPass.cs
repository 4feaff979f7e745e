/*
 * Walks the object tree of each active canvas depth first and draws its images, labels and sliders
 * in window pixels. Draw stores the screen size and starts Visit at each canvas; Visit passes
 * rectangle, scale and alpha down to the children. Plain shapes go to Shapes, sprites to
 * IconPainter and text to the one TextPainter. The screen size and the list of drawables are
 * shared fields, so Draw must set the size before a Visit, and two passes cannot overlap on one
 * instance.
 */
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using Raylib_cs;
using EngineColor = GizmoCorner.Engine.Rendering.Color;
using UiRect = GizmoCorner.Engine.Ui.Rect;
using Image = GizmoCorner.Engine.Ui.Image;

namespace GizmoCorner.Desktop.Rendering;

/// <summary>
/// Draws the canvases back to front, each in hierarchy order (later siblings on top, as the pointer sees them):
/// images as rounded rectangles or icons, labels, sliders, with canvas-group alpha and button states.
/// </summary>
internal sealed class CanvasPass
{
    private readonly TextPainter _text = new();
    // Shared by every node: a node draws all of its own before its children are visited.
    private readonly List<Component> _drawables = new();
    private int _w, _h;

    public void Draw(UiFont regular, UiFont bold, int screenWidth, int screenHeight)
    {
        _w = screenWidth;
        _h = screenHeight;
        var canvases = UiSystem.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            // The scale multiplies font sizes and corner radii on the way down; rectangles are
            // drawn as they come.
            float scale = canvas.ScaleFactor(_w, _h);
            Visit(canvas.Object, new UiRect(0, 0, _w, _h), scale, 1f, isCanvas: true, regular, bold);
        }
    }

    /// <summary>
    /// Rectangle, scale and alpha are passed by value, so what a node changes reaches its own
    /// children and not its siblings. A node without a RectNode keeps its parent's rectangle.
    /// </summary>
    private void Visit(SceneObject obj, UiRect parentRect, float scale, float alpha, bool isCanvas, UiFont regular, UiFont bold)
    {
        if (!obj.ActiveSelf || !obj.IsAlive) return;

        // One walk over the components finds what shapes this node and what it draws; the drawing waits
        // for the walk, as an image takes its tint from a button that may come after it.
        Canvas? ownCanvas = null;
        CanvasGroup? group = null;
        RectNode? rn = null;
        Button? button = null;
        var drawables = _drawables;
        drawables.Clear();
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsAlive) continue;
            switch (c)
            {
                // The first component of a kind wins. For buttons it is the first active and
                // enabled one, so a disabled button does not hide a later one.
                case Canvas cv: ownCanvas ??= cv; break;
                case CanvasGroup g: group ??= g; break;
                case RectNode r: rn ??= r; break;
                case Button b: if (button == null && b.IsActiveAndEnabled) button = b; break;
                // Only the component's own flag is tested, as the walk has already stopped at
                // inactive objects.
                case Image or Label or Slider: if (c.Enabled) drawables.Add(c); break;
            }
        }

        if (!isCanvas && ownCanvas != null) return; // a canvas of its own draws in its own turn
        if (group is { Enabled: true }) alpha *= group.Alpha;
        // 0.002 of 255 is about half a colour step, so the node and all below it are skipped as
        // good as invisible.
        if (alpha <= 0.002f) return;

        var rect = parentRect;
        if (!isCanvas && rn != null)
        {
            rect = rn.GetScreenRect(_w, _h);
            // The absolute value keeps text and corner sizes positive on a mirrored node. With a
            // canvas scale of 1.5 and a local scale of 0.8, a font size of 20 is drawn at 24.
            scale *= MathF.Abs(rn.Node.LocalScale.Y);
        }

        for (int i = 0; i < drawables.Count; i++)
        {
            switch (drawables[i])
            {
                case Image image: DrawImage(image, rect, scale, alpha, button); break;
                case Label label:
                    var font = label.Bold ? bold : regular;
                    _text.Draw(font, label.Text, rect, label.FontSize * scale, label.Alignment, label.WordWrap,
                        ColorConv.ToRl(label.Color, alpha), label.Outline, ColorConv.ToRl(label.OutlineColor, alpha));
                    break;
                case Slider slider: DrawSlider(slider, rect, alpha); break;
            }
        }

        var children = obj.Node.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].Object, rect, scale, alpha, isCanvas: false, regular, bold);
    }

    /// <summary>
    /// The tint is the image's colour times the button's current colour times the sprite's tint;
    /// the alpha handed down from the groups comes in last.
    /// </summary>
    private static void DrawImage(Image image, UiRect rect, float scale, float alpha, Button? button)
    {
        var tint = image.Color;
        if (button != null) tint = Mul(tint, button.CurrentColor);
        if (image.Sprite != null) tint = Mul(tint, image.Sprite.Tint);
        var color = ColorConv.ToRl(tint, alpha);
        if (color.A == 0 || rect.Width <= 0 || rect.Height <= 0) return;

        var area = rect;
        if (image.FillAmount < 1f)
        {
            if (image.FillAmount <= 0f) return;
            // A horizontal fill keeps the left edge; a vertical one keeps the bottom. A quarter
            // fill of a rectangle from Y 100 to 140 starts at Y 130 and is 10 high.
            area = image.FillHorizontal
                ? rect with { Width = rect.Width * image.FillAmount }
                : rect with { Y = rect.Bottom - rect.Height * image.FillAmount, Height = rect.Height * image.FillAmount };
        }

        if (image.Sprite != null)
        {
            // The icon is drawn at full size and cut by the scissor, so a partial fill uncovers it
            // instead of squashing it.
            bool clip = image.FillAmount < 1f;
            if (clip) Shapes.BeginScissorMode((int)area.X, (int)area.Y, (int)MathF.Ceiling(area.Width), (int)MathF.Ceiling(area.Height));
            IconPainter.Draw(image.Sprite.Shape, rect, color);
            if (clip) Shapes.EndScissorMode();
            return;
        }

        var r = new Rectangle(area.X, area.Y, area.Width, area.Height);
        float radius = image.Rounded * scale;
        float shorter = MathF.Min(r.Width, r.Height);
        // Raylib takes roundness as a share of half the shorter side: a radius of 8 on a side of
        // 40 gives 0.4. The cap at 1 turns a larger radius into a pill shape.
        if (radius >= 0.5f && shorter > 1f)
            Shapes.DrawRectangleRounded(r, MathF.Min(1f, 2f * radius / shorter), RoundSegments(radius), color);
        else
            Shapes.DrawRectangleRec(r, color);
    }

    private static void DrawSlider(Slider slider, UiRect rect, float alpha)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        // A locked slider (a loading bar) keeps its colours; only its handle greys out.
        float dim = slider.IsInteractable ? 1f : 0.55f;
        // The bar takes 36% of the height, at least 2 pixels, and is centred: a height of 30 gives
        // a bar of 10.8, placed 9.6 down.
        float barH = MathF.Max(2f, rect.Height * 0.36f);
        var track = new Rectangle(rect.X, rect.Y + (rect.Height - barH) * 0.5f, rect.Width, barH);
        Shapes.DrawRectangleRounded(track, 1f, 8, ColorConv.ToRl(slider.TrackColor, alpha));
        float fillW = rect.Width * slider.Normalized;
        if (fillW > 0.5f)
            Shapes.DrawRectangleRounded(track with { Width = fillW }, 1f, 8, ColorConv.ToRl(slider.FillColor, alpha));
        if (slider.ShowHandle)
        {
            // The handle sits on the end of the fill, so at either end of the range half of it
            // reaches past the rectangle.
            var centre = new System.Numerics.Vector2(rect.X + fillW, rect.Y + rect.Height * 0.5f);
            float radius = MathF.Max(3f, rect.Height * 0.5f);
            // The shadow goes first and is 1.5 pixels wider, which leaves a soft dark rim around
            // the handle.
            Shapes.DrawCircleV(centre, radius + 1.5f, ColorConv.ToRl(new EngineColor(0, 0, 0, 0.25f), alpha * dim));
            Shapes.DrawCircleV(centre, radius, ColorConv.ToRl(slider.HandleColor, alpha * dim));
        }
    }

    /// <summary>
    /// A radius of 20 gives 10 segments; small corners keep at least 4 and large ones stop at 16.
    /// </summary>
    private static int RoundSegments(float radius) => Math.Clamp((int)(radius / 2f), 4, 16);

    /// <summary>
    /// Channels may pass 1 here; ToRl clamps them. White leaves the other colour unchanged.
    /// </summary>
    private static EngineColor Mul(EngineColor a, EngineColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}

using System.Numerics;
using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Engine.Ui;

/// <summary>
/// Where a widget sits inside its parent's rectangle, in reference pixels. Layout coordinates run from the
/// bottom-left corner (0, 0) to the top-right corner (1, 1), Y up, as rect layouts usually do; the screen
/// rectangles it produces are in pixels from the top-left, Y down, like the pointer.
/// The node's local scale (X, Y) scales the widget and its children about its pivot, so scale and punch tweens
/// show on widgets; the node's position and rotation play no part.
/// </summary>
public sealed class RectNode : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>The pivot's offset from the anchor point (the anchors' rectangle at the pivot's fraction).</summary>
    public Vector2 AnchoredPosition;
    /// <summary>Size beyond the anchors' rectangle; with both anchors on one point it is the size.</summary>
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>Fills the parent exactly.</summary>
    public RectNode Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
        return this;
    }

    /// <summary>
    /// Pins the widget to one point of its parent (for example (1, 0), the bottom-right corner); the pivot goes to
    /// the same point of the widget, so <paramref name="position"/> is the gap from that corner.
    /// </summary>
    public RectNode SetAnchored(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Size in reference pixels inside the given parent size.</summary>
    public Vector2 SizeIn(Vector2 parentSize) => (AnchorMax - AnchorMin) * parentSize + SizeDelta;

    /// <summary>The widget's rectangle on a screen of that size, through the parent widgets up to the canvas.</summary>
    public Rect GetScreenRect(int screenWidth, int screenHeight)
    {
        var frame = FrameOfThis(screenWidth, screenHeight, out float scale);
        return frame.ToScreen(scale, screenHeight);
    }

    internal RectFrame ChildFrame(in RectFrame parent)
    {
        var parentMin = -parent.Pivot * parent.Size;
        var anchorLo = parentMin + AnchorMin * parent.Size;
        var anchorHi = parentMin + AnchorMax * parent.Size;
        var size = anchorHi - anchorLo + SizeDelta;
        var pivotAt = anchorLo + (anchorHi - anchorLo) * Pivot + AnchoredPosition;
        var s = Node.LocalScale;
        return new RectFrame(parent.Origin + parent.Scale * pivotAt, parent.Scale * new Vector2(s.X, s.Y), size, Pivot);
    }

    private RectFrame FrameOfThis(int w, int h, out float scale)
    {
        if (Object.GetComponent<Canvas>() is { } canvas) return RectFrame.Root(canvas, w, h, out scale);
        var parent = FrameOf(Node.Parent?.Object, w, h, out scale);
        return ChildFrame(parent);
    }

    /// <summary>The frame children of <paramref name="obj"/> are laid out in; objects without a rect pass their parent's on.</summary>
    internal static RectFrame FrameOf(SceneObject? obj, int w, int h, out float scale)
    {
        for (var o = obj; o != null; o = o.Node.Parent?.Object)
        {
            if (o.GetComponent<Canvas>() is { } canvas) return RectFrame.Root(canvas, w, h, out scale);
            if (o.GetComponent<RectNode>() is { } rect) return rect.FrameOfThis(w, h, out scale);
        }
        return RectFrame.Root(null, w, h, out scale);
    }
}

/// <summary>
/// A laid-out rectangle in canvas space (reference pixels, origin bottom-left, Y up): its pivot's position,
/// the scale accumulated from its parents and itself, its unscaled size and its pivot.
/// </summary>
internal readonly record struct RectFrame(Vector2 Origin, Vector2 Scale, Vector2 Size, Vector2 Pivot)
{
    /// <summary>A canvas covers the whole screen; without one the default reference layout is used.</summary>
    public static RectFrame Root(Canvas? canvas, int w, int h, out float scale)
    {
        scale = canvas != null ? canvas.ScaleFactor(w, h) : Canvas.ScaleFactor(w, h, 1920f, 1080f, 0.5f);
        return new RectFrame(Vector2.Zero, Vector2.One, new Vector2(w / scale, h / scale), Vector2.Zero);
    }

    public void Corners(out Vector2 min, out Vector2 max)
    {
        var a = Origin + Scale * (-Pivot * Size);
        var b = Origin + Scale * ((Vector2.One - Pivot) * Size);
        min = Vector2.Min(a, b);
        max = Vector2.Max(a, b);
    }

    public Rect ToScreen(float scale, int screenHeight)
    {
        Corners(out var min, out var max);
        return new Rect(min.X * scale, screenHeight - max.Y * scale, (max.X - min.X) * scale, (max.Y - min.Y) * scale);
    }
}

using System.Numerics;
using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Engine.Ui;

/// <summary>
/// The canvases and the pointer. Once per frame, right after the input latches, the host lets the pointer
/// (the left mouse button, and every touch) press, drag and release widgets. Hit tests go top-most first:
/// higher sort orders before lower, and within a canvas later siblings and children above earlier ones.
/// Inactive objects, and subtrees under an invisible or non-blocking canvas group, are never hit.
/// </summary>
public static class UiSystem
{
    private const int MousePointer = int.MinValue;

    private struct Capture
    {
        public int PointerId;
        public PointerWidget? Widget;
        public Vector2 Last;
    }

    private static readonly List<Canvas> Registered = new();
    private static readonly List<Canvas> Sorted = new();
    private static bool _sortDirty;
    private static long _enableSeq;
    private static readonly Capture[] Captures = new Capture[11]; // the mouse and ten fingers
    private static Button? _hovered;

    /// <summary>True when the pointer is over a widget this frame (or dragging one), so the 3D view should ignore it.</summary>
    public static bool PointerOverUi { get; private set; }

    /// <summary>Enabled canvases in drawing order: back to front.</summary>
    public static IReadOnlyList<Canvas> Canvases
    {
        get
        {
            EnsureSorted();
            return Sorted;
        }
    }

    internal static void Register(Canvas canvas)
    {
        if (Registered.Contains(canvas)) return;
        canvas._enableSeq = ++_enableSeq;
        Registered.Add(canvas);
        _sortDirty = true;
    }

    internal static void Unregister(Canvas canvas)
    {
        if (Registered.Remove(canvas)) _sortDirty = true;
    }

    internal static void CanvasOrderChanged() => _sortDirty = true;

    /// <summary>Forgets canvases, presses and hover (a new host starts).</summary>
    internal static void Reset()
    {
        Registered.Clear();
        Sorted.Clear();
        _sortDirty = false;
        Array.Clear(Captures);
        _hovered = null;
        PointerOverUi = false;
    }

    private static void EnsureSorted()
    {
        if (!_sortDirty) return;
        _sortDirty = false;
        Sorted.Clear();
        for (int i = 0; i < Registered.Count; i++)
        {
            // Insertion by (SortOrder, enable order): few canvases, no comparer allocation.
            var c = Registered[i];
            int at = Sorted.Count;
            while (at > 0 && Later(Sorted[at - 1], c)) at--;
            Sorted.Insert(at, c);
        }

        static bool Later(Canvas a, Canvas b) =>
            a.SortOrder > b.SortOrder || (a.SortOrder == b.SortOrder && a._enableSeq > b._enableSeq);
    }

    // ---- hit testing ----

    /// <summary>The object of the top-most widget that catches the pointer at that screen point, or null.</summary>
    public static SceneObject? HitTest(Vector2 screenPoint, int screenWidth, int screenHeight) =>
        TopTarget(screenPoint, screenWidth, screenHeight);

    private static SceneObject? TopTarget(Vector2 p, int w, int h)
    {
        EnsureSorted();
        for (int i = Sorted.Count - 1; i >= 0; i--)
        {
            var canvas = Sorted[i];
            if (!canvas.IsActiveAndEnabled || CanvasGroup.HiddenFromPointer(canvas.Object)) continue;
            var root = RectFrame.Root(canvas, w, h, out float scale);
            var hit = HitIn(canvas.Object, root, isCanvas: true, p, scale, h);
            if (hit != null) return hit;
        }
        return null;
    }

    private static SceneObject? HitIn(SceneObject obj, in RectFrame parentFrame, bool isCanvas, Vector2 p, float scale, int h)
    {
        if (!obj.ActiveSelf || !obj.IsAlive) return null;
        if (!isCanvas && obj.GetComponent<Canvas>() != null) return null; // a canvas of its own: tested on its own
        if (obj.GetComponent<CanvasGroup>() is { } group && group.HidesFromPointer) return null;

        var rect = isCanvas ? null : obj.GetComponent<RectNode>();
        var frame = rect != null ? rect.ChildFrame(parentFrame) : parentFrame;

        var children = obj.Node.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitIn(children[i].Object, frame, isCanvas: false, p, scale, h);
            if (hit != null) return hit;
        }
        if ((rect != null || isCanvas) && CatchesPointer(obj) && frame.ToScreen(scale, h).Contains(p)) return obj;
        return null;
    }

    private static bool CatchesPointer(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Graphic g when g.RaycastTarget && g.IsActiveAndEnabled: return true;
                case PointerWidget w when w.IsActiveAndEnabled: return true;
            }
        }
        return false;
    }

    /// <summary>The widget that handles a press on the hit object: its own, or the nearest one above it.</summary>
    private static PointerWidget? HandlerOf(SceneObject? hit, out bool hitAny)
    {
        hitAny = hit != null;
        return HandlerOf(hit);
    }

    private static PointerWidget? HandlerOf(SceneObject? hit)
    {
        for (var o = hit; o != null; o = o.Node.Parent?.Object)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is PointerWidget w && w.IsActiveAndEnabled) return w;
            if (o.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    // ---- the pointer ----

    /// <summary>Feeds this frame's pointer to the widgets. The host calls it right after <see cref="InputState.BeginFrame"/>.</summary>
    public static void ProcessPointer(InputState input)
    {
        int w = input.ScreenWidth, h = input.ScreenHeight;
        bool overUi = false;

        // Pointers already pressing a widget: drag, or release.
        for (int i = 0; i < Captures.Length; i++)
        {
            ref var c = ref Captures[i];
            if (c.Widget == null) continue;
            var widget = c.Widget;
            if (!widget.IsActiveAndEnabled)
            {
                c = default;
                widget.PointerCancel();
                continue;
            }
            bool found = Locate(input, c.PointerId, out var pos, out bool held);
            if (!found) pos = c.Last;
            var delta = pos - c.Last;
            c.Last = pos;
            if (found && held)
            {
                widget.PointerDrag(pos, delta, w, h);
                if (!widget.IsViewSurface) overUi = true;
            }
            else
            {
                c = default;
                widget.PointerUp(over: HandlerOf(TopTarget(pos, w, h)) == widget);
            }
        }

        // New presses.
        for (int t = 0; t < input.TouchCount; t++)
        {
            var touch = input.GetTouch(t);
            if (touch.Phase != TouchPhase.Began || IsCaptured(touch.FingerId)) continue;
            if (Press(touch.FingerId, touch.Position, w, h) is { IsViewSurface: false }) overUi = true;
        }
        // The mouse stands in for a finger only while no finger is down, so a mouse mapped to touches is not seen twice.
        if (input.TouchCount == 0 && !AnyFingerCaptured() && input.GetMouseButtonDown(0) && !IsCaptured(MousePointer))
        {
            var widget = Press(MousePointer, input.PointerPosition, w, h);
            if (widget != null && !input.GetMouseButton(0))
            {
                // Pressed and released between two frames: still a click.
                ReleaseCapture(MousePointer);
                widget.PointerUp(over: true);
            }
        }

        // Hover follows the mouse; the flag covers every pointer.
        Button? hovered = null;
        if (input.TouchCount == 0)
        {
            var handler = HandlerOf(TopTarget(input.PointerPosition, w, h), out bool hitAny);
            hovered = handler as Button;
            if (hitAny && handler is not { IsViewSurface: true }) overUi = true;
        }
        for (int t = 0; t < input.TouchCount && !overUi; t++)
        {
            var handler = HandlerOf(TopTarget(input.GetTouch(t).Position, w, h), out bool hitAny);
            if (hitAny && handler is not { IsViewSurface: true }) overUi = true;
        }
        if (_hovered != hovered)
        {
            if (_hovered != null) _hovered.IsHovered = false;
            _hovered = hovered;
        }
        if (hovered != null) hovered.IsHovered = true;
        PointerOverUi = overUi;
    }

    private static PointerWidget? Press(int pointerId, Vector2 pos, int w, int h)
    {
        var widget = HandlerOf(TopTarget(pos, w, h));
        if (widget == null || IsCaptured(widget)) return null;
        for (int i = 0; i < Captures.Length; i++)
        {
            if (Captures[i].Widget != null) continue;
            Captures[i] = new Capture { PointerId = pointerId, Widget = widget, Last = pos };
            widget.PointerDown(pos, w, h);
            return widget;
        }
        return null; // more pointers than slots: the extra one presses nothing
    }

    private static bool Locate(InputState input, int pointerId, out Vector2 pos, out bool held)
    {
        if (pointerId == MousePointer)
        {
            pos = input.PointerPosition;
            held = input.GetMouseButton(0);
            return true;
        }
        for (int t = 0; t < input.TouchCount; t++)
        {
            var touch = input.GetTouch(t);
            if (touch.FingerId != pointerId) continue;
            pos = touch.Position;
            held = touch.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
            return true;
        }
        pos = default;
        held = false;
        return false;
    }

    private static bool IsCaptured(int pointerId)
    {
        for (int i = 0; i < Captures.Length; i++)
            if (Captures[i].Widget != null && Captures[i].PointerId == pointerId) return true;
        return false;
    }

    private static bool IsCaptured(PointerWidget widget)
    {
        for (int i = 0; i < Captures.Length; i++)
            if (ReferenceEquals(Captures[i].Widget, widget)) return true;
        return false;
    }

    private static bool AnyFingerCaptured()
    {
        for (int i = 0; i < Captures.Length; i++)
            if (Captures[i].Widget != null && Captures[i].PointerId != MousePointer) return true;
        return false;
    }

    private static void ReleaseCapture(int pointerId)
    {
        for (int i = 0; i < Captures.Length; i++)
            if (Captures[i].Widget != null && Captures[i].PointerId == pointerId) Captures[i] = default;
    }
}

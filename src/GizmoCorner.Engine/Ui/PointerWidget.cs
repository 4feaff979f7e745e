using System.Numerics;
using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Engine.Ui;

/// <summary>
/// A widget that the pointer system presses, drags and releases (buttons, sliders, touch fields).
/// A press is captured: the widget keeps getting the drag until that pointer lifts, wherever it goes.
/// </summary>
public abstract class PointerWidget : Behaviour
{
    /// <summary>The pointer went down over the widget.</summary>
    internal abstract void PointerDown(Vector2 position, int screenWidth, int screenHeight);

    /// <summary>Each frame while the pointer that pressed is held; <paramref name="delta"/> is its move since the last frame.</summary>
    internal abstract void PointerDrag(Vector2 position, Vector2 delta, int screenWidth, int screenHeight);

    /// <summary>The pointer lifted; <paramref name="over"/> when it lifted over this widget.</summary>
    internal abstract void PointerUp(bool over);

    /// <summary>The press ended without a release (widget hidden, pointer lost).</summary>
    internal virtual void PointerCancel() => PointerUp(false);

    /// <summary>Drags the 3D view rather than standing in front of it.</summary>
    internal virtual bool IsViewSurface => false;

    /// <summary>Own flag, enabled, active, and no non-interactable canvas group above.</summary>
    protected bool CanInteract(bool interactable) =>
        interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Object);

    protected Rect ScreenRect(int screenWidth, int screenHeight) =>
        GetComponent<RectNode>()?.GetScreenRect(screenWidth, screenHeight) ?? default;
}

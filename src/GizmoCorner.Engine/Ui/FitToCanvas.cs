using System.Numerics;
using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Engine.Ui;

/// <summary>
/// Shrinks a big window (about its pivot) when the canvas is smaller than the window in reference pixels, as it
/// is with a larger UI scale or a narrow window, so no part of it falls off the screen. Never grows it. Its
/// parents up to the canvas are expected to fill the screen unscaled (a layer or a backdrop).
/// </summary>
public sealed class FitToCanvas : Behaviour
{
    /// <summary>Reference pixels kept free around the window.</summary>
    public float Margin = 24f;

    private RectNode? _rect;
    private Canvas? _canvas;

    protected internal override void OnEnable() => Update();

    protected internal override void Update()
    {
        _rect ??= GetComponent<RectNode>();
        _canvas ??= Object.GetComponentInParent<Canvas>();
        if (_rect == null || _canvas == null) return;
        int w = Input.Input.ScreenWidth, h = Input.Input.ScreenHeight;
        float scale = _canvas.ScaleFactor(w, h);
        if (scale <= 0f) return;
        var need = _rect.SizeDelta + new Vector2(2 * Margin);
        float k = MathF.Min(1f, MathF.Min(w / scale / need.X, h / scale / need.Y));
        var current = Node.LocalScale;
        if (MathF.Abs(current.X - k) > 1e-4f || MathF.Abs(current.Y - k) > 1e-4f) Node.LocalScale = new Vector3(k, k, current.Z);
    }

    internal override void ResetForClone()
    {
        _rect = null;
        _canvas = null;
    }
}

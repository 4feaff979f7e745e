using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Engine.Ui;

/// <summary>
/// A screen-space layer of widgets, laid out in reference pixels (1920×1080) and scaled to the window.
/// Higher <see cref="SortOrder"/> draws on top; equal orders stack in the order the canvases were enabled.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortOrder;
    internal long _enableSeq;

    public float ReferenceWidth = 1920f;
    public float ReferenceHeight = 1080f;
    /// <summary>0 follows the width only, 1 the height only; 0.5 weighs both equally.</summary>
    public float Match = 0.5f;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            UiSystem.CanvasOrderChanged();
        }
    }

    /// <summary>
    /// Screen pixels per reference pixel. The width and height ratios are blended in log space, so with
    /// <see cref="Match"/> 0.5 the factor is their geometric mean: 1280×720 gives 2/3, and a window wider or
    /// taller than 16:9 gets a compromise that neither crops nor shrinks too much.
    /// </summary>
    public float ScaleFactor(int screenWidth, int screenHeight) =>
        ScaleFactor(screenWidth, screenHeight, ReferenceWidth, ReferenceHeight, Match) * UiScale;

    /// <summary>The player's UI size on top of the window's scale (a setting; 1 is as laid out).</summary>
    public static float UiScale = 1f;

    internal static float ScaleFactor(int screenWidth, int screenHeight, float refWidth, float refHeight, float match)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || refWidth <= 0 || refHeight <= 0) return 1f;
        float logW = MathF.Log2(screenWidth / refWidth);
        float logH = MathF.Log2(screenHeight / refHeight);
        float m = Math.Clamp(match, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }

    protected internal override void OnEnable() => UiSystem.Register(this);
    protected internal override void OnDisable() => UiSystem.Unregister(this);
}

namespace GizmoCorner.Engine.Rendering;

/// <summary>How large the 3D view is drawn before it is scaled up to the window; the canvas always draws at full size.</summary>
public enum RenderScale
{
    /// <summary>The renderer picks the largest scale that keeps the frame in budget.</summary>
    Auto,
    Half,
    ThreeQuarters,
    Full,
}

public static class RenderScales
{
    /// <summary>The fixed factor of a setting; null for Auto, which the renderer decides.</summary>
    public static float? Factor(this RenderScale scale) => scale switch
    {
        RenderScale.Half => 0.5f,
        RenderScale.ThreeQuarters => 0.75f,
        RenderScale.Full => 1f,
        _ => null,
    };
}

using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Engine.Ui;

/// <summary>
/// Fades and locks a whole widget subtree. Alphas multiply down the hierarchy; a group that is invisible
/// (alpha 0) or does not block raycasts lets the pointer through to what lies below.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public bool Interactable = true;
    public bool BlocksRaycasts = true;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    internal bool HidesFromPointer => IsActiveAndEnabled && (!BlocksRaycasts || _alpha <= 0f);

    /// <summary>Product of the alphas of the enabled groups on the object and its ancestors.</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        float a = 1f;
        for (var o = obj; o != null; o = o.Node.Parent?.Object)
            if (o.GetComponent<CanvasGroup>() is { Enabled: true } g) a *= g._alpha;
        return a;
    }

    /// <summary>False when an enabled group on the object or an ancestor is not interactable.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Node.Parent?.Object)
            if (o.GetComponent<CanvasGroup>() is { Enabled: true, Interactable: false }) return false;
        return true;
    }

    internal static bool HiddenFromPointer(SceneObject? obj)
    {
        for (var o = obj; o != null; o = o.Node.Parent?.Object)
            if (o.GetComponent<CanvasGroup>() is { } g && g.HidesFromPointer) return true;
        return false;
    }
}

using System.Numerics;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;

namespace GizmoCorner.Desktop.Input;

/// <summary>Whether a screen point is on a widget that takes the pointer away from the 3D view.</summary>
public static class WidgetHits
{
    /// <summary>
    /// True over buttons, sliders and panels that catch the pointer; false over nothing and over a touch field,
    /// which is the view's own drag surface (a drag there must stay a finger drag for the touch look).
    /// </summary>
    public static bool BlocksView(Vector2 screenPoint, int screenWidth, int screenHeight)
    {
        var hit = UiSystem.HitTest(screenPoint, screenWidth, screenHeight);
        for (var o = hit; o != null; o = o.Node.Parent?.Object)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is TouchField { IsActiveAndEnabled: true }) return false;
                if (comps[i] is PointerWidget { IsActiveAndEnabled: true }) return true;
            }
            if (o.GetComponent<Canvas>() != null) break;
        }
        return hit != null;
    }
}

using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Game.Interaction;

/// <summary>Turns an object's outline on while the player looks at it. Every outline starts off.</summary>
public class OutlineHandler : Behaviour
{
    public OutlineEffect? itemOutline;

    protected override void Start() => DisableOutline();

    public virtual void EnableOutline()
    {
        if (itemOutline != null) itemOutline.Enabled = true;
    }

    public virtual void DisableOutline()
    {
        if (itemOutline != null) itemOutline.Enabled = false;
    }
}

namespace GizmoCorner.Game.Interaction;

/// <summary>The outline of an interactable object; a separate kind so objects can be told apart in the scene.</summary>
public class InteractableOutline : OutlineHandler
{
    public override void EnableOutline() => base.EnableOutline();

    public override void DisableOutline() => base.DisableOutline();
}

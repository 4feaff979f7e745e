using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Game.Stock;

/// <summary>One slot on a shelf: its node's world pose is where an item stands.</summary>
public class StackPoint : Behaviour
{
    public bool isFill;
    /// <summary>Run when an item is put on the slot.</summary>
    public List<SceneCall> OnFill = new();
    /// <summary>Run when a customer takes the slot's item.</summary>
    public List<SceneCall> OnUnFill = new();
}

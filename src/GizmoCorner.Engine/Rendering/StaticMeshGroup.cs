using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Engine.Rendering;

/// <summary>
/// Marks a subtree whose meshes stand still most of the time (the stock on a shelf): a renderer may draw its
/// opaque meshes merged into one, made again when something in it moves, comes or goes. Plain data.
/// </summary>
public sealed class StaticMeshGroup : Component
{
    /// <summary>Bumped when the subtree changes shape (see <see cref="SceneChanges"/>); not when something in it moves.</summary>
    public int Version { get; internal set; }
}

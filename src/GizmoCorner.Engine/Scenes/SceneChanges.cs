using GizmoCorner.Engine.Rendering;

namespace GizmoCorner.Engine.Scenes;

/// <summary>
/// Tells the <see cref="StaticMeshGroup"/>s above an object that their subtree changed shape: an object
/// switched on or off, a component added or switched, a node re-parented, a material swapped. A renderer that
/// caches what a group holds looks again only then (poses it reads from each node's own version).
/// </summary>
public static class SceneChanges
{
    internal static void Bump(SceneObject? o)
    {
        for (var n = o?.Node; n != null; n = n.Parent)
        {
            var comps = n.Object.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is StaticMeshGroup g) g.Version++;
        }
    }
}

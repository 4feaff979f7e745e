using GizmoCorner.Engine.Rendering;

namespace GizmoCorner.Engine.Scenes;

/// <summary>
/// Tells the <see cref="StaticMeshGroup"/>s above an object that their subtree changed shape: an object
/// switched on or off, a component added or switched, a node re-parented, a material swapped. A renderer that
/// caches what a group holds looks again only then (poses it reads from each node's own version).
/// <see cref="Epoch"/> counts every such change anywhere, roots and scenes coming and going and objects destroyed too.
/// </summary>
public static class SceneChanges
{
    /// <summary>Changes whenever anything in any loaded scene changes shape: what a walk of the scenes finds may differ only then.</summary>
    public static long Epoch { get; private set; }

    /// <summary>A change of shape that no static group needs to hear of (a root, a scene, an order of children).</summary>
    internal static void Touch() => Epoch++;

    internal static void Bump(SceneObject? o)
    {
        Epoch++;
        for (var n = o?.Node; n != null; n = n.Parent)
        {
            var comps = n.Object.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is StaticMeshGroup g) g.Version++;
        }
    }
}

namespace GizmoCorner.Engine.Scenes;

/// <summary>
/// Counts changes to the shape of the scene graph: objects switched on or off, components added or
/// switched, nodes re-parented, materials swapped. A renderer that caches what a subtree holds checks it
/// again only when this has moved (poses are read from each node's own version).
/// </summary>
public static class SceneChanges
{
    public static int Version { get; private set; }

    internal static void Bump() => Version++;
}

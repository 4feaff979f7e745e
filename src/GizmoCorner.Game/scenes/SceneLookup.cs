using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Game.Scenes;

/// <summary>
/// Finding what an earlier builder made, by the name it gave. While a scene is authored a missing name is a
/// fault of the authoring, so these throw with the name instead of handing back nothing to skip.
/// </summary>
public static class SceneLookup
{
    /// <summary>The direct child of <paramref name="parent"/> called <paramref name="name"/>.</summary>
    public static SceneObject Child(SceneObject parent, string name) =>
        parent.Node.Find(name)?.Object
        ?? throw new InvalidOperationException($"'{parent.Name}' has no child '{name}'.");

    /// <summary>The first object called <paramref name="name"/> anywhere below <paramref name="root"/>.</summary>
    public static SceneObject Deep(SceneObject root, string name) =>
        root.Node.FindDeep(name)?.Object
        ?? throw new InvalidOperationException($"Nothing called '{name}' under '{root.Name}'.");
}

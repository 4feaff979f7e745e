/*
 * Builds the scene objects the UI tests share: a canvas at the root, widgets under it or under
 * each other, and further components through With.
 */
using System.Numerics;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;

namespace GizmoCorner.Engine.Tests.Ui;

internal static class UiFixture
{
    public static SceneObject Canvas(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        var o = scene.Create(name);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        return o;
    }

    /// <summary>A widget pinned by its centre to the parent's centre.</summary>
    public static SceneObject Widget(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent.Node);
        o.AddComponent<RectNode>().SetAnchored(new Vector2(0.5f, 0.5f), position, size);
        return o;
    }

    /// <summary>
    /// Returns the new component and not the object, so a property or event can be set in the same
    /// expression.
    /// </summary>
    public static T With<T>(this SceneObject o) where T : Component, new() => o.AddComponent<T>();
}

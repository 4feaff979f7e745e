using System.Numerics;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;

namespace GizmoCorner.Game.Scenes;

/// <summary>
/// The pieces every scene object is built from, placed in the parent's own space: a primitive, a box, text
/// on a surface, an empty marker, a collider. <see cref="Shapes"/> places the same pieces at world positions.
/// </summary>
public static class Parts
{
    /// <summary>A child holding one primitive, its centre at <paramref name="center"/> in the parent's space.</summary>
    public static MeshRenderer Part(SceneObject parent, string name, Primitive shape, Vector3 center, Vector3 size, Material material)
    {
        var obj = new SceneObject(name, parent.Node);
        obj.Node.LocalPosition = center;
        var r = obj.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.SharedMaterial = material;
        return r;
    }

    public static MeshRenderer Box(SceneObject parent, string name, Vector3 center, Vector3 size, Material material) =>
        Part(parent, name, Primitive.Box, center, size, material);

    /// <summary>Text on a surface, reading from the side its node's +Z faces.</summary>
    public static Label3D Sign(SceneObject parent, string name, string text, Vector3 at, Quaternion rotation, float size, Color color,
        TextAlignment align = TextAlignment.Center)
    {
        var obj = new SceneObject(name, parent.Node);
        obj.Node.LocalPosition = at;
        obj.Node.LocalRotation = rotation;
        var label = obj.AddComponent<Label3D>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = align;
        return label;
    }

    /// <summary>Text on a surface facing the way its parent faces.</summary>
    public static Label3D Sign(SceneObject parent, string name, string text, Vector3 at, float size, Color color,
        TextAlignment align = TextAlignment.Center) =>
        Sign(parent, name, text, at, Quaternion.Identity, size, color, align);

    /// <summary>An empty child that marks a place and a facing (where the camera goes, where a customer stands).</summary>
    public static Node Marker(SceneObject parent, string name, Vector3 at, Quaternion rotation)
    {
        var obj = new SceneObject(name, parent.Node);
        obj.Node.LocalPosition = at;
        obj.Node.LocalRotation = rotation;
        return obj.Node;
    }

    public static BoxCollider Collider(SceneObject obj, Vector3 center, Vector3 size, bool trigger = false)
    {
        var c = obj.AddComponent<BoxCollider>();
        c.Center = center;
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }
}

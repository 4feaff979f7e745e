using System.Numerics;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Game.Scenes;

/// <summary>Building blocks for the store's architecture: shapes placed at world positions.</summary>
public static class Shapes
{
    /// <summary>A shape that is only seen.</summary>
    public static SceneObject Visual(SceneObject parent, string name, Vector3 position, Vector3 size, Material material,
        Primitive shape = Primitive.Box)
    {
        var obj = Parts.Part(parent, name, shape, Vector3.Zero, size, material).Object;
        obj.Node.Position = position;
        return obj;
    }

    /// <summary>A shape that is seen and stands in the way (walls, floors, the pavement).</summary>
    public static SceneObject Solid(SceneObject parent, string name, Vector3 position, Vector3 size, Material material, int layer,
        Primitive shape = Primitive.Box)
    {
        var obj = Visual(parent, name, position, size, material, shape);
        obj.Layer = layer;
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }
}

/*
 * Builds the boxes, floors and crates that the physics and navigation tests share.
 */
using System.Numerics;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Engine.Tests.Physics;

/// <summary>Small builders for physics fixtures.</summary>
internal static class PhysicsFixture
{
    public static SceneObject Box(Scene scene, string name, Vector3 position, Vector3 size, string layer = "Default", bool trigger = false)
    {
        var o = new SceneObject(name) { LayerName = layer };
        o.Node.Position = position;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        // Added to the scene last, when layer, size and trigger flag are already set, so the
        // collider never joins half configured.
        return scene.AddRoot(o);
    }

    /// <summary>
    /// Centred at -0.5 and 1 thick, so its top is at Y = 0 and a resting 1 m crate has its centre
    /// at 0.5.
    /// </summary>
    public static SceneObject Floor(Scene scene, string layer = "Default") =>
        Box(scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), layer);

    /// <summary>A template (not yet in a scene) of a 1 m crate with a dynamic body.</summary>
    public static SceneObject CrateTemplate(float mass = 1f, string layer = "Default")
    {
        // Callers pass it to SceneObject.Instantiate, so one template can give several crates.
        var o = new SceneObject("Crate") { LayerName = layer };
        o.AddComponent<BoxCollider>().Size = Vector3.One;
        o.AddComponent<Rigidbody>().Mass = mass;
        return o;
    }
}

namespace GizmoCorner.Engine.Physics;

/// <summary>The physics simulation the host steps at a fixed rate. (Placeholder until the physics layer lands.)</summary>
public static class PhysicsWorld
{
    internal static void Step(float dt) { }
    internal static void Reset() { }
}

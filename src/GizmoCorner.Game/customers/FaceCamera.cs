using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Game.Customers;

/// <summary>Turns its node about the vertical to face the main camera, so a sign over a head reads from anywhere.</summary>
public class FaceCamera : Behaviour
{
    protected override void Update()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        var to = camera.Node.Position - Node.Position;
        if (to.X * to.X + to.Z * to.Z < 1e-6f) return;
        Node.Rotation = MathX.Euler(0f, MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg, 0f);
    }
}

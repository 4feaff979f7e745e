using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Game.Progression;

/// <summary>
/// Part of a shop floor version: what of the shared shell its size moves. The store's right wall is one
/// object for all sizes; each floor version puts it at its own edge when it is shown.
/// </summary>
public class SectionLayout : Behaviour
{
    public Node? rightWall;
    /// <summary>The wall's centre line, in world X.</summary>
    public float rightWallX;

    protected override void OnEnable()
    {
        if (rightWall == null) return;
        var p = rightWall.Position;
        p.X = rightWallX;
        rightWall.Position = p;
    }
}

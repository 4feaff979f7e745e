using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;

namespace GizmoCorner.Game.Interaction;

/// <summary>Feeds the finger drag on the screen into the view's turn, every frame.</summary>
public class TouchController : Behaviour
{
    public TouchField? touchField;
    public TouchLook? cameraLook;

    protected override void Update()
    {
        if (touchField == null || cameraLook == null) return;
        // The same drag, no scaling or smoothing: the field counts pixels downwards, the look input upwards.
        var drag = touchField.TouchDist;
        drag.Y = -drag.Y;
        cameraLook.LookInput = drag;
    }
}

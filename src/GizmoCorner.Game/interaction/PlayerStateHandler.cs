using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Tweens;

namespace GizmoCorner.Game.Interaction;

/// <summary>Camera moves on request: turn the body to a target, fly the camera to a pose and back.</summary>
public class PlayerStateHandler : Behaviour
{
    private const float MoveTime = 1f;

    public Node? body;
    public Node? camTransform;
    public Node? camDefaultPos;

    public static Action<Node>? a_OnLookTowardsTarget;
    public static Action<Node>? a_OnFocusOnTarget;
    public static Action? a_OnResetCameraPosAndRot;

    protected override void OnEnable()
    {
        a_OnLookTowardsTarget += LookTowardsTarget;
        a_OnFocusOnTarget += FocusOnTarget;
        a_OnResetCameraPosAndRot += ResetCameraPosAndRot;
    }

    protected override void OnDisable()
    {
        a_OnLookTowardsTarget -= LookTowardsTarget;
        a_OnFocusOnTarget -= FocusOnTarget;
        a_OnResetCameraPosAndRot -= ResetCameraPosAndRot;
    }

    /// <summary>Turns the body about world up only, so the player never tilts.</summary>
    public void LookTowardsTarget(Node target)
    {
        if (body == null || target == null) return;
        Tween.LookAt(body, target.Position, MoveTime);
    }

    public void FocusOnTarget(Node target)
    {
        if (target == null) return;
        MoveCameraTo(target);
    }

    public void ResetCameraPosAndRot()
    {
        if (camDefaultPos == null || camTransform == null) return;
        var flight = MoveCameraTo(camDefaultPos);
        // Mouse look was switched back on while the camera still had the counter's tilt; let it take the
        // resting pose as its own once the flight is over, or the first drag would snap the view.
        var look = camTransform.Object.GetComponentInParent<MouseLook>();
        if (look != null) flight.OnComplete(look.Resync);
    }

    // The end pose is read now; a target that moves later is not followed.
    private TweenHandle MoveCameraTo(Node pose)
    {
        if (camTransform == null) return default;
        Tween.Move(camTransform, pose.Position, MoveTime);
        return Tween.Rotate(camTransform, pose.Rotation, MoveTime);
    }
}

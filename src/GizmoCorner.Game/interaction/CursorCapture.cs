using System.Numerics;
using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Time;
using GizmoCorner.Engine.Tweens;
using GizmoCorner.Game.Settings;

namespace GizmoCorner.Game.Interaction;

/// <summary>
/// Walking, the cursor is captured and the mouse turns the view directly; any panel that needs the pointer,
/// the counter, the pause menu or a window in the background frees it. The pad's right stick turns the
/// view whenever the view is the player's to turn. With "drag to look" set the cursor is never captured
/// and the left-button drag of the touch look turns the view instead.
/// </summary>
public class CursorCapture : Behaviour
{
    /// <summary>Degrees per second with the right stick pushed all the way, at sensitivity 1.</summary>
    public const float PadTurnSpeed = 160f;

    public MouseLook? look;

    /// <summary>Whether the view may be turned by the captured mouse now (the cursor state of the frame).</summary>
    public bool WantsCapture =>
        !GameSettings.Current.DragToLook && Input.Current.HasFocus && look is { IsActiveAndEnabled: true } && !Cursor.AnyPanelFreesIt;

    protected override void Update()
    {
        bool capture = WantsCapture;
        // A camera move under way (back from the counter, a turn to the tutorial's target) owns the view until it ends.
        bool moving = look != null && (IsMoving(look.Body) || IsMoving(look.CameraNode));
        // Motion is only read from a frame that began captured: the cursor's jump as it is captured is not a turn.
        if (capture && Cursor.Captured && look != null && !moving)
        {
            var d = Input.MouseDelta;
            if (d != Vector2.Zero) look.Look(new Vector2(d.X, -d.Y));
        }
        Cursor.Captured = capture;

        var stick = Input.Current.RightStick;
        if (stick != Vector2.Zero && look is { IsActiveAndEnabled: true } && !moving)
            look.Turn(stick * (PadTurnSpeed * GameSettings.Current.MouseSensitivity * Clock.UnscaledDeltaTime));
    }

    private static bool IsMoving(Node? node) => node != null && Tween.IsTweening(node);

    protected override void OnDisable() => Cursor.Captured = false;
}

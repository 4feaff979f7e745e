using System.Numerics;
using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Engine.Player;

/// <summary>
/// Owns the first-person view's turn: the body node's yaw (about world up) and the camera node's pitch.
/// Look input is +x to turn right and +y to look up, scaled by <see cref="Sensitivity"/> degrees per unit.
/// Switched off (<see cref="Component.Enabled"/> false) it ignores look input and leaves both nodes alone,
/// so camera moves can take over; switched on again it carries on from wherever the nodes were left.
/// </summary>
public sealed class MouseLook : Behaviour
{
    /// <summary>Turned about world up; empty means this component's own node.</summary>
    public Node? Body;
    /// <summary>Tilted up and down; empty means the first camera below the body.</summary>
    public Node? CameraNode;
    public float Sensitivity = 0.15f;
    /// <summary>Moving the mouse (or a finger) up looks down, as some players like it.</summary>
    public bool InvertY;
    /// <summary>Largest tilt up or down, in degrees.</summary>
    public float PitchLimit = 85f;

    private float _yaw, _pitch;

    /// <summary>The body's heading in degrees (the engine's Y angle: positive turns towards the viewer's left).</summary>
    public float Yaw
    {
        get => _yaw;
        set { _yaw = Wrap(value); Apply(); }
    }

    /// <summary>The camera's tilt in degrees, positive looking down, kept within ±<see cref="PitchLimit"/>.</summary>
    public float Pitch
    {
        get => _pitch;
        set { _pitch = ClampPitch(value); Apply(); }
    }

    /// <summary>Turns the view by a look input (a mouse move or a finger drag since the last frame).</summary>
    public void Look(Vector2 delta)
    {
        if (!IsActiveAndEnabled || delta == Vector2.Zero) return;
        _yaw = Wrap(_yaw - delta.X * Sensitivity);
        _pitch = ClampPitch(_pitch - (InvertY ? -delta.Y : delta.Y) * Sensitivity);
        Apply();
    }

    /// <summary>Turns the view by degrees (a stick held over a frame), whatever the sensitivity.</summary>
    public void Turn(Vector2 degrees)
    {
        if (Sensitivity <= 0) return;
        Look(degrees / Sensitivity);
    }

    /// <summary>Turns the body and the camera to face a world position at once.</summary>
    public void LookAt(Vector3 worldPosition)
    {
        Resolve();
        if (Body == null) return;
        LookAt(Body, CameraNode ?? Body, worldPosition);
    }

    /// <summary>Turns the given body and camera nodes to face a world position at once.</summary>
    public void LookAt(Node body, Node camera, Vector3 worldPosition)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(camera);
        var flat = worldPosition - body.Position;
        flat.Y = 0;
        float yaw = flat.LengthSquared() > 1e-10f ? MathF.Atan2(flat.X, flat.Z) * MathX.Rad2Deg : HeadingOf(body);
        body.Rotation = MathX.Euler(0, yaw, 0);
        var toTarget = worldPosition - camera.Position;
        float horizontal = MathF.Sqrt(toTarget.X * toTarget.X + toTarget.Z * toTarget.Z);
        float pitch = ClampPitch(-MathF.Atan2(toTarget.Y, horizontal) * MathX.Rad2Deg);
        camera.Rotation = Quaternion.Normalize(MathX.Euler(0, yaw, 0) * MathX.Euler(pitch, 0, 0));
        if (Body == null && CameraNode == null) { Body = body; CameraNode = camera; }
        if (body == Body && camera == (CameraNode ?? Body))
        {
            _yaw = Wrap(yaw);
            _pitch = pitch;
        }
    }

    protected internal override void OnEnable() => Resync();

    /// <summary>Takes the view's yaw and pitch from the nodes again, after something else turned them (a camera move).</summary>
    public void Resync()
    {
        Resolve();
        if (Body == null) return;
        _yaw = Wrap(HeadingOf(Body));
        var f = (CameraNode ?? Body).Forward;
        _pitch = ClampPitch(-MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * MathX.Rad2Deg);
    }

    private void Resolve()
    {
        if (_object == null) return;
        Body ??= Node;
        CameraNode ??= Body.Object.GetComponentInChildren<Camera>(includeInactive: true)?.Node;
    }

    private void Apply()
    {
        Resolve();
        if (Body == null) return;
        var heading = MathX.Euler(0, _yaw, 0);
        Body.Rotation = heading;
        if (CameraNode != null && CameraNode != Body)
            CameraNode.Rotation = Quaternion.Normalize(heading * MathX.Euler(_pitch, 0, 0));
    }

    private static float HeadingOf(Node n)
    {
        var f = n.Forward;
        return MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
    }

    private float ClampPitch(float p) => Math.Clamp(p, -PitchLimit, PitchLimit);

    private static float Wrap(float degrees)
    {
        float d = degrees % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }
}

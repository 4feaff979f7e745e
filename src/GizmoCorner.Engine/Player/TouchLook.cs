using System.Numerics;
using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Engine.Player;

/// <summary>
/// Turns the view from a finger drag. Whoever reads the touch field sets <see cref="LookInput"/> every frame to
/// the drag since the last frame (+x right, +y up); each value set is applied once, through the
/// <see cref="MouseLook"/>'s yaw and pitch, whatever order the two updates run in. While the mouse look is
/// switched off (the player is at a station) drags turn nothing.
/// </summary>
public sealed class TouchLook : Behaviour
{
    /// <summary>The view to turn; empty means the mouse look on this object, else the one in the scene.</summary>
    public MouseLook? Look;

    private Vector2 _input;
    private bool _pending;

    /// <summary>The last drag set; reading it does not consume it.</summary>
    public Vector2 LookInput
    {
        get => _input;
        set
        {
            _input = value;
            _pending = true;
        }
    }

    protected internal override void Update()
    {
        if (!_pending) return;
        _pending = false;
        if (_input == Vector2.Zero) return;
        if (Look != null && !Look.IsAlive) Look = null;
        var look = Look ??= GetComponent<MouseLook>() ?? SceneObject.FindFirst<MouseLook>();
        look?.Look(_input);
    }
}

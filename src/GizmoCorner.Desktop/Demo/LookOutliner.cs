using System.Numerics;
using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using InputKeys = GizmoCorner.Engine.Input.Input;

namespace GizmoCorner.Desktop.Demo;

/// <summary>
/// Casts a ray from the middle of the main camera each frame and outlines the object it meets (one with an
/// <see cref="OutlineEffect"/>); E gives a looked-at loose body a shove.
/// </summary>
public sealed class LookOutliner : Behaviour
{
    public float Reach = 8f;
    public float PushImpulse = 3f;
    private OutlineEffect? _current;

    /// <summary>What is outlined now, if anything.</summary>
    public OutlineEffect? Current => _current is { IsAlive: true } c ? c : null;

    protected override void Update()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        var ray = camera.ViewportPointToRay(new Vector2(0.5f, 0.5f));
        OutlineEffect? target = null;
        if (Physics.Raycast(ray, out var hit, Reach))
        {
            target = hit.Object.GetComponentInParent<OutlineEffect>();
            if (InputKeys.GetKeyDown(Key.E) && hit.Rigidbody is { IsKinematic: false } body)
                body.AddForce(ray.Direction * PushImpulse, ForceMode.Impulse);
        }

        if (target == Current) return;
        if (Current is { } old) old.Enabled = false;
        _current = target;
        if (target != null) target.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (Current is { } old) old.Enabled = false;
        _current = null;
    }
}

using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Game.Stock;

/// <summary>The overlap test of a placement preview: valid while no body of <see cref="invalidLayers"/> is inside its trigger.</summary>
public class PreviewObjectValidChecker : Behaviour
{
    public int invalidLayers;

    public bool IsValid { get; private set; } = true;

    private readonly HashSet<Collider> _collidingObjects = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!InMask(other)) return;
        _collidingObjects.Add(other);
        IsValid = false;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!InMask(other)) return;
        _collidingObjects.Remove(other);
        IsValid = _collidingObjects.Count == 0;
    }

    // A hidden preview hears no exits; start clean, and whatever still overlaps enters again when shown.
    protected override void OnDisable()
    {
        _collidingObjects.Clear();
        IsValid = true;
    }

    private bool InMask(Collider other) => (invalidLayers & (1 << other.Object.Layer)) != 0;
}

using System.Numerics;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Engine.Navigation;

/// <summary>
/// The walkable area of a scene, baked into a grid from the static floor colliders on <see cref="FloorMask"/>
/// and the static obstacles on <see cref="ObstacleMask"/> inside <see cref="Area"/>. Colliders that move with a
/// rigid body, triggers and the agents' own colliders are never baked in; keep the player on a layer outside
/// the obstacle mask. It bakes on its first frame (or when an agent first asks for a path), and again whenever
/// <see cref="Bake"/> is called, for instance after the store has grown. The last enabled surface is the one
/// agents use.
/// </summary>
public sealed class NavSurface : Behaviour
{
    public Bounds Area = new(new Vector3(0, 1, 0), new Vector3(20, 4, 20));
    public float CellSize = 0.25f;
    public int FloorMask = Layers.AllMask;
    public int ObstacleMask = Layers.AllMask;
    public float AgentRadius = 0.3f;
    public float AgentHeight = 1.8f;
    public bool BakeOnStart = true;

    internal NavGrid? Grid;

    private static NavSurface? _active;
    private static int _activeGeneration;

    public static NavSurface? Active =>
        _active != null && _activeGeneration == PhysicsWorld.Generation && _active.IsActiveAndEnabled ? _active : null;

    public bool IsBaked => Grid != null;

    /// <summary>Number of walkable cells in the last bake.</summary>
    public int WalkableCells => Grid?.WalkableCount ?? 0;

    public void Bake() =>
        Grid = NavGrid.Bake(Area, CellSize, FloorMask, ObstacleMask, AgentRadius, AgentHeight);

    internal NavGrid EnsureBaked()
    {
        if (Grid == null) Bake();
        return Grid!;
    }

    /// <summary>The nearest point agents can stand on: the point itself when it is walkable, else the nearest walkable cell.</summary>
    public bool SamplePosition(Vector3 position, out Vector3 onGrid) => EnsureBaked().Sample(position, out onGrid, out _);

    public bool IsWalkable(Vector3 position) => EnsureBaked().IsWalkable(position);

    /// <summary>Corners of the path from one point to another (start first); false when no path connects them.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners) => EnsureBaked().FindPath(from, to, corners);

    protected internal override void OnEnable()
    {
        _active = this;
        _activeGeneration = PhysicsWorld.Generation;
    }

    protected internal override void OnDisable()
    {
        if (_active == this) _active = null;
    }

    protected internal override void Start()
    {
        if (BakeOnStart && Grid == null) Bake();
    }

    internal override void ResetForClone() => Grid = null;
}

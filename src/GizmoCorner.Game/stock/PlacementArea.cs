using System.Numerics;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Game.Stock;

/// <summary>
/// Where a shelf may stand, beyond what its preview's overlap test sees: wholly on the store's own floor (not
/// the pavement outside), and clear of the places people must be able to walk, the queue line and the doorway.
/// </summary>
public class PlacementArea : Component
{
    /// <summary>The store's floors; only the active one counts (the store's size can change).</summary>
    public List<SceneObject> storeFloors = new();
    /// <summary>Spots that must stay free: where customers queue.</summary>
    public List<Node> keepClearSpots = new();
    public float keepClearRadius = 0.45f;
    /// <summary>Floor areas that must stay free (min X, min Z, max X, max Z): the way in through the door.</summary>
    public List<Vector4> keepClearAreas = new();

    private readonly List<Collider> _floorColliders = new();
    private readonly Vector3[] _corners = new Vector3[4];

    /// <summary>Whether a footprint, the floor rectangle of <paramref name="box"/>, may stand here.</summary>
    public bool Allows(BoxCollider box)
    {
        var world = box.Node.WorldMatrix;
        var h = box.Size * 0.5f;
        var c = box.Center;
        _corners[0] = Vector3.Transform(c + new Vector3(-h.X, 0f, -h.Z), world);
        _corners[1] = Vector3.Transform(c + new Vector3(h.X, 0f, -h.Z), world);
        _corners[2] = Vector3.Transform(c + new Vector3(h.X, 0f, h.Z), world);
        _corners[3] = Vector3.Transform(c + new Vector3(-h.X, 0f, h.Z), world);

        for (int i = 0; i < _corners.Length; i++)
            if (!OnStoreFloor(_corners[i])) return false;
        for (int i = 0; i < keepClearSpots.Count; i++)
        {
            var spot = keepClearSpots[i];
            if (spot != null && DistanceToFootprint(spot.Position) < keepClearRadius) return false;
        }
        for (int i = 0; i < keepClearAreas.Count; i++)
            if (Overlaps(keepClearAreas[i])) return false;
        return true;
    }

    private bool OnStoreFloor(Vector3 p)
    {
        for (int f = 0; f < storeFloors.Count; f++)
        {
            var floor = storeFloors[f];
            if (floor == null || !floor.ActiveInHierarchy) continue;
            _floorColliders.Clear();
            floor.GetComponentsInChildren(_floorColliders);
            for (int i = 0; i < _floorColliders.Count; i++)
            {
                var col = _floorColliders[i];
                if (col.IsTrigger || !col.IsActiveAndEnabled) continue;
                var b = col.Bounds;
                if (p.X >= b.Min.X && p.X <= b.Max.X && p.Z >= b.Min.Z && p.Z <= b.Max.Z) return true;
            }
        }
        return false;
    }

    private float DistanceToFootprint(Vector3 p)
    {
        var centre = (_corners[0] + _corners[2]) * 0.5f;
        var ax = _corners[1] - _corners[0];
        var az = _corners[3] - _corners[0];
        float hx = Flat(ax).Length() / 2f, hz = Flat(az).Length() / 2f;
        var d = Flat(p - centre);
        float lx = MathF.Abs(Vector3.Dot(d, Unit(ax))) - hx, lz = MathF.Abs(Vector3.Dot(d, Unit(az))) - hz;
        return MathF.Sqrt(MathF.Max(lx, 0f) * MathF.Max(lx, 0f) + MathF.Max(lz, 0f) * MathF.Max(lz, 0f));
    }

    /// <summary>Separating axes on the floor: the area's two and the footprint's two.</summary>
    private bool Overlaps(Vector4 area)
    {
        Span<Vector3> rect = stackalloc Vector3[4];
        rect[0] = new Vector3(area.X, 0f, area.Y);
        rect[1] = new Vector3(area.Z, 0f, area.Y);
        rect[2] = new Vector3(area.Z, 0f, area.W);
        rect[3] = new Vector3(area.X, 0f, area.W);
        Span<Vector3> axes = stackalloc Vector3[4];
        axes[0] = Vector3.UnitX;
        axes[1] = Vector3.UnitZ;
        axes[2] = Unit(_corners[1] - _corners[0]);
        axes[3] = Unit(_corners[3] - _corners[0]);
        for (int a = 0; a < axes.Length; a++)
        {
            var axis = axes[a];
            if (axis == Vector3.Zero) continue;
            Project(rect, axis, out float minA, out float maxA);
            Project(_corners, axis, out float minB, out float maxB);
            if (maxA <= minB || maxB <= minA) return false;
        }
        return true;
    }

    private static void Project(ReadOnlySpan<Vector3> points, Vector3 axis, out float min, out float max)
    {
        min = float.MaxValue;
        max = float.MinValue;
        foreach (var p in points)
        {
            float v = p.X * axis.X + p.Z * axis.Z;
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector3 Unit(Vector3 v)
    {
        var f = Flat(v);
        float l = f.Length();
        return l > 1e-6f ? f / l : Vector3.Zero;
    }
}

using System.Numerics;
using GizmoCorner.Engine.Physics;

namespace GizmoCorner.Engine.Navigation;

/// <summary>
/// A baked walkable grid on the XZ plane. A cell is walkable when a floor collider lies under its centre and an
/// agent of the baked radius standing there touches no obstacle. Paths run A* over the cells (8 neighbours, no
/// cutting past blocked corners) and are then pulled straight wherever the line between two points stays on
/// walkable cells. All search buffers belong to the grid, so finding a path allocates nothing.
/// </summary>
internal sealed partial class NavGrid
{
    /// <summary>Largest floor height difference between neighbouring cells an agent steps over.</summary>
    public const float MaxStep = 0.35f;
    private const int MaxCells = 1 << 20;
    private static readonly float Sqrt2 = MathF.Sqrt(2f);

    public readonly Vector3 Origin;
    public readonly float CellSize;
    public readonly int Width, Depth;
    private readonly float[] _floorY;
    private readonly bool[] _walkable;
    private readonly int[] _region;

    private readonly float[] _g, _f;
    private readonly int[] _parent, _heap, _heapPos, _openStamp, _closedStamp;
    private int _heapCount, _stamp;
    private readonly List<int> _cells = new();
    private readonly List<Vector3> _points = new();

    private NavGrid(Vector3 origin, float cellSize, int width, int depth)
    {
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        int n = width * depth;
        _floorY = new float[n];
        _walkable = new bool[n];
        _region = new int[n];
        _g = new float[n];
        _f = new float[n];
        _parent = new int[n];
        _heap = new int[n];
        _heapPos = new int[n];
        _openStamp = new int[n];
        _closedStamp = new int[n];
    }

    public int WalkableCount { get; private set; }

    // ---- baking ----

    public static NavGrid Bake(Bounds area, float cellSize, int floorMask, int obstacleMask, float agentRadius, float agentHeight)
    {
        if (!(cellSize > 0)) throw new ArgumentOutOfRangeException(nameof(cellSize), "The cell size must be positive.");
        var size = area.Size;
        int w = Math.Max(1, (int)MathF.Ceiling(size.X / cellSize));
        int d = Math.Max(1, (int)MathF.Ceiling(size.Z / cellSize));
        if ((long)w * d > MaxCells) throw new ArgumentException($"A {w}×{d} grid is too fine; use larger cells.", nameof(cellSize));
        var grid = new NavGrid(area.Min, cellSize, w, d);

        PhysicsWorld.RefreshPoses();
        var floors = new List<Collider>();
        var obstacles = new List<Collider>();
        var colliders = PhysicsWorld.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsTrigger || c.AttachedRigidbody != null || c.GetComponentInParent<NavAgent>() != null) continue;
            int bit = 1 << (c.Object.Layer & 31);
            if ((floorMask & bit) != 0) floors.Add(c);
            if ((obstacleMask & bit) != 0) obstacles.Add(c);
        }

        grid.BakeFloor(area, floors);
        grid.BakeObstacles(obstacles, MathF.Max(agentRadius, 0.01f), MathF.Max(agentHeight, 2f * agentRadius));
        grid.BuildRegions();
        return grid;
    }

    private void BakeFloor(Bounds area, List<Collider> floors)
    {
        float top = area.Max.Y, drop = area.Size.Y;
        for (int z = 0; z < Depth; z++)
        for (int x = 0; x < Width; x++)
        {
            int i = z * Width + x;
            var origin = CellCenter(x, z, top);
            float best = drop;
            bool found = false;
            for (int k = 0; k < floors.Count; k++)
            {
                var shape = floors[k].WorldShape;
                if (ShapeQueries.Raycast(shape, origin, -Vector3.UnitY, out float t, out _) && t <= best)
                {
                    best = t;
                    found = true;
                }
            }
            _walkable[i] = found;
            _floorY[i] = top - best;
        }
    }

    private void BakeObstacles(List<Collider> obstacles, float radius, float height)
    {
        // The probe starts a step above the floor, so the floor itself and low edges never block.
        float bottom = MaxStep;
        float length = MathF.Max(height - bottom, 2f * radius);
        float halfSegment = length * 0.5f - radius;
        for (int k = 0; k < obstacles.Count; k++)
        {
            var o = obstacles[k];
            var shape = o.WorldShape;
            int x0 = Math.Max(0, (int)MathF.Floor((o._aabbMin.X - radius - Origin.X) / CellSize));
            int x1 = Math.Min(Width - 1, (int)MathF.Floor((o._aabbMax.X + radius - Origin.X) / CellSize));
            int z0 = Math.Max(0, (int)MathF.Floor((o._aabbMin.Z - radius - Origin.Z) / CellSize));
            int z1 = Math.Min(Depth - 1, (int)MathF.Floor((o._aabbMax.Z + radius - Origin.Z) / CellSize));
            for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int i = z * Width + x;
                if (!_walkable[i]) continue;
                float y = _floorY[i] + bottom + length * 0.5f;
                if (o._aabbMin.Y > y + length * 0.5f || o._aabbMax.Y < y - length * 0.5f) continue;
                var probe = ShapeRef.Capsule(CellCenter(x, z, y), Quaternion.Identity, radius, MathF.Max(halfSegment, 0f));
                if (ShapeQueries.Overlap(probe, shape)) _walkable[i] = false;
            }
        }
    }

    /// <summary>Labels connected walkable areas, so an unreachable goal fails at once instead of searching everything.</summary>
    private void BuildRegions()
    {
        Array.Fill(_region, -1);
        int region = 0, walkable = 0;
        var queue = _heap; // free until the first search
        for (int s = 0; s < _region.Length; s++)
        {
            if (!_walkable[s] || _region[s] >= 0) continue;
            int head = 0, tail = 0;
            queue[tail++] = s;
            _region[s] = region;
            while (head < tail)
            {
                int c = queue[head++];
                walkable++;
                int cx = c % Width, cz = c / Width;
                for (int dir = 0; dir < 8; dir++)
                {
                    if (!Step(cx, cz, dir, out int n)) continue;
                    if (_region[n] >= 0) continue;
                    _region[n] = region;
                    queue[tail++] = n;
                }
            }
            region++;
        }
        WalkableCount = walkable;
    }

    // ---- cells ----

    private static readonly int[] Dx = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] Dz = { 0, 0, 1, -1, 1, -1, 1, -1 };

    /// <summary>The neighbour of (x, z) in direction <paramref name="dir"/>, when an agent can step there.</summary>
    private bool Step(int x, int z, int dir, out int neighbour)
    {
        neighbour = -1;
        int nx = x + Dx[dir], nz = z + Dz[dir];
        if ((uint)nx >= (uint)Width || (uint)nz >= (uint)Depth) return false;
        int from = z * Width + x, to = nz * Width + nx;
        if (!_walkable[to] || MathF.Abs(_floorY[to] - _floorY[from]) > MaxStep) return false;
        if (dir >= 4 && (!_walkable[z * Width + nx] || !_walkable[nz * Width + x])) return false;
        neighbour = to;
        return true;
    }

    public Vector3 CellCenter(int x, int z, float y) =>
        new(Origin.X + (x + 0.5f) * CellSize, y, Origin.Z + (z + 0.5f) * CellSize);

    private Vector3 CellPoint(int cell) => CellCenter(cell % Width, cell / Width, _floorY[cell]);

    private bool TryCell(Vector3 p, out int cell)
    {
        int x = (int)MathF.Floor((p.X - Origin.X) / CellSize);
        int z = (int)MathF.Floor((p.Z - Origin.Z) / CellSize);
        cell = -1;
        if ((uint)x >= (uint)Width || (uint)z >= (uint)Depth) return false;
        cell = z * Width + x;
        return true;
    }

    public bool IsWalkable(Vector3 p) => TryCell(p, out int c) && _walkable[c];

    public float FloorHeight(Vector3 p) => TryCell(p, out int c) ? _floorY[c] : p.Y;

    /// <summary>The point itself when its cell is walkable (on the floor), else the centre of the nearest walkable cell.</summary>
    public bool Sample(Vector3 p, out Vector3 onGrid, out int cell)
    {
        if (TryCell(p, out cell) && _walkable[cell])
        {
            onGrid = new Vector3(p.X, _floorY[cell], p.Z);
            return true;
        }
        cell = NearestWalkable(p);
        onGrid = cell >= 0 ? CellPoint(cell) : p;
        return cell >= 0;
    }

    private int NearestWalkable(Vector3 p)
    {
        if (WalkableCount == 0) return -1;
        int cx = Math.Clamp((int)MathF.Floor((p.X - Origin.X) / CellSize), 0, Width - 1);
        int cz = Math.Clamp((int)MathF.Floor((p.Z - Origin.Z) / CellSize), 0, Depth - 1);
        int best = -1;
        float bestD = float.PositiveInfinity;
        int maxRing = Math.Max(Width, Depth);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // Every cell in a later ring is at least (ring - 1) cells away.
            if (best >= 0 && (ring - 1) * CellSize > MathF.Sqrt(bestD)) break;
            for (int z = cz - ring; z <= cz + ring; z++)
            {
                if ((uint)z >= (uint)Depth) continue;
                bool edgeRow = z == cz - ring || z == cz + ring;
                int stepX = edgeRow ? 1 : 2 * ring;
                for (int x = cx - ring; x <= cx + ring; x += Math.Max(stepX, 1))
                {
                    if ((uint)x >= (uint)Width) continue;
                    int i = z * Width + x;
                    if (!_walkable[i]) continue;
                    var c = CellCenter(x, z, p.Y);
                    float d = (c.X - p.X) * (c.X - p.X) + (c.Z - p.Z) * (c.Z - p.Z);
                    if (d < bestD) { bestD = d; best = i; }
                }
            }
        }
        return best;
    }

    // ---- paths ----

    /// <summary>
    /// Corners from <paramref name="from"/> to the grid point nearest <paramref name="to"/>, written to
    /// <paramref name="corners"/> (first the start, last the end). False, with no corners, when no walkable
    /// cell connects them.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (!Sample(from, out var start, out int startCell) || !Sample(to, out var end, out int goalCell)) return false;
        if (_region[startCell] != _region[goalCell]) return false;
        if (!Search(startCell, goalCell)) return false;

        _points.Clear();
        _points.Add(TryCell(from, out int fc) && fc == startCell ? new Vector3(from.X, _floorY[startCell], from.Z) : start);
        for (int i = 1; i < _cells.Count - 1; i++) _points.Add(CellPoint(_cells[i]));
        _points.Add(end);

        // Pull the string: from each corner, go straight to the farthest point still in sight.
        corners.Add(_points[0]);
        var anchor = _points[0];
        for (int k = 2; k < _points.Count; k++)
        {
            if (LineWalkable(anchor, _points[k])) continue;
            anchor = _points[k - 1];
            corners.Add(anchor);
        }
        corners.Add(_points[^1]);
        return true;
    }

    /// <summary>True when every cell the segment crosses (on the XZ plane) is walkable and steppable.</summary>
    public bool LineWalkable(Vector3 a, Vector3 b)
    {
        if (!TryCell(a, out int cell) || !_walkable[cell]) return false;
        float ax = (a.X - Origin.X) / CellSize, az = (a.Z - Origin.Z) / CellSize;
        float bx = (b.X - Origin.X) / CellSize, bz = (b.Z - Origin.Z) / CellSize;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        float dx = bx - ax, dz = bz - az;
        int sx = Math.Sign(dx), sz = Math.Sign(dz);
        float tDeltaX = sx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tDeltaZ = sz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tMaxX = sx > 0 ? (x + 1 - ax) * tDeltaX : sx < 0 ? (ax - x) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = sz > 0 ? (z + 1 - az) * tDeltaZ : sz < 0 ? (az - z) * tDeltaZ : float.PositiveInfinity;
        int guard = Width + Depth + 4;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            int prev = z * Width + x;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                // Through a corner: both side cells must be open too, as for a diagonal step.
                if (!Open(x + sx, z, prev) || !Open(x, z + sz, prev)) return false;
                x += sx; z += sz;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ) { x += sx; tMaxX += tDeltaX; }
            else { z += sz; tMaxZ += tDeltaZ; }
            if (!Open(x, z, prev)) return false;
        }
        return true;
    }

    private bool Open(int x, int z, int from)
    {
        if ((uint)x >= (uint)Width || (uint)z >= (uint)Depth) return false;
        int i = z * Width + x;
        return _walkable[i] && MathF.Abs(_floorY[i] - _floorY[from]) <= MaxStep;
    }
}

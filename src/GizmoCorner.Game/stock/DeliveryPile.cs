using System.Numerics;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Core;

namespace GizmoCorner.Game.Stock;

/// <summary>
/// Where a delivered crate is set down. Crates bought together would all appear in one place and burst apart
/// (through walls, for a big order); instead each is set down on one of the pile's stacks, resting on the floor
/// or on the crate below, so a delivery of any size arrives as still as a tidy pile.
/// </summary>
public static class DeliveryPile
{
    private const float Gap = 0.01f;
    private const float SameHeight = 0.05f;
    private static readonly List<Bounds> Others = new();
    // Crates bought together arrive in one frame: the floor under each stack is found once for all of them.
    private static float[] _floors = Array.Empty<float>();
    private static Vector3[]? _floorsOf;
    private static long _floorsFrame = -1;
    private static long _othersFrame = -1;
    private static object? _floorsClock, _othersClock;

    public static Vector3 FreeSpot(SceneObject crate, Vector3 origin, Vector3[] cells, float maxHeight, int floorMask)
    {
        if (cells.Length == 0 || crate.GetComponent<Collider>() is not { } collider) return origin;
        var own = collider.Bounds;
        var size = own.Size;
        float footToBottom = crate.Node.Position.Y - own.Min.Y;

        // The crates lying about are looked up once a frame; those set down since are added as they are placed.
        long frame = Engine.Time.Clock.FrameCount;
        var clock = Engine.Time.Clock.Current;
        if (_othersFrame != frame || !ReferenceEquals(_othersClock, clock))
        {
            _othersFrame = frame;
            _othersClock = clock;
            Others.Clear();
            foreach (var other in SceneObject.FindAll<CrateInteractable>())
            {
                if (other.Object == crate || other.Object == MyHelper.stackItem || other.IsThrownAway) continue;
                if (other.GetComponent<Collider>() is { } c) Others.Add(c.Bounds);
            }
        }

        // The lowest stack takes the crate (the first of equal ones): a small order lies side by side on the floor,
        // a big one rises evenly, and only when every stack is full does one grow past the height.
        FindFloors(cells, origin, floorMask);
        var best = origin;
        float bestRise = float.MaxValue;
        bool bestFits = false;
        for (int i = 0; i < cells.Length; i++)
        {
            var cell = cells[i];
            float floor = _floors[i];
            float top = floor;
            for (int k = 0; k < Others.Count; k++)
            {
                var b = Others[k];
                bool under = MathF.Abs(b.Center.X - cell.X) < (b.Size.X + size.X) / 2f
                             && MathF.Abs(b.Center.Z - cell.Z) < (b.Size.Z + size.Z) / 2f;
                if (under && b.Max.Y > top) top = b.Max.Y;
            }
            float rise = top - floor;
            bool fits = rise + size.Y <= maxHeight;
            if (bestFits && !fits) continue;
            if ((fits && !bestFits) || rise < bestRise - SameHeight)
            {
                best = new Vector3(cell.X, top + Gap + footToBottom, cell.Z);
                bestRise = rise;
                bestFits = fits;
            }
        }
        Others.Add(new Bounds(best + (own.Center - crate.Node.Position), size));
        return best;
    }

    private static void FindFloors(Vector3[] cells, Vector3 origin, int floorMask)
    {
        long frame = Engine.Time.Clock.FrameCount;
        var clock = Engine.Time.Clock.Current;
        if (ReferenceEquals(_floorsOf, cells) && ReferenceEquals(_floorsClock, clock) && _floorsFrame == frame
            && _floors.Length == cells.Length) return;
        if (_floors.Length != cells.Length) _floors = new float[cells.Length];
        for (int i = 0; i < cells.Length; i++)
        {
            var from = new Vector3(cells[i].X, origin.Y + 1f, cells[i].Z);
            _floors[i] = floorMask != 0 && Physics.Raycast(from, -Vector3.UnitY, out var hit, 5f, floorMask) ? hit.Point.Y : origin.Y;
        }
        _floorsOf = cells;
        _floorsClock = clock;
        _floorsFrame = frame;
    }
}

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

    public static Vector3 FreeSpot(SceneObject crate, Vector3 origin, Vector3[] cells, float maxHeight, int floorMask)
    {
        if (cells.Length == 0 || crate.GetComponent<Collider>() is not { } collider) return origin;
        var own = collider.Bounds;
        var size = own.Size;
        float footToBottom = crate.Node.Position.Y - own.Min.Y;

        Others.Clear();
        foreach (var other in SceneObject.FindAll<CrateInteractable>())
        {
            if (other.Object == crate || other.Object == MyHelper.stackItem || other.IsThrownAway) continue;
            if (other.GetComponent<Collider>() is { } c) Others.Add(c.Bounds);
        }

        // The lowest stack takes the crate (the first of equal ones): a small order lies side by side on the floor,
        // a big one rises evenly, and only when every stack is full does one grow past the height.
        var best = origin;
        float bestRise = float.MaxValue;
        bool bestFits = false;
        for (int i = 0; i < cells.Length; i++)
        {
            var cell = cells[i];
            float floor = FloorBelow(cell, origin, floorMask);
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
        return best;
    }

    private static float FloorBelow(Vector3 cell, Vector3 origin, int floorMask)
    {
        var from = new Vector3(cell.X, origin.Y + 1f, cell.Z);
        if (floorMask != 0 && Physics.Raycast(from, -Vector3.UnitY, out var hit, 5f, floorMask)) return hit.Point.Y;
        return origin.Y;
    }
}

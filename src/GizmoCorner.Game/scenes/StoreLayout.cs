using System.Numerics;

namespace GizmoCorner.Game.Scenes;

/// <summary>
/// Where things stand in the store. Y is up; the entrance is in the front wall (low Z), the player starts
/// inside it facing +Z. Larger store sections push the right wall (high X) outwards.
/// </summary>
public static class StoreLayout
{
    public const float WallHeight = 3.2f;
    public const float WallThickness = 0.2f;
    public const float MinX = -7f;
    public const float MinZ = -6f;
    public const float MaxZ = 6f;
    /// <summary>Right wall for section levels 0, 1, 2.</summary>
    public static readonly float[] MaxXBySection = { 7f, 11f, 15f };
    public const float DoorHalfWidth = 1.5f;
    public const float DoorHeight = 2.6f;

    public static readonly Vector3 PlayerStart = new(0f, 0f, -3.5f);
    public const float PlayerEyeHeight = 1.6f;

    // Stations
    public static readonly Vector3 OrderComputer = new(-5.6f, 0f, 4.6f);
    public static readonly Vector3 DeliveryPoint = new(-3.2f, 0.6f, 4.6f);
    /// <summary>Bought shelves arrive boxed beside the crates.</summary>
    public static readonly Vector3 ShelfBoxDeliveryPoint = new(-2.3f, 0.6f, 4.4f);
    /// <summary>
    /// The stacks a delivery piles up in, filled in order: on the mat first, then behind it towards the shelves,
    /// clear of the computer desk, the bin and the shelf boxes' spot. Room for the largest crate in each.
    /// </summary>
    public static readonly Vector3[] DeliveryPileCells =
    {
        new(-3.2f, 0f, 4.6f), new(-4.25f, 0f, 4.6f), new(-3.2f, 0f, 3.8f), new(-4.25f, 0f, 3.8f),
        new(-2.15f, 0f, 3.8f), new(-3.2f, 0f, 3.0f), new(-4.25f, 0f, 3.0f), new(-2.15f, 0f, 3.0f),
        new(-3.2f, 0f, 2.2f), new(-4.25f, 0f, 2.2f), new(-3.2f, 0f, 1.4f), new(-4.25f, 0f, 1.4f),
    };
    /// <summary>A stack stays low enough for the player to see its top crate.</summary>
    public const float DeliveryPileHeight = 1.7f;
    public static readonly Vector3 TrashBin = new(-1.3f, 0f, 5.3f);
    public static readonly Vector3 ShopSign = new(2.6f, 1.7f, -5.85f);
    /// <summary>The counter desk's centre; the cashier stands on its low-X side, customers on the other.</summary>
    public static readonly Vector3 Counter = new(-4.6f, 0f, -3.4f);

    /// <summary>The three shelves of a new game, facing the entrance (-Z).</summary>
    public static readonly Vector3[] StartingShelves =
    {
        new(-1.2f, 0f, 1.8f),
        new(1.4f, 0f, 1.8f),
        new(4.0f, 0f, 1.8f),
    };
    public const float ShelfFacingYaw = 180f;

    // Outside
    public static readonly Vector3[] CustomerSpawnPoints = { new(-5f, 0f, -11f), new(5f, 0f, -11f), new(0f, 0f, -13f) };
    public static readonly Vector3 CustomerExit = new(0f, 0f, -12.5f);
    public const float SidewalkMinZ = -15f;
}

using System.Numerics;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Customers;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Progression;
using GizmoCorner.Game.Stock;
using L = GizmoCorner.Game.Scenes.StoreLayout;

namespace GizmoCorner.Game.Scenes;

/// <summary>
/// Grows a running store the way a player who has played for a long while has it: every store section bought
/// and the floor filled with shelves, each placed through the placer's own path and counted by the spawner.
/// Used by the staged pictures and by the benchmarks; it needs the gameplay scene loaded.
/// </summary>
public static class StoreStaging
{
    /// <summary>The most shelves the largest store holds with aisles a customer can walk.</summary>
    public const int MaxShelves = 30;

    /// <summary>
    /// Where shelves go, in order, facing the entrance like the starting three (which stand in the row at
    /// z = 1.8 and are skipped). Rows keep a walkable aisle in front of each shelf's standing points and stay
    /// clear of the counter's line, the delivery mat, the bin and the player's start.
    /// </summary>
    public static readonly Vector3[] ShelfSpots = BuildSpots();

    private static Vector3[] BuildSpots()
    {
        var spots = new List<Vector3>();
        for (int i = 0; i < 4; i++) spots.Add(new Vector3(6.2f + 2f * i, 0f, 1.8f));
        for (int i = 0; i < 8; i++) spots.Add(new Vector3(-1.2f + 2f * i, 0f, -0.5f));
        for (int i = 0; i < 8; i++) spots.Add(new Vector3(-0.4f + 2f * i, 0f, 4.2f));
        for (int i = 0; i < 7; i++) spots.Add(new Vector3(1.2f + 2f * i, 0f, -2.8f));
        return spots.ToArray();
    }

    /// <summary>Every section bought: the largest floor shows and the walking grid covers it.</summary>
    public static void BuyAllSections()
    {
        int last = L.MaxXBySection.Length - 1;
        if (StoreSectionManager.CurrentSectionLevel >= last) return;
        DataHandler.SaveSectionLevelToJSON(last);
        StoreSectionManager.a_OnUpdateSectionLevel?.Invoke();
    }

    /// <summary>
    /// Places new shelves, cycling through the products, until the store has <paramref name="total"/> (at most
    /// <see cref="MaxShelves"/>). Returns how many the store has then.
    /// </summary>
    public static int PlaceShelves(int total)
    {
        var spawner = SceneObject.FindFirst<ShelfSpawner>();
        var placer = SceneObject.FindFirst<ObjectPlacer>();
        if (spawner == null || placer == null || spawner.shelfs.Length == 0) return 0;
        total = Math.Min(total, MaxShelves);
        var yaw = MathX.Euler(0f, L.ShelfFacingYaw, 0f);
        int have = SceneObject.FindAll<ShelfInteractable>().Count;
        for (int i = 0; have < total && i < ShelfSpots.Length; i++)
        {
            var template = spawner.shelfs[(have + i) % spawner.shelfs.Length].shelfPrefab;
            var shelf = SceneObject.Instantiate(template, ShelfSpots[i], yaw, placer.Node);
            spawner.SpawnShelf(shelf, false);
            have++;
        }
        return have;
    }

    /// <summary>Customers in the shop, past the doorway.</summary>
    public static int CustomersInside()
    {
        int n = 0;
        foreach (var c in SceneObject.FindAll<Customer>())
            if (c.Node.Position.Z > L.MinZ + 0.5f) n++;
        return n;
    }

    /// <summary>No more customers come in than this, however many shelves the store has.</summary>
    public static void CapCustomers(int most)
    {
        var spawner = CustomerSpawner.instance;
        if (spawner != null && spawner.IsAlive) spawner.maxCustomersAllowed = most;
    }
}

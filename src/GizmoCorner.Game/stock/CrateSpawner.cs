using System.Numerics;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Storage;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Persistence;

namespace GizmoCorner.Game.Stock;

/// <summary>
/// Delivers bought crates at the delivery point, keeps the count of crates in the store, and brings the
/// saved crates back at start (each crate then restores its own contents).
/// </summary>
public class CrateSpawner : Behaviour
{
    /// <summary>The store computer orders crates; the trash bin reports a crate thrown away.</summary>
    public static Action<ItemType>? a_OnSpawnCrate;
    public static Action? a_OnRemoveCrateData;
    /// <summary>Goods that must go back into crates (a shelf restored with more than it has room for): a product and how many.</summary>
    public static Action<ItemType, int>? a_OnReturnGoods;

    public string _KEY = "";
    public CratePrefabs[] crates = Array.Empty<CratePrefabs>();
    public Node? crateSpawnPos;
    /// <summary>Most crates set out at start; the rest wait in their records until there is room.</summary>
    public int maxCratesInStore = 300;
    /// <summary>The floor (x, z) where restored crates that would overlap are spread, around the delivery point.</summary>
    public Vector3 spreadAreaMin = new(-6.5f, 0f, -5.5f);
    public Vector3 spreadAreaMax = new(6.5f, 0f, 5.5f);
    /// <summary>What a spread crate must not be set into (walls, the counter, stations); 0: nothing is checked.</summary>
    public int spreadBlockMask;
    /// <summary>Where a delivery piles up, in order (world X and Z; the floor below sets the height); empty: all at the delivery point.</summary>
    public Vector3[] pileCells = Array.Empty<Vector3>();
    /// <summary>How high a stack of crates may rise above the floor.</summary>
    public float pileHeight = 2f;
    /// <summary>What a stack stands on.</summary>
    public int floorMask;

    private int cratePoolCounter;

    /// <summary>The crate count as this spawner last read or wrote it.</summary>
    public int CratePoolCounter => cratePoolCounter;

    private Action? _saveCount;
    private bool _counted;

    protected override void OnEnable()
    {
        a_OnSpawnCrate += SpawnCrate;
        a_OnRemoveCrateData += RemoveCrateData;
        a_OnReturnGoods += ReturnGoods;
        _saveCount ??= SaveCount;
        Saving.a_OnSavePoint += _saveCount;
    }

    protected override void OnDisable()
    {
        a_OnSpawnCrate -= SpawnCrate;
        a_OnRemoveCrateData -= RemoveCrateData;
        a_OnReturnGoods -= ReturnGoods;
        Saving.a_OnSavePoint -= _saveCount;
    }

    // At every save point, once the count is known (from the records, or a first crate), so a failed write heals.
    private void SaveCount()
    {
        if (!_counted) return;
        Saving.Guard("the crate count", () => SaveFiles.Save(_KEY, cratePoolCounter, FilePathContainer.GetSavePathForCratePool()));
    }

    protected override void Start()
    {
        if (PrefKeys.IsFirstCrate == 0) PrefKeys.IsFirstCrate = 1;
        // The records are the truth: a lost first-start flag or a damaged count must not hide a single crate.
        if (CheckFileForCrateData()) CrateRestore.Run(this);
    }

    /// <summary>The count rebuilt from the records at start; written back when it disagreed with the saved one.</summary>
    internal void RebuildCount(int count)
    {
        cratePoolCounter = count;
        _counted = true;
        string path = FilePathContainer.GetSavePathForCratePool();
        int saved = SaveFiles.Load(_KEY, path, -1);
        if (saved == count) return;
        if (saved != -1 || count > 0)
            Engine.Platform.Log.Info($"The crate count in '{path}' read {saved}; {count} crates are saved, so it is {count}.");
        Saving.Guard("the crate count", () => SaveFiles.Save(_KEY, count, path));
    }

    public void SpawnCrate(ItemType type) => SpawnCrate(type, -1);

    /// <summary>Delivers as many part-filled crates as <paramref name="count"/> items need, at the delivery point.</summary>
    public void ReturnGoods(ItemType type, int count)
    {
        for (int guard = 0; count > 0 && guard < 100; guard++)
        {
            int put = SpawnCrate(type, count);
            if (put <= 0) return;
            count -= put;
        }
    }

    /// <summary>A new crate, full or with <paramref name="items"/> items (as many as fit); returns how many it holds.</summary>
    private int SpawnCrate(ItemType type, int items)
    {
        var crate = GetCratePrefab(type);
        if (crate == null) return 0;
        crate.Node.Position = DeliveryPile.FreeSpot(crate, (crateSpawnPos ?? Node).Position, pileCells, pileHeight, floorMask);
        var body = crate.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = false;

        int id = PrefKeys.CrateUniqueID + 1;
        MyHelper.crateUniqueID = id;
        PrefKeys.CrateUniqueID = id;
        var interactable = crate.GetComponent<CrateInteractable>();
        int holds = 0;
        if (interactable != null)
        {
            interactable.crateID = id;
            if (items >= 0) interactable.totalItemsToSpawn = Math.Min(items, interactable.spawnPoints.Count);
            holds = Math.Clamp(interactable.totalItemsToSpawn, 0, interactable.spawnPoints.Count);
            interactable.MarkDelivered();
        }

        cratePoolCounter++;
        _counted = true;
        Saving.Guard("the crate count", () => SaveFiles.Save(_KEY, cratePoolCounter, FilePathContainer.GetSavePathForCratePool()));
        return holds;
    }

    public void RemoveCrateData()
    {
        // The count in memory was rebuilt from the records at start; the file's may be damaged.
        cratePoolCounter = Math.Max(0, cratePoolCounter - 1);
        Saving.Guard("the crate count", () => SaveFiles.Save(_KEY, cratePoolCounter, FilePathContainer.GetSavePathForCratePool()));
    }

    /// <summary>A new crate of <paramref name="type"/> at the delivery point; null when the type has no template.</summary>
    public SceneObject? GetCratePrefab(ItemType type)
    {
        for (int i = 0; i < crates.Length; i++)
        {
            var entry = crates[i];
            if (entry == null || entry._crateType != type || entry.cratePrefab == null) continue;
            var at = crateSpawnPos ?? Node;
            return Instantiate(entry.cratePrefab, at.Position, at.Rotation);
        }
        return null;
    }

    public bool CheckFileAndKeyForCratePool()
    {
        string path = FilePathContainer.GetSavePathForCratePool();
        return SaveFiles.FileExists(path) && SaveFiles.KeyExists(_KEY, path);
    }

    public bool CheckFileForCrateData() => SaveFiles.FileExists(FilePathContainer.GetSavePathForCrateData());
}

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

    public string _KEY = "";
    public CratePrefabs[] crates = Array.Empty<CratePrefabs>();
    public Node? crateSpawnPos;
    /// <summary>Where a delivery piles up, in order (world X and Z; the floor below sets the height); empty: all at the delivery point.</summary>
    public Vector3[] pileCells = Array.Empty<Vector3>();
    /// <summary>How high a stack of crates may rise above the floor.</summary>
    public float pileHeight = 2f;
    /// <summary>What a stack stands on.</summary>
    public int floorMask;

    private int cratePoolCounter;
    private CrateData? _currInteractable;

    /// <summary>The crate count as this spawner last read or wrote it.</summary>
    public int CratePoolCounter => cratePoolCounter;

    protected override void OnEnable()
    {
        a_OnSpawnCrate += SpawnCrate;
        a_OnRemoveCrateData += RemoveCrateData;
    }

    protected override void OnDisable()
    {
        a_OnSpawnCrate -= SpawnCrate;
        a_OnRemoveCrateData -= RemoveCrateData;
    }

    protected override void Start()
    {
        if (PrefKeys.IsFirstCrate == 0)
        {
            PrefKeys.IsFirstCrate = 1;
            return;
        }
        if (!CheckFileAndKeyForCratePool() || !CheckFileForCrateData()) return;
        cratePoolCounter = Math.Max(0, SaveFiles.Load(_KEY, FilePathContainer.GetSavePathForCratePool(), 0));
        if (cratePoolCounter == 0) return;

        string dataPath = FilePathContainer.GetSavePathForCrateData();
        var keys = SaveFiles.GetKeys(dataPath);
        for (int i = 0; i < keys.Count; i++)
        {
            // An unreadable record, or one whose product has no crate template, stays in the file untouched.
            _currInteractable = SaveFiles.Load<CrateData?>(keys[i], dataPath, null);
            if (_currInteractable == null) continue;
            var crate = GetCratePrefab(_currInteractable._itemType);
            var interactable = crate?.GetComponent<CrateInteractable>();
            if (interactable != null) interactable.crateID = _currInteractable.crateID;
        }
        _currInteractable = null;
    }

    public void SpawnCrate(ItemType type)
    {
        var crate = GetCratePrefab(type);
        if (crate == null) return;
        crate.Node.Position = DeliveryPile.FreeSpot(crate, (crateSpawnPos ?? Node).Position, pileCells, pileHeight, floorMask);
        var body = crate.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = false;

        int id = PrefKeys.CrateUniqueID + 1;
        MyHelper.crateUniqueID = id;
        PrefKeys.CrateUniqueID = id;
        var interactable = crate.GetComponent<CrateInteractable>();
        if (interactable != null) interactable.crateID = id;

        cratePoolCounter++;
        SaveFiles.Save(_KEY, cratePoolCounter, FilePathContainer.GetSavePathForCratePool());
    }

    public void RemoveCrateData()
    {
        int saved = SaveFiles.Load(_KEY, FilePathContainer.GetSavePathForCratePool(), 0);
        cratePoolCounter = Math.Max(0, saved - 1);
        SaveFiles.Save(_KEY, cratePoolCounter, FilePathContainer.GetSavePathForCratePool());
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

using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Storage;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Customers;
using GizmoCorner.Game.Persistence;

namespace GizmoCorner.Game.Stock;

/// <summary>
/// The one place shelves and shelf boxes come from: the initial shelves of a new game, the saved shelves
/// and undelivered boxes of a continued one, bought boxes, and shelves placed from a box.
/// </summary>
public class ShelfSpawner : Behaviour
{
    /// <summary>Shelf boxes ask for placement, the placer reports a placed shelf, the pricing panel new prices.</summary>
    public static Action<SceneObject, SceneObject>? a_OnEnterObjectPlacementMode;
    public static Action? a_OnExitPlacementMode;
    public static Action? a_OnObjectIsPlaced;
    public static Action<ItemType>? a_OnSpawnShelfBox;
    public static Action<float, string>? a_OnUpdateItemPrices;

    public string _KEY = "";
    public SceneObject[] preSpawnedShelfs = Array.Empty<SceneObject>();
    public Node? shelfBoxPos;
    public ShelfPrefabs[] shelfs = Array.Empty<ShelfPrefabs>();
    public ShelfPrefabs[] shelfBoxs = Array.Empty<ShelfPrefabs>();
    public SceneObject? shelfPrefab;
    public SceneObject? shelfPreviewPrefab;
    public SceneObject? panel_shelfPlacement;
    public int shelfPoolCounter;
    public ShelfData? _shelfData;

    private Action? _saveCount;

    // At every save point once there are shelves, so a count whose write failed heals.
    private void SaveCount()
    {
        if (shelfPoolCounter <= 0) return;
        Saving.Guard("the shelf count", () => SaveFiles.Save(_KEY, shelfPoolCounter, FilePathContainer.GetSavePathForShelfPool()));
    }

    protected override void OnEnable()
    {
        _saveCount ??= SaveCount;
        Saving.a_OnSavePoint += _saveCount;
        a_OnSpawnShelfBox += SpawnShelfBox;
        a_OnEnterObjectPlacementMode += EnterObjectPlacementMode;
        a_OnExitPlacementMode += ExitPlacementMode;
        a_OnObjectIsPlaced += ObjectIsPlaced;
    }

    protected override void OnDisable()
    {
        Saving.a_OnSavePoint -= _saveCount;
        a_OnSpawnShelfBox -= SpawnShelfBox;
        a_OnEnterObjectPlacementMode -= EnterObjectPlacementMode;
        a_OnExitPlacementMode -= ExitPlacementMode;
        a_OnObjectIsPlaced -= ObjectIsPlaced;
    }

    protected override void Start()
    {
        // The records are the truth: a lost first-start flag must not add three more shelves to a played store,
        // and a damaged count must not hide the saved ones.
        bool hasRecords = SaveFiles.GetKeys(FilePathContainer.GetSavePathForShelfData()).Count > 0;
        if (PrefKeys.IsFirstShelf == 0 && !hasRecords)
        {
            PrefKeys.IsFirstShelf = 1;
            // The starting shelves are written as they are made: a kill before the first quit keeps them.
            Saving.SavePoint("starting shelves", () =>
            {
                for (int i = 0; i < preSpawnedShelfs.Length; i++)
                    if (preSpawnedShelfs[i] != null) SpawnShelf(preSpawnedShelfs[i], true);
            });
        }
        else
        {
            if (PrefKeys.IsFirstShelf == 0) PrefKeys.IsFirstShelf = 1;
            LoadShelfs();
        }

        if (SaveFiles.FileExists(FilePathContainer.GetSavePathForShelfBox())) LoadShelfBox();
    }

    /// <summary>Gives a shelf the next id, activates it and counts it. With <paramref name="_instantiateNew"/> a copy is registered instead.</summary>
    public void SpawnShelf(SceneObject _shelfPrefab, bool _instantiateNew)
    {
        int id = PrefKeys.ShelfUniqueID + 1;
        PrefKeys.ShelfUniqueID = id;
        var shelf = _instantiateNew
            ? Instantiate(_shelfPrefab, _shelfPrefab.Node.Position, _shelfPrefab.Node.Rotation)
            : _shelfPrefab;
        var interactable = shelf.GetComponent<ShelfInteractable>();
        if (interactable != null) interactable.shelfUniqueID = id;
        shelf.SetActive(true);
        interactable?.MarkMade();

        shelfPoolCounter++;
        Saving.Guard("the shelf count", () => SaveFiles.Save(_KEY, shelfPoolCounter, FilePathContainer.GetSavePathForShelfPool()));
        CustomerSpawner.a_OnUpdateCustomersToSpawn?.Invoke();
    }

    public bool CheckShelfPoolFileAndKey()
    {
        string path = FilePathContainer.GetSavePathForShelfPool();
        return SaveFiles.FileExists(path) && SaveFiles.KeyExists(_KEY, path);
    }

    private void LoadShelfs()
    {
        string dataPath = FilePathContainer.GetSavePathForShelfData();
        var mends = new SaveChecks.Mends(Path.GetFileName(dataPath));
        var keys = SaveFiles.GetKeys(dataPath);
        var ids = new HashSet<int>();
        int loaded = 0, maxId = 0;
        for (int i = 0; i < keys.Count; i++)
        {
            // An unreadable record, or one whose product has no shelf template, stays in the file untouched.
            _shelfData = SaveFiles.Load<ShelfData?>(keys[i], dataPath, null);
            if (_shelfData == null) continue;
            var template = GetShelfPrefab(_shelfData._itemType);
            var prefab = template?.GetComponent<ShelfInteractable>();
            if (template == null || prefab == null)
            {
                mends.Add("_itemType", "name a product that has no shelf; they stay in the file");
                continue;
            }
            if (SaveChecks.IdFromKey(keys[i], prefab._KEY) is not int id || !ids.Add(id))
            {
                mends.Add("shelfID", "have a key that is no unused shelf id; they stay in the file and are not set up");
                continue;
            }
            if (_shelfData.shelfID != id)
            {
                mends.Add("shelfID", "disagree with their key; the key's id is used");
                _shelfData.shelfID = id;
            }
            maxId = Math.Max(maxId, id);
            if (!SaveChecks.IsOnLot(_shelfData._position))
            {
                mends.Add("_position", "lie outside the lot; they stand by the shelf box delivery point");
                var at = (shelfBoxPos ?? Node).Position;
                _shelfData._position = new System.Numerics.Vector3(at.X, 0f, at.Z);
            }
            var shelf = Instantiate(template, template.Node.LocalPosition, template.Node.LocalRotation);
            var interactable = shelf.GetComponent<ShelfInteractable>();
            if (interactable == null) continue;
            interactable.Restore(_shelfData);
            shelf.SetActive(true);
            loaded++;
        }
        _shelfData = null;
        mends.Report();
        if (PrefKeys.ShelfUniqueID < maxId)
        {
            Engine.Platform.Log.Warning($"Preferences field 'ShelfUniqueID' read {PrefKeys.ShelfUniqueID}, below the saved shelf {maxId}; it is {maxId} now.");
            PrefKeys.ShelfUniqueID = maxId;
        }

        // The count follows the records; a damaged or stale one is rewritten.
        shelfPoolCounter = loaded;
        string poolPath = FilePathContainer.GetSavePathForShelfPool();
        int saved = SaveFiles.Load(_KEY, poolPath, -1);
        if (saved != loaded && (saved != -1 || loaded > 0))
            Saving.Guard("the shelf count", () => SaveFiles.Save(_KEY, loaded, poolPath));
    }

    public void SpawnShelfBox(ItemType _itemType)
    {
        int id = PrefKeys.ShelfboxUniqueID + 1;
        PrefKeys.ShelfboxUniqueID = id;
        var box = GetShelfBox(_itemType);
        if (box == null) return;
        var interactable = box.GetComponent<ShelfBoxInteractable>();
        if (interactable == null) return;
        interactable.uniqueID = id;
        interactable.SaveRecord();
    }

    private void LoadShelfBox()
    {
        string path = FilePathContainer.GetSavePathForShelfBox();
        var keys = SaveFiles.GetKeys(path);
        var mends = new SaveChecks.Mends(Path.GetFileName(path));
        var ids = new HashSet<int>();
        int maxId = 0;
        for (int i = 0; i < keys.Count; i++)
        {
            var data = SaveFiles.Load<ShelfBoxData?>(keys[i], path, null);
            if (data == null) continue;
            if (SaveChecks.IdFromKey(keys[i], "") is not int id || !ids.Add(id))
            {
                mends.Add("uniqueID", "have a key that is no unused box id; they stay in the file");
                continue;
            }
            if (data.uniqueID != id)
            {
                mends.Add("uniqueID", "disagree with their key; the key's id is used");
                data.uniqueID = id;
            }
            maxId = Math.Max(maxId, id);
            var box = GetShelfBox(data._itemType);
            var interactable = box?.GetComponent<ShelfBoxInteractable>();
            if (interactable != null) interactable.uniqueID = id;
            else mends.Add("_itemType", "name a product that has no shelf box; they stay in the file");
        }
        mends.Report();
        if (PrefKeys.ShelfboxUniqueID < maxId) PrefKeys.ShelfboxUniqueID = maxId;
    }

    public void EnterObjectPlacementMode(SceneObject _prefab, SceneObject _previewPrefab)
    {
        shelfPrefab = _prefab;
        shelfPreviewPrefab = _previewPrefab;
        ObjectPlacer.a_OnEnterPlacementMode?.Invoke();
        panel_shelfPlacement?.SetActive(true);
    }

    public void ExitPlacementMode()
    {
        shelfPrefab = null;
        shelfPreviewPrefab = null;
        ObjectPlacer.a_OnExitPlacementMode?.Invoke();
        panel_shelfPlacement?.SetActive(false);
    }

    public void ObjectIsPlaced()
    {
        panel_shelfPlacement?.SetActive(false);
        shelfPrefab = null;
        shelfPreviewPrefab = null;
        var box = MyHelper.currShelfBoxInteractable;
        if (box == null) return;
        string path = FilePathContainer.GetSavePathForShelfBox();
        string key = BoxKey(box.uniqueID);
        box.MarkPlaced();
        // Only once the new shelf's record is on disk: a kill in between keeps the box rather than lose both.
        Saving.Write("shelf box " + key, () =>
        {
            if (SaveFiles.FileExists(path) && SaveFiles.KeyExists(key, path)) SaveFiles.DeleteKey(key, path);
        }, afterPath: FilePathContainer.GetSavePathForShelfData());
        Destroy(box.Object);
        MyHelper.currShelfBoxInteractable = null;
    }

    public void ToggleShelfPlacementUI(bool _value) => panel_shelfPlacement?.SetActive(_value);

    /// <summary>The shelf template of a product, or null.</summary>
    public SceneObject? GetShelfPrefab(ItemType type) => Find(shelfs, type);

    /// <summary>A new box of a product at the delivery point, or null when it has no box template.</summary>
    public SceneObject? GetShelfBox(ItemType type)
    {
        var template = Find(shelfBoxs, type);
        if (template == null) return null;
        var at = shelfBoxPos ?? Node;
        return Instantiate(template, at.Position, at.Rotation);
    }

    private static SceneObject? Find(ShelfPrefabs[] table, ItemType type)
    {
        for (int i = 0; i < table.Length; i++)
            if (table[i] != null && table[i]._shelfType == type && table[i].shelfPrefab != null) return table[i].shelfPrefab;
        return null;
    }

    internal static string BoxKey(int id) => SaveKeys.ForObject("", id);
}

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

    protected override void OnEnable()
    {
        a_OnSpawnShelfBox += SpawnShelfBox;
        a_OnEnterObjectPlacementMode += EnterObjectPlacementMode;
        a_OnExitPlacementMode += ExitPlacementMode;
        a_OnObjectIsPlaced += ObjectIsPlaced;
    }

    protected override void OnDisable()
    {
        a_OnSpawnShelfBox -= SpawnShelfBox;
        a_OnEnterObjectPlacementMode -= EnterObjectPlacementMode;
        a_OnExitPlacementMode -= ExitPlacementMode;
        a_OnObjectIsPlaced -= ObjectIsPlaced;
    }

    protected override void Start()
    {
        if (PrefKeys.IsFirstShelf == 0)
        {
            PrefKeys.IsFirstShelf = 1;
            for (int i = 0; i < preSpawnedShelfs.Length; i++)
                if (preSpawnedShelfs[i] != null) SpawnShelf(preSpawnedShelfs[i], true);
        }
        else if (CheckShelfPoolFileAndKey()) LoadShelfs();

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

        shelfPoolCounter++;
        SaveFiles.Save(_KEY, shelfPoolCounter, FilePathContainer.GetSavePathForShelfPool());
        CustomerSpawner.a_OnUpdateCustomersToSpawn?.Invoke();
    }

    public bool CheckShelfPoolFileAndKey()
    {
        string path = FilePathContainer.GetSavePathForShelfPool();
        return SaveFiles.FileExists(path) && SaveFiles.KeyExists(_KEY, path);
    }

    private void LoadShelfs()
    {
        shelfPoolCounter = SaveFiles.Load(_KEY, FilePathContainer.GetSavePathForShelfPool(), 0);
        if (shelfPoolCounter < 1) return;

        string dataPath = FilePathContainer.GetSavePathForShelfData();
        var keys = SaveFiles.GetKeys(dataPath);
        for (int i = 0; i < keys.Count; i++)
        {
            // An unreadable record, or one whose product has no shelf template, stays in the file untouched.
            _shelfData = SaveFiles.Load<ShelfData?>(keys[i], dataPath, null);
            if (_shelfData == null) continue;
            var template = GetShelfPrefab(_shelfData._itemType);
            if (template == null) continue;
            var shelf = Instantiate(template, template.Node.LocalPosition, template.Node.LocalRotation);
            var interactable = shelf.GetComponent<ShelfInteractable>();
            if (interactable == null) continue;
            interactable.shelfUniqueID = _shelfData.shelfID;
            shelf.SetActive(true);
        }
        _shelfData = null;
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
        SaveFiles.Save(BoxKey(id), new ShelfBoxData(_itemType, id), FilePathContainer.GetSavePathForShelfBox());
    }

    private void LoadShelfBox()
    {
        string path = FilePathContainer.GetSavePathForShelfBox();
        var keys = SaveFiles.GetKeys(path);
        for (int i = 0; i < keys.Count; i++)
        {
            var data = SaveFiles.Load<ShelfBoxData?>(keys[i], path, null);
            if (data == null) continue;
            var box = GetShelfBox(data._itemType);
            var interactable = box?.GetComponent<ShelfBoxInteractable>();
            if (interactable != null) interactable.uniqueID = data.uniqueID;
        }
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
        if (SaveFiles.FileExists(path) && SaveFiles.KeyExists(key, path)) SaveFiles.DeleteKey(key, path);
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

    private static string BoxKey(int id) => SaveKeys.ForObject("", id);
}

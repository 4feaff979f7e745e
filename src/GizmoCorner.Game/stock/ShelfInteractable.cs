using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Storage;
using GizmoCorner.Engine.Tweens;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Interaction;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;

namespace GizmoCorner.Game.Stock;

/// <summary>
/// A shelf of one product. Held E with an open crate of the same product moves one item every 0.1 s onto
/// the next free stack point; customers take items back from the end. Saved whenever it is torn down.
/// </summary>
public class ShelfInteractable : Interactable
{
    private const float TransferRate = 0.1f;
    private const float HopHeight = 1f;
    private const float HopTime = 0.5f;
    private const float InteractionAreaDelay = 2f;
    private const int StockingTutorialStep = 6;

    public string _KEY = "";
    public List<StackPoint> _stackPoints = new();
    public Node? itemParent;
    public SceneObject? itemPrefab;
    public SceneObject? interactionArea;
    public SceneObject? _root;
    public SceneObject? shelfPreview;
    public int shelfUniqueID;
    public List<SceneObject> itemList = new();
    public int stackPointCounter;
    public int totalItems;

    // Cached so the repeating call is scheduled and cancelled by the same delegate, without allocating.
    private Action? _doInteraction;
    private Action? _invokeInteractionArea;
    private Action? _saveAtSavePoint;
    private bool _setUp;
    // Made this run (a starting shelf, a placed one): written at once, not read back at the first frame.
    private bool _made;
    private ShelfData? _restored;
    // Every item that stood here this run: those a customer holds but has not paid for still count as the
    // shelf's in its record, so a kill before the sale puts them back rather than losing them.
    // Made in Awake: a copied shelf must not share its template's set (copies share what is not a list).
    private HashSet<SceneObject> _stocked = new();
    // A record can hold at most this many beyond the shelf's room (what customers can carry off one shelf);
    // a larger figure is a damaged file, read as a full shelf.
    private const int MaxReturned = 60;
    private bool _returnedGoods;

    private string SaveKey => SaveKeys.ForObject(_KEY, shelfUniqueID);

    public bool IsProductsPlaced() => PrefKeys.IsTutorialComplete == 0 && PrefKeys.TutorialStep == StockingTutorialStep;

    protected override void Awake()
    {
        _doInteraction = DoInteraction;
        _invokeInteractionArea = InvokeInteractionArea;
        _saveAtSavePoint = SaveRecord;
        _stocked = new HashSet<SceneObject>();
    }

    /// <summary>The shelves switched on now, in the order they came on: for those who look at every shelf often.</summary>
    internal static readonly List<ShelfInteractable> Live = new();

    protected override void OnEnable()
    {
        Saving.a_OnSavePoint += _saveAtSavePoint;
        Live.Add(this);
    }

    /// <summary>A shelf that has just been made: its record is written now.</summary>
    public void MarkMade()
    {
        _made = true;
        SaveRecord();
    }

    /// <summary>A saved shelf the spawner has already read and checked.</summary>
    public void Restore(ShelfData data)
    {
        _restored = data;
        shelfUniqueID = data.shelfID;
    }

    protected override void Start()
    {
        _setUp = true;
        if (_restored != null) ApplyRecord(_restored);
        else if (!_made && CheckFileAndKey()) LoadShelf();
        _restored = null;
    }

    public bool CheckFileAndKey()
    {
        string path = FilePathContainer.GetSavePathForShelfData();
        return SaveFiles.FileExists(path) && SaveFiles.KeyExists(SaveKey, path);
    }

    public void LoadShelf()
    {
        var data = SaveFiles.Load<ShelfData?>(SaveKey, FilePathContainer.GetSavePathForShelfData(), null);
        if (data != null) ApplyRecord(data);
    }

    private void ApplyRecord(ShelfData data)
    {
        shelfUniqueID = data.shelfID;
        Node.SetPositionAndRotation(data._position, SafeRotation(data._rotation));
        _itemType = data._itemType;
        // The file is outside input: more items than slots cannot stand on the shelf, fewer than none are none.
        int count = Math.Clamp(data.totalItems, 0, _stackPoints.Count);
        if (data.totalItems > count && data.totalItems <= count + MaxReturned)
        {
            // Customers held these unpaid when the game stopped, and the shelf was filled again: they go back into a
            // crate (written first), then the shelf's record is written as it now stands.
            CrateSpawner.a_OnReturnGoods?.Invoke(data._itemType, data.totalItems - count);
            totalItems = count;
            _returnedGoods = true;
        }
        if (count > 0)
        {
            stackPointCounter = count;
            totalItems = count;
            SpawnShelfItems(count);
        }
        if (_returnedGoods) SaveRecord();
    }

    public void SpawnShelfItems(int _totalItems)
    {
        for (int i = 0; i < _totalItems; i++)
        {
            var point = _stackPoints[i];
            SceneCall.InvokeAll(point.OnFill);
            point.isFill = true;
            if (itemPrefab == null) continue;
            var item = Instantiate(itemPrefab, point.Node.Position, point.Node.Rotation, itemParent);
            itemList.Add(item);
            _stocked.Add(item);
        }
    }

    public bool IsCompatible()
    {
        var held = MyHelper._interactable;
        var crate = MyHelper.currCrateInteractable;
        return held != null && held._itemType == _itemType && crate != null && crate.isOpen;
    }

    public override void Interact()
    {
        if (!IsCompatible()) return;
        // A second start while one runs would double the pace.
        CancelInvoke(_doInteraction!);
        InvokeRepeating(_doInteraction!, 0f, TransferRate);
    }

    public void DoInteraction()
    {
        // The hands may have changed since stocking began (a crate closed, dropped or swapped): each item asks again.
        if (!IsCompatible())
        {
            StopInteraction();
            return;
        }
        if (stackPointCounter >= _stackPoints.Count)
        {
            stackPointCounter = _stackPoints.Count;
            return;
        }
        var point = _stackPoints[stackPointCounter];
        if (point.isFill) return;
        var crateItems = MyHelper.itemList;
        // Items of a crate destroyed since it was picked up are gone; skip them rather than move nothing.
        while (crateItems.Count > 0 && !crateItems[0].IsAlive) crateItems.RemoveAt(0);
        if (crateItems.Count == 0) return;

        var item = crateItems[0];
        item.Node.SetParent(null, keepWorldPose: true);
        Tween.Jump(item.Node, point.Node.Position, HopHeight, 1, HopTime);
        totalItems++;
        Tween.Rotate(item.Node, point.Node.Rotation, HopTime);
        point.isFill = true;
        SceneCall.InvokeAll(point.OnFill);
        itemList.Add(item);
        _stocked.Add(item);
        item.Node.SetParent(itemParent, keepWorldPose: true);
        crateItems.RemoveAt(0);
        stackPointCounter++;

        if (crateItems.Count == 0 && IsProductsPlaced()) TutorialManager.a_OnTutorialStepComplete?.Invoke();
        if (_clip != null) AudioManager.a_OnPlayClip?.Invoke(_clip);
    }

    /// <summary>The end of a stocking run (E released): the shelf's and the crate's counts are written together.</summary>
    public override void StopInteraction()
    {
        CancelInvoke(_doInteraction!);
        Saving.SavePoint("stocking");
    }

    public override void ChangeShelfPlacement()
    {
        if (_root == null || shelfPreview == null) return;
        ObjectPlacer.a_OnEnterChangePlacementMode?.Invoke(_root, Object, shelfPreview);
    }

    public void EnableInteractionArea() => Invoke(_invokeInteractionArea!, InteractionAreaDelay);

    public void InvokeInteractionArea() => interactionArea?.SetActive(true);

    protected override void OnDisable()
    {
        Saving.a_OnSavePoint -= _saveAtSavePoint;
        Live.Remove(this);
        SaveRecord();
    }

    /// <summary>Writes the shelf's record as it stands: when made, at save points and at tear-down.</summary>
    public void SaveRecord()
    {
        // Before its first frame a restored shelf has not taken its record yet: keep that record.
        if (!_setUp && !_made && (_restored != null || CheckFileAndKey())) return;
        var data = new ShelfData(shelfUniqueID, SavedItemCount, Node.Position, Node.Rotation, _itemType);
        Saving.Guard("shelf " + SaveKey, () => SaveFiles.Save(SaveKey, data, FilePathContainer.GetSavePathForShelfData()));
    }

    /// <summary>
    /// The count the record keeps: the items here and those customers hold unpaid. That can be more than the shelf
    /// holds (it was filled again meanwhile); a restart puts the rest back in a crate.
    /// </summary>
    public int SavedItemCount => totalItems + WithCustomers();

    private int WithCustomers()
    {
        if (_stocked.Count == 0) return 0;
        _stocked.RemoveWhere(item => !item.IsAlive);
        int held = 0;
        foreach (var item in _stocked)
            // A scanned item is sold (it may still be flying off the desk): it is no longer the shelf's.
            if (!itemList.Contains(item) && item.GetComponent<Customers.Item>() is not { IsBilled: true }) held++;
        return held;
    }

    /// <summary>A hand-edited record may hold a zero or non-unit rotation.</summary>
    private static System.Numerics.Quaternion SafeRotation(System.Numerics.Quaternion q)
    {
        float len = q.Length();
        return len < 1e-4f || float.IsNaN(len) ? System.Numerics.Quaternion.Identity : System.Numerics.Quaternion.Normalize(q);
    }
}

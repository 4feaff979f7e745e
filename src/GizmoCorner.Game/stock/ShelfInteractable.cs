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
    private bool _setUp;

    private string SaveKey => SaveKeys.ForObject(_KEY, shelfUniqueID);

    public bool IsProductsPlaced() => PrefKeys.IsTutorialComplete == 0 && PrefKeys.TutorialStep == StockingTutorialStep;

    protected override void Awake()
    {
        _doInteraction = DoInteraction;
        _invokeInteractionArea = InvokeInteractionArea;
    }

    protected override void Start()
    {
        _setUp = true;
        if (!CheckFileAndKey()) return;
        LoadShelf();
    }

    public bool CheckFileAndKey()
    {
        string path = FilePathContainer.GetSavePathForShelfData();
        return SaveFiles.FileExists(path) && SaveFiles.KeyExists(SaveKey, path);
    }

    public void LoadShelf()
    {
        var data = SaveFiles.Load<ShelfData?>(SaveKey, FilePathContainer.GetSavePathForShelfData(), null);
        if (data == null) return;
        shelfUniqueID = data.shelfID;
        Node.SetPositionAndRotation(data._position, SafeRotation(data._rotation));
        _itemType = data._itemType;
        // The file is outside input: more items than slots cannot stand on the shelf, fewer than none are none.
        int count = Math.Clamp(data.totalItems, 0, _stackPoints.Count);
        if (count <= 0) return;
        stackPointCounter = count;
        totalItems = count;
        SpawnShelfItems(count);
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
        item.Node.SetParent(itemParent, keepWorldPose: true);
        crateItems.RemoveAt(0);
        stackPointCounter++;

        if (crateItems.Count == 0 && IsProductsPlaced()) TutorialManager.a_OnTutorialStepComplete?.Invoke();
        if (_clip != null) AudioManager.a_OnPlayClip?.Invoke(_clip);
    }

    public override void StopInteraction() => CancelInvoke(_doInteraction!);

    public override void ChangeShelfPlacement()
    {
        if (_root == null || shelfPreview == null) return;
        ObjectPlacer.a_OnEnterChangePlacementMode?.Invoke(_root, Object, shelfPreview);
    }

    public void EnableInteractionArea() => Invoke(_invokeInteractionArea!, InteractionAreaDelay);

    public void InvokeInteractionArea() => interactionArea?.SetActive(true);

    protected override void OnDisable()
    {
        // Torn down before its first frame, a restored shelf has not loaded its record yet: keep that record.
        if (!_setUp && CheckFileAndKey()) return;
        var data = new ShelfData(shelfUniqueID, totalItems, Node.Position, Node.Rotation, _itemType);
        SaveFiles.Save(SaveKey, data, FilePathContainer.GetSavePathForShelfData());
    }

    /// <summary>A hand-edited record may hold a zero or non-unit rotation.</summary>
    private static System.Numerics.Quaternion SafeRotation(System.Numerics.Quaternion q)
    {
        float len = q.Length();
        return len < 1e-4f || float.IsNaN(len) ? System.Numerics.Quaternion.Identity : System.Numerics.Quaternion.Normalize(q);
    }
}

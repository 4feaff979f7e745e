using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Storage;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Interaction;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;

namespace GizmoCorner.Game.Stock;

/// <summary>A boxed shelf waiting to be placed. Opening it while carried starts the placement.</summary>
public class ShelfBoxInteractable : Interactable
{
    public SceneObject? mesh;
    public SceneObject? shelfPrefab;
    public SceneObject? shelfPreviewPrefab;
    public Sprite? itemSprite;
    public int uniqueID;

    private Action? _saveAtSavePoint;
    private bool _placed;

    protected override void OnEnable()
    {
        _saveAtSavePoint ??= SaveRecord;
        Saving.a_OnSavePoint += _saveAtSavePoint;
    }

    protected override void OnDisable()
    {
        if (_saveAtSavePoint != null) Saving.a_OnSavePoint -= _saveAtSavePoint;
    }

    /// <summary>Its shelf stands: from now on the box has no record to keep.</summary>
    public void MarkPlaced() => _placed = true;

    /// <summary>The box's record (written at delivery, and again at every save point while it waits).</summary>
    public void SaveRecord()
    {
        if (_placed || uniqueID <= 0) return;
        var data = new ShelfBoxData(_itemType, uniqueID);
        string key = ShelfSpawner.BoxKey(uniqueID);
        Saving.Guard("shelf box " + key, () => SaveFiles.Save(key, data, FilePathContainer.GetSavePathForShelfBox()));
    }

    protected override void Start()
    {
        var body = GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = false;
    }

    public override void Interact() => MyHelper.currShelfBoxInteractable = this;

    public void ToggleObjectPlacementMode(bool _value)
    {
        if (_value)
        {
            // A box without its shelf's templates has nothing to place, and one placement (or move) at a time:
            // opening it then would only hide it in the hands.
            if (shelfPrefab == null || shelfPreviewPrefab == null || MyHelper.InPlacementMode) return;
            mesh?.SetActive(false);
            ShelfSpawner.a_OnEnterObjectPlacementMode?.Invoke(shelfPrefab, shelfPreviewPrefab);
        }
        else
        {
            mesh?.SetActive(true);
            ShelfSpawner.a_OnExitPlacementMode?.Invoke();
        }
    }

    public override void ShowShelfInfo() =>
        UIManager.a_OnShowShelfInfo?.Invoke(_itemType.ToString(), 1, itemSprite, true);
}

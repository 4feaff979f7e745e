using GizmoCorner.Engine.Animation;
using GizmoCorner.Engine.Audio;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Storage;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Interaction;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;

namespace GizmoCorner.Game.Stock;

/// <summary>
/// A delivery crate the player carries, opens and empties onto shelves. It fills itself on its first
/// frame (from its saved record if it has one) and saves itself whenever it is torn down, unless it has
/// been thrown away.
/// </summary>
public class CrateInteractable : Interactable
{
    private const int PickupTutorialStep = 4;

    public AudioClip? _openCloseClip;
    public List<Node> spawnPoints = new();
    public List<SceneObject> items = new();
    public ClipPlayer? _animation;
    public SceneObject? itemPrefab;
    public Node? _parent;
    public int totalItemsToSpawn = 12;
    public string _KEY = "";
    public Sprite? itemSprite;
    public int crateID;
    public bool isOpen;

    private bool goToTrashbin;
    private bool _setUp;
    // Delivered this run: its record was written at delivery, and it is not read back at its first frame.
    private bool _delivered;
    // Handed over by the spawner, already checked; read instead of the file at the first frame.
    private CrateData? _restored;
    private Action? _saveAtSavePoint;

    /// <summary>The items as its record counts them: before its first frame, those it is about to be filled with.</summary>
    public int SavedItemCount => _setUp ? items.Count
        : _restored != null ? Math.Clamp(_restored.totalItems, 0, spawnPoints.Count)
        : Math.Clamp(totalItemsToSpawn, 0, spawnPoints.Count);

    /// <summary>Thrown into the trash bin: its record is gone and it is never saved again.</summary>
    public bool IsThrownAway => goToTrashbin;

    private string SaveKey => SaveKeys.ForObject(_KEY, crateID);

    private bool IsPickupBoxTutorial => PrefKeys.IsTutorialComplete == 0 && PrefKeys.TutorialStep == PickupTutorialStep;

    protected override void OnEnable()
    {
        _saveAtSavePoint ??= SaveAtSavePoint;
        Saving.a_OnSavePoint += _saveAtSavePoint;
    }

    /// <summary>A new crate: its record (full, where it stands) is written at once, before anything is paid.</summary>
    public void MarkDelivered()
    {
        _delivered = true;
        SaveRecord();
    }

    /// <summary>A saved crate the spawner has already read and checked.</summary>
    public void Restore(CrateData data)
    {
        _restored = data;
        crateID = data.crateID;
    }

    protected override void Start()
    {
        _setUp = true;
        int n = totalItemsToSpawn;
        var data = _restored;
        if (data == null && !_delivered && CheckFileAndKey())
            data = SaveFiles.Load<CrateData?>(SaveKey, FilePathContainer.GetSavePathForCrateData(), null);
        _restored = null;
        if (data != null)
        {
            crateID = data.crateID;
            Node.Position = data._position + new System.Numerics.Vector3(0f, 1f, 0f);
            _itemType = data._itemType;
            var body = GetComponent<Rigidbody>();
            if (body != null) body.IsKinematic = false;
            n = data.totalItems;
        }
        // Counts from the file are outside input: never fewer than none, never more than the crate holds.
        n = Math.Clamp(n, 0, spawnPoints.Count);
        for (int i = 0; i < n; i++)
        {
            if (itemPrefab == null) break;
            var point = spawnPoints[i];
            items.Add(Instantiate(itemPrefab, point.Position, point.Rotation, _parent));
        }
    }

    protected override void OnDisable()
    {
        if (_saveAtSavePoint != null) Saving.a_OnSavePoint -= _saveAtSavePoint;
        SaveRecord();
    }

    private void SaveAtSavePoint() => SaveRecord();

    /// <summary>Writes the crate's record as it stands (at delivery, at save points, at tear-down); a thrown crate has none.</summary>
    public void SaveRecord()
    {
        if (goToTrashbin) return;
        // Before its first frame: a restored crate keeps its record, a new one is saved full.
        int count = items.Count;
        if (!_setUp)
        {
            if (!_delivered && CheckFileAndKey()) return;
            count = Math.Clamp(totalItemsToSpawn, 0, spawnPoints.Count);
        }
        var data = new CrateData(crateID, count, Node.Position, _itemType);
        Saving.Guard("crate " + SaveKey, () => SaveFiles.Save(SaveKey, data, FilePathContainer.GetSavePathForCrateData()));
    }

    public override void Interact()
    {
        base.Interact();
        MyHelper.itemList = items;
        MyHelper.currCrateInteractable = this;
        if (IsPickupBoxTutorial) TutorialManager.a_OnTutorialStepComplete?.Invoke();
    }

    public override bool ThrowInTrashbin() => !goToTrashbin && items.Count == 0;

    public void DeleteCrateKey()
    {
        goToTrashbin = true;
        string path = FilePathContainer.GetSavePathForCrateData();
        string key = SaveKey;
        Saving.Write("crate " + key, () =>
        {
            if (SaveFiles.FileExists(path) && SaveFiles.KeyExists(key, path)) SaveFiles.DeleteKey(key, path);
        });
    }

    /// <summary>"Open" or "Close": plays that lid clip unless it is already the current one.</summary>
    public void ToggleCrateState(string name)
    {
        if (_animation == null || _animation.CurrentClip == name) return;
        if (!_animation.Play(name)) return;
        isOpen = !isOpen;
        if (_openCloseClip != null) AudioManager.a_OnPlayClip?.Invoke(_openCloseClip);
    }

    public override void ShowCrateInfo() =>
        UIManager.a_OnShowCrateInfo?.Invoke(_itemType.ToString(), items.Count, itemSprite, true);

    public bool CheckFileAndKey()
    {
        string path = FilePathContainer.GetSavePathForCrateData();
        return SaveFiles.FileExists(path) && SaveFiles.KeyExists(SaveKey, path);
    }
}

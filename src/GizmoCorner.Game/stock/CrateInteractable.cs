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

    /// <summary>Thrown into the trash bin: its record is gone and it is never saved again.</summary>
    public bool IsThrownAway => goToTrashbin;

    private string SaveKey => SaveKeys.ForObject(_KEY, crateID);

    private bool IsPickupBoxTutorial => PrefKeys.IsTutorialComplete == 0 && PrefKeys.TutorialStep == PickupTutorialStep;

    protected override void Start()
    {
        _setUp = true;
        int n = totalItemsToSpawn;
        if (CheckFileAndKey())
        {
            var data = SaveFiles.Load<CrateData?>(SaveKey, FilePathContainer.GetSavePathForCrateData(), null);
            if (data != null)
            {
                crateID = data.crateID;
                Node.Position = data._position + new System.Numerics.Vector3(0f, 1f, 0f);
                _itemType = data._itemType;
                var body = GetComponent<Rigidbody>();
                if (body != null) body.IsKinematic = false;
                n = data.totalItems;
            }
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
        if (goToTrashbin) return;
        // Torn down before its first frame: a restored crate keeps its record, a new one is saved full.
        int count = items.Count;
        if (!_setUp)
        {
            if (CheckFileAndKey()) return;
            count = Math.Clamp(totalItemsToSpawn, 0, spawnPoints.Count);
        }
        var data = new CrateData(crateID, count, Node.Position, _itemType);
        SaveFiles.Save(SaveKey, data, FilePathContainer.GetSavePathForCrateData());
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
        if (SaveFiles.FileExists(path) && SaveFiles.KeyExists(SaveKey, path)) SaveFiles.DeleteKey(SaveKey, path);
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

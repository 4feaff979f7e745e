using System.Numerics;
using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Settings;
using Color = GizmoCorner.Engine.Rendering.Color;

namespace GizmoCorner.Game.Stock;

/// <summary>
/// Places a new shelf from a carried box, or moves a placed one: a tinted preview stands on the floor a
/// fixed distance ahead, turned the way the player looks, and the shelf goes there only while the spot is free.
/// </summary>
public class ObjectPlacer : Behaviour
{
    /// <summary>The shelf spawner and shelves start and end placements; the placer itself toggles the blocker.</summary>
    public static Action? a_OnEnterPlacementMode;
    public static Action? a_OnExitPlacementMode;
    public static Action<SceneObject, SceneObject, SceneObject>? a_OnEnterChangePlacementMode;
    public static Action<bool>? a_OnTogglePreviewBlocker;

    public ShelfSpawner? _shelfSpawner;
    public SceneObject? changePlacementBtn;
    public SceneObject? placeableObjectPrefab;
    public SceneObject? previewObjectPrefab;
    public Camera? playerCamera;
    public int placementSurfaceLayerMask;
    public Material? previewMaterial;
    public Color validColor = new(0.2f, 0.9f, 0.35f, 0.45f);
    public Color invalidColor = new(0.95f, 0.2f, 0.2f, 0.45f);
    public float objectDistanceFromPlayer = 2.5f;
    public float raycastStartVerticalOffset = 1f;
    public float raycastDistance = 10f;
    public SceneObject? _previewObject;
    public SceneObject? _shelfParent;
    public SceneObject? _shelfRoot;
    public Vector3 _currentPlacementPosition;
    public bool _inPlacementMode;
    public bool _validPreviewState;

    // Found once per preview rather than searched for every frame.
    private PreviewObjectValidChecker? _checker;
    private SceneObject? _checkerOf;

    protected override void OnEnable()
    {
        a_OnEnterPlacementMode += EnterPlacementMode;
        a_OnExitPlacementMode += ExitPlacementMode;
        a_OnEnterChangePlacementMode += EnterChangePlacementMode;
    }

    protected override void OnDisable()
    {
        a_OnEnterPlacementMode -= EnterPlacementMode;
        a_OnExitPlacementMode -= ExitPlacementMode;
        a_OnEnterChangePlacementMode -= EnterChangePlacementMode;
    }

    protected override void Update()
    {
        if (Actions.Down(GameActions.PlacementShow)) EnterPlacementMode();
        else if (Actions.Down(GameActions.PlacementCancel)) CancelPlacement();
        else if (Actions.Down(GameActions.PlacementPlace)) PlaceObject();

        if (!_inPlacementMode) return;
        UpdateCurrentPlacementPosition();
        _validPreviewState = CanPlaceObject();
        if (previewMaterial != null) previewMaterial.Color = _validPreviewState ? validColor : invalidColor;
    }

    /// <summary>Puts the preview on the floor ahead of the camera, turned by the camera's yaw.</summary>
    public void UpdateCurrentPlacementPosition()
    {
        if (playerCamera == null || _previewObject == null) return;
        var cam = playerCamera.Node;
        var ahead = cam.Forward;
        ahead.Y = 0f;
        float length = ahead.Length();
        ahead = length > 0.00001f ? ahead / length : Vector3.Zero;

        var start = cam.Position + ahead * objectDistanceFromPlayer + new Vector3(0f, raycastStartVerticalOffset, 0f);
        if (Physics.Raycast(new Ray(start, -Vector3.UnitY), out var hit, raycastDistance, placementSurfaceLayerMask))
            _currentPlacementPosition = hit.Point;
        _previewObject.Node.SetPositionAndRotation(_currentPlacementPosition, CameraYaw());
    }

    /// <summary>A turn about the vertical axis by the camera's yaw, with no pitch or roll.</summary>
    public Quaternion CameraYaw() =>
        playerCamera == null ? Quaternion.Identity : MathX.Euler(0f, playerCamera.Node.EulerAngles.Y, 0f);

    public bool CanPlaceObject()
    {
        if (_previewObject is not { IsAlive: true }) return false;
        if (!ReferenceEquals(_checkerOf, _previewObject) || _checker is not { IsAlive: true })
        {
            _checkerOf = _previewObject;
            _checker = _previewObject.GetComponentInChildren<PreviewObjectValidChecker>(includeInactive: true);
        }
        if (_checker == null || !_checker.IsValid) return false;
        // The overlap test sees bodies only: the floor outside and the ways people walk are the area's to refuse.
        var area = GetComponent<PlacementArea>();
        return area == null || _checker.GetComponent<BoxCollider>() is not { } footprint || area.Allows(footprint);
    }

    public void EnterPlacementMode()
    {
        if (_inPlacementMode) return;
        var template = _shelfSpawner?.shelfPreviewPrefab;
        if (template == null) return;
        previewObjectPrefab = template;
        _previewObject = Instantiate(template, _currentPlacementPosition, CameraYaw(), Node);
        SetMode(true);
        a_OnTogglePreviewBlocker?.Invoke(true);
    }

    public void ExitPlacementMode()
    {
        // During a move the preview is the shelf's own: end the move and leave it to the shelf.
        if (_shelfParent != null)
        {
            EndMove(confirmed: false);
            return;
        }
        if (_previewObject != null) Destroy(_previewObject);
        _previewObject = null;
        SetMode(false);
        a_OnTogglePreviewBlocker?.Invoke(false);
    }

    /// <summary>
    /// Key 2 and the cancel controls: ends a move; for a new shelf closes the carried box (which shows it again
    /// and leaves placement through the spawner), so the box never stays hidden in the hands.
    /// </summary>
    public void CancelPlacement()
    {
        var box = MyHelper.currShelfBoxInteractable;
        if (_inPlacementMode && _shelfParent == null && box != null) box.ToggleObjectPlacementMode(false);
        else ExitPlacementMode();
    }

    public void PlaceObject()
    {
        if (!_inPlacementMode || !_validPreviewState || _shelfParent != null) return;
        var template = _shelfSpawner?.shelfPrefab;
        if (template == null) return;
        placeableObjectPrefab = template;
        // The new shelf's record is written before the box's is deleted.
        Saving.SavePoint("placement", () =>
        {
            var shelf = Instantiate(template, _currentPlacementPosition, CameraYaw(), Node);
            _shelfSpawner!.SpawnShelf(shelf, false);
            ExitPlacementMode();
            ShelfSpawner.a_OnObjectIsPlaced?.Invoke();
        });
        UIManager.a_OnToggleCrateInteractionUI?.Invoke(false);
        a_OnTogglePreviewBlocker?.Invoke(false);
    }

    public void EnterChangePlacementMode(SceneObject _root, SceneObject _parent, SceneObject _preview)
    {
        if (_inPlacementMode) return;
        _shelfParent = _parent;
        _shelfRoot = _root;
        _root.SetActive(false);
        _previewObject = _preview;
        _preview.Node.SetPositionAndRotation(_currentPlacementPosition, CameraYaw());
        _preview.SetActive(true);
        SetMode(true);
        a_OnTogglePreviewBlocker?.Invoke(true);
        changePlacementBtn?.SetActive(true);
    }

    public void ChangePlacementButtonClick()
    {
        if (!_inPlacementMode || !_validPreviewState || _shelfParent == null) return;
        EndMove(confirmed: true);
    }

    private void EndMove(bool confirmed)
    {
        var preview = _previewObject;
        if (confirmed && preview != null && _shelfParent != null)
        {
            // The preview is a child of the shelf: read its pose before the shelf moves under it.
            var pos = preview.Node.Position;
            var rot = preview.Node.Rotation;
            _shelfParent.Node.SetPositionAndRotation(pos, rot);
        }
        preview?.SetActive(false);
        _shelfRoot?.SetActive(true);
        _previewObject = null;
        _shelfParent = null;
        _shelfRoot = null;
        SetMode(false);
        a_OnTogglePreviewBlocker?.Invoke(false);
        changePlacementBtn?.SetActive(false);
        if (confirmed) Saving.SavePoint("shelf moved");
    }

    private void SetMode(bool on)
    {
        _inPlacementMode = on;
        MyHelper.InPlacementMode = on;
        if (!on) _validPreviewState = false;
    }
}

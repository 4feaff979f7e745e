using System.Numerics;
using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Tweens;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Settings;
using GizmoCorner.Game.Stock;

namespace GizmoCorner.Game.Interaction;

/// <summary>
/// What the player looks at and what the interaction button does with it. Every frame a ray through the
/// middle of the view finds the object in focus (outlined, crosshair green, its information shown);
/// the interaction picks up, stocks, throws away or hands over to a station by the object's kind.
/// </summary>
public class Detector : Behaviour
{
    private const float PickupTime = 0.25f;
    private static readonly Vector3 DropImpulse = new(0f, 25f, 25f);
    private static readonly Vector2 ViewCentre = new(0.5f, 0.5f);
    private static readonly Color FocusColor = new(0f, 1f, 0f, 1f);
    private static readonly Color NoFocusColor = new(1f, 1f, 1f, 1f);

    public Node? stackPoint;
    public float distance = 5f;
    public int m_mask;
    public SceneObject? handPointer;
    /// <summary>What a carried thing is kept out of (walls, the counter, people, other crates); 0: held where the hands are.</summary>
    public int holdClearMask;
    private Interactable? _currInteractable;
    private OutlineHandler? _currOutlineHandler;
    // The shelf E started stocking: the key coming up stops it even when the view has moved on.
    private Interactable? _stockedShelf;
    // The collider the ray found the current interactable by; once it is switched off the object is out of reach.
    private Collider? _currCollider;

    public static Action? a_OnDoInteraction;

    private int _interactableLayer;
    private Vector3 _holdOffset;
    private const int HoldSteps = 12;

    // A focused object that has been destroyed (a thrown crate) reads as no focus.
    private Interactable? currInteractable
    {
        get => _currInteractable is { IsAlive: true } ? _currInteractable : null;
        set => _currInteractable = value;
    }

    private OutlineHandler? currOutlineHandler
    {
        get => _currOutlineHandler is { IsAlive: true } ? _currOutlineHandler : null;
        set => _currOutlineHandler = value;
    }

    /// <summary>The interactable in focus, if any.</summary>
    public Interactable? CurrentInteractable => currInteractable;

    protected override void Awake()
    {
        _interactableLayer = Layers.NameToLayer("Interactable");
        if (stackPoint != null) _holdOffset = stackPoint.LocalPosition;
    }

    protected override void OnEnable() => a_OnDoInteraction += DoInteraction;

    protected override void OnDisable() => a_OnDoInteraction -= DoInteraction;

    /// <summary>The drop key in force. On a keyboard D walks right, so the desktop drops with G by default.</summary>
    public static Key DropKey => Actions.Map.Find(GameActions.Drop)?.PrimaryKey ?? Key.G;

    protected override void Update()
    {
        // On a keyboard D walks right, so the desktop drops with G (and whatever the player bound instead).
        if (Actions.Down(GameActions.Drop)) DropItem();
        if (Actions.Up(GameActions.Interact)) StopInteraction();
        if (Input.GetButtonDown("ChangePlacement")) ChangeShelfPlacement();
        if (FocusColliderGone()) LoseFocus();
        KeepHeldClear();

        var camera = Camera.Main;
        if (camera == null) return;
        var ray = camera.ViewportPointToRay(ViewCentre);
        if (Physics.Raycast(ray, out var hit, distance, m_mask)) OnHit(hit.Collider);
        else OnNothingHit();
    }

    private bool FocusColliderGone() => currInteractable != null && _currCollider is { IsActiveAndEnabled: false };

    /// <summary>What the ray can no longer reach (the sign after closing time) is neither lit nor usable.</summary>
    private void LoseFocus()
    {
        StopInteraction();
        ItemOutOfFocus();
        RemoveCurrentItem();
    }

    private void OnHit(Collider hitCollider)
    {
        var hit = hitCollider.Object;
        if (hit.Layer == _interactableLayer && hit.GetComponent<OutlineHandler>() is { } outline && outline != currOutlineHandler)
            ItemInFocus(outline);

        if (hit.CompareTag("Interactable") || hit.CompareTag("Shelf") || hit.CompareTag("PriceTag") || hit.CompareTag("CashCounter"))
        {
            if (hit.GetComponent<Interactable>() is { } interactable && interactable != currInteractable)
            {
                _currCollider = hitCollider;
                SetCurrentItem(interactable);
            }
            if (PrefKeys.IsTutorialComplete == 0) handPointer?.SetActive(true);
        }

        if (hit.CompareTag("Shelf") && MyHelper.stackItem == null && PrefKeys.IsTutorialComplete == 1)
            UIManager.a_OnToggleShelfPlacementUI?.Invoke(true);
    }

    private void OnNothingHit()
    {
        StopInteraction();
        ItemOutOfFocus();
        RemoveCurrentItem();
        handPointer?.SetActive(false);
        UIManager.a_OnShowCrateInfo?.Invoke("", 0, null, false);
        UIManager.a_OnShowShelfInfo?.Invoke("", 0, null, false);
        UIManager.a_OnToggleShelfPlacementUI?.Invoke(false);
    }

    /// <summary>
    /// Holds the carried thing at the last free point on the line from the chest to the hands, so it never pokes
    /// through a wall, the counter, a customer or another crate, and is let go there.
    /// </summary>
    private void KeepHeldClear()
    {
        if (stackPoint == null) return;
        var held = MyHelper.stackItem;
        if (held == null || holdClearMask == 0 || held.Node.Parent != stackPoint || stackPoint.Parent is not { } eyes
            || held.GetComponent<BoxCollider>() is not { } box)
        {
            if (held == null && stackPoint.LocalPosition != _holdOffset) stackPoint.LocalPosition = _holdOffset;
            return;
        }
        var rotation = eyes.Rotation;
        var scale = Vector3.Abs(held.Node.LossyScale);
        var half = box.Size * scale * 0.5f;
        var centre = Vector3.Transform(box.Center * scale, rotation);
        // Drawn back towards the chest, not the eyes: a thing held close sinks below the view instead of filling it.
        var chestLocal = new Vector3(0f, _holdOffset.Y, 0f);
        var chest = eyes.Position + Vector3.Transform(chestLocal, rotation);
        var hands = eyes.Position + Vector3.Transform(_holdOffset, rotation);
        // Nothing may stand between the body and the thing: past a wall, the box alone would seem free.
        float limit = 1f;
        var reach = hands + centre - chest;
        float length = reach.Length();
        if (length > 1e-4f && Physics.Raycast(chest, reach, out var blocked, length, holdClearMask, held.Node))
        {
            var dir = reach / length;
            float depth = MathF.Abs(Vector3.Dot(dir, Vector3.Transform(Vector3.UnitX, rotation))) * half.X
                          + MathF.Abs(Vector3.Dot(dir, Vector3.Transform(Vector3.UnitY, rotation))) * half.Y
                          + MathF.Abs(Vector3.Dot(dir, Vector3.Transform(Vector3.UnitZ, rotation))) * half.Z;
            limit = Math.Max(0f, (blocked.Distance - depth) / length);
        }
        float t = 0f;
        for (int i = 0; i <= HoldSteps; i++)
        {
            float candidate = limit * (1f - (float)i / HoldSteps);
            if (Physics.CheckBox(Vector3.Lerp(chest, hands, candidate) + centre, half, rotation, holdClearMask, held.Node)) continue;
            t = candidate;
            break;
        }
        stackPoint.LocalPosition = Vector3.Lerp(chestLocal, _holdOffset, t);
    }

    // ---- focus ----

    public void ItemInFocus(OutlineHandler outline)
    {
        currOutlineHandler?.DisableOutline();
        currOutlineHandler = outline;
        outline.EnableOutline();
        Crosshair.a_OnSetCrosshairColor?.Invoke(FocusColor);
    }

    public void ItemOutOfFocus()
    {
        var outline = currOutlineHandler;
        if (outline != null)
        {
            outline.DisableOutline();
            currOutlineHandler = null;
        }
        Crosshair.a_OnSetCrosshairColor?.Invoke(NoFocusColor);
    }

    public void SetCurrentItem(Interactable interactable)
    {
        currInteractable = interactable;
        if (interactable._interactableType == InteractableType.Crate) interactable.ShowCrateInfo();
        else if (interactable._interactableType == InteractableType.ShelfBox) interactable.ShowShelfInfo();
    }

    public void RemoveCurrentItem()
    {
        currInteractable = null;
        _currCollider = null;
    }

    // ---- what the interaction does ----

    public bool CanPickupItem() => MyHelper.stackItem == null && currInteractable != null;

    public bool CanRemoveItem() => MyHelper.stackItem != null;

    public bool CanInteract() => currInteractable != null && MyHelper.stackItem != null;

    public void DoInteraction()
    {
        var current = currInteractable;
        if (current == null) return;
        if (FocusColliderGone())
        {
            LoseFocus();
            return;
        }
        switch (current._interactableType)
        {
            case InteractableType.Crate:
                if (CanPickupItem()) PickupItem();
                break;
            case InteractableType.Shelf:
                if (CanInteract()) PlaceItem();
                break;
            case InteractableType.TrashBin:
                if (CanRemoveItem()) RemoveItem();
                break;
            case InteractableType.PriceTag:
                SetItemPrice();
                break;
            case InteractableType.CashCounter:
                UseCashCounter();
                break;
            case InteractableType.OrderComputer:
                UseOrderComputer();
                break;
            case InteractableType.ShelfBox:
                // Hands must be empty, as for a crate: otherwise the held object would stay stuck to the stack point.
                if (CanPickupItem()) PickupItem();
                break;
            case InteractableType.ShopSign:
                ChangeShopStatus();
                break;
        }
    }

    public void PickupItem()
    {
        var current = currInteractable;
        if (current == null || stackPoint == null) return;
        var item = current.Object;

        var body = item.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.IsKinematic = true;
            // In the hands it shoves nothing; it is kept out of things instead (KeepHeldClear).
            body.DetectCollisions = false;
        }
        item.Node.SetParent(stackPoint, keepWorldPose: true);
        MyHelper.stackItem = item;
        MyHelper._interactable = current;
        current.Interact();

        // Tweened in the stack point's own frame, so the object settles there even while the player walks.
        Tween.LocalRotate(item.Node, Quaternion.Identity, PickupTime);
        Tween.LocalMove(item.Node, Vector3.Zero, PickupTime);
        UIManager.a_OnToggleCrateInteractionUI?.Invoke(true);
    }

    public void DropItem()
    {
        var item = MyHelper.stackItem;
        if (item == null || MyHelper.InPlacementMode) return;
        // A crate on its way into the bin is no longer in the hands: letting go would stop its shrink half-way.
        if (item.GetComponent<CrateInteractable>() is { IsThrownAway: true }) return;

        // A pick-up still settling would otherwise keep moving the released object.
        Tween.Kill(item.Node);
        item.Node.SetParent(null, keepWorldPose: true);
        var body = item.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.IsKinematic = false;
            body.DetectCollisions = true;
            body.ContinuousCollision = true;
            body.AddRelativeForce(DropImpulse, ForceMode.Impulse);
        }

        MyHelper.stackItem = null;
        MyHelper.currCrateInteractable = null;
        MyHelper.currShelfBoxInteractable = null;
        UIManager.a_OnToggleCrateInteractionUI?.Invoke(false);
        AudioManager.a_OnDropItem?.Invoke();
    }

    public void RemoveItem()
    {
        var held = MyHelper._interactable;
        var bin = currInteractable;
        if (held == null || bin == null || !held.ThrowInTrashbin()) return;
        bin.Interact();
        currInteractable = null;
        UIManager.a_OnToggleCrateInteractionUI?.Invoke(false);
    }

    public void PlaceItem()
    {
        var shelf = currInteractable;
        if (shelf == null) return;
        if (_stockedShelf != null && _stockedShelf != shelf && _stockedShelf.IsAlive) _stockedShelf.StopInteraction();
        _stockedShelf = shelf;
        shelf.Interact();
    }

    public void SetItemPrice() => currInteractable?.Interact();
    public void UseCashCounter() => currInteractable?.Interact();
    public void UseOrderComputer() => currInteractable?.Interact();
    public void ChangeShopStatus() => currInteractable?.Interact();

    public void StopInteraction()
    {
        var current = currInteractable;
        if (current != null && current._interactableType == InteractableType.Shelf) current.StopInteraction();
        var stocked = _stockedShelf;
        _stockedShelf = null;
        if (stocked != null && stocked != current && stocked.IsAlive) stocked.StopInteraction();
    }

    public void ChangeShelfPlacement()
    {
        var current = currInteractable;
        if (current != null && current._interactableType == InteractableType.Shelf) current.ChangeShelfPlacement();
    }
}

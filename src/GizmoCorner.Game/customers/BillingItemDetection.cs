using System.Numerics;
using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;

namespace GizmoCorner.Game.Customers;

/// <summary>
/// The checkout ray: a tap at the counter (a finger, or a left click on the desktop) scans the item under
/// it, takes the customer's cash note or puts the customer's card into the terminal. Works only while
/// switched on, which the counter does while the player stands at it.
/// </summary>
public class BillingItemDetection : Behaviour
{
    public const string ItemTag = "Item";
    public const string CashTag = "Cash";
    public const string CardTag = "Card";

    public float distance = 10f;
    public int m_mask;
    public bool enableBillingDetection;

    public void ToggleBillingDetection(bool _value) => enableBillingDetection = _value;
    public void StartDetection() => ToggleBillingDetection(true);
    public void StopDetection() => ToggleBillingDetection(false);

    protected override void Update()
    {
        if (!enableBillingDetection) return;
        if (!TryGetTap(out var screenPoint)) return;
        var camera = Camera.Main;
        if (camera == null) return;
        if (!Physics.Raycast(camera.ScreenPointToRay(screenPoint), out var hit, distance, m_mask)) return;
        var obj = hit.Collider.Object;

        if (obj.CompareTag(ItemTag) && obj.GetComponent<Item>() is { CanBeBilled: true } item) BillItem(item);
        if (obj.CompareTag(CashTag))
        {
            obj.SetActive(false);
            BillManager.a_OnCashCollected?.Invoke();
        }
        if (obj.CompareTag(CardTag))
        {
            MyHelper.currCustomerCard = obj.Node;
            CashCounterInteractable.a_OnPutCardInMachine?.Invoke();
            BillManager.a_OnCardCollected?.Invoke(obj.Node);
        }
    }

    /// <summary>What a tap on an item at the counter does: bill it, hide the way out until paid, beep.</summary>
    public void BillItem(Item item)
    {
        if (!item.CanBeBilled) return;
        item.AddItemToBill();
        UIManager.a_OnToggleCashCounterExit?.Invoke(false);
        if (PrefKeys.IsFirstCustomer == 0)
        {
            PrefKeys.IsFirstCustomer = 1;
            UIManager.a_OnToggleHandPointer?.Invoke(false);
        }
        AudioManager.a_OnItemScanClip?.Invoke();
    }

    /// <summary>
    /// A tap that begins this frame: the first finger only, and only as it touches down; with no finger, a
    /// left click. A tap on an on-screen widget belongs to the widget.
    /// </summary>
    private static bool TryGetTap(out Vector2 screenPoint)
    {
        screenPoint = default;
        if (Input.TouchCount > 0)
        {
            var touch = Input.GetTouch(0);
            if (touch.Phase != TouchPhase.Began) return false;
            screenPoint = touch.Position;
        }
        else if (Input.GetMouseButtonDown(0)) screenPoint = Input.PointerPosition;
        else return false;
        return !UiSystem.PointerOverUi;
    }
}

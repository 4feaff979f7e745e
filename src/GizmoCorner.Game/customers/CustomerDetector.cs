using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;

namespace GizmoCorner.Game.Customers;

/// <summary>
/// The trigger at the front of the queue: the customer who steps into it is served and lays its items on
/// the desk. Only the customer at the head of the line is served, and only once; a shopper passing
/// through on its way to a later place, or one already served walking out, would otherwise take over the
/// checkout, lay its goods beside another's and leave the first one never able to pay.
/// </summary>
public class CustomerDetector : Behaviour
{
    public const string CustomerTag = "Customer";

    public CashCounterInteractable? _cashCounter;

    public CashCounterInteractable? CashCounter
    {
        get
        {
            if (_cashCounter is not { IsAlive: true }) _cashCounter = GetComponentInParent<CashCounterInteractable>();
            return _cashCounter;
        }
    }

    protected override void OnTriggerEnter(Collider other) => TryServe(other);

    // A customer who moves up while already standing inside (a wide volume, a nudge) never enters again.
    protected override void OnTriggerStay(Collider other) => TryServe(other);

    private void TryServe(Collider other)
    {
        var obj = other.Object;
        if (!obj.CompareTag(CustomerTag)) return;
        var customer = obj.GetComponent<Customer>();
        if (customer == null) return;
        var counter = CashCounter;
        if (counter == null) return;
        if (counter._currentCustomer == customer) return;
        if (counter.l_customers.Count == 0 || counter.l_customers[0] != customer) return;

        counter._currentCustomer = customer;
        customer.PlaceItemsOnBillingDesk();
        if (PrefKeys.IsFirstCustomer == 0) UIManager.a_OnToggleHandPointer?.Invoke(true);
    }
}

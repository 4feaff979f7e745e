using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Stock;

namespace GizmoCorner.Game.Customers;

/// <summary>
/// The trigger volume in front of a shelf where its customers stand; a customer standing in it takes
/// items from <see cref="_shelf"/>. Customers walking past, already picking or leaving are left alone.
/// </summary>
public class CustomerInteractionArea : Behaviour
{
    public const string CustomerTag = "Customer";

    public ShelfInteractable? _shelf;

    protected override void OnTriggerStay(Collider other)
    {
        var obj = other.Object;
        if (!obj.CompareTag(CustomerTag)) return;
        var customer = obj.GetComponent<Customer>();
        if (customer == null || _shelf == null) return;
        if (customer.isApproachingShelf || customer.isPickingItem || customer.IsLeaving) return;
        customer.isPickingItem = true;
        customer._shelfInteractable = _shelf;
        customer.PickItemsFromShelf();
    }
}

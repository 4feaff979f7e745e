using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Game.Customers;

// The counter's queue: where customers stand in line and lay their items, and who is in line.
public partial class CashCounterInteractable
{
    /// <summary>Queue positions, front first; entry 0 stands inside the customer detector.</summary>
    public List<Node> billingQue = new();
    /// <summary>Where a customer lays its items, one per item, in laying order.</summary>
    public List<Node> itemDeskPos = new();
    /// <summary>The queue in order of joining; index i heads for <see cref="billingQue"/> entry i.</summary>
    public List<Customer> l_customers = new();

    /// <summary>
    /// Sends every queued customer to the position matching its place in the line. One already heading for
    /// its own position keeps its path. Customers beyond the last position have none yet: they stay where
    /// they stand until someone ahead leaves and this runs again.
    /// </summary>
    public void ArrangeCustomersInQue()
    {
        int count = l_customers.Count;
        for (int i = 0; i < count; i++)
        {
            if (i >= billingQue.Count) return;
            var customer = l_customers[i];
            var spot = billingQue[i];
            if (customer.target == spot) continue;
            customer.SetDestination(spot.Position);
            customer.target = spot;
            customer.counterLook = true;
        }
    }
}

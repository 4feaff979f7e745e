using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Game.Customers;

/// <summary>A note or coin lying on the counter as change, with the value it added.</summary>
public class CurrencyList
{
    public Node currency;
    public float amount;

    public CurrencyList(Node currency, float amount)
    {
        this.currency = currency;
        this.amount = amount;
    }
}

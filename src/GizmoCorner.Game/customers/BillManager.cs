using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Game.Customers;

/// <summary>Scanned items, the customer's cash and card, and the end of a cash payment come in here.</summary>
public class BillManager : Behaviour
{
    public static Action<Item>? a_OnUpdateItemDetail;
    public static Action? a_OnCashCollected;
    public static Action<Node>? a_OnCardCollected;
    public static Action? a_OnRemoveCurrencyFromCounter;
}

using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Core;

namespace GizmoCorner.Game.Customers;

/// <summary>A product unit on a shelf, in a customer's hands or on the counter.</summary>
public class Item : Behaviour
{
    /// <summary>The product's key in the shared price and profit maps; set on the item's template.</summary>
    public string itemID = "";
    /// <summary>Shown on the counter's scanning screen.</summary>
    public string itemName = "";

    public float ItemPrice => MyHelper.GetItemPrice(itemID);
    public float ItemProfit => MyHelper.GetItemProfit(itemID);
}

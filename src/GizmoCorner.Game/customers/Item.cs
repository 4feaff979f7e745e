using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Tweens;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Stock;

namespace GizmoCorner.Game.Customers;

/// <summary>A product unit on a shelf, in a customer's hands or on the counter.</summary>
public class Item : Behaviour
{
    private const float ScanHopHeight = 0.3f;
    private const float ScanHopTime = 1f;

    /// <summary>The product's key in the shared price and profit maps; set on the item's template.</summary>
    public string itemID = "";
    /// <summary>Shown on the counter's scanning screen.</summary>
    public string itemName = "";

    private bool _billed;

    public float ItemPrice => MyHelper.GetItemPrice(itemID);
    public float ItemProfit => MyHelper.GetItemProfit(itemID);

    /// <summary>Already scanned and on its way to the scanner.</summary>
    public bool IsBilled => _billed;

    /// <summary>
    /// Only goods the customer brings can be scanned: once each (a second tap during the hop to the scanner
    /// would bill it twice), and never stock still standing on a shelf or lying in a crate.
    /// </summary>
    public bool CanBeBilled =>
        !_billed && GetComponentInParent<ShelfInteractable>() == null && GetComponentInParent<CrateInteractable>() == null;

    /// <summary>Bills the item, counts the scan for the served customer and sends the item into the scanner.</summary>
    public void AddItemToBill()
    {
        if (_billed) return;
        _billed = true;
        // Out of the checkout ray's way while it flies, so the next tap reaches what lies behind it.
        var body = GetComponent<Collider>();
        if (body != null) body.Enabled = false;

        BillManager.a_OnUpdateItemDetail?.Invoke(this);
        CashCounterInteractable.a_OnScanItem?.Invoke();

        // A hop onto the desk may still be running; the scanner wins.
        Tween.Kill(Node);
        var scanner = MyHelper._itemScanPos;
        if (scanner == null)
        {
            Destroy(Object);
            return;
        }
        Tween.Jump(Node, scanner.Position, ScanHopHeight, 1, ScanHopTime).OnComplete(RemoveScanned);
    }

    private void RemoveScanned() => Destroy(Object);
}

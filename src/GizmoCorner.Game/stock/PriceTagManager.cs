using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Storage;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Customers;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;

namespace GizmoCorner.Game.Stock;

/// <summary>
/// A price tag's product and its price labels in the world. The tag shows the saved price, or the cost
/// for a product never priced, and follows every price saved for its product while it is enabled. Loading
/// a saved price also puts the product's margin into the profit map, so sales after a restart book it.
/// </summary>
public class PriceTagManager : Behaviour
{
    public ItemScriptable? _item;
    public Label3D[] _texts = Array.Empty<Label3D>();

    protected override void OnEnable()
    {
        ShelfSpawner.a_OnUpdateItemPrices += UpdateItemPrice;
        LoadPrice();
    }

    protected override void OnDisable() => ShelfSpawner.a_OnUpdateItemPrices -= UpdateItemPrice;

    public void DoSetItemPrice()
    {
        MyHelper._itemScriptable = _item;
        UIManager.a_OnSetShelfPrice?.Invoke();
    }

    public void UpdateItemPrice(float _price, string ID)
    {
        if (_item == null || !string.Equals(ID, _item.itemID, StringComparison.Ordinal)) return;
        SetLabels(_price);
        MyHelper.SetItemPrice(_item.itemID, _price);
    }

    private void LoadPrice()
    {
        if (_item == null) return;
        string path = FilePathContainer.GetSavePathForShelfPrices();
        var saved = SaveFiles.FileExists(path) && SaveFiles.KeyExists(_item.itemID, path)
            ? SaveFiles.Load<ItemScriptable?>(_item.itemID, path, null)
            : null;
        if (saved != null) TakeSaved(_item, saved);
        else
        {
            _item.itemProfit = 0f;
            _item.itemPrice = _item.itemCost;
        }
        SetLabels(_item.itemPrice);
        MyHelper.SetItemPrice(_item.itemID, _item.itemPrice);
        // Checkout books the profit from the map: after a restart it must hold the saved price's margin, not 0.
        // A product never priced sells at cost, which the map's 0 already is.
        if (saved != null) MyHelper.SetItemProfit(_item.itemID, BillManager.RoundToCents(_item.itemPrice - _item.itemCost));
    }

    /// <summary>
    /// The saved record's values go into the tag's own asset rather than a fresh object per tag: every tag of
    /// a product shares one asset, so a price saved at one tag is what the panel shows when opened at another.
    /// The picture is never saved, so the authored one stays.
    /// </summary>
    private static void TakeSaved(ItemScriptable asset, ItemScriptable saved)
    {
        asset.ItemName = saved.ItemName ?? asset.ItemName;
        asset.itemCost = Finite(saved.itemCost, asset.itemCost);
        asset.marketPrice = Finite(saved.marketPrice, asset.marketPrice);
        asset.sliderMinValue = Finite(saved.sliderMinValue, asset.sliderMinValue);
        asset.sliderMaxValue = Finite(saved.sliderMaxValue, asset.sliderMaxValue);
        // A file is outside input: an unreadable or negative price falls back to selling at cost.
        bool priceKept = float.IsFinite(saved.itemPrice) && saved.itemPrice >= 0f;
        asset.itemPrice = priceKept ? saved.itemPrice : asset.itemCost;
        asset.itemProfit = priceKept ? Finite(saved.itemProfit, asset.itemPrice - asset.itemCost) : asset.itemPrice - asset.itemCost;
    }

    private static float Finite(float value, float fallback) => float.IsFinite(value) ? value : fallback;

    private void SetLabels(float price)
    {
        string text = UIManager.Money(price);
        for (int i = 0; i < _texts.Length; i++)
            if (_texts[i] != null) _texts[i].Text = text;
    }
}

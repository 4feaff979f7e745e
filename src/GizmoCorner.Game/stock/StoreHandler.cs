using System.Globalization;
using GizmoCorner.Engine.Audio;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Books;

namespace GizmoCorner.Game.Stock;

/// <summary>
/// The store window and its cart. The cart holds one element per unit in the order the units were added
/// and lives in memory only; buying pays the total and delivers every unit at once, in that order.
/// </summary>
public class StoreHandler : Behaviour
{
    private const int TutorialAddItemStep = 1;
    private const int TutorialBuyStep = 2;
    private const int TutorialCloseStep = 3;

    public SceneObject? panel_store;
    public SceneObject? panel_manage;
    public SceneObject? panel_bank;
    public SceneObject? panel_products;
    public SceneObject? panel_furniture;
    public SceneObject? panel_licenses;
    public SceneObject? panel_growth;
    public Label? text_addToCartAmt;
    public Label? text_cash;
    public AudioClip? buyClip;
    public float totalCartPrice;
    public List<StoreItem> _storeItems = new();

    protected override void OnEnable()
    {
        if (text_cash != null) text_cash.Text = UIManager.Money(PrefKeys.Cash);
    }

    public void AddItemToCart(StoreItem _item)
    {
        if (_item == null) return;
        _item.itemAmt++;
        ShowAmount(_item);
        _storeItems.Add(_item);
        UpdateTotal();
        if (IsTutorialAt(TutorialAddItemStep)) TutorialManager.a_OnTutorialStepComplete?.Invoke();
        AudioManager.a_OnPlayButtonClick?.Invoke();
    }

    public void RemoveItemFromCart(StoreItem _item)
    {
        if (_item == null || _item.itemAmt <= 0) return;
        _item.itemAmt--;
        ShowAmount(_item);
        _storeItems.Remove(_item);
        UpdateTotal();
        AudioManager.a_OnPlayButtonClick?.Invoke();
    }

    public void BuyItemsInCart()
    {
        float cash = PrefKeys.Cash;
        if (totalCartPrice > cash) return;

        // One save point: the delivered crates' and boxes' records reach the disk before the lowered cash.
        Saving.SavePoint("purchase", () =>
        {
            cash -= totalCartPrice;
            PrefKeys.Cash = cash;
            if (text_cash != null) text_cash.Text = UIManager.Money(cash);
            UIManager.a_OnUpdateCashOnScreen?.Invoke();

            if (text_addToCartAmt != null) text_addToCartAmt.Text = "$0.00";
            for (int i = 0; i < _storeItems.Count; i++)
            {
                _storeItems[i].itemAmt = 0;
                ShowAmount(_storeItems[i]);
            }
            totalCartPrice = 0f;
            ShopLedger.a_OnCartBought?.Invoke(_storeItems);
            SpawnItems();
        });

        if (IsTutorialAt(TutorialBuyStep)) TutorialManager.a_OnTutorialStepComplete?.Invoke();
        UIManager.a_OnOrderDelivered?.Invoke();
        if (buyClip != null) AudioManager.a_OnPlayClip?.Invoke(buyClip);
    }

    private void SpawnItems()
    {
        for (int i = 0; i < _storeItems.Count; i++)
        {
            var item = _storeItems[i];
            switch (item._interactableType)
            {
                case InteractableType.Crate:
                    CrateSpawner.a_OnSpawnCrate?.Invoke(item._type);
                    break;
                case InteractableType.Shelf:
                    ShelfSpawner.a_OnSpawnShelfBox?.Invoke(item._type);
                    break;
            }
        }
        _storeItems.Clear();
    }

    // ---- sections and tabs ----

    public void StoreButtonClick() => ToggleSectionPanels(true, false, false);
    public void ManageButtonClick() => ToggleSectionPanels(false, true, false);
    public void BankButtonClick() => ToggleSectionPanels(false, false, true);

    public void ToggleSectionPanels(bool _storeSection, bool _manageSection, bool _bankSection)
    {
        panel_store?.SetActive(_storeSection);
        panel_manage?.SetActive(_manageSection);
        panel_bank?.SetActive(_bankSection);
        AudioManager.a_OnPlayButtonClick?.Invoke();
    }

    public void ProductButtonClick() => ToggleCategoryPanels(true, false);
    public void FurnitureButtonClick() => ToggleCategoryPanels(false, true);

    public void ToggleCategoryPanels(bool _product, bool _furniture)
    {
        panel_products?.SetActive(_product);
        panel_furniture?.SetActive(_furniture);
        AudioManager.a_OnPlayButtonClick?.Invoke();
    }

    public void LicenseButtonClick() => ToggleManageCategory(true, false);
    public void GrowthButtonClick() => ToggleManageCategory(false, true);

    public void ToggleManageCategory(bool _license, bool _growth)
    {
        panel_licenses?.SetActive(_license);
        panel_growth?.SetActive(_growth);
        AudioManager.a_OnPlayButtonClick?.Invoke();
    }

    /// <summary>Only the tutorial's part of closing: the close button hides the window itself.</summary>
    public void CloseStoreWindow()
    {
        if (IsTutorialAt(TutorialCloseStep)) TutorialManager.a_OnTutorialStepComplete?.Invoke();
    }

    // ---- labels ----

    /// <summary>
    /// The total is the sum of the units in the cart, in the order added. Summing afresh rather than adding
    /// and subtracting keeps float error from piling up: an emptied cart is exactly 0, never a stray cent
    /// that would refuse a purchase or pay the player.
    /// </summary>
    private void UpdateTotal()
    {
        float total = 0f;
        for (int i = 0; i < _storeItems.Count; i++) total += _storeItems[i].price;
        totalCartPrice = total;
        if (text_addToCartAmt != null)
            text_addToCartAmt.Text = "$" + totalCartPrice.ToString("F0", CultureInfo.InvariantCulture);
    }

    private static void ShowAmount(StoreItem item)
    {
        if (item.text_amount != null) item.text_amount.Text = item.itemAmt.ToString(CultureInfo.InvariantCulture);
    }

    private static bool IsTutorialAt(int step) => PrefKeys.IsTutorialComplete == 0 && PrefKeys.TutorialStep == step;
}

/// <summary>
/// The store window's Bank section: the balance and today's figures, read afresh whenever it is shown.
/// </summary>
public class StoreBankPanel : Behaviour
{
    public Label? text_balance;
    public Label? text_income;
    public Label? text_otherCosts;
    public Label? text_totalProfit;
    public Label? text_checkouts;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (text_balance != null) text_balance.Text = UIManager.Money(PrefKeys.Cash);
        if (text_income != null) text_income.Text = UIManager.Money(PrefKeys.Income);
        if (text_otherCosts != null) text_otherCosts.Text = UIManager.Money(PrefKeys.OtherCosts);
        if (text_totalProfit != null) text_totalProfit.Text = UIManager.Money(PrefKeys.TotalProfit);
        if (text_checkouts != null) text_checkouts.Text = PrefKeys.CheckoutsPerformed.ToString(CultureInfo.InvariantCulture);
    }
}

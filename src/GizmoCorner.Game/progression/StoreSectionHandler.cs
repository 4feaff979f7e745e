using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Books;

namespace GizmoCorner.Game.Progression;

/// <summary>Buys store expansions for the growth entries of the store window.</summary>
public class StoreSectionHandler : Behaviour
{
    /// <summary>An entry's buy button. Refused silently without the cash, the shop level or the section level for it.</summary>
    public void BuyStoreSection(StoreSectionItem _item)
    {
        if (_item == null) return;
        float cash = PrefKeys.Cash;
        if (cash < (float)_item.cost
            || ShopLevelManager.CurrentShopLevel < _item.requiredStoreLevel
            || StoreSectionManager.CurrentSectionLevel < _item.requiredSectionLevel) return;

        Saving.SavePoint("store section", () =>
        {
            PrefKeys.Cash = cash - _item.cost;
            ShopLedger.a_OnSpend?.Invoke(SpendKind.Section, (float)_item.cost);
            _item.PurchaseSuccess();
            UIManager.a_OnUpdateCashOnScreen?.Invoke();
            DataHandler.SaveSectionLevelToJSON(_item.sectionLevel);
            StoreSectionManager.a_OnUpdateSectionLevel?.Invoke();
        });
        AudioManager.a_OnPlayButtonClick?.Invoke();
    }
}

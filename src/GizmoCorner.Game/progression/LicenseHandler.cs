using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Books;

namespace GizmoCorner.Game.Progression;

/// <summary>Buys product licences for the licence entries of the store window.</summary>
public class LicenseHandler : Behaviour
{
    /// <summary>An entry's buy button. Refused silently without the cash or the shop level for it.</summary>
    public void BuyProductLicense(LicenseItem _item)
    {
        if (_item == null) return;
        float cash = PrefKeys.Cash;
        if (cash < (float)_item.cost || ShopLevelManager.CurrentShopLevel < _item.storeLevel) return;

        Saving.SavePoint("licence", () =>
        {
            PrefKeys.Cash = cash - _item.cost;
            ShopLedger.a_OnSpend?.Invoke(SpendKind.Licence, (float)_item.cost);
            _item.PurchaseSuccess();
            UIManager.a_OnUpdateCashOnScreen?.Invoke();
            DataHandler.SaveLicenseLevelToJSON(_item.licenseLevel);
        });
        // A higher licence covers the lower ones: their buttons go too, so nobody pays to step back down.
        var entries = SceneObject.FindAll<LicenseItem>();
        for (int i = 0; i < entries.Count; i++)
            if (entries[i] != _item) entries[i].RefreshOwned();
        AudioManager.a_OnPlayButtonClick?.Invoke();
    }
}

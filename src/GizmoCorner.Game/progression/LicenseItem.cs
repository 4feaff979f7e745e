using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Persistence;

namespace GizmoCorner.Game.Progression;

/// <summary>A product licence on sale in the store window: its buy button goes once the licence is owned.</summary>
public class LicenseItem : Behaviour
{
    public int storeLevel = 1;
    public int licenseLevel = 1;
    public SceneObject? purchaseBtn;
    public int cost;

    /// <summary>Owned once the shop has the level for it and the licence level has reached this one.</summary>
    public bool IsOwned => ShopLevelManager.CurrentShopLevel >= storeLevel && DataHandler.licenseLevel >= licenseLevel;

    protected override void Start() => RefreshOwned();

    /// <summary>Hides the buy button of a licence already held.</summary>
    public void RefreshOwned()
    {
        if (IsOwned) purchaseBtn?.SetActive(false);
    }

    public void PurchaseSuccess() => purchaseBtn?.SetActive(false);
}

using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Storage;
using GizmoCorner.Game.Persistence;

namespace GizmoCorner.Game.Progression;

/// <summary>A store expansion on sale in the store window; its own preference key remembers that it was bought.</summary>
public class StoreSectionItem : Behaviour
{
    public int sectionLevel = 1;
    public int requiredStoreLevel;
    public int requiredSectionLevel;
    public SceneObject? purchaseBtn;
    public int cost;
    public string _KEY = "";

    public bool IsBought => _KEY.Length > 0 && Prefs.GetInt(_KEY, 0) == 1;

    public bool IsOwned =>
        ShopLevelManager.CurrentShopLevel >= requiredStoreLevel && StoreSectionManager.CurrentSectionLevel >= requiredSectionLevel && IsBought;

    protected override void Start()
    {
        if (IsOwned) purchaseBtn?.SetActive(false);
    }

    public void PurchaseSuccess()
    {
        if (_KEY.Length > 0) Prefs.SetInt(_KEY, 1);
        purchaseBtn?.SetActive(false);
    }
}

using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Persistence;

namespace GizmoCorner.Game.Stock;

/// <summary>
/// One entry of the store window's lists: what a unit delivers, its price and how many are in the cart.
/// The entry's add control belongs under <see cref="panel_unlocked"/>: the cart itself checks no licence.
/// </summary>
public class StoreItem : Behaviour
{
    public InteractableType _interactableType;
    public ItemType _type;
    public float price;
    public Label? text_amount;
    public int itemAmt;
    public SceneObject? panel_locked;
    public SceneObject? panel_unlocked;
    public int requireLicenseLevel;

    /// <summary>Whether the player's licence covers this entry; read again each time the entry is shown.</summary>
    /// <remarks>A stored level below 0 (a damaged file) is no licence at all: the first products stay open.</remarks>
    public bool IsLocked => Math.Max(0, DataHandler.licenseLevel) < requireLicenseLevel;

    protected override void OnEnable()
    {
        bool locked = IsLocked;
        panel_unlocked?.SetActive(!locked);
        panel_locked?.SetActive(locked);
    }
}

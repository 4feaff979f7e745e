namespace GizmoCorner.Game.Core;

/// <summary>What an interactable object is; the detector picks its action by this.</summary>
public enum InteractableType
{
    Crate = 0,
    Shelf = 1,
    TrashBin = 2,
    PriceTag = 3,
    CashCounter = 4,
    OrderComputer = 5,
    ShelfBox = 6,
    ShopSign = 7,
}

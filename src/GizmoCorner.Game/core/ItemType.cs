namespace GizmoCorner.Game.Core;

/// <summary>
/// Products and store stations. The value's name, underscores and all, is the product name the player
/// sees on the crate and shelf box panels, so renaming one changes the game's text.
/// </summary>
public enum ItemType
{
    Phone = 0,
    Headphones_Cat = 1,
    Trashbin = 2,
    SetPrice = 3,
    CashCounter = 4,
    Nexpod = 5,
    Smartphone_Protector = 6,
    Smartphone_Covers = 7,
    OrderComputer = 8,
    ShopSign = 9,
    Fastgen_Charger = 10,
    Wireless_Headphones = 11,
    Nixtrox_Handfree = 12,
    Smartphone_Tonor = 13,
    Smartphone_Zamzon = 14,
    Smartwatch = 15,
    Nixxpad = 16,
    Tablet_Cover = 17,
    Gaming_Controller = 18,
    Gaming_Keyboard = 19,
    Gamestation5 = 20,
}

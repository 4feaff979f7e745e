/*
 * Makes a product's picture from its type alone: For takes the tint from the catalogue's look,
 * ShapeOf supplies the icon, and each call returns a new Sprite.
 */
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;

namespace GizmoCorner.Game.Scenes.Templates;

/// <summary>The picture of a product (information panel, pricing panel, store lists): its icon in its colour.</summary>
public static class ProductIcons
{
    public static Sprite For(ItemType type)
    {
        // Stays white for a type the catalogue lacks.
        var tint = Color.White;
        if (Catalogue.TryGet(type, out var spec))
        {
            // The weighted sum below is perceived brightness: a body of (0.1, 0.1, 0.1) gives 0.1
            // and takes the accent, as does pure blue at 0.114, while mid grey at 0.5 keeps its
            // own colour.
            tint = spec.Look.Body;
            // A near-black product still has to read on the panels' dark cards.
            if (0.299f * tint.R + 0.587f * tint.G + 0.114f * tint.B < 0.22f) tint = spec.Look.Accent;
        }
        return new Sprite(type.ToString(), tint, ShapeOf(type));
    }

    /// <summary>
    /// Several types share a shape and differ by tint; an unlisted type gets the rounded square.
    /// </summary>
    private static IconShape ShapeOf(ItemType type) => type switch
    {
        ItemType.Phone or ItemType.Smartphone_Tonor or ItemType.Smartphone_Zamzon => IconShape.Phone,
        ItemType.Smartphone_Covers or ItemType.Smartphone_Protector => IconShape.Phone,
        ItemType.Headphones_Cat or ItemType.Wireless_Headphones => IconShape.Headphones,
        ItemType.Nixtrox_Handfree => IconShape.Cable,
        ItemType.Fastgen_Charger => IconShape.Battery,
        ItemType.Nexpod => IconShape.Speaker,
        ItemType.Smartwatch => IconShape.Watch,
        ItemType.Nixxpad or ItemType.Tablet_Cover => IconShape.Tablet,
        ItemType.Gaming_Controller => IconShape.Gamepad,
        ItemType.Gaming_Keyboard => IconShape.Laptop,
        ItemType.Gamestation5 => IconShape.Console,
        _ => IconShape.RoundedSquare,
    };
}

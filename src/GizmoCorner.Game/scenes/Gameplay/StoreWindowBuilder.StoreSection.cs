/*
 * Lays out the Store section: two sub-tabs, a product list and a furniture list in the same area,
 * and a cart bar beneath them. One pass over Catalogue.Products gives each product a crate row in
 * the first list and a shelf row in the second, both built by EntryRow. Each row carries a
 * StoreItem, and its − and + buttons pass that item to the shared StoreHandler, so both lists fill
 * the same cart. StoreHandler.panel_store must be set before BuildStoreSection runs, which
 * BuildStoreWindow sees to.
 */
using System.Globalization;
using System.Numerics;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Interaction;
using GizmoCorner.Game.Scenes.Templates;
using GizmoCorner.Game.Stock;

namespace GizmoCorner.Game.Scenes.Gameplay;

/// <summary>The store window's Store section: the products and furniture lists and the cart.</summary>
public static partial class StoreWindowBuilder
{
    private static void BuildStoreSection(StoreHandler store)
    {
        var section = store.panel_store!;
        SubTab(section, "ProductsTab", "Products", 0, store.ProductButtonClick);
        SubTab(section, "FurnitureTab", "Furniture", 1, store.FurnitureButtonClick);
        UiKit.Label(section, "ListHint", "A crate holds 12 items · a shelf comes boxed", UiKit.TopRight, new Vector2(-ListInset, -20),
            new Vector2(640, 60), UiStyle.Small, TextAlignment.MiddleRight, UiStyle.AppMuted);

        // 850 - 100 - 120 - 10 = 620. Eight rows need 8 * 70 + 7 * 8 = 616, so a full column just
        // fits above the cart bar; a taller row, a wider gap or a ninth row would run into it.
        float listHeight = ContentHeight - TabBarHeight - FooterHeight - 10f;
        // Both lists cover the same rectangle, so only one starts active. It has to be the one
        // whose sub-tab comes first, as each list carries its own tab's underline.
        store.panel_products = ListArea(section, "ProductList", 0, listHeight, active: true);
        store.panel_furniture = ListArea(section, "FurnitureList", 1, listHeight, active: false);

        var products = Catalogue.Products;
        for (int i = 0; i < products.Count; i++)
        {
            var p = products[i];
            // The same index is used in both lists, so a product's crate and shelf stand at the
            // same place when the player changes tabs. The licence level is shared too; only the
            // price, the kind and the unit text differ.
            EntryRow(store, store.panel_products, i, p.Type, p.ItemName, InteractableType.Crate, p.CratePrice, p.LicenseLevel,
                "Crate of " + ProductSpec.ItemsPerCrate);
            EntryRow(store, store.panel_furniture, i, p.Type, p.ItemName, InteractableType.Shelf, p.ShelfPrice,
                p.LicenseLevel, "Shelf, boxed");
        }

        // The bar belongs to the section and not to a list, so the total and BUY stay visible
        // whichever list is showing.
        var footer = UiKit.Panel(section, "CartBar", UiKit.Bottom, Vector2.Zero, new Vector2(ContentWidth, FooterHeight), UiStyle.AppRow, 0f);
        UiKit.Icon(footer, "CartIcon", IconShape.Cart, UiKit.Left, new Vector2(ListInset + 6, 0), 56f, UiStyle.Accent);
        UiKit.Label(footer, "CartCaption", "CART TOTAL", UiKit.Left, new Vector2(ListInset + 84, 22), new Vector2(300, 34),
            UiStyle.Small, TextAlignment.MiddleLeft, UiStyle.AppMuted, bold: true);
        // "$0" matches a cart with nothing in it; the label goes to the store handler, which needs
        // it to show a new total.
        store.text_addToCartAmt = UiKit.Label(footer, "CartTotal", "$0", UiKit.Left, new Vector2(ListInset + 84, -14),
            new Vector2(400, 56), 50f, TextAlignment.MiddleLeft, UiStyle.TextDark, bold: true);
        UiKit.Button(footer, BuyButtonName, "BUY", UiKit.Right, new Vector2(-ListInset, 0), new Vector2(300, 84), UiStyle.Good,
            UiStyle.Title, store.BuyItemsInCart);
    }

    /// <summary>
    /// One entry: picture, name, what a unit is and the licence it needs, the unit price, and either the
    /// amount with − and + (unlocked) or a lock chip (locked). The + lives only in the unlocked panel, so a
    /// locked entry cannot be added to the cart.
    /// </summary>
    private static void EntryRow(StoreHandler store, SceneObject list, int index, ItemType type, string name,
        InteractableType kind, float price, int licence, string unit)
    {
        // Fills the first column from top to bottom, then the next: index 10 is column 1, row 2,
        // at (690, -156). Sixteen entries fill the page; index 16 would land in a third column at
        // x = 1380, past the 1362 wide list.
        int column = index / RowsPerColumn, row = index % RowsPerColumn;
        var pos = new Vector2(column * (RowWidth + ColumnGap), -row * (RowHeight + RowGap));
        // The suffix keeps a product's two rows apart by name, and the buttons below extend the
        // same name, as in "PhoneEntryAdd" and "PhoneShelfEntryAdd".
        string entryName = type + (kind == InteractableType.Shelf ? ShelfEntrySuffix : CrateEntrySuffix);
        var entry = UiKit.Panel(list, entryName, UiKit.TopLeft, pos, new Vector2(RowWidth, RowHeight), UiStyle.AppRow, 12f);

        var tile = UiKit.DecorPanel(entry, "PictureTile", UiKit.Left, new Vector2(8, 0), new Vector2(54, 54), UiStyle.AppPictureTile, 10f);
        var picture = UiKit.Decor(tile, "Picture", UiKit.Center, Vector2.Zero, new Vector2(kind == InteractableType.Shelf ? 34 : 42,
            kind == InteractableType.Shelf ? 34 : 42), Color.White, ProductIcons.For(type));
        UiKit.Label(entry, "Name", name, UiKit.Left, new Vector2(74, 13), new Vector2(290, 34),
            UiStyle.Small + 2f, TextAlignment.MiddleLeft, UiStyle.TextDark, bold: true);
        // Zero or less means that no licence is needed; a level of 2 reads "licence 2".
        string needs = licence <= 0 ? "no licence" : "licence " + licence.ToString(CultureInfo.InvariantCulture);
        UiKit.Label(entry, "Details", unit + " · " + needs, UiKit.Left, new Vector2(74, -16), new Vector2(290, 28),
            20f, TextAlignment.MiddleLeft, UiStyle.AppMuted);
        // F0 shows whole dollars only, so 12.6 appears as "$13", while the StoreItem below keeps
        // the unrounded price.
        UiKit.Label(entry, "Price", "$" + price.ToString("F0", CultureInfo.InvariantCulture), UiKit.Right, new Vector2(-200, 0),
            new Vector2(110, 44), UiStyle.Body, TextAlignment.MiddleRight, UiStyle.TextDark, bold: true);

        // The amount with its buttons and the lock chip take the same place at the row's right
        // end, so only one of them should show at a time. Both are built here and handed to the
        // StoreItem.
        var unlocked = UiKit.Rect(entry, "Unlocked", UiKit.Right, new Vector2(-8, 0), new Vector2(180, 56));
        var minus = UiKit.IconButton(unlocked, entryName + RemoveSuffix, IconShape.Minus, UiKit.Left, Vector2.Zero, 52f, UiStyle.Neutral);
        var amount = UiKit.Label(unlocked, "Amount", "0", UiKit.Center, Vector2.Zero, new Vector2(70, 52),
            UiStyle.Body, TextAlignment.Center, UiStyle.TextDark, bold: true);
        var plus = UiKit.IconButton(unlocked, entryName + AddSuffix, IconShape.Plus, UiKit.Right, Vector2.Zero, 52f, UiStyle.Accent);

        var locked = UiKit.Panel(entry, "Locked", UiKit.Right, new Vector2(-8, 0), new Vector2(180, 52), UiStyle.AppLockChip, 26f);
        UiKit.Icon(locked, "LockIcon", IconShape.Lock, UiKit.Left, new Vector2(14, 0), 30f, UiStyle.AppLockText);
        UiKit.Label(locked, "LockText", "LICENCE " + licence.ToString(CultureInfo.InvariantCulture), UiKit.Right, new Vector2(-14, 0),
            new Vector2(124, 44), 22f, TextAlignment.MiddleRight, UiStyle.AppLockText, bold: true);

        // Ties the row's kind, product, price and licence level to the parts of the row that
        // display them. The cart calls below receive this object, so it must be the same one that
        // is attached to the entry.
        var item = new StoreItem
        {
            _interactableType = kind,
            _type = type,
            price = price,
            text_amount = amount,
            panel_locked = locked,
            panel_unlocked = unlocked,
            requireLicenseLevel = licence,
        };
        entry.AddComponent(item);
        // Each call of EntryRow has its own item, so these handlers keep hold of their own row and
        // not of the last one built.
        plus.OnClick += () => store.AddItemToCart(item);
        minus.OnClick += () => store.RemoveItemFromCart(item);
    }
}

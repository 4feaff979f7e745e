/*
 * Fills the store window's two Manage lists, licences and store expansions, from the Catalogue.
 * BuildManageLists adds one handler component per list, then for each catalogue entry has Entry
 * draw a row, puts an item component with the entry's terms on it and wires the buy button to the
 * handler. Needs and ProductsOfTier compose the row texts. The store window's panels must exist
 * before this runs.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Progression;

namespace GizmoCorner.Game.Scenes.Gameplay;

// The Manage section's two lists: one entry per licence and per store expansion on sale.
public static partial class ProgressionBuilder
{
    public const string LicenseEntryPrefix = "LicenseEntry";
    public const string LicenseBuyPrefix = "LicenseBuyButton";
    public const string SectionEntryPrefix = "SectionEntry";
    public const string SectionBuyPrefix = "SectionBuyButton";

    /// <summary>
    /// A row takes 166 in all, 150 plus the gap, so rows start at 0, -166, -332 and so on down the
    /// list.
    /// </summary>
    private const float EntryWidth = StoreWindowBuilder.ListWidth, EntryHeight = 150f, EntryGap = 16f;

    // The ordering app's light theme: UiStyle's App colours, as in the rest of the store window.

    private static void BuildManageLists(GameplayContext ctx)
    {
        var store = ctx.StoreHandler;
        // Stops the build at once with a clear message if the store window has not made its lists,
        // before any component is added.
        if (store.panel_licenses == null || store.panel_growth == null)
            throw new InvalidOperationException("The store window has no Manage lists to fill (panel_licenses, panel_growth).");
        // The handlers go on the Manage panel when there is one, otherwise on the store handler's
        // own object.
        var handlers = store.panel_manage ?? store.Object;
        var licenses = handlers.AddComponent<LicenseHandler>();
        var sections = handlers.AddComponent<StoreSectionHandler>();

        for (int i = 0; i < Catalogue.Licenses.Count; i++)
        {
            var spec = Catalogue.Licenses[i];
            // Object names use the level, not the list position, and the invariant culture keeps
            // them the same on every system language.
            string n = spec.LicenseLevel.ToString(CultureInfo.InvariantCulture);
            var row = Entry(store.panel_licenses, LicenseEntryPrefix + n, i, UiStyle.Accent, IconShape.Lock, spec.Title,
                "Unlocks " + ProductsOfTier(spec.LicenseLevel), Needs(spec.StoreLevel, null), spec.Cost, LicenseBuyPrefix + n,
                out var buy);
            // The item needs the button's object and the click needs the item, so the order is row
            // and button, then item, then click handler. The cost comes from the same spec as the
            // button's caption, so the two agree.
            var item = row.AddComponent(new LicenseItem
            {
                storeLevel = spec.StoreLevel,
                licenseLevel = spec.LicenseLevel,
                purchaseBtn = buy.Object,
                cost = spec.Cost,
            });
            // item is declared inside the loop, so each button's handler keeps its own licence.
            buy.OnClick += () => licenses.BuyProductLicense(item);
        }

        for (int i = 0; i < Catalogue.Sections.Count; i++)
        {
            var spec = Catalogue.Sections[i];
            string n = spec.SectionLevel.ToString(CultureInfo.InvariantCulture);
            // The width gained is this section's wall limit minus the previous one's, so section
            // levels start at 1 and MaxXBySection needs an entry for level 0. Limits of 6 and 10
            // would read as "4 m"; the "0" format rounds to whole metres.
            float metres = StoreLayout.MaxXBySection[spec.SectionLevel] - StoreLayout.MaxXBySection[spec.SectionLevel - 1];
            // A required level of 0 or less means no earlier section. Otherwise level 1 reads
            // Sections[0], which relies on the catalogue listing sections in level order from 1
            // without gaps.
            string? before = spec.RequiredSectionLevel > 0 ? Catalogue.Sections[spec.RequiredSectionLevel - 1].Title : null;
            var row = Entry(store.panel_growth, SectionEntryPrefix + n, i, UiStyle.Good, IconShape.Shop, spec.Title,
                "Moves the side wall " + metres.ToString("0", CultureInfo.InvariantCulture) +
                " m out: room for more shelves and more customers.",
                Needs(spec.RequiredStoreLevel, before), spec.Cost, SectionBuyPrefix + n,
                out var buy);
            var item = row.AddComponent(new StoreSectionItem
            {
                sectionLevel = spec.SectionLevel,
                requiredStoreLevel = spec.RequiredStoreLevel,
                requiredSectionLevel = spec.RequiredSectionLevel,
                purchaseBtn = buy.Object,
                cost = spec.Cost,
                _KEY = spec.Key,
            });
            buy.OnClick += () => sections.BuyStoreSection(item);
        }
    }

    /// <summary>
    /// A null section leaves out the second condition, as licences do; otherwise " and the " and
    /// the section's title follow the store level.
    /// </summary>
    private static string Needs(int shopLevel, string? section) =>
        "Needs " + ShopLevelManager.LevelPrefix + shopLevel.ToString(CultureInfo.InvariantCulture) +
        (section != null ? " and the " + section : "");

    /// <summary>
    /// Lists the products whose licence level equals this one exactly, in catalogue order; lower
    /// tiers are not repeated. No match gives an empty string.
    /// </summary>
    private static string ProductsOfTier(int licence)
    {
        var names = new StringBuilder();
        foreach (var p in Catalogue.Products)
        {
            if (p.LicenseLevel != licence) continue;
            // The separator goes in before each name but the first, so two products read "A, B"
            // with no trailing comma.
            if (names.Length > 0) names.Append(", ");
            names.Append(p.ItemName);
        }
        return names.ToString();
    }

    /// <summary>
    /// One entry: a picture, the name, what it gives, what it needs, and a buy button with the price. The owned
    /// chip lies under the button, so it shows exactly when the button has gone.
    /// </summary>
    private static SceneObject Entry(SceneObject list, string name, int index, Color tileColour, IconShape shape, string title,
        string details, string needs, int cost, string buyName, out Button buy)
    {
        var row = UiKit.DecorPanel(list, name, UiKit.TopLeft, new Vector2(0, -index * (EntryHeight + EntryGap)),
            new Vector2(EntryWidth, EntryHeight), UiStyle.AppRow, 16f);
        var tile = UiKit.DecorPanel(row, "PictureTile", UiKit.Left, new Vector2(18, 0), new Vector2(112, 112), tileColour, 20f);
        UiKit.Icon(tile, "Picture", shape, UiKit.Center, Vector2.Zero, 70f, Color.White);

        // The text column starts at 154, past the tile's 18 + 112 and a gap of 24, and ends at
        // 974. The list must be wide enough to keep that clear of the button, which starts 324
        // from the right edge.
        UiKit.Label(row, "Title", title, UiKit.TopLeft, new Vector2(154, -14), new Vector2(820, 46),
            UiStyle.Heading, TextAlignment.MiddleLeft, UiStyle.AppText, bold: true);
        UiKit.Label(row, "Details", details, UiKit.Left, new Vector2(154, -2), new Vector2(820, 40),
            UiStyle.Small, TextAlignment.MiddleLeft, UiStyle.AppMuted);
        var chip = UiKit.DecorPanel(row, "Needs", UiKit.BottomLeft, new Vector2(154, 12), new Vector2(560, 40), UiStyle.AppLockChip, 20f);
        UiKit.Label(chip, "Text", needs, UiKit.Left, new Vector2(18, 0), new Vector2(530, 36), 22f, TextAlignment.MiddleLeft,
            UiStyle.AppLockText, bold: true);

        // Anchor, offset and size match the buy button's below, and the chip is made first. Change
        // them together, or the chip will show around the button.
        var owned = UiKit.DecorPanel(row, "Owned", UiKit.Right, new Vector2(-24, 0), new Vector2(300, 90), UiStyle.AppOwnedChip, 24f);
        UiKit.Icon(owned, "Check", IconShape.Check, UiKit.Left, new Vector2(24, 0), 46f, UiStyle.AppOwnedText);
        UiKit.Label(owned, "Text", "OWNED", UiKit.Right, new Vector2(-30, 0), new Vector2(200, 70), UiStyle.Heading,
            TextAlignment.MiddleRight, UiStyle.AppOwnedText, bold: true);

        buy = UiKit.Button(row, buyName, "BUY  $" + cost.ToString(CultureInfo.InvariantCulture), UiKit.Right, new Vector2(-24, 0),
            new Vector2(300, 90), UiStyle.Good, UiStyle.Heading);
        return row;
    }
}

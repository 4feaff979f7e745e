/*
 * Builds the stock tab inside the existing store window and the shelf note on the HUD. Labels
 * start empty and rows are made once, in fixed numbers; their references go to a StockTab
 * component for the page and a ShelfWatch component for the note, and both hold the same products
 * list. Tab switching is wired here with click handlers. The store window, its bank panel and the
 * sidebar's three other tabs must exist before Build runs, because it finds them by parent link
 * and by name.
 */
using System.Numerics;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Books;
using GizmoCorner.Game.Presentation;

namespace GizmoCorner.Game.Scenes.Gameplay;

/// <summary>
/// Stock at a glance: a fourth tab on the store computer listing every placed shelf and the crates waiting
/// in the store, and the heads-up note when a shelf runs empty while the shop is open.
/// </summary>
public static class StockTabBuilder
{
    public const string StockTabName = "StockTab";
    public const string StockSectionName = "StockSection";
    public const string ShelfEmptyNoteName = "ShelfEmptyNote";
    /// <summary>
    /// Sets the loop count and the position of the line under the list. Rows step by 58, so the
    /// twelfth starts at -138 - 11 * 58 = -776 and ends at -830, and the line follows at -834.
    /// </summary>
    public const int ShelfRows = 12;
    /// <summary>
    /// Limited by the card's height of 738: the eleventh row starts at -50 - 10 * 60 = -650 and,
    /// being 56 high, ends at -706.
    /// </summary>
    public const int CrateRows = 11;

    /// <summary>
    /// Counts from zero. Section and SidebarTab both receive it, so the page and its button stay on
    /// the same index.
    /// </summary>
    private const int TabIndex = 3;

    public static void Build(GameplayContext ctx, List<BookProduct> products)
    {
        BuildNote(ctx, products);
        var store = ctx.StoreHandler;
        // The window is reached as the parent of the bank panel, so that panel must stay a direct
        // child of it. The ! marks only quiet the compiler: a null here still throws.
        var window = store.panel_bank!.Node.Parent!.Object;
        var sidebar = SceneLookup.Child(window, StoreWindowBuilder.SidebarName);

        var section = StoreWindowBuilder.Section(window, StockSectionName, TabIndex, active: false);
        BuildContent(section, products);

        // Opening takes two steps because ToggleSectionPanels has a flag for each of the three
        // older sections and none for this one: switch those off, then show this section.
        StoreWindowBuilder.SidebarTab(sidebar, StockTabName, "Stock", IconShape.Crate, TabIndex, () =>
        {
            store.ToggleSectionPanels(false, false, false);
            section.SetActive(true);
        });
        // The other tabs show their own section only; they also put this one away.
        foreach (var name in new[] { StoreWindowBuilder.StoreTabName, StoreWindowBuilder.ManageTabName, StoreWindowBuilder.BankTabName })
            SceneLookup.Child(sidebar, name).GetComponent<Button>()!.OnClick += () => section.SetActive(false);
    }

    private static void BuildContent(SceneObject section, List<BookProduct> products)
    {
        const float inset = BooksBuilder.Inset, shelvesWidth = 930f;
        // Gathers the references while the page is built and joins the section only at the end of
        // the method, once they are all set.
        var tab = new StockTab { products = products };
        UiKit.Label(section, "StockTitle", "Stock", UiKit.TopLeft, new Vector2(inset + 8, -20), new Vector2(300, 60),
            UiStyle.Title, TextAlignment.MiddleLeft, UiStyle.TextDark, bold: true);
        tab.text_summary = UiKit.Label(section, "StockSummary", "", UiKit.TopRight, new Vector2(-inset, -20), new Vector2(900, 60),
            UiStyle.Body - 2f, TextAlignment.MiddleRight, UiStyle.AppMuted);

        UiKit.Label(section, "ShelvesCaption", "SHELVES · items on it / holds · your price, cost and market price", UiKit.TopLeft,
            new Vector2(inset + 8, -96), new Vector2(shelvesWidth, 36), UiStyle.Small - 2f, TextAlignment.MiddleLeft, UiStyle.AppMuted, bold: true);
        for (int i = 0; i < ShelfRows; i++)
        {
            // A height of 54 in a step of 58 leaves a gap of 4 between rows.
            var row = UiKit.Panel(section, "ShelfRow" + i, UiKit.TopLeft, new Vector2(inset, -138 - i * 58), new Vector2(shelvesWidth, 54),
                Color.White, 10f);
            var r = new ShelfStockRow { row = row };
            r.mark = UiKit.Image(row, "Mark", UiKit.Left, Vector2.Zero, new Vector2(10, 54), UiStyle.Good, rounded: 5f);
            r.name = UiKit.Label(row, "Name", "", UiKit.TopLeft, new Vector2(24, -2), new Vector2(540, 30), UiStyle.Small, TextAlignment.MiddleLeft,
                UiStyle.TextDark, bold: true);
            r.price = UiKit.Label(row, "Price", "", UiKit.BottomLeft, new Vector2(24, 2), new Vector2(560, 24), 20f, TextAlignment.MiddleLeft,
                UiStyle.AppMuted);
            // The columns fit closely across 930: the price label ends at 584, the bar runs from
            // 590 to 740, the item count from 748 to 838, and the status from 838 to 918. Widening
            // one means moving its neighbours.
            r.fill = UiKit.Bar(row, "Fill", UiKit.Left, new Vector2(590, 0), new Vector2(150, 16), UiStyle.Good);
            r.items = UiKit.Label(row, "Items", "", UiKit.Left, new Vector2(748, 0), new Vector2(90, 40), UiStyle.Small, TextAlignment.MiddleRight,
                UiStyle.TextDark, bold: true);
            r.status = UiKit.Label(row, "Status", "", UiKit.Right, new Vector2(-12, 0), new Vector2(80, 40), UiStyle.Small - 2f,
                TextAlignment.MiddleRight, UiStyle.Good, bold: true);
            tab.shelfRows.Add(r);
        }
        tab.text_shelvesMore = UiKit.Label(section, "ShelvesMore", "", UiKit.TopLeft, new Vector2(inset + 8, -138 - ShelfRows * 58),
            new Vector2(shelvesWidth, 30), UiStyle.Small - 2f, TextAlignment.MiddleLeft, UiStyle.AppMuted);

        // The card takes the width left over after the shelf list, a gap of 20 and an inset on
        // either side, so widening the shelves narrows it.
        float cratesX = inset + shelvesWidth + 20f, cratesWidth = BooksBuilder.ContentWidth - cratesX - inset;
        var crates = UiKit.Panel(section, "CratesCard", UiKit.TopLeft, new Vector2(cratesX, -96), new Vector2(cratesWidth, 738), Color.White, 12f);
        UiKit.Label(crates, "CratesCaption", "CRATES WAITING · unopened items", UiKit.TopLeft, new Vector2(18, -8), new Vector2(cratesWidth - 36, 36),
            UiStyle.Small - 2f, TextAlignment.MiddleLeft, UiStyle.AppMuted, bold: true);
        for (int i = 0; i < CrateRows; i++)
        {
            var row = UiKit.Rect(crates, "CrateRow" + i, UiKit.TopLeft, new Vector2(12, -50 - i * 60), new Vector2(cratesWidth - 24, 56));
            var r = new CrateStockRow { row = row };
            UiKit.Icon(row, "CrateIcon", IconShape.Crate, UiKit.Left, new Vector2(4, 0), 34f, UiStyle.AppLockText);
            // The text starts at 48, past the icon, which ends at 38. With a width of cratesWidth
            // - 80 it stops 8 short of the row's right edge.
            r.name = UiKit.Label(row, "Name", "", UiKit.TopLeft, new Vector2(48, -2), new Vector2(cratesWidth - 80, 28), UiStyle.Small,
                TextAlignment.MiddleLeft, UiStyle.TextDark, bold: true);
            r.count = UiKit.Label(row, "Count", "", UiKit.BottomLeft, new Vector2(48, 2), new Vector2(cratesWidth - 80, 24), 20f,
                TextAlignment.MiddleLeft, UiStyle.AppMuted);
            tab.crateRows.Add(r);
        }
        // Shares the space of the first crate row, so the two are meant to be seen in turn.
        tab.text_noCrates = UiKit.Label(crates, "NoCrates", "No crates waiting. Order on the Store tab.", UiKit.TopLeft, new Vector2(18, -56),
            new Vector2(cratesWidth - 36, 40), UiStyle.Small - 2f, TextAlignment.MiddleLeft, UiStyle.AppMuted);
        section.AddComponent(tab);
    }

    private static void BuildNote(GameplayContext ctx, List<BookProduct> products)
    {
        // The with expression copies the colour and changes only its alpha, leaving UiStyle.Bad as
        // it was.
        var note = UiKit.DecorPanel(ctx.HudLayer, ShelfEmptyNoteName, UiKit.Top, new Vector2(0, -220), new Vector2(560, 68),
            UiStyle.Bad with { A = 0.92f }, 34f, active: false);
        UiKit.Icon(note, "Icon", IconShape.Crate, UiKit.Left, new Vector2(20, 0), 40f, Color.White);
        var text = UiKit.Label(note, "Text", "", UiKit.Left, new Vector2(72, 0), new Vector2(470, 56), UiStyle.Body,
            TextAlignment.MiddleLeft, UiStyle.Text, bold: true);
        note.AddComponent(new AutoClose { closeTime = 4f });
        // The watcher sits on Systems, apart from the note, which starts inactive and carries only
        // its own AutoClose.
        ctx.Systems.AddComponent(new ShelfWatch { panel_note = note, text_note = text, products = products });
    }
}

/*
 * Checks the item, crate and shelf templates of each catalogue product against its own dimensions.
 * Products supplies one test case per product, and the single theory builds the three templates
 * and tests them in turn. The geometry checks work in the local space of each template, so nothing
 * has to be placed in a scene or simulated. A change to a product's size or to the template
 * measures can therefore fail here for one product alone.
 */
using System.Numerics;
using GizmoCorner.Engine.Animation;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Customers;
using GizmoCorner.Game.Scenes;
using GizmoCorner.Game.Scenes.Templates;
using GizmoCorner.Game.Stock;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Stock;

/// <summary>What the rules expect of each product's templates, for every product of the catalogue.</summary>
public class StockTemplateTests : GameTest
{
    /// <summary>
    /// Cases come straight from the catalogue, so a product added there is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<ItemType> Products()
    {
        var data = new TheoryData<ItemType>();
        foreach (var p in Catalogue.Products) data.Add(p.Type);
        return data;
    }

    [Theory]
    [MemberData(nameof(Products))]
    public void Each_product_has_an_item_a_crate_that_holds_12_and_a_shelf_with_its_parts(ItemType type)
    {
        var product = Catalogue.Get(type);
        var item = ItemTemplate.Build(product);
        var itemComponent = item.GetComponent<Item>()!;
        Assert.Equal((product.ItemId, product.ItemName, "Item"), (itemComponent.itemID, itemComponent.itemName, item.Tag));
        Assert.NotNull(item.GetComponent<BoxCollider>());

        // The crate: 12 places, every item inside the walls and under the flaps, lid closed at first.
        var crateObj = StockFixture.CrateTemplate(type);
        var crate = crateObj.GetComponent<CrateInteractable>()!;
        Assert.Equal((InteractableType.Crate, type, 12), (crate._interactableType, crate._itemType, crate.totalItemsToSpawn));
        Assert.Equal(12, crate.spawnPoints.Count);
        Assert.Equal("Close", crate._animation!.CurrentClip);
        Assert.NotNull(crate._animation.GetClip("Open"));
        Assert.Equal(("Interactable", GameplayContext.InteractableLayer), (crateObj.Tag, crateObj.Layer));
        Assert.NotNull(crateObj.GetComponent<Rigidbody>());
        var walls = crateObj.GetComponent<BoxCollider>()!;
        // Y stays 0 because only the sideways extent is halved; the height check below adds the
        // full height to the cell's Y, treating the position as the item's base.
        var half = new Vector3(product.Look.Width, 0f, product.Look.Depth) / 2f;
        foreach (var p in crate.spawnPoints)
        {
            var c = p.LocalPosition;
            // Both edges must lie within the walls, not just the centre: an item 0.2 wide in walls
            // 1 wide needs its centre between -0.4 and 0.4.
            Assert.InRange(c.X - half.X, -walls.Size.X / 2f, walls.Size.X / 2f);
            Assert.InRange(c.X + half.X, -walls.Size.X / 2f, walls.Size.X / 2f);
            Assert.InRange(c.Z - half.Z, -walls.Size.Z / 2f, walls.Size.Z / 2f);
            Assert.InRange(c.Z + half.Z, -walls.Size.Z / 2f, walls.Size.Z / 2f);
            Assert.InRange(c.Y + product.Look.Height, 0f, walls.Size.Y);
        }
        var cells = crate.spawnPoints.Select(p => p.LocalPosition).ToList();
        for (int i = 0; i < cells.Count; i++)
        for (int j = i + 1; j < cells.Count; j++)
        {
            // Two equal boxes are clear of each other when their centres are at least one item
            // size apart on any one axis. The tolerance lets neighbours touch exactly despite
            // float rounding. Twelve cells make 66 pairs.
            var d = Vector3.Abs(cells[i] - cells[j]);
            const float e = 1e-4f;
            Assert.True(d.X >= product.Look.Width - e || d.Z >= product.Look.Depth - e || d.Y >= product.Look.Height - e, "items overlap");
        }

        // The shelf: its parts, each slot's item between the side panels and below the next board.
        var shelfObj = StockFixture.ShelfTemplate(type);
        var shelf = shelfObj.GetComponent<ShelfInteractable>()!;
        Assert.Equal(("Shelf", InteractableType.Shelf, type), (shelfObj.Tag, shelf._interactableType, shelf._itemType));
        Assert.True(shelf._stackPoints.Count >= 8);
        Assert.NotNull(shelfObj.Node.FindDeep(ShelfTemplate.PriceTagMountName));
        // As many standing points as the spawner lets customers in per shelf: fewer, and some would find no room.
        Assert.Equal(CustomerSpawner.CustomersPerShelf, shelfObj.GetComponentsInChildren<CustomerPoint>(includeInactive: true).Count);
        Assert.Same(shelf, shelf.interactionArea!.GetComponent<CustomerInteractionArea>()!._shelf);
        Assert.True(shelf.interactionArea.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.False(shelf.shelfPreview!.ActiveSelf);
        Assert.NotNull(shelf.shelfPreview.GetComponent<PreviewObjectValidChecker>());
        Assert.NotSame(shelf._root, shelfObj);
        // The subtraction relies on BoardHeights listing the higher board first; the other way
        // round, the gap would be negative and the check would fail.
        float gap = ShelfTemplate.BoardHeights[0] - ShelfTemplate.BoardHeights[1] - 0.03f;
        Assert.True(product.Look.Height + 0.05f < gap, "items fit between boards");
        // The item's outer edge is its centre offset plus half its width, and it must stop more
        // than 0.05 short of the shelf's half width on either side.
        foreach (var p in shelf._stackPoints)
            Assert.True(MathF.Abs(p.Node.LocalPosition.X) + product.Look.Width / 2f < ShelfTemplate.Width / 2f - 0.05f);
    }
}

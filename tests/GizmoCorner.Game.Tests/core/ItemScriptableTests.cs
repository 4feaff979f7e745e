/*
 * Saves a product to the shelf price file and loads it back, checking that the text and number
 * fields survive while the sprite does not.
 */
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Storage;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Core;

public class ItemScriptableTests : GameTest
{
    [Fact]
    public void A_product_saved_to_the_prices_file_loads_back_without_its_picture()
    {
        var asset = new ItemScriptable
        {
            itemID = "Phone", sprite_item = new Sprite("phone", Color.White, IconShape.Phone), ItemName = "Phone",
            itemCost = 45f, itemPrice = 59.99f, marketPrice = 62f, itemProfit = 14.99f, sliderMinValue = 1f, sliderMaxValue = 120f,
        };
        string path = FilePathContainer.GetSavePathForShelfPrices();
        SaveFiles.Save(asset.itemID, asset, path);
        // Without this, Load could be answered from memory and the test would not prove that the
        // values reached the file.
        SaveFiles.Current.ClearCache();

        var loaded = SaveFiles.Load<ItemScriptable>("Phone", path);

        // The sprite was set before saving, so null here means it was left out of the round trip.
        Assert.Null(loaded.sprite_item);
        Assert.Equal(("Phone", "Phone", 45f, 59.99f, 62f, 14.99f, 1f, 120f),
            (loaded.itemID, loaded.ItemName, loaded.itemCost, loaded.itemPrice, loaded.marketPrice, loaded.itemProfit, loaded.sliderMinValue, loaded.sliderMaxValue));
    }
}

/*
 * Buys licences through LicenseHandler in a small scene built in code and checks what changes.
 * Build sets up the DataHandler, the handler and three entries; the buying tests then set the shop
 * level and cash, step a frame and call BuyProductLicense. The state under test is static
 * (DataHandler._shopLevel, DataHandler.licenseLevel, PrefKeys.Cash), so each test sets the values
 * it relies on before it asserts. Results are read from those statics, from the entries' buttons
 * and, in one test, from the save file.
 */
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Storage;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Progression;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Progression;

public class LicenseTests : GameTest
{
    private sealed class Window
    {
        public LicenseHandler Handler = null!;
        public readonly List<LicenseItem> Items = new();
        public LicenseItem this[int i] => Items[i];
        public bool ButtonShown(int i) => Items[i].purchaseBtn!.ActiveSelf;
    }

    /// <summary>Licence entries of levels 1..3, needing shop levels 2, 4, 6, under a handler.</summary>
    private static Window Build(Scene scene, int cost = 1000)
    {
        scene.Create("DataHandler").AddComponent<DataHandler>();
        var list = scene.Create("LicenseList");
        var w = new Window { Handler = list.AddComponent<LicenseHandler>() };
        // With the default cost the entries come out as licence 1 at shop level 2 for 1000,
        // licence 2 at level 4 for 2000, and licence 3 at level 6 for 3000. Items[i] therefore
        // holds licence i + 1.
        for (int level = 1; level <= 3; level++)
        {
            var row = new SceneObject("License" + level, list.Node);
            var button = new SceneObject("Buy", row.Node);
            w.Items.Add(row.AddComponent(new LicenseItem
            {
                storeLevel = level * 2, licenseLevel = level, purchaseBtn = button, cost = cost * level,
            }));
        }
        return w;
    }

    private static void SetShopLevel(int level) => DataHandler._shopLevel = new ShopLevel(level, 20f, 0, 20, 0);

    [Fact]
    public void A_licence_above_the_shop_level_is_refused_whatever_the_cash_and_bought_after_the_level_up()
    {
        var w = Build(NewScene());
        // Level 1 is one short of the 2 that the first entry needs, while the cash is a hundred
        // times its cost, so only the shop level can cause the refusal.
        SetShopLevel(1);
        Host.StepFrames(1);
        PrefKeys.Cash = 100000f;
        int cashUpdates = 0, clicks = 0;
        UIManager.a_OnUpdateCashOnScreen += () => cashUpdates++;
        AudioManager.a_OnPlayButtonClick += () => clicks++;

        w.Handler.BuyProductLicense(w[0]);
        Assert.Equal((100000f, 0, true), (PrefKeys.Cash, DataHandler.licenseLevel, w.ButtonShown(0)));
        Assert.Equal((0, 0), (cashUpdates, clicks));

        DataHandler._shopLevel!.shopLevel = 2; // the level manager writes it at the level-up
        // The second try differs from the first in the shop level alone: 100000 - 1000 leaves
        // 99000, and the cash event and the click are raised once each.
        w.Handler.BuyProductLicense(w[0]);
        Assert.Equal(99000f, PrefKeys.Cash);
        Assert.Equal(1, DataHandler.licenseLevel);
        Assert.False(w.ButtonShown(0));
        Assert.Equal((1, 1), (cashUpdates, clicks));
        // Saved at once: a quit now keeps it.
        Assert.Equal(1, SaveFiles.Load(DataHandler._licenseLevelKey, FilePathContainer.GetSavePathForLicenseLevel(), 0));
    }

    [Theory]
    [InlineData(1000f, true)]
    [InlineData(999.99f, false)]
    public void Cash_equal_to_the_cost_is_enough(float cash, bool buys)
    {
        var w = Build(NewScene());
        // Shop level 2 exactly meets the first entry's need, so cash decides: 1000 against 1000
        // buys and leaves 0, and 999.99 is refused untouched.
        SetShopLevel(2);
        Host.StepFrames(1);
        PrefKeys.Cash = cash;
        w.Handler.BuyProductLicense(w[0]);
        Assert.Equal(buys ? 0f : cash, PrefKeys.Cash);
        Assert.Equal(buys ? 1 : 0, DataHandler.licenseLevel);
        Assert.Equal(!buys, w.ButtonShown(0));
    }

    [Fact]
    public void An_entry_shown_before_the_shop_level_record_exists_reads_level_one()
    {
        DataHandler.licenseLevel = 1;
        var scene = NewScene();
        var row = scene.Create("Entry");
        // Both entries carry the licence level already owned and differ only in the shop level
        // needed. With no record the level reads 1, which meets the first entry's 1 but not the
        // other's 2, so the second keeps its button.
        var first = row.AddComponent(new LicenseItem { storeLevel = 1, licenseLevel = 1, purchaseBtn = new SceneObject("Buy1", row.Node) });
        var later = row.AddComponent(new LicenseItem { storeLevel = 2, licenseLevel = 1, purchaseBtn = new SceneObject("Buy2", row.Node) });
        Assert.Null(DataHandler._shopLevel);

        Host.StepFrames(1);
        Assert.False(first.purchaseBtn!.ActiveSelf);
        Assert.True(later.purchaseBtn!.ActiveSelf);
        Assert.Equal(1, ShopLevelManager.CurrentShopLevel);
    }

    [Fact]
    public void Owned_licences_start_without_a_button_and_a_higher_one_bought_retires_the_lower_ones()
    {
        SetShopLevel(6);
        DataHandler.licenseLevel = 1;
        var w = Build(NewScene());
        Host.StepFrames(1);
        Assert.Equal((false, true, true), (w.ButtonShown(0), w.ButtonShown(1), w.ButtonShown(2)));

        // This is exactly the price of licence 3 (1000 * 3). Licence 2 is skipped: the owned level
        // goes from 1 straight to 3, and the button of the skipped entry must go too.
        PrefKeys.Cash = 3000f;
        w.Handler.BuyProductLicense(w[2]);
        Assert.Equal(3, DataHandler.licenseLevel);
        // Buying licence 2 now would only lower the level again: its button has gone.
        Assert.False(w.ButtonShown(1));
    }
}

/*
 * Checks how ShopLevelManager turns checkouts into levels: the target starts at 20 and grows by a
 * fixed step, a level-up opens the reward panel, and the last level stays maxed. Build wires a
 * manager beside a data handler, Restore steps past the wait in which the saved record is read,
 * and the tests then raise checkouts and compare labels, bar and stored record. Saving is covered
 * by running separate hosts on one folder through Session.
 */
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Progression;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Progression;

public class LevelTests : GameTest
{
    /// <summary>A level manager wired to its labels, bar and panels as the scene wires them, beside a data handler.</summary>
    internal sealed class Shop
    {
        public ShopLevelManager Levels = null!;
        public SceneObject LevelUp = null!, NewLicense = null!, NewExpansion = null!, NoRewards = null!, SaleTarget = null!;
        public Label HudLevel => Levels.text_shopLvl!;
        public Label PanelLevel => Levels.text_levelUpShopLevel!;
        public Slider Bar => Levels._shopLvlSlider!;
        public string Target => Levels.text_saleTarget!.Text;

        /// <summary>
        /// Raises all checkouts within one frame, so a level-up in the middle of a batch has to
        /// carry the remainder over: 25 from a new shop gives level 2 with 5 dealt.
        /// </summary>
        public void Checkouts(int n)
        {
            for (int i = 0; i < n; i++) ShopLevelManager.a_OnUpdateShopLevel?.Invoke();
        }
    }

    /// <summary>
    /// Without a levels argument, each level brings a licence. The panels start inactive so that an
    /// open one proves the manager's work, and the data handler is created ahead of the manager
    /// that uses it.
    /// </summary>
    internal static Shop Build(Scene scene, int maxLevel = 10, int step = 10, LevelUp[]? levels = null)
    {
        scene.Create("DataHandler").AddComponent<DataHandler>();
        var root = scene.Create("Levels");
        SceneObject Panel(string name)
        {
            var o = new SceneObject(name, root.Node);
            o.SetActive(false);
            return o;
        }
        Label Text(string name) => new SceneObject(name, root.Node).AddComponent<Label>();

        var s = new Shop
        {
            LevelUp = Panel("LevelUp"), NewLicense = Panel("NewLicense"), NewExpansion = Panel("NewExpansion"),
            NoRewards = Panel("NoRewards"), SaleTarget = Panel("SaleTarget"),
        };
        s.Levels = root.AddComponent(new ShopLevelManager
        {
            text_shopLvl = Text("Level"),
            _shopLvlSlider = new SceneObject("Bar", root.Node).AddComponent<Slider>(),
            panel_levelUp = s.LevelUp,
            text_levelUpShopLevel = Text("LevelUpLevel"),
            _levels = levels ?? Rewards(maxLevel, _ => new LevelUp { haveRewards = true, haveNewLicense = true }),
            panel_newLicense = s.NewLicense,
            panel_newExpansion = s.NewExpansion,
            panel_noRewards = s.NoRewards,
            panel_saleTarget = s.SaleTarget,
            text_saleTarget = Text("SaleTargetText"),
            customerIncrementValue = step,
            maxShopLevel = maxLevel,
        });
        return s;
    }

    /// <summary>
    /// The callback receives the level number, counted from 1, while the array counts from 0, so
    /// the entry for level 2 is at index 1.
    /// </summary>
    internal static LevelUp[] Rewards(int count, Func<int, LevelUp> entry)
    {
        var levels = new LevelUp[count];
        for (int i = 0; i < count; i++) levels[i] = entry(i + 1);
        return levels;
    }

    /// <summary>Past the one-second wait in which the manager reads the saved record.</summary>
    private void Restore() => Host.Step(1.1f);

    [Fact]
    public void A_new_shop_levels_up_at_the_twentieth_checkout_and_each_target_grows_by_the_step()
    {
        var s = Build(NewScene());
        Restore();
        Assert.Equal("SHOP LVL 1", s.HudLevel.Text);
        Assert.Equal((0f, 20f), (s.Bar.Value, s.Bar.MaxValue));
        Assert.Equal(1, DataHandler._shopLevel!.shopLevel);

        s.Checkouts(19);
        // The bar's value is read only after this pause, while labels, target and panels are
        // checked right after the checkout.
        Host.Step(0.4f);
        Assert.Equal(19f, s.Bar.Value);
        Assert.False(s.LevelUp.ActiveSelf);
        Assert.Equal("19 / 20", s.Target);

        s.Checkouts(1);
        Assert.True(s.LevelUp.ActiveSelf);
        Assert.Equal("SHOP LVL 2", s.HudLevel.Text);
        Assert.Equal(s.HudLevel.Text, s.PanelLevel.Text);
        Assert.Equal(2, DataHandler._shopLevel!.shopLevel); // licences see the new level at once
        Assert.Equal("0 / 30", s.Target);
        Assert.Equal(30f, s.Bar.MaxValue);
        Host.Step(0.4f);
        Assert.Equal(0f, s.Bar.Value);
        // This figure counts the day's checkouts and is not reset by the level-up, unlike the 0 in
        // "0 / 30".
        Assert.Equal(20, PrefKeys.CheckoutsPerformed);

        s.Levels.KeepPlayingBtnClick();
        // One short of the new target of 30 must not level up. The next checkout does, and the
        // target becomes 30 + 10 = 40.
        s.Checkouts(29);
        Assert.Equal(2, s.Levels.shopLevel);
        s.Checkouts(1);
        Assert.Equal(("SHOP LVL 3", 40), (s.HudLevel.Text, s.Levels.customersToDeal));
    }

    [Fact]
    public void With_two_levels_the_first_level_up_is_already_the_last_and_stays_maxed()
    {
        var s = Build(NewScene(), maxLevel: 2);
        Restore();
        s.Checkouts(20);
        Assert.Equal("SHOP LVL MAX", s.HudLevel.Text);
        Assert.Equal("SHOP LVL MAX", s.PanelLevel.Text);
        Assert.Equal(1, PrefKeys.IsShopMax);
        // A maxed shop shows a full bar, 1 of 1, instead of a count toward a further target.
        Assert.Equal((1f, 1f), (s.Bar.Value, s.Bar.MaxValue));

        s.Levels.KeepPlayingBtnClick();
        // Fifty more would have passed a target of 30, yet level, bar and panel stay as they are.
        // The checkouts still count toward the day: 20 + 50 = 70.
        s.Checkouts(50);
        Host.Step(0.4f);
        Assert.False(s.LevelUp.ActiveSelf); // nothing left to complete
        Assert.Equal((2, 1f), (s.Levels.shopLevel, s.Bar.Value));
        Assert.Equal(70, PrefKeys.CheckoutsPerformed);
    }

    /// <summary>
    /// The first three flags describe the reward entry and the last three the panels expected. The
    /// final row shows that haveRewards rules over the other two: with it false, a licence and an
    /// expansion in the entry are ignored and the no-rewards panel appears.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, true, false, false)]
    [InlineData(true, false, true, false, true, false)]
    [InlineData(true, true, true, true, true, false)]
    [InlineData(true, false, false, false, false, false)]
    [InlineData(false, true, true, false, false, true)]
    public void The_level_up_panel_shows_the_rewards_of_the_new_level(bool rewards, bool licence, bool expansion,
        bool showsLicence, bool showsExpansion, bool showsNothingNew)
    {
        var levels = Rewards(3, _ => new LevelUp());
        // Only the entry for level 2, reached by the 20 checkouts, is filled in. The neighbours
        // have no rewards, so reading the wrong index would open the no-rewards panel and fail
        // every row that has rewards.
        levels[1] = new LevelUp { haveRewards = rewards, haveNewLicense = licence, haveNewExpansion = expansion };
        var s = Build(NewScene(), maxLevel: 3, levels: levels);
        Restore();
        int clicks = 0;
        AudioManager.a_OnPlayButtonClick += () => clicks++;

        s.Checkouts(20);
        Assert.True(s.LevelUp.ActiveSelf);
        Assert.Equal((showsLicence, showsExpansion, showsNothingNew),
            (s.NewLicense.ActiveSelf, s.NewExpansion.ActiveSelf, s.NoRewards.ActiveSelf));

        s.Levels.KeepPlayingBtnClick();
        Assert.False(s.LevelUp.ActiveSelf || s.NewLicense.ActiveSelf || s.NewExpansion.ActiveSelf || s.NoRewards.ActiveSelf);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_sale_target_shows_only_at_level_one_and_goes_at_the_level_up()
    {
        var s = Build(NewScene());
        Restore();
        s.Checkouts(3); // served during the tutorial: they count all the same
        Assert.False(s.SaleTarget.ActiveSelf);

        ShopLevelManager.a_OnAssignSaleTarget?.Invoke();
        Assert.True(s.SaleTarget.ActiveSelf);
        Assert.Equal("3 / 20", s.Target);

        // 3 + 17 reaches 20, so the level-up itself hides the target. Asking for it again at level
        // 2 has no effect.
        s.Checkouts(17);
        Assert.False(s.SaleTarget.ActiveSelf);
        ShopLevelManager.a_OnAssignSaleTarget?.Invoke();
        Assert.False(s.SaleTarget.ActiveSelf);
    }

    [Fact]
    public void Checkouts_and_a_tutorial_end_in_the_first_second_wait_for_the_record_instead_of_being_lost()
    {
        var s = Build(NewScene());
        // Two frames are far less than the one-second wait, so the checkouts and the tutorial's
        // end arrive before the record is read.
        Host.StepFrames(2);
        s.Checkouts(2);
        PrefKeys.IsTutorialComplete = 1;
        ShopLevelManager.a_OnAssignSaleTarget?.Invoke();
        Assert.False(s.SaleTarget.ActiveSelf);

        // Once the record is in, both held-back events are applied: the two checkouts are counted
        // and the target panel, refused a moment ago, opens by itself.
        Restore();
        Assert.Equal(2, s.Levels.customersDealt);
        Assert.True(s.SaleTarget.ActiveSelf);
        Assert.Equal("2 / 20", s.Target);
    }

    [Fact]
    public void A_restart_keeps_level_customers_and_target_and_a_quick_quit_does_not_overwrite_them()
    {
        Host.Dispose();
        string folder = Path.Combine(Path.GetTempPath(), "gizmo-level-" + Guid.NewGuid().ToString("N"));
        try
        {
            Session(folder, (host, s) =>
            {
                host.Step(1.1f);
                s.Checkouts(25); // level 2, 5 of 30
            });
            // This session ends before the record is read. If quitting wrote the manager's
            // starting values, the next session would find level 1 instead of 2.
            Session(folder, (host, _) => host.StepFrames(10));
            Session(folder, (host, s) =>
            {
                host.Step(1.1f);
                Assert.Equal((2, 5, 30), (s.Levels.shopLevel, s.Levels.customersDealt, s.Levels.customersToDeal));
                Assert.Equal("SHOP LVL 2", s.HudLevel.Text);
                Assert.Equal((5f, 30f), (s.Bar.Value, s.Bar.MaxValue));
                // The scene's level-1 target is not used again once a record exists.
                s.Levels.totalCustomersToDeal = 99;
                s.Checkouts(25);
                Assert.Equal(3, s.Levels.shopLevel);
            });
            Session(folder, (host, s) =>
            {
                host.Step(1.1f);
                // The 25 checkouts used up the target of 30 exactly, so nothing is left over, and
                // the next target is 30 + 10.
                Assert.Equal((3, 0, 40), (s.Levels.shopLevel, s.Levels.customersDealt, s.Levels.customersToDeal));
            });
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_record_that_cannot_mean_anything_reads_as_level_one_of_a_sound_target()
    {
        // The record is written before the manager exists, so it is what the restore finds. The
        // level is raised to 1, the customers to 0 and the target to 1; with a target of 1, a
        // single checkout is enough for level 2.
        DataHandler.SaveStoreLevelToJSON(new ShopLevel(-3, 0f, -4, 0, -4));
        var s = Build(NewScene());
        Restore();
        Assert.Equal((1, 0, 1), (s.Levels.shopLevel, s.Levels.customersDealt, s.Levels.customersToDeal));
        s.Checkouts(1);
        Assert.Equal(2, s.Levels.shopLevel);
    }

    private static void Session(string folder, Action<HeadlessHost, Shop> play)
    {
        // Clearing the statics first makes the folder the only link between sessions, and the host
        // is disposed as soon as play returns, which stands for quitting the game.
        GameStatics.ResetForNewRun();
        using var host = new HeadlessHost(dataFolder: folder);
        var s = Build(host.NewScene());
        play(host, s);
    }
}

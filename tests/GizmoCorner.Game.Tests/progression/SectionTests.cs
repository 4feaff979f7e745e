/*
 * Tests the shop's floor expansions, first on a minimal store of three floor objects and two
 * purchasable entries, then in the real gameplay scene. Build makes the minimal store, and buying
 * goes through StoreSectionHandler.BuyStoreSection, which raises DataHandler.sectionLevel and
 * leads StoreSectionManager to show another floor. Session runs a store on a given save folder, so
 * two calls on one folder act as a quit and a restart. Shop level, section level and cash are
 * static, so they are set at the points where a test needs them.
 */
using System.Numerics;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Navigation;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Storage;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Progression;
using GizmoCorner.Game.Scenes;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Progression;

public class SectionTests : GameTest
{
    private sealed class Store
    {
        public StoreSectionManager Manager = null!;
        public StoreSectionHandler Handler = null!;
        public SceneObject[] Floors = null!;
        public StoreSectionItem First = null!, Second = null!;

        /// <summary>
        /// Returns the index of the active floor, or -1 when none is. A second active floor fails
        /// the assertion inside the loop, so a returned index also proves that the floors do not
        /// overlap.
        /// </summary>
        public int ShownFloor()
        {
            int shown = -1;
            for (int i = 0; i < Floors.Length; i++)
                if (Floors[i].ActiveSelf) { Assert.Equal(-1, shown); shown = i; }
            return shown;
        }
    }

    /// <summary>Three floor versions, the first shown as authored, and the two expansions that lead to the others.</summary>
    private static Store Build(Scene scene, int totalSections = 3)
    {
        scene.Create("DataHandler").AddComponent<DataHandler>();
        var s = new Store { Floors = new SceneObject[3] };
        for (int i = 0; i < 3; i++)
        {
            s.Floors[i] = scene.Create("Floor" + i);
            s.Floors[i].SetActive(i == 0);
        }
        s.Manager = scene.Create("Sections").AddComponent(new StoreSectionManager { sections = s.Floors, totalSections = totalSections });
        var list = scene.Create("GrowthList");
        s.Handler = list.AddComponent<StoreSectionHandler>();
        // The cost is 3000 times the level. The first expansion needs shop level 3 and section 0
        // and costs 3000; the second needs shop level 5 and section 1 and costs 6000.
        StoreSectionItem Item(int level, int shop, int section, string key)
        {
            var row = new SceneObject("Section" + level, list.Node);
            return row.AddComponent(new StoreSectionItem
            {
                sectionLevel = level, requiredStoreLevel = shop, requiredSectionLevel = section,
                purchaseBtn = new SceneObject("Buy", row.Node), cost = 3000 * level, _KEY = key,
            });
        }
        s.First = Item(1, 3, 0, "SECTION_A");
        s.Second = Item(2, 5, 1, "SECTION_B");
        return s;
    }

    [Fact]
    public void The_first_expansion_swaps_the_floor_and_the_swap_survives_a_restart()
    {
        // Session opens its own hosts on a chosen folder, so the fixture's host is closed first.
        Host.Dispose();
        string folder = Path.Combine(Path.GetTempPath(), "gizmo-section-" + Guid.NewGuid().ToString("N"));
        try
        {
            Session(folder, (host, s) =>
            {
                host.StepFrames(1);
                Assert.Equal(0, s.ShownFloor());
                // Shop level 3 and cash 3000 are exactly what the first expansion asks for, so
                // this also shows that meeting the limits is enough and leaves 0.
                DataHandler._shopLevel = new ShopLevel(3, 20f, 0, 20, 0);
                PrefKeys.Cash = 3000f;
                int raised = 0;
                StoreSectionManager.a_OnUpdateSectionLevel += () => raised++;

                s.Handler.BuyStoreSection(s.First);
                Assert.Equal((1, 1, 0f), (DataHandler.sectionLevel, raised, PrefKeys.Cash));
                Assert.Equal(1, Prefs.GetInt("SECTION_A"));
                Assert.False(s.First.purchaseBtn!.ActiveSelf);
                Assert.Equal(1, s.ShownFloor());
                // The test put this record straight into the static field, so it also writes it
                // out by hand for the next session.
                DataHandler.SaveStoreLevelToJSON(DataHandler._shopLevel);
            });
            Session(folder, (host, s) =>
            {
                // Build shows floor 0 again and Session has cleared the statics, so floor 1 can
                // only come from what the first session saved.
                host.StepFrames(1);
                Assert.Equal(1, s.ShownFloor());
                Assert.False(s.First.purchaseBtn!.ActiveSelf);
                Assert.True(s.Second.purchaseBtn!.ActiveSelf);
            });
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void An_expansion_needing_a_section_level_is_refused_below_it_whatever_the_cash_or_shop_level()
    {
        var s = Build(NewScene());
        // Shop level 9 and a million in cash satisfy the other two conditions, which leaves
        // section level 0 against the required 1 as the one ground for refusal.
        DataHandler._shopLevel = new ShopLevel(9, 20f, 0, 20, 0);
        Host.StepFrames(1);
        PrefKeys.Cash = 1e6f;
        s.Handler.BuyStoreSection(s.Second);
        Assert.Equal((0, 1e6f, 0), (DataHandler.sectionLevel, PrefKeys.Cash, s.ShownFloor()));
        Assert.True(s.Second.purchaseBtn!.ActiveSelf);

        // The order matters: the first purchase lifts the section level to 1, which is what the
        // second one requires.
        s.Handler.BuyStoreSection(s.First);
        s.Handler.BuyStoreSection(s.Second);
        Assert.Equal((2, 2), (DataHandler.sectionLevel, s.ShownFloor()));
    }

    /// <summary>
    /// The level is held between 0 and total - 1: level 2 of 2 sections shows floor 1 although a
    /// third floor object exists, 99 of 3 shows floor 2, and -5 shows floor 0.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 1)]
    [InlineData(99, 3, 2)]
    [InlineData(-5, 3, 0)]
    public void A_section_level_outside_the_floors_on_show_still_stands_the_shop_on_a_floor(int level, int total, int floor)
    {
        DataHandler.sectionLevel = level;
        var s = Build(NewScene(), totalSections: total);
        Host.StepFrames(1);
        Assert.Equal(floor, s.ShownFloor());
    }

    /// <summary>
    /// Clears the statics before opening the host, so whatever a session knows of earlier play came
    /// from the folder. The host is disposed on return, which ends the session before the next one
    /// starts.
    /// </summary>
    private static void Session(string folder, Action<HeadlessHost, Store> play)
    {
        GameStatics.ResetForNewRun();
        using var host = new HeadlessHost(dataFolder: folder);
        play(host, Build(host.NewScene()));
    }

    [Fact]
    public void In_the_store_a_bigger_section_moves_the_wall_out_and_the_new_floor_is_walked_and_built_on()
    {
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Gameplay);
        Host.Step(1.5f);
        var wall = SceneObject.FindWithName("Wall_Right")!.Node;
        var nav = SceneObject.FindFirst<NavSurface>()!;
        // A point at x = 9 lies beyond the right wall, which starts at x below 8. It must have
        // neither walkable ground nor a floor until the expansion is bought.
        var inNewWing = new Vector3(9f, 0f, 0f);
        Assert.True(wall.Position.X < 8f);
        Assert.False(nav.IsWalkable(inNewWing));
        Assert.False(FloorBelow(inNewWing));

        DataHandler._shopLevel!.shopLevel = 3;
        PrefKeys.Cash = 10000f;
        // The expansion's entry in the store window's growth list (the window is closed).
        var item = SceneObject.FindAll<StoreSectionItem>(includeInactive: true).Single(i => i.sectionLevel == 1);
        SceneObject.FindFirst<StoreSectionHandler>(includeInactive: true)!.BuyStoreSection(item);
        Host.StepFrames(2);

        // The wall's position is its centre, so it sits half a thickness outside the section's
        // largest usable x.
        Assert.Equal(StoreLayout.MaxXBySection[1] + StoreLayout.WallThickness / 2f, wall.Position.X, 3);
        Assert.True(nav.IsWalkable(inNewWing));
        Assert.True(FloorBelow(inNewWing)); // what a shelf preview stands on
        // The pattern is false both for a floor that is not found and for one that is inactive,
        // and either is accepted.
        Assert.False(SceneObject.FindWithName("Floor_Section0") is { ActiveInHierarchy: true });
    }

    /// <summary>
    /// Casts straight down from 1 above the point over a length of 3, so it finds a surface down to
    /// 2 below it, and the mask limits the hits to the Floor layer.
    /// </summary>
    private static bool FloorBelow(Vector3 at) =>
        Physics.Raycast(new Ray(at + new Vector3(0f, 1f, 0f), -Vector3.UnitY), out _, 3f, Layers.GetMask("Floor"));
}

using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Scenes;
using GizmoCorner.Game.Scenes.Gameplay;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Presentation;

/// <summary>What the Gameplay scene's builders promise each other: loud failures instead of silent gaps.</summary>
public class SceneBuildContractTests : GameTest
{
    [Theory]
    [InlineData(nameof(GameplayContext.Environment), nameof(RoomBuilder))]
    [InlineData(nameof(GameplayContext.UiManager), nameof(HudBuilder))]
    [InlineData(nameof(GameplayContext.ShelfSpawner), nameof(StockBuilder))]
    [InlineData(nameof(GameplayContext.CashCounter), nameof(CheckoutBuilder))]
    public void A_slot_read_before_its_builder_ran_throws_naming_the_slot_and_the_builder(string slot, string builder)
    {
        var ctx = new GameplayContext(NewScene());
        var property = typeof(GameplayContext).GetProperty(slot)!;

        var error = Assert.Throws<InvalidOperationException>(() =>
        {
            try { property.GetValue(ctx); }
            catch (System.Reflection.TargetInvocationException e) { throw e.InnerException!; }
        });
        Assert.Contains("GameplayContext." + slot, error.Message);
        Assert.Contains(builder, error.Message);
    }

    [Fact]
    public void Every_builder_run_before_the_ones_it_needs_fails_naming_what_is_missing()
    {
        var builders = GameplayScene.Builders;
        for (int i = 1; i < builders.Count; i++)
        {
            var (name, build) = builders[i];
            var ctx = new GameplayContext(NewScene("Alone " + name));
            var error = Assert.Throws<InvalidOperationException>(() => build(ctx));
            Assert.StartsWith("GameplayContext.", error.Message);
        }
    }

    /// <summary>
    /// The tutorial points at HUD and store-window buttons found by name. A HUD built without one of them
    /// (nothing renamed: the button is simply not on the canvas) stops the scene build with the name.
    /// </summary>
    [Fact]
    public void Building_the_scene_without_a_button_the_tutorial_points_at_throws_with_its_name()
    {
        var ctx = new GameplayContext(NewScene("Gameplay without the open button"));
        var error = Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var (name, build) in GameplayScene.Builders)
            {
                build(ctx);
                if (name == nameof(HudBuilder))
                    ctx.Canvas.Node.FindDeep(HudBuilder.OpenCrateButtonName)!.SetParent(null);
            }
        });
        Assert.Contains("'" + HudBuilder.OpenCrateButtonName + "'", error.Message);
    }

    [Fact]
    public void The_whole_scene_builds_in_its_order_and_fills_every_slot()
    {
        var ctx = new GameplayContext(NewScene("Gameplay"));
        foreach (var (_, build) in GameplayScene.Builders) build(ctx);

        foreach (var property in typeof(GameplayContext).GetProperties())
            Assert.NotNull(property.GetValue(ctx));
    }
}

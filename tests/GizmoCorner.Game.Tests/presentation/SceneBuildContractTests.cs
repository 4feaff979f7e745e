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
    /// Later builders find what earlier ones made by name: the tutorial its buttons, the books the day-end
    /// figures and the store window's sidebar. A scene built without one of them (nothing renamed: the object
    /// is simply taken off the canvas after its builder ran) stops the build with the missing name.
    /// </summary>
    [Theory]
    [InlineData(nameof(HudBuilder), HudBuilder.OpenCrateButtonName)]
    [InlineData(nameof(StoreWindowBuilder), StoreWindowBuilder.SidebarName)]
    [InlineData(nameof(CustomerBuilder), CustomerBuilder.DayEndFiguresName)]
    public void Building_the_scene_without_an_object_a_later_builder_needs_throws_with_its_name(string builtBy, string missing)
    {
        var ctx = new GameplayContext(NewScene("Gameplay without " + missing));
        var error = Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var (name, build) in GameplayScene.Builders)
            {
                build(ctx);
                if (name == builtBy) ctx.Canvas.Node.FindDeep(missing)!.SetParent(null);
            }
        });
        Assert.Contains("'" + missing + "'", error.Message);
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

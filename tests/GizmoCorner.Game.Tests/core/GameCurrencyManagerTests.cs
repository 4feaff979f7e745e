/*
 * Checks that the first GameCurrencyManager takes the static instance slot and that the slot is
 * freed when its object is destroyed. Later managers stay alive in their own scene but neither
 * replace the first nor get marked to outlive a scene change.
 */
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Core;

public class GameCurrencyManagerTests : GameTest
{
    [Fact]
    public void First_registers_and_survives_a_scene_change_a_later_one_changes_nothing()
    {
        var scene = NewScene("First");
        var first = scene.Create("Currency").AddComponent<GameCurrencyManager>();
        var second = scene.Create("Currency2").AddComponent<GameCurrencyManager>();
        Host.StepFrames(1);
        Assert.Same(first, GameCurrencyManager.instance);
        // The later one is left where it is, unregistered and not kept for the next scene.
        Assert.True(second.IsAlive);
        Assert.True(first.Object.KeepAcrossScenes);
        Assert.False(second.Object.KeepAcrossScenes);

        // Opening another scene drops the objects of the previous one unless they are flagged
        // KeepAcrossScenes, which separates first from second.
        var next = NewScene("Second");
        var third = next.Create("Currency3").AddComponent<GameCurrencyManager>();
        Host.StepFrames(1);
        Assert.True(first.IsAlive);
        Assert.False(second.IsAlive); // went with its scene
        Assert.True(third.IsAlive);
        Assert.False(third.Object.KeepAcrossScenes);
        Assert.Same(first, GameCurrencyManager.instance);
    }

    [Fact]
    public void A_destroyed_manager_frees_the_slot_for_a_new_one()
    {
        var scene = NewScene();
        var first = scene.Create("Currency").AddComponent<GameCurrencyManager>();
        SceneObject.Destroy(first.Object);
        // Destruction takes effect at the end of a frame, so the slot is read only after one step.
        Host.StepFrames(1);
        Assert.Null(GameCurrencyManager.instance);

        var next = scene.Create("Currency").AddComponent<GameCurrencyManager>();
        // No frame is stepped here, so registration has to happen while the component is being
        // added.
        Assert.Same(next, GameCurrencyManager.instance);
    }
}

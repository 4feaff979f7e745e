using System.Numerics;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Interaction;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Scenes;
using GizmoCorner.Game.Stock;
using GizmoCorner.Game.Tests.TestSupport;
using Collider = GizmoCorner.Engine.Physics.Collider;

namespace GizmoCorner.Game.Tests.Playthrough;

/// <summary>Putting down what one carries in the real store: it lands on the floor a step ahead, not across the room.</summary>
public class DropTests : GameTest
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_dropped_crate_or_shelf_box_lands_a_step_or_two_ahead_of_the_player(bool crate)
    {
        PrefKeys.IsTutorialComplete = 1;
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Gameplay);
        Host.Step(1.5f);
        var p = new PlayerDriver(Host);
        p.Attach();
        if (crate) CrateSpawner.a_OnSpawnCrate!(ItemType.Phone);
        else ShelfSpawner.a_OnSpawnShelfBox!(ItemType.Phone);
        Host.Step(1.5f);
        Interactable thing = crate ? SceneObject.FindFirst<CrateInteractable>()! : SceneObject.FindFirst<ShelfBoxInteractable>()!;

        var aim = thing.GetComponent<Collider>()!.Bounds.Center;
        p.WalkTo(p.ViewpointFor(thing, aim));
        p.Use(aim, thing);
        Assert.Same(thing.Object, MyHelper.stackItem);

        // In the aisle in front of the shelves, facing along it with ten metres of floor ahead.
        p.WalkTo(new Vector3(-4.5f, 0f, -0.5f));
        p.LookAt(new Vector3(6f, 1.2f, -0.5f));
        var from = p.Body.Position;
        p.Drop();
        Assert.Null(MyHelper.stackItem);
        Host.Step(2.5f);

        var at = thing.Node.Position;
        float ahead = at.X - from.X;
        Assert.True(ahead is > 0.3f and < 2.5f, $"dropped at {from}, it landed at {at}");
        Assert.InRange(at.Y, -0.05f, 0.1f);
    }
}

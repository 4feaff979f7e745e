/*
 * Plays the opening of a new game in one pass, from the splash scene through the consent form into
 * the store, using simulated keys, touches and clicks. The steps build on one another: the form
 * has to be answered before the player can act, and the crate that is looked at is later the one
 * carried and dropped. Results are read from the labels, the crosshair and the panels on screen,
 * and from MyHelper for what is in the player's hands.
 */
using System.Numerics;
using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Interaction;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Scenes;
using GizmoCorner.Game.Stock;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Interaction;

/// <summary>The first minutes of a new game, played through the real scenes: load, walk, look, carry.</summary>
public class FirstSliceTests : GameTest
{
    /// <summary>
    /// Has to find switched-off objects too, since CrateButtons is read after it has been hidden. A
    /// missing name throws with that name in the message instead of ending in a null reference.
    /// </summary>
    private static SceneObject Named(string name) =>
        World.FindAnyWithName(name) ?? throw new InvalidOperationException($"No object named '{name}'.");

    [Fact]
    public void From_the_loading_screen_into_the_store_then_walk_look_and_carry_a_crate()
    {
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Splash);
        Host.Step(1.5f);
        Assert.Equal(GameScenes.Splash, SceneManager.ActiveScene!.Name); // the bar takes about two seconds
        // Together with the 1.5 seconds already passed, the store must load between 1.5 and 3.5
        // seconds after the start.
        Host.StepUntil(() => SceneManager.ActiveScene?.Name == GameScenes.Gameplay, 2f, "the store to load");
        Assert.NotNull(AudioManager.instance);
        Assert.NotNull(GameCurrencyManager.instance);
        // A new player answers the consent form first.
        Host.StepUntil(() => World.FindWithName(ServiceOverlays.ConsentButtonName) != null, 5f, "the consent form");
        Host.Click(ServiceOverlays.ConsentButtonName);
        Host.StepFrames(3);

        Assert.Equal("$4000.00", Named("CashText").GetComponent<Label>()!.Text);
        var look = SceneObject.FindFirst<MouseLook>()!;
        var body = look.Body!;
        var crosshair = Named("Crosshair").GetComponent<Image>()!;

        // W walks into the store.
        var start = body.Position;
        Host.HoldKey(Key.W);
        Host.Step(0.5f);
        Host.ReleaseKey(Key.W);
        Host.StepFrames(1);
        // Half a second of W has to cover 1.2 to 2 units, a walking speed of roughly 2.4 to 4
        // units a second.
        Assert.InRange(body.Position.Z - start.Z, 1.2f, 2f);

        // A drag on the view turns it: right and up.
        float yaw = look.Yaw, pitch = look.Pitch;
        var centre = new Vector2(960f, 540f);
        Host.SetTouches(new Touch { FingerId = 0, Position = centre, Phase = TouchPhase.Began });
        Host.StepFrames(1);
        // The finger id stays 0 through all three phases, so they count as one drag. Screen Y
        // grows downwards, so -40 is a move up; turning right lowers the yaw and looking up lowers
        // the pitch.
        Host.SetTouches(new Touch { FingerId = 0, Position = centre + new Vector2(100f, -40f), Phase = TouchPhase.Moved });
        Host.StepFrames(2);
        Host.SetTouches(new Touch { FingerId = 0, Position = centre + new Vector2(100f, -40f), Phase = TouchPhase.Ended });
        Host.StepFrames(1);
        Host.ClearTouches();
        Assert.True(look.Yaw < yaw - 10f, $"yaw {yaw} -> {look.Yaw}");
        Assert.True(look.Pitch < pitch - 4f, $"pitch {pitch} -> {look.Pitch}");

        // Nothing within reach straight up: white.
        look.LookAt(body.Position + new Vector3(0f, 20f, 0.5f));
        Host.StepFrames(1);
        Assert.Equal(Color.White, crosshair.Color);

        // A delivered crate: green crosshair and its information, then carried and dropped.
        CrateSpawner.a_OnSpawnCrate?.Invoke(ItemType.Phone);
        Host.Step(1.5f);
        var crate = SceneObject.FindFirst<CrateInteractable>()!;
        var at = crate.Node.Position;
        // The player is moved first and turned afterwards, because the direction to the crate
        // depends on where the body stands, here 1.8 units short of it along Z.
        body.Position = new Vector3(at.X, 0f, at.Z - 1.8f);
        look.LookAt(at);
        Host.StepFrames(2);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), crosshair.Color);
        Assert.True(Named("CrateInfoPanel").ActiveSelf);
        Assert.Equal("Phone", Named("ItemName").GetComponent<Label>()!.Text);

        Host.TapKey(Key.E);
        Host.StepFrames(1);
        Assert.Same(crate.Object, MyHelper.stackItem);
        Assert.True(Named("CrateButtons").ActiveSelf);

        Host.TapKey(Detector.DropKey);
        Host.StepFrames(1);
        Assert.Null(MyHelper.stackItem);
        Assert.False(Named("CrateButtons").ActiveSelf);
        // Gives the dropped crate time to fall before its height and place are checked.
        Host.Step(1.5f);
        Assert.InRange(crate.Node.Position.Y, -0.05f, 1f); // landed on the floor, still in the store
        Assert.InRange(crate.Node.Position.X, -7f, 7f);
        Assert.InRange(crate.Node.Position.Z, -6f, 6f);
    }
}

using System.Numerics;
using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Scenes;
using GizmoCorner.Game.Scenes.Gameplay;
using GizmoCorner.Game.Stock;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Settings;

/// <summary>A new game's first tutorial steps played on a gamepad alone: sticks, face buttons, and the pad's pointer in the store window.</summary>
public class GamepadTests : GameTest
{
    [Fact]
    public void A_gamepad_plays_the_first_tutorial_steps()
    {
        var s = new StoreSession(Host);
        s.Start(tutorialDone: false, controlsSeen: false);
        Host.InputState.PadConnected = true;
        Host.InputState.LastDevice = InputDevice.Gamepad;
        var tutorial = SceneObject.FindFirst<TutorialManager>()!;

        // The controls card comes up first and names the pad's buttons; A on its button closes it.
        Host.StepUntil(() => StoreSession.Shown(PauseMenuBuilder.FirstStartControlsName), 5f, "the controls card");
        var card = World.FindAnyWithName(PauseMenuBuilder.FirstStartControlsName)!.GetComponentsInChildren<Label>().Select(l => l.Text).ToList();
        Assert.Contains("Left Stick", card);
        Assert.Contains("Right Stick", card);
        Assert.Contains("X", card);
        Assert.False(Cursor.Captured);
        s.PadClick(PauseMenuBuilder.FirstStartCloseButtonName);
        Assert.False(StoreSession.Shown(PauseMenuBuilder.FirstStartControlsName));
        Assert.Contains("press A", tutorial.text_instruction!.Text);

        // The right stick turns the view to the right.
        float yaw = s.Look.Yaw;
        Host.InputState.RightStick = new Vector2(1f, 0f);
        Host.Step(0.25f);
        Host.InputState.RightStick = Vector2.Zero;
        Assert.InRange(yaw - s.Look.Yaw, 30f, 50f);

        // 0: walk to the computer with the left stick and press A on it.
        var computer = SceneObject.FindFirst<OrderComputerInteractable>()!.Node.Find("Screen")!.Position;
        s.WalkWithStick(new Vector3(-3f, 0f, -1f), new Vector3(-3f, 0f, 3.3f), new Vector3(-5.6f, 0f, 3.3f));
        s.Look.LookAt(computer);
        Host.StepFrames(2);
        s.TapPad(PadButton.South);
        Assert.Equal(1, PrefKeys.TutorialStep);

        // 1-2: in the store window the left stick moves the pointer and A clicks.
        Assert.False(Cursor.Captured);
        var body = s.Body.Position;
        s.PadClick(TutorialBuilder.AddPhoneButton);
        Assert.Equal(2, PrefKeys.TutorialStep);
        Assert.True(Vector3.Distance(body, s.Body.Position) < 0.01f, "the stick walked the player while it moved the pointer");
        s.PadClick(TutorialBuilder.BuyButton);
        Assert.Equal(3, PrefKeys.TutorialStep);

        // 3: Start closes the window on top (it pauses only when nothing is open).
        s.TapPad(PadButton.Start);
        Assert.Equal(4, PrefKeys.TutorialStep);
        Assert.False(SceneObject.FindFirst<PauseMenu>()!.IsPaused);

        // 4-5: pick the crate up with A, open it with X.
        var crate = SceneObject.FindAll<CrateInteractable>().Single();
        s.WalkWithStick(new Vector3(-3.2f, 0f, 3.2f));
        s.Look.LookAt(crate.Node.Position);
        Host.StepFrames(2);
        s.TapPad(PadButton.South);
        Assert.Same(crate, MyHelper.currCrateInteractable);
        Assert.Equal(5, PrefKeys.TutorialStep);
        s.TapPad(PadButton.West);
        Assert.True(crate.isOpen);
        Assert.Equal(6, PrefKeys.TutorialStep);
    }
}

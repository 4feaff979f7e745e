using System.Numerics;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Interaction;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Scenes;
using GizmoCorner.Game.Scenes.Gameplay;
using GizmoCorner.Game.Stock;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Playthrough;

/// <summary>What a newcomer meets in the integrated store, played through the keys, the view and the pointer.</summary>
public class NewcomerPlayTests : GameTest
{
    private PlayerDriver StartNewGame()
    {
        GameScenes.RegisterAll();
        Host.Start(GameScenes.Splash);
        var p = new PlayerDriver(Host);
        p.WaitUntil(() => SceneManager.ActiveScene?.Name == GameScenes.Gameplay, 10f, "the store to load after the splash");
        p.Frames(3);
        p.Attach();
        var menu = SceneObject.FindFirst<PauseMenu>()!;
        p.WaitUntil(() => World.FindWithName(ServiceOverlays.ConsentFormName) != null, 5f, "the consent form");
        p.Click(ServiceOverlays.DoNotConsentButtonName);
        p.WaitUntil(() => menu.IsFirstStartControlsShown, 4f, "the controls card");
        p.Click(PauseMenuBuilder.FirstStartCloseButtonName);
        return p;
    }

    private static void OpenTheStoreWindow(PlayerDriver p)
    {
        var computer = SceneObject.FindFirst<OrderComputerInteractable>()!;
        p.WalkTo(StoreLayout.OrderComputer + new Vector3(0f, 0f, -1.3f));
        p.Use(computer.Node.Find("Screen")!.Position, computer);
        Assert.NotNull(World.FindWithName(StoreWindowBuilder.StoreWindowName));
    }

    private static string CalloutText(string button) =>
        SceneLookup.Deep(SceneLookup.Deep(World.FindAnyWithName(button)!, "Callout"), "Text").GetComponent<Label>()!.Text;

    [Fact]
    public void The_tutorial_callouts_in_the_store_window_name_the_keys_in_force()
    {
        var p = StartNewGame();
        OpenTheStoreWindow(p);
        p.Click(TutorialBuilder.AddPhoneButton);
        p.Click(TutorialBuilder.BuyButton);
        Assert.Equal(3, PrefKeys.TutorialStep);
        p.Frames(2);

        var close = CalloutText(TutorialBuilder.CloseStoreButton);
        Assert.DoesNotContain("{", close);
        Assert.Contains("press Esc", close);
    }
}

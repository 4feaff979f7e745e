/*
 * Plays the loaded gameplay scene through key presses, named button clicks and a held button, then
 * reads the results from preferences, labels and scene objects. StartStore must run first, because
 * it finds the view and body that Face moves. The one test orders two phones at the computer and
 * then raises the phone price at a shelf tag.
 */
using System.Numerics;
using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Scenes;
using GizmoCorner.Game.Stock;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Stock;

/// <summary>Ordering and pricing in the real store, played through the view, the E key and the window's buttons.</summary>
public class StoreGameplayTests : GameTest
{
    private Node _body = null!;
    private MouseLook _look = null!;

    private void StartStore()
    {
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Gameplay);
        // The scene gets a few frames to run before its objects are looked up.
        Host.StepFrames(5);
        _look = SceneObject.FindFirst<MouseLook>()!;
        _body = _look.Body!;
    }

    /// <summary>Walks (teleports) to a spot and looks at a point, then lets the detector find it.</summary>
    private void Face(Vector3 standAt, Vector3 lookAt)
    {
        _body.Position = standAt;
        _look.LookAt(lookAt);
        Host.StepFrames(2);
    }

    [Fact]
    public void Ordering_at_the_computer_and_pricing_at_a_shelf_tag()
    {
        StartStore();
        var computer = SceneObject.FindFirst<OrderComputerInteractable>()!;
        var screen = computer.Node.Find("Screen")!.Position;
        // The player stands on the floor two units before the screen on the z axis.
        Face(new Vector3(screen.X, 0f, screen.Z - 2f), screen);
        Host.TapKey(Key.E);
        Host.StepFrames(1);
        var window = World.FindAnyWithName(Scenes.Gameplay.StoreWindowBuilder.StoreWindowName)!;
        Assert.True(window.ActiveSelf, "the E key at the computer opens the store window");

        Host.Click("PhoneEntryAdd");
        Host.Click("PhoneEntryAdd");
        Host.Click("StoreBuyButton");
        Host.StepFrames(1);
        // Two phones at 540 leave 4000 - 1080 = 2920.
        Assert.Equal(4000f - 2 * 540f, PrefKeys.Cash);
        Assert.Equal(2, SceneObject.FindAll<CrateInteractable>().Count(c => c._itemType == ItemType.Phone));
        Host.Click("StoreCloseButton");
        Assert.False(window.ActiveSelf);

        var tag = SceneObject.FindAll<PriceTagManager>().First(t => t._item!.itemID == "Phone" && t.IsActiveAndEnabled);
        Assert.Equal("$45.00", tag._texts[0].Text);
        // The spot lies along the direction the tag faces; its height is then dropped to floor
        // level for the body.
        var front = tag.Node.Position + tag.Node.Forward * 1.4f;
        Face(new Vector3(front.X, 0f, front.Z), tag.Node.Position);
        Host.TapKey(Key.E);
        Host.StepFrames(1);
        var panel = World.FindAnyWithName(Scenes.Gameplay.StoreWindowBuilder.PricePanelName)!;
        Assert.True(panel.ActiveSelf, "the E key at a price tag opens the pricing panel");

        var plus = World.FindAnyWithName("PriceIncreaseButton")!.GetComponent<Button>()!;
        // Pressing without releasing holds the button over the next 20 frames, so the price keeps
        // climbing until Release.
        plus.Press();
        Host.StepFrames(20);
        plus.Release(click: true);
        Host.Click("PriceSaveButton");

        float price = MyHelper.GetItemPrice("Phone");
        // From 45.00 the hold must add 15 to 25 cents; the range leaves the exact number of
        // repeats open.
        Assert.InRange(price, 45.15f, 45.25f);
        Assert.Equal(UIManagerMoney(price), tag._texts[0].Text);
        Assert.False(panel.ActiveSelf);
    }

    private static string UIManagerMoney(float v) => GizmoCorner.Game.Presentation.UIManager.Money(v);
}

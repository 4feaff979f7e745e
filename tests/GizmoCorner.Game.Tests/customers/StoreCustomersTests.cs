using System.Numerics;
using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Customers;
using GizmoCorner.Game.Progression;
using GizmoCorner.Game.Scenes;
using GizmoCorner.Game.Stock;
using GizmoCorner.Game.Tests.TestSupport;
using L = GizmoCorner.Game.Scenes.StoreLayout;

namespace GizmoCorner.Game.Tests.Customers;

/// <summary>Customers in the real store: the sign opens the shop, they come in through the door and queue.</summary>
public class StoreCustomersTests : GameTest
{
    [Fact]
    public void Opening_the_sign_brings_customers_through_the_door_to_the_shelves_and_the_queue()
    {
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Gameplay);
        Host.Step(1.2f);
        foreach (var shelf in SceneObject.FindAll<ShelfInteractable>())
        {
            // As a restored shelf fills itself: items on the first slots, the customers' area opening shortly.
            shelf.SpawnShelfItems(6);
            shelf.stackPointCounter = shelf.totalItems = 6;
        }

        var look = SceneObject.FindFirst<MouseLook>()!;
        var sign = SceneObject.FindFirst<ShopSignInteractable>()!;
        look.Body!.Position = sign.Node.Position + new Vector3(0f, -1.7f, 2f);
        look.LookAt(sign.Node.Position);
        Host.StepFrames(2);
        Host.TapKey(Key.E);
        Host.StepFrames(1);
        Assert.True(MyHelper.IsShopOpen);
        Assert.True(sign.openSign!.ActiveSelf);
        look.Body.Position = new Vector3(5.5f, 0f, 4.5f); // out of the customers' way

        var counter = SceneObject.FindFirst<CashCounterInteractable>()!;
        var cameIn = new HashSet<Customer>();
        Host.StepUntil(() =>
        {
            foreach (var c in SceneObject.FindAll<Customer>())
            {
                var p = c.Node.Position;
                // Nobody walks through a wall: inside the shop's line only through the doorway.
                if (MathF.Abs(p.Z - L.MinZ) < 0.05f) Assert.InRange(p.X, -L.DoorHalfWidth, L.DoorHalfWidth);
                if (p.Z > L.MinZ + 0.5f) cameIn.Add(c);
            }
            return counter.l_customers.Count >= 3;
        }, 90f, "three customers to queue at the counter", () => counter.l_customers.Count);

        Assert.True(cameIn.Count >= 3);
        Assert.Equal(counter.billingQue[0], counter.l_customers[0].target);
        Assert.All(counter.l_customers, c => Assert.Equal(c._customerOrder!.totalOrderAmt, c.customerItems.Count));
        var day = SceneObject.FindFirst<DayManager>()!;
        Assert.True(day.startDayFlag);
        Assert.NotEqual("09:00 AM", day.text_time!.Text);
    }
}

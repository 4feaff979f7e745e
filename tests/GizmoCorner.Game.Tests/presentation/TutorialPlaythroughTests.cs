using GizmoCorner.Engine.Ui;
using System.Numerics;
using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Customers;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Progression;
using GizmoCorner.Game.Scenes;
using GizmoCorner.Game.Scenes.Gameplay;
using GizmoCorner.Game.Stock;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Presentation;

/// <summary>
/// A new player's first session in the real store, from the first start to the tutorial's end, played only
/// with what a player has: walking keys, the E key, the on-screen buttons and turning the view.
/// </summary>
public class TutorialPlaythroughTests : GameTest
{
    private const float Eye = 1.6f;

    private Node _body = null!;
    private MouseLook _look = null!;
    private TutorialManager _tutorial = null!;

    private int Step => PrefKeys.TutorialStep;

    [Fact]
    public void A_new_game_is_led_through_one_business_loop_to_the_first_sale_target()
    {
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Gameplay);
        Host.StepFrames(5);
        _look = SceneObject.FindFirst<MouseLook>()!;
        _body = _look.Body!;
        _tutorial = SceneObject.FindFirst<TutorialManager>()!;
        var panel = World.FindAnyWithName(TutorialBuilder.PanelName)!;
        var text = _tutorial.text_instruction!;
        // The controls card comes up a moment after the start; the player closes it.
        Host.StepUntil(() => World.FindAnyWithName("ControlsGotItButton") is { ActiveInHierarchy: true }, 5f, "the controls card");
        Host.Click("ControlsGotItButton");

        // 0: the computer. The view has been turned to it and the arrow stands over it.
        Assert.True(panel.ActiveSelf);
        Assert.Equal(KeyHints.Expand(Catalogue.TutorialSteps[0]), text.Text);
        var computer = SceneObject.FindFirst<OrderComputerInteractable>()!.Node.Find("Screen")!.Position;
        ArrowNear(computer);
        Walk(new Vector3(-3f, 0f, -1f), new Vector3(-3f, 0f, 3.3f), new Vector3(-5.6f, 0f, 3.3f));
        UseAt(computer);
        Assert.Equal(1, Step);

        // 1-3: in the store window, each button is pointed at while it is the one to press.
        IndicatorShown(TutorialBuilder.AddPhoneButton);
        Host.Click(TutorialBuilder.AddPhoneButton);
        Assert.Equal(2, Step);
        IndicatorShown(TutorialBuilder.BuyButton);
        Host.Click(TutorialBuilder.BuyButton);
        Assert.Equal(3, Step);
        IndicatorShown(TutorialBuilder.CloseStoreButton);
        Host.Click(TutorialBuilder.CloseStoreButton);
        Assert.Equal(4, Step);
        Host.StepFrames(1);

        // 4: the crate on the delivery mat.
        var crate = SceneObject.FindAll<CrateInteractable>().Single();
        ArrowNear(crate.Node.Position);
        Walk(new Vector3(-3.2f, 0f, 3.2f));
        UseAt(crate.Node.Position);
        Assert.Equal(5, Step);
        Assert.Same(crate, MyHelper.currCrateInteractable);

        // 5: the open button, shown while a crate is carried.
        IndicatorShown(TutorialBuilder.OpenCrateButton);
        Host.TapButton("Open");
        Host.StepFrames(2);
        Assert.Equal(6, Step);

        // 6: hold E at the phone shelf until the crate is empty. The text names the shelf as its header does; the
        // view, turned from behind the shelf, would see its back: it turns once the player stands in front.
        var shelf = SceneObject.FindAll<ShelfInteractable>().First(s => s._itemType == ItemType.Phone);
        var shelfFront = shelf.Node.Position + new Vector3(0f, 1.0f, 0f);
        ArrowNear(shelfFront);
        string header = shelf.Node.FindDeep("SignText")!.Object.GetComponent<GizmoCorner.Engine.Ui.Label3D>()!.Text;
        Assert.Contains(header + " shelf", _tutorial.text_instruction!.Text);
        Assert.True(_tutorial.IsViewTurnPending, "the view was turned to the shelf from behind it");
        Walk(new Vector3(-3f, 0f, 3.2f), new Vector3(-3f, 0f, 0.5f), new Vector3(shelf.Node.Position.X, 0f, 0.5f));
        Assert.False(_tutorial.IsViewTurnPending, "in front of the shelf the view has not turned to it");
        LookAt(shelfFront);
        Host.HoldKey(Key.E);
        Host.StepUntil(() => crate.items.Count == 0, 5f, "the crate to be emptied onto the shelf", () => crate.items.Count);
        Host.ReleaseKey(Key.E);
        Host.StepFrames(1);
        Assert.Equal(7, Step);

        // 7: the empty crate into the bin.
        var bin = SceneObject.FindFirst<TrashBinInteractable>()!.Node.Position + new Vector3(0f, 0.5f, 0f);
        ArrowNear(bin);
        Walk(new Vector3(-3f, 0f, 0.5f), new Vector3(-3f, 0f, 3.6f), new Vector3(bin.X, 0f, 4.1f));
        UseAt(bin);
        Assert.Equal(8, Step);
        Host.StepUntil(() => MyHelper.stackItem == null, 3f, "the crate to land in the bin");

        // 8-9: the shelf's price tag and its pricing panel.
        var tag = SceneObject.FindAll<PriceTagInteractable>().First(t => t.IsActiveAndEnabled &&
            Vector3.Distance(t.Node.Position, shelf.Node.Position) < 1.5f).Node.Position;
        ArrowNear(tag);
        Assert.Contains(header + " shelf", _tutorial.text_instruction!.Text);
        Assert.True(_tutorial.IsViewTurnPending, "the view was turned to the tag from behind the shelf");
        Walk(new Vector3(-3f, 0f, 3.6f), new Vector3(-3f, 0f, 0.6f), new Vector3(tag.X, 0f, 0.6f));
        Assert.False(_tutorial.IsViewTurnPending);
        UseAt(tag);
        Assert.Equal(9, Step);
        IndicatorShown(TutorialBuilder.SavePriceButton);
        for (int i = 0; i < 3; i++) Host.Click("PriceIncreaseButton");
        Host.Click(TutorialBuilder.SavePriceButton);
        Assert.Equal(10, Step);
        Assert.True(MyHelper.GetItemPrice("Phone") > 0f);

        // 10: the sign by the entrance opens the shop.
        var sign = SceneObject.FindFirst<ShopSignInteractable>()!.Node.Position;
        ArrowNear(sign);
        Walk(new Vector3(sign.X, 0f, -4.4f));
        UseAt(sign);
        Assert.True(MyHelper.IsShopOpen);
        Assert.Equal(11, Step);

        // 11: behind the counter with empty hands: the tutorial is over and the first sale target shows.
        var counter = SceneObject.FindFirst<CashCounterInteractable>()!.Node.Position + new Vector3(0f, 0.9f, 0f);
        ArrowNear(counter);
        Walk(new Vector3(-2.6f, 0f, -3.4f));
        UseAt(counter);
        Assert.Equal((1, 12), (PrefKeys.IsTutorialComplete, PrefKeys.TutorialStep));
        Assert.False(_tutorial.arrow!.Object.ActiveSelf);
        // The end is said for a moment, then the sale target takes the card's place.
        var target = World.FindAnyWithName(ProgressionBuilder.SaleTargetPanelName)!;
        Assert.True(panel.ActiveSelf);
        Assert.Equal(Catalogue.TutorialComplete, _tutorial.text_instruction!.Text);
        Assert.False(target.ActiveInHierarchy);
        Host.Step(TutorialManager.CompleteMessageSeconds + 0.1f);
        Assert.False(panel.ActiveSelf);
        Assert.True(target.ActiveInHierarchy);
        Assert.Equal("0 / 20", SceneObject.FindFirst<ShopLevelManager>()!.text_saleTarget!.Text);
    }

    [Theory]
    [InlineData(2)] // in the store window: the arrow stands over the computer
    [InlineData(5)] // the crate's Open button: over the crate, until it is carried
    [InlineData(9)] // the pricing panel: over the price tag
    public void Started_again_at_a_step_done_in_a_panel_the_arrow_shows_what_opens_the_panel_until_it_is_open(int step)
    {
        PrefKeys.TutorialStep = step;
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Gameplay);
        Host.StepFrames(5);
        _look = SceneObject.FindFirst<MouseLook>()!;
        _body = _look.Body!;
        _tutorial = SceneObject.FindFirst<TutorialManager>()!;
        Host.StepUntil(() => World.FindAnyWithName("ControlsGotItButton") is { ActiveInHierarchy: true }, 5f, "the controls card");
        Host.Click("ControlsGotItButton");
        var computer = SceneObject.FindFirst<OrderComputerInteractable>()!.Node.Find("Screen")!.Position;

        switch (step)
        {
            case 2:
                ArrowNear(computer);
                Walk(new Vector3(-3f, 0f, -1f), new Vector3(-3f, 0f, 3.3f), new Vector3(-5.6f, 0f, 3.3f));
                UseAt(computer);
                IndicatorShown(TutorialBuilder.BuyButton);
                Host.Click(TutorialBuilder.BuyButton);
                Assert.Equal(3, Step);
                break;
            case 5:
                // The crate bought before the quit lies on the mat (here: bought again, which no step counts).
                Walk(new Vector3(-3f, 0f, -1f), new Vector3(-3f, 0f, 3.3f), new Vector3(-5.6f, 0f, 3.3f));
                UseAt(computer);
                Host.Click(TutorialBuilder.AddPhoneButton);
                Host.Click(TutorialBuilder.BuyButton);
                Host.Click(TutorialBuilder.CloseStoreButton);
                Host.Step(1.5f);
                Assert.Equal(5, Step);
                var crate = SceneObject.FindAll<CrateInteractable>().Single();
                ArrowNear(crate.Node.Position);
                Walk(new Vector3(-3.2f, 0f, 3.2f));
                UseAt(crate.Node.Position);
                Assert.Same(crate, MyHelper.currCrateInteractable);
                IndicatorShown(TutorialBuilder.OpenCrateButton);
                Host.TapButton("Open");
                Host.StepFrames(2);
                Assert.Equal(6, Step);
                break;
            case 9:
                var shelf = SceneObject.FindAll<ShelfInteractable>().First(s => s._itemType == ItemType.Phone);
                var tag = SceneObject.FindAll<PriceTagInteractable>().First(t => t.IsActiveAndEnabled &&
                    Vector3.Distance(t.Node.Position, shelf.Node.Position) < 1.5f).Node.Position;
                ArrowNear(tag);
                Walk(new Vector3(tag.X, 0f, 0.6f));
                UseAt(tag);
                IndicatorShown(TutorialBuilder.SavePriceButton);
                Host.Click(TutorialBuilder.SavePriceButton);
                Assert.Equal(10, Step);
                break;
        }
    }

    /// <summary>Walks through the points in turn, facing each and holding W, as a player steers round the shelves.</summary>
    private void Walk(params Vector3[] points)
    {
        foreach (var point in points)
        {
            double until = Host.SimulatedSeconds + 12f;
            Host.HoldKey(Key.W);
            while (Flat(point - _body.Position) > 0.15f)
            {
                if (Host.SimulatedSeconds > until)
                {
                    Host.ReleaseKey(Key.W);
                    throw new Xunit.Sdk.XunitException($"stuck at {_body.Position} on the way to {point} (step {Step})");
                }
                _look.LookAt(new Vector3(point.X, _body.Position.Y + Eye, point.Z));
                Host.StepFrames(1);
            }
            Host.ReleaseKey(Key.W);
            Host.StepFrames(1);
        }
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    private void LookAt(Vector3 point)
    {
        _look.LookAt(point);
        Host.StepFrames(2);
    }

    private void UseAt(Vector3 point)
    {
        LookAt(point);
        Host.TapKey(Key.E);
        Host.StepFrames(2);
    }

    private void ArrowNear(Vector3 target)
    {
        var arrow = _tutorial.arrow!;
        Assert.True(arrow.Object.ActiveSelf, "no arrow at step " + Step);
        Assert.True(Vector3.Distance(arrow.Position, target) < 1.6f, $"the arrow at step {Step} stands at {arrow.Position}, far from {target}");
        Assert.Equal(KeyHints.Expand(Catalogue.TutorialSteps[Step]), _tutorial.text_instruction!.Text);
    }

    private void IndicatorShown(string button)
    {
        var indicator = World.FindAnyWithName(button)!.Node.Find(TutorialBuilder.IndicatorName)!.Object;
        Assert.True(indicator.ActiveInHierarchy, "no indicator on " + button + " at step " + Step);
        Assert.False(_tutorial.arrow!.Object.ActiveSelf);
        Assert.Equal(KeyHints.Expand(Catalogue.TutorialSteps[Step]), _tutorial.text_instruction!.Text);
    }
}

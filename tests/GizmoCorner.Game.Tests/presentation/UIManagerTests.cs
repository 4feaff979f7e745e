/*
 * Raises the static channels of UIManager, or calls its button methods directly, and then reads
 * back the scene objects wired into it. The constructor builds a HUD object whose children fill
 * the manager's fields, and attaches the manager only after that. Tests that depend on time, keys
 * or on-screen buttons drive the frames through the inherited Host. Outgoing calls to the
 * detector, tutorial, ads and audio channels are counted with small lambdas, so a test can also
 * assert that something was not raised.
 */
using System.Globalization;
using GizmoCorner.Engine.Audio;
using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Platform;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Interaction;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Services;
using GizmoCorner.Game.Stock;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Presentation;

public class UIManagerTests : GameTest
{
    private readonly Scene _scene;
    private readonly UIManager _ui;

    public UIManagerTests()
    {
        _scene = NewScene();
        var root = _scene.Create("HUD");
        // Objects start inactive unless asked otherwise, so a later ActiveSelf of true can only
        // come from the manager having switched them on.
        SceneObject Obj(string name, bool active = false)
        {
            var o = new SceneObject(name, root.Node);
            o.SetActive(active);
            return o;
        }
        Label Text(string name, bool active = true) => Obj(name, active).AddComponent<Label>();

        // All fields are set before the component is attached, so whatever the manager looks up
        // while starting is already there. The cash-offer panel starts active because the reward
        // test has to see it being hidden, while the added-cash label starts hidden because its
        // tests watch it appear.
        _ui = new UIManager
        {
            panel_crateInteractionButtons = Obj("CrateButtons"),
            button_cashCounterExit = Obj("LeaveCounter"),
            button_shelfPlacement = Obj("MoveShelf"),
            panel_shelfPrice = Obj("ShelfPrice"),
            panel_storeHandler = Obj("Store"),
            panel_orderDelivered = Obj("OrderDelivered"),
            panel_getCash = Obj("GetCash", active: true),
            panel_cashReward = Obj("CashReward"),
            text_cash = Text("Cash"),
            text_storeCash = Text("StoreCash"),
            text_cashAdded = Text("CashAdded", active: false),
            panel_crateInfo = Obj("CrateInfo"),
            text_itemName = Text("ItemName"),
            text_itemAmt = Text("ItemAmt"),
            itemImage = Obj("ItemImage", active: true).AddComponent<Image>(),
            clickOnItemPointer = Obj("HandPointer"),
        };
        root.AddComponent(_ui);
    }

    [Fact]
    public void Cash_reads_with_two_decimals_in_both_labels_whatever_the_machines_culture()
    {
        // The culture belongs to the running thread, which other tests may reuse, so it is kept
        // here and put back in the finally block even when an assertion fails.
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German formatting uses a decimal comma, so a label formatted with the current
            // culture would read "$4000,00" and fail the comparison.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Host.StepFrames(1);
            Assert.Equal("$4000.00", _ui.text_cash!.Text);
            Assert.Equal("$4000.00", _ui.text_storeCash!.Text);

            // Changing the stored cash does not by itself prove a refresh. The labels are checked
            // right after the channel is raised, with no frame in between, so the handler must
            // rewrite both of them within the call.
            PrefKeys.Cash = 12345.5f;
            UIManager.a_OnUpdateCashOnScreen?.Invoke();
            Assert.Equal("$12345.50", _ui.text_cash.Text);
            Assert.Equal("$12345.50", _ui.text_storeCash.Text);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// The flag picks both the sign and the colour: 12.5 with false gives "+$12.50" in pure green,
    /// and 3 with true gives "-$3.00" in pure red. The amount itself is passed as a positive number
    /// in both cases.
    /// </summary>
    [Theory]
    [InlineData(12.5f, false, "+$12.50", 0f, 1f)]
    [InlineData(3f, true, "-$3.00", 1f, 0f)]
    public void Cash_added_shows_sales_in_green_and_surplus_change_in_red(float amount, bool extra, string text, float r, float g)
    {
        UIManager.a_OnShowCashAdded?.Invoke(amount, extra);

        Assert.True(_ui.text_cashAdded!.Object.ActiveSelf);
        Assert.Equal(text, _ui.text_cashAdded.Text);
        Assert.Equal(new Color(r, g, 0f, 1f), _ui.text_cashAdded.Color);
    }

    [Fact]
    public void A_second_amount_shown_soon_after_is_hidden_by_the_first_ones_hide()
    {
        // The hide belongs to the first call and falls about two seconds after it. The second
        // amount comes at 1.5 s, is still visible at 1.95 s and is gone by 2.05 s; a timer
        // restarted by the second call would have kept it up until about 3.5 s. The text stays at
        // the second amount because hiding only deactivates the label.
        UIManager.a_OnShowCashAdded?.Invoke(10f, false);
        Host.Step(1.5f);
        UIManager.a_OnShowCashAdded?.Invoke(20f, false);
        Assert.True(_ui.text_cashAdded!.Object.ActiveSelf);

        Host.Step(0.45f);
        Assert.True(_ui.text_cashAdded.Object.ActiveSelf);
        Host.Step(0.1f);
        Assert.False(_ui.text_cashAdded.Object.ActiveSelf);
        Assert.Equal("+$20.00", _ui.text_cashAdded.Text);
    }

    [Fact]
    public void Information_panel_is_filled_and_shown_and_hiding_clears_the_picture()
    {
        var sprite = new Sprite("Phone", Color.White, IconShape.Phone);
        UIManager.a_OnShowCrateInfo?.Invoke("Wireless_Headphones", 12, sprite, true);
        Assert.True(_ui.panel_crateInfo!.ActiveSelf);
        Assert.Equal("Wireless_Headphones", _ui.text_itemName!.Text);
        Assert.Equal("12", _ui.text_itemAmt!.Text);
        Assert.Same(sprite, _ui.itemImage!.Sprite);

        // A false flag still writes the name and the count, so they become "" and "0", but the
        // picture is cleared even though a sprite is passed in. The shelf channel closes what the
        // crate channel opened, because both fill the same panel.
        UIManager.a_OnShowShelfInfo?.Invoke("", 0, sprite, false);
        Assert.False(_ui.panel_crateInfo.ActiveSelf);
        Assert.Equal("", _ui.text_itemName.Text);
        Assert.Equal("0", _ui.text_itemAmt.Text);
        Assert.Null(_ui.itemImage.Sprite);

        UIManager.a_OnShowShelfInfo?.Invoke("Shelf_Phone", 1, sprite, true);
        Assert.True(_ui.panel_crateInfo.ActiveSelf);
        Assert.Equal("1", _ui.text_itemAmt.Text);
    }

    /// <summary>
    /// Each pair joins a channel key, resolved by the switch in the test below, to the name its
    /// object was given in the constructor. Both sides have to change together.
    /// </summary>
    public static TheoryData<string, string> Toggles => new()
    {
        { "store", "Store" },
        { "crate", "CrateButtons" },
        { "shelf", "MoveShelf" },
        { "counter", "LeaveCounter" },
        { "hand", "HandPointer" },
    };

    [Theory]
    [MemberData(nameof(Toggles))]
    public void Each_toggle_shows_and_hides_its_own_object_only(string channel, string objectName)
    {
        // The last arm catches every key without an arm of its own, so a new row in Toggles needs
        // its own case here or it would raise the hand pointer channel instead.
        Action<bool> raise = channel switch
        {
            "store" => v => UIManager.a_OnToggleStorePanel?.Invoke(v),
            "crate" => v => UIManager.a_OnToggleCrateInteractionUI?.Invoke(v),
            "shelf" => v => UIManager.a_OnToggleShelfPlacementUI?.Invoke(v),
            "counter" => v => UIManager.a_OnToggleCashCounterExit?.Invoke(v),
            _ => v => UIManager.a_OnToggleHandPointer?.Invoke(v),
        };
        // Comparing the complete list of active children, and not just the one object, is what
        // makes the test fail if a toggle touches a neighbour. The first comparison sorts both
        // lists because the appended name comes last while the real one sits in child order; the
        // second needs no sorting.
        var before = ActiveChildren();

        raise(true);
        var shown = ActiveChildren();
        Assert.Equal(before.Append(objectName).OrderBy(n => n), shown.OrderBy(n => n));
        raise(false);
        Assert.Equal(before, ActiveChildren());
    }

    [Fact]
    public void Show_only_panels_open_and_nothing_here_closes_them()
    {
        UIManager.a_OnSetShelfPrice?.Invoke();
        UIManager.a_OnOrderDelivered?.Invoke();
        // Raising the channel a second time shows that it only opens: a handler that flipped the
        // panel would have closed it again here.
        UIManager.a_OnSetShelfPrice?.Invoke();
        Assert.True(_ui.panel_shelfPrice!.ActiveSelf);
        Assert.True(_ui.panel_orderDelivered!.ActiveSelf);
    }

    [Fact]
    public void Once_disabled_it_hears_no_channel()
    {
        // The effect is expected at once, with no frame stepped. The null-conditional calls matter
        // here, since a static channel with no subscriber left is null.
        _ui.Enabled = false;
        UIManager.a_OnToggleStorePanel?.Invoke(true);
        UIManager.a_OnShowCashAdded?.Invoke(5f, false);
        Assert.False(_ui.panel_storeHandler!.ActiveSelf);
        Assert.False(_ui.text_cashAdded!.Object.ActiveSelf);
    }

    [Fact]
    public void The_E_key_and_the_leave_button_raise_their_channels()
    {
        int interactions = 0, exits = 0;
        Detector.a_OnDoInteraction += () => interactions++;
        UIManager.a_OnExitCashCounter += () => exits++;

        Host.TapKey(Key.E);
        // The key press is only noticed while frames run, whereas the leave button's method below
        // raises its channel within the call.
        Host.StepFrames(2);
        _ui.ExitCashCounter();

        Assert.Equal(1, interactions);
        Assert.Equal(1, exits);
    }

    [Theory]
    [InlineData(true, 0, 5, 1)]  // carrying a crate at the open-the-crate step
    [InlineData(true, 0, 4, 0)]  // another step: the crate opens, the tutorial is untouched
    [InlineData(true, 1, 5, 0)]  // tutorial complete
    [InlineData(false, 0, 5, 0)] // carrying nothing: nothing happens
    public void Open_button_completes_the_tutorial_step_only_when_a_crate_is_carried_at_step_5(
        bool carrying, int tutorialComplete, int step, int expectedCompletions)
    {
        PrefKeys.IsTutorialComplete = tutorialComplete;
        PrefKeys.TutorialStep = step;
        // Carrying is expressed solely by this static reference; without it the Open tap has no
        // crate to act on.
        if (carrying) MyHelper.currCrateInteractable = _scene.Create("Crate").AddComponent<CrateInteractable>();
        int completions = 0;
        TutorialManager.a_OnTutorialStepComplete += () => completions++;

        Host.TapButton("Open");
        Host.StepFrames(2);
        // Close is tapped as well, so the expected count also proves that closing the crate does
        // not complete the step a second time.
        Host.TapButton("Close");
        Host.StepFrames(1);

        Assert.Equal(expectedCompletions, completions);
    }

    [Fact]
    public void Watching_with_no_network_shows_no_internet_without_the_button_sound()
    {
        ((FakeDeviceInfo)Device.Current).IsNetworkReachable = false;
        // The first flag of the pair asks for the no-internet panel and the second for the
        // no-video panel, so the order of the values in the expected tuple matters.
        var panels = new List<(bool, bool)>();
        AdsManager.a_ShowGenericPanel += (a, b) => panels.Add((a, b));
        int clicks = 0;
        AudioManager.a_OnPlayButtonClick += () => clicks++;

        _ui.WatchVideoToGetCash();

        Assert.Equal(new[] { (true, false) }, panels);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Watching_with_no_video_service_shows_no_video()
    {
        var panels = new List<(bool, bool)>();
        AdsManager.a_ShowGenericPanel += (a, b) => panels.Add((a, b));

        _ui.WatchVideoToGetCash();

        Assert.Equal(new[] { (false, true) }, panels);
    }

    [Fact]
    public void The_video_reward_from_another_thread_is_granted_on_the_next_frame()
    {
        Host.StepFrames(1);
        int clicks = 0;
        AudioManager.a_OnPlayButtonClick += () => clicks++;

        // Wait blocks until GiveCash has returned on the worker thread. Cash still being 4000
        // afterwards shows that the call only hands the reward over; the next frame adds the 100,
        // swaps the panels and plays the click.
        Task.Run(_ui.GiveCash).Wait();
        Assert.Equal(4000f, PrefKeys.Cash);

        Host.StepFrames(1);
        Assert.Equal(4100f, PrefKeys.Cash);
        Assert.Equal("$4100.00", _ui.text_cash!.Text);
        Assert.Equal("$4100.00", _ui.text_storeCash!.Text);
        Assert.False(_ui.panel_getCash!.ActiveSelf);
        Assert.True(_ui.panel_cashReward!.ActiveSelf);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Looks at direct children only and at their own active flag, in child order, so two calls
    /// with nothing changed between them return equal lists.
    /// </summary>
    private List<string> ActiveChildren()
    {
        var list = new List<string>();
        foreach (var child in _ui.Node.Children)
            if (child.Object.ActiveSelf) list.Add(child.Object.Name);
        return list;
    }
}

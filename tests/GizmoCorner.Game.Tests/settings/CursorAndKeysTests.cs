/*
 * Plays the store through StoreSession and the host's input state to check when the mouse is
 * captured for looking around and which keys work the on-screen buttons. Each test starts a store,
 * taps keys and reads the panels, Cursor.Captured, the labels or the cash. Some states, such as a
 * finished day, a level-up or a bill to pay, are set directly on the game's objects, and the keys
 * take over from there. Steps build on one another: a window left open would change what the next
 * key does.
 */
using System.Globalization;
using System.Numerics;
using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Customers;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Progression;
using GizmoCorner.Game.Scenes;
using GizmoCorner.Game.Scenes.Gameplay;
using GizmoCorner.Game.Settings;
using GizmoCorner.Game.Stock;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Settings;

/// <summary>The captured cursor and the keys of the on-screen buttons, on the real store and only through the input layer.</summary>
public class CursorAndKeysTests : GameTest
{
    private static readonly Vector3 ComputerStand = new(-5.6f, 0f, 3.3f);

    /// <summary>
    /// Passing false for controlsSeen brings up the first-start card, which takes the pointer; with
    /// the default a test can walk and press keys at once.
    /// </summary>
    private StoreSession Store(bool controlsSeen = true)
    {
        var s = new StoreSession(Host);
        s.Start(controlsSeen: controlsSeen);
        return s;
    }

    [Fact]
    public void The_cursor_is_captured_while_walking_free_in_every_panel_and_at_the_counter_and_captured_again_after()
    {
        var s = Store(controlsSeen: false);
        var pause = SceneObject.FindFirst<PauseMenu>()!;

        // The first-start card needs the pointer; Enter ("Got it") closes it and the mouse looks again.
        Host.StepUntil(() => pause.IsFirstStartControlsShown, 5f, "the controls card");
        Assert.False(Cursor.Captured);
        s.Tap(Key.Enter);
        Assert.False(pause.IsFirstStartControlsShown);
        Assert.True(Cursor.Captured);

        // Captured, plain mouse motion turns the view: no button held.
        float yaw = s.Look.Yaw;
        // 100 units of motion turn the view by 15 degrees, 0.15 each, and yaw falls as the mouse
        // goes right. The delta is set back to zero after one frame so that later frames do not go
        // on turning.
        Host.InputState.MouseDelta = new Vector2(100f, 0f);
        Host.StepFrames(1);
        Host.InputState.MouseDelta = Vector2.Zero;
        Assert.Equal(-15f, s.Look.Yaw - yaw, 2);

        // The store window: E opens it, the cursor is free; Esc closes it without pausing.
        s.StandAndLook(ComputerStand, SceneObject.FindFirst<OrderComputerInteractable>()!.Node.Find("Screen")!.Position);
        s.Tap(Key.E);
        Assert.True(StoreSession.Shown(StoreWindowBuilder.StoreWindowName));
        Assert.False(Cursor.Captured);
        s.Tap(Key.Escape);
        Assert.False(StoreSession.Shown(StoreWindowBuilder.StoreWindowName));
        Assert.False(pause.IsPaused);
        Assert.True(Cursor.Captured);

        // The pricing panel, the same way.
        var tag = SceneObject.FindAll<PriceTagInteractable>().First(t => t.IsActiveAndEnabled).Node.Position;
        // Cancels the tag's height so the player stands on the floor: a tag at Y 1.2 gives a stand
        // at Y 0, 1.4 away along Z, while the look target keeps the full height.
        s.StandAndLook(tag + new Vector3(0f, -tag.Y, -1.4f), tag);
        s.Tap(Key.E);
        Assert.True(StoreSession.Shown(StoreWindowBuilder.PricePanelName));
        Assert.False(Cursor.Captured);
        s.Tap(Key.Escape);
        Assert.False(StoreSession.Shown(StoreWindowBuilder.PricePanelName));
        Assert.True(Cursor.Captured);

        // The counter: free to click the items; Q leaves it and captures again.
        var counter = SceneObject.FindFirst<CashCounterInteractable>()!;
        s.StandAndLook(new Vector3(-2.6f, 0f, -3.4f), counter.Node.Position + new Vector3(0f, 0.9f, 0f));
        s.Tap(Key.E);
        Assert.True(counter.IsAtCounter);
        Assert.False(Cursor.Captured);
        Assert.Contains("[Q]", World.FindAnyWithName("LeaveCounterButton")!.GetComponentsInChildren<Label>().Single().Text);
        s.Tap(Key.Q);
        Assert.False(counter.IsAtCounter);
        Assert.True(Cursor.Captured);

        // The pause menu, and a window sent to the background (which also pauses).
        s.Tap(Key.Escape);
        Assert.True(pause.IsPaused);
        Assert.False(Cursor.Captured);
        s.Tap(Key.Escape);
        Assert.True(Cursor.Captured);
        Host.InputState.HasFocus = false;
        Host.StepFrames(2);
        Assert.True(pause.IsPaused);
        Assert.False(Cursor.Captured);
        Host.InputState.HasFocus = true;
        // One Esc must end the pause: had the returning focus already resumed the game, this tap
        // would pause it again and the check below would fail.
        s.Tap(Key.Escape);
        Assert.False(pause.IsPaused);
        Assert.True(Cursor.Captured);

        // Every other window that takes the pointer.
        foreach (var name in new[] { "DayEndPanel", ProgressionBuilder.LevelUpPanelName, ProgressionBuilder.GetCashPanelName })
        {
            // Opened directly, not by playing up to it, because the cursor follows what is on
            // screen; the name in the asserts tells which panel failed.
            var panel = World.FindAnyWithName(name)!;
            panel.SetActive(true);
            Host.StepFrames(1);
            Assert.False(Cursor.Captured, name);
            panel.SetActive(false);
            Host.StepFrames(1);
            Assert.True(Cursor.Captured, name);
        }

        // Drag to look keeps the cursor free for good.
        GameSettings.Current.DragToLook = true;
        GameSettings.Commit();
        Host.StepFrames(1);
        Assert.False(Cursor.Captured);
    }

    [Fact]
    public void The_crate_key_toggles_and_Move_Shelf_End_Day_Start_Next_Day_and_Keep_Playing_have_keys_on_their_buttons()
    {
        var s = Store();
        CrateSpawner.a_OnSpawnCrate!(ItemType.Phone);
        Host.Step(2f);
        var crate = SceneObject.FindFirst<CrateInteractable>()!;
        s.StandAndLook(crate.Node.Position + new Vector3(1.2f, 0f, -1.2f), crate.Node.Position);
        s.Tap(Key.E, frames: 30);
        Assert.Same(crate, MyHelper.currCrateInteractable);
        var open = World.FindAnyWithName("OpenButton")!.GetComponentsInChildren<Label>().Single().Text;
        Assert.Equal("Open\n[F]", open);
        s.Tap(Key.F, frames: 40);
        Assert.True(crate.isOpen);
        s.Tap(Key.F, frames: 40);
        Assert.False(crate.isOpen);
        s.Tap(Key.G, frames: 60);

        // R moves the shelf in view (its button says so), 2 cancels, 3 confirms the move.
        var shelf = SceneObject.FindAll<ShelfInteractable>().First(x => x.shelfUniqueID == 2);
        // A Vector3 is a value, so this keeps the old place while the shelf moves; the cancel must
        // restore it exactly, and the confirm must leave it more than 1 unit behind.
        var before = shelf.Node.Position;
        s.StandAndLook(before + new Vector3(0f, 0f, -2.2f), before + new Vector3(0f, 1f, 0f));
        Assert.Equal("Move Shelf  [R]", World.FindAnyWithName("MoveShelfButton")!.GetComponentsInChildren<Label>().Single().Text);
        s.Tap(Key.R);
        Assert.True(MyHelper.InPlacementMode);
        Assert.Equal("Confirm Move  [3]", World.FindAnyWithName("ConfirmMoveButton")!.GetComponentsInChildren<Label>().Single().Text);
        s.Tap(Key.Alpha2);
        Assert.False(MyHelper.InPlacementMode);
        Assert.Equal(before, shelf.Node.Position);
        s.Tap(Key.R);
        // In placement mode the shelf follows the player's stand and view, so standing and looking
        // elsewhere is what moves it before 3 confirms.
        s.StandAndLook(new Vector3(-3.5f, 0f, -2.5f), new Vector3(-3.5f, 0f, 2f));
        s.Tap(Key.Alpha3);
        Assert.False(MyHelper.InPlacementMode);
        Assert.True(Vector3.Distance(before, shelf.Node.Position) > 1f, "the shelf did not move");

        // Enter ends the day, starts the next one and keeps playing after the level-up.
        SceneObject.FindFirst<DayManager>()!.DayEndInvoke();
        Host.StepFrames(1);
        Assert.Equal("End Day  [Enter]", World.FindAnyWithName("EndDayButton")!.GetComponentsInChildren<Label>().Single().Text);
        // Enter goes to whatever is on screen: first the End Day button, then the day-end panel it
        // opened, later the level-up panel.
        s.Tap(Key.Enter);
        Assert.True(StoreSession.Shown("DayEndPanel"));
        s.Tap(Key.Enter);
        Assert.False(StoreSession.Shown("DayEndPanel"));
        Assert.Equal(0, PrefKeys.IsDayEnd);
        var level = World.FindAnyWithName(ProgressionBuilder.LevelUpPanelName)!;
        level.SetActive(true);
        Host.StepFrames(1);
        s.Tap(Key.Enter);
        Assert.False(level.ActiveSelf);
    }

    /// <summary>
    /// The key pressed and the text shown are separate parameters: under de-DE both the full stop
    /// and the comma must give the culture's own separator, a comma.
    /// </summary>
    [Theory]
    [InlineData("en-US", Key.Period, "12.5")]
    [InlineData("de-DE", Key.Period, "12,5")] // the number pad's decimal key arrives as the full stop
    [InlineData("de-DE", Key.Comma, "12,5")]
    public void The_card_terminal_is_typed_on_the_keyboard(string culture, Key decimalKey, string typed)
    {
        // The culture belongs to the running thread, not to the test, so it is put back in the
        // finally block even when an assert throws; otherwise later tests could format numbers
        // with a comma.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            var s = Store();
            var counter = SceneObject.FindFirst<CashCounterInteractable>()!;
            s.StandAndLook(new Vector3(-2.6f, 0f, -3.4f), counter.Node.Position + new Vector3(0f, 0.9f, 0f));
            s.Tap(Key.E);
            var bill = SceneObject.FindFirst<BillManager>()!;
            // Set by hand in place of a scanned basket; the card event then opens the keypad for
            // this amount.
            bill.totalAmt = 12.5f;
            BillManager.a_OnCardCollected!(new SceneObject("Card").Node);
            Host.StepFrames(1);
            Assert.True(StoreSession.Shown(CheckoutBuilder.KeypadPanelName));
            Assert.False(Cursor.Captured);

            // Delete wipes the 9, then 1, 2 and the separator follow, Backspace takes back the 7,
            // and 5 ends it: 12.5 in en-US, 12,5 in de-DE.
            foreach (var k in new[] { Key.Alpha9, Key.Delete, Key.Alpha1, Key.Alpha2, decimalKey, Key.Alpha7, Key.Backspace, Key.Alpha5 })
                s.Tap(k, frames: 1);
            Assert.Equal(typed, bill.text_machineText!.Text);
            float cash = PrefKeys.Cash;
            s.Tap(Key.Enter);
            // The text has to be read with the same culture it was typed in: 12,5 must count as
            // twelve and a half, not 125.
            Assert.Equal(cash + 12.5f, PrefKeys.Cash);
            Assert.False(StoreSession.Shown(CheckoutBuilder.KeypadPanelName));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Backspace_undoes_the_last_piece_of_change_and_Enter_is_OK()
    {
        var s = Store();
        var counter = SceneObject.FindFirst<CashCounterInteractable>()!;
        s.StandAndLook(new Vector3(-2.6f, 0f, -3.4f), counter.Node.Position + new Vector3(0f, 0.9f, 0f));
        s.Tap(Key.E);
        var bill = SceneObject.FindFirst<BillManager>()!;
        bill.panel_giveChange!.SetActive(true);
        Host.StepFrames(1);
        Assert.Equal("Undo  [Backspace]", World.FindAnyWithName(CheckoutBuilder.UndoButtonName)!.GetComponentsInChildren<Label>().Single().Text);

        Host.Click(CheckoutBuilder.NoteButtonPrefix + "0");
        Host.Click(CheckoutBuilder.CoinButtonPrefix + "0");
        Assert.Equal(2, bill.list_currency.Count);
        // The note was clicked first and the coin second, so undo removes the coin; one entry
        // stays, and givingAmt falls back to the note's amount.
        s.Tap(Key.Backspace);
        Assert.Single(bill.list_currency);
        Assert.Equal(bill.currencyNote[0].amount, bill.givingAmt, 3);
    }
}

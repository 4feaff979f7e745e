/*
 * Checks how keys and pad buttons reach game actions, on-screen buttons and the pointer. Map()
 * builds a small action map: the first test works on it directly, while the other two assign it to
 * the static Actions.Map before the scene is built. Those two then set raw input on a headless
 * host, step frames and read what came out, because input has no effect until a frame has run. The
 * cursor starts free, and the last test captures it halfway to show the pad changing roles.
 */
using System.Numerics;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Ui;
using static GizmoCorner.Engine.Tests.Ui.UiFixture;

namespace GizmoCorner.Engine.Tests.Ui;

/// <summary>The action map, the keys of buttons and the pad's pointer.</summary>
public class ActionsAndShortcutsTests
{
    /// <summary>
    /// Use and Open hold different keys so that one can clash with the other. Digit1 is the one
    /// binding that cannot be rebound, and Use is the one with a pad button.
    /// </summary>
    private static ActionMap Map()
    {
        var map = new ActionMap();
        map.Add(new ActionBinding("Use", "Use", new[] { Key.E }, new[] { PadButton.South }));
        map.Add(new ActionBinding("Open", "Open", new[] { Key.F }));
        map.Add(new ActionBinding("Ok", "OK", new[] { Key.Enter }));
        map.Add(new ActionBinding("Digit1", "1", new[] { Key.Alpha1 }, rebindable: false));
        return map;
    }

    [Fact]
    public void Rebinding_refuses_a_taken_key_and_restoring_saved_keys_copes_with_swaps_and_clashes()
    {
        var map = Map();
        Assert.False(map.TryRebind("Use", Key.F, out var conflict));
        Assert.Equal("Open", conflict!.Id);
        Assert.Equal(Key.E, map["Use"].PrimaryKey);
        Assert.False(map.TryRebind("Digit1", Key.X, out _)); // fixed keys stay fixed
        // The version is only compared as greater than before, since the test relies on a
        // successful rebind raising it and not on by how much.
        int version = map.Version;
        Assert.True(map.TryRebind("Use", Key.Alpha1, out _)); // a fixed key is no clash
        Assert.True(map.Version > version);

        var swapped = Map();
        // Each saved key is the other action's current key, so restoring them one at a time
        // through the clash check would refuse the first.
        swapped.Restore(new Dictionary<string, Key> { ["Use"] = Key.F, ["Open"] = Key.E });
        Assert.Equal((Key.F, Key.E), (swapped["Use"].PrimaryKey, swapped["Open"].PrimaryKey));
        var clash = Map();
        // Enter still belongs to Ok, which has no saved key of its own, so Use falls back to E.
        // The unknown id is passed over without an error.
        clash.Restore(new Dictionary<string, Key> { ["Use"] = Key.Enter, ["Nope"] = Key.Z });
        Assert.Equal((Key.E, Key.Enter), (clash["Use"].PrimaryKey, clash["Ok"].PrimaryKey));
        clash.ResetToDefaults();
        Assert.True(ActionMap.IsDefault(clash["Use"]));
    }

    [Fact]
    public void A_key_presses_the_button_shown_last_of_those_sharing_it_and_hint_labels_name_the_key_of_the_device()
    {
        using var host = new HeadlessHost();
        Actions.Map = Map();
        var scene = host.NewScene();
        var canvas = Canvas(scene);
        int under = 0, top = 0;
        var lower = Widget(canvas, "Lower", Vector2.Zero, new Vector2(100, 50));
        lower.With<Button>().OnClick += () => under++;
        lower.With<ButtonShortcut>().Action = "Ok";
        // Made after Lower under the same parent, so it is shown later and wins Enter although the
        // two do not overlap.
        var upper = Widget(canvas, "Upper", new Vector2(0, 100), new Vector2(100, 50));
        upper.With<Button>().OnClick += () => top++;
        upper.With<ButtonShortcut>().Action = "Ok";
        var hint = Widget(canvas, "Hint", new Vector2(0, 200), new Vector2(100, 50)).With<Label>();
        hint.Text = "Press {Use} or {Unknown}";
        hint.Object.AddComponent<KeyHintLabel>();
        host.StepFrames(1);
        Assert.Equal("Press E or {Unknown}", hint.Text);

        host.TapKey(Key.Enter);
        host.StepFrames(1);
        Assert.Equal((0, 1), (under, top));
        // With the upper button hidden the same key falls to the lower one, so the counts go from
        // (0, 1) to (1, 1).
        upper.SetActive(false);
        host.TapKey(Key.Enter);
        host.StepFrames(1);
        Assert.Equal((1, 1), (under, top));
        ButtonShortcut.Suspended = true;
        host.TapKey(Key.Enter);
        host.StepFrames(1);
        Assert.Equal((1, 1), (under, top));
        ButtonShortcut.Suspended = false;

        // A press a button took is used up: another action on that key does not act on it too.
        Actions.Map.Add(new ActionBinding("Place", "Place", new[] { Key.Alpha1 }));
        var digit = Widget(canvas, "Digit", new Vector2(0, -100), new Vector2(100, 50));
        digit.With<Button>();
        digit.With<ButtonShortcut>().Action = "Digit1";
        host.TapKey(Key.Alpha1);
        host.StepFrames(1);
        Assert.True(ButtonShortcut.FiredThisFrame("Digit1"));
        Assert.False(Actions.Down("Place"));
        digit.SetActive(false);
        host.TapKey(Key.Alpha1);
        host.StepFrames(1);
        Assert.True(Actions.Down("Place"));

        Actions.Map.TryRebind("Use", Key.U, out _);
        host.StepFrames(1);
        Assert.Equal("Press U or {Unknown}", hint.Text);
        // South is shown as A once the pad was the last device used, and the label follows without
        // the binding changing.
        host.InputState.LastDevice = InputDevice.Gamepad;
        host.StepFrames(1);
        Assert.Equal("Press A or {Unknown}", hint.Text);
    }

    [Fact]
    public void With_the_cursor_free_the_pads_stick_moves_the_pointer_and_A_clicks_instead_of_acting()
    {
        using var host = new HeadlessHost();
        Actions.Map = Map();
        var canvas = Canvas(host.NewScene());
        int clicks = 0;
        Widget(canvas, "Target", new Vector2(300, 0), new Vector2(120, 80)).With<Button>().OnClick += () => clicks++;
        var state = host.InputState;
        state.PadConnected = true;
        state.LastDevice = InputDevice.Gamepad;
        state.PointerPosition = new Vector2(960, 540);

        state.LeftStick = new Vector2(1f, 0f);
        // The step length is worked back from the distance: at full tilt the pointer covers Speed
        // × 1080 pixels a second, so this step moves it 300, from 960 to about 1260. The target
        // spans 1200 to 1320.
        host.Step(300f / (PadPointer.Speed * 1080f));
        state.LeftStick = Vector2.Zero;
        Assert.InRange(state.PointerPosition.X, 1240f, 1280f);
        Assert.Equal(540f, state.PointerPosition.Y);
        // Use is bound to South as well, yet it must stay up while the pointer has the button. The
        // click is counted after the release.
        state.SetPadButton(PadButton.South, true);
        host.StepFrames(1);
        Assert.False(Actions.Down("Use"));
        state.SetPadButton(PadButton.South, false);
        host.StepFrames(1);
        Assert.Equal(1, clicks);

        // Captured (walking), the stick is the player's again and A is the use button.
        Cursor.Captured = true;
        state.SetPadButton(PadButton.South, true);
        host.StepFrames(1);
        Assert.True(Actions.Down("Use"));
        Assert.Equal(1, clicks);
    }
}

/*
 * Runs the pause menu in the real store scene, pressing Esc and clicking buttons by name as a
 * player would. StartStore loads the scene and waits long enough for the first-start controls
 * card, which takes the first Esc unless it was already seen or a test closes it. After that, Esc
 * opens the menu, leaves the controls page or resumes play. The tests check that pausing stops the
 * clock, movement and view, and that resuming or leaving the scene puts back what was there
 * before.
 */
using System.Numerics;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Storage;
using GizmoCorner.Engine.Time;
using GizmoCorner.Game.Interaction;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Scenes;
using GizmoCorner.Game.Scenes.Gameplay;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Presentation;

/// <summary>Esc, the pause menu and the controls card, on the real store scene.</summary>
public class PauseMenuTests : GameTest
{
    private static SceneObject? Find(string name) => World.FindAnyWithName(name);

    /// <summary>
    /// False when no such object exists as well as when it or a parent is inactive.
    /// </summary>
    private static bool Shown(string name) => Find(name) is { ActiveInHierarchy: true };

    private PauseMenu StartStore()
    {
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Gameplay);
        Host.Step(3f); // the first-start card comes up after a moment
        return SceneObject.FindFirst<PauseMenu>() ?? throw new InvalidOperationException("The store has no pause menu.");
    }

    /// <summary>
    /// The extra frame lets the menu react to the key before a test looks at the result.
    /// </summary>
    private void Esc()
    {
        Host.TapKey(Key.Escape);
        Host.StepFrames(1);
    }

    [Fact]
    public void Esc_pauses_everything_and_Esc_or_Resume_gives_it_back()
    {
        var menu = StartStore();
        var controller = SceneObject.FindFirst<FirstPersonController>()!;
        var look = SceneObject.FindFirst<MouseLook>()!;
        var body = controller.Node;

        // A new game shows the controls once; Esc closes that card before it pauses anything.
        Assert.True(Shown(PauseMenuBuilder.FirstStartControlsName));
        Esc();
        Assert.False(Shown(PauseMenuBuilder.FirstStartControlsName));
        Assert.False(menu.IsPaused);
        // Closing the card is remembered in the preferences, which is what keeps it from coming up
        // by itself next time.
        Assert.Equal(1, Prefs.GetInt(PauseMenu.SeenControlsKey));

        Esc();
        Assert.True(menu.IsPaused);
        Assert.True(Shown(PauseMenuBuilder.MenuPanelName));
        Assert.Equal(0f, Clock.TimeScale);
        Assert.True(controller.IsFrozen);
        Assert.False(look.Enabled);

        // Behind the menu, W walks nowhere and game time stands still.
        var at = body.Position;
        double gameTime = Host.Clock.Time;
        // W stays held until after the menu closes, so the walk that follows needs no new key
        // press.
        Host.HoldKey(Key.W);
        Host.Step(0.5f);
        Assert.Equal(at, body.Position);
        Assert.Equal(gameTime, Host.Clock.Time);

        // Esc again: the same frame's W walks on.
        Esc();
        Assert.False(menu.IsPaused);
        Assert.False(Shown(PauseMenuBuilder.PauseScreenName));
        Assert.Equal(1f, Clock.TimeScale);
        Assert.False(controller.IsFrozen);
        Assert.True(look.Enabled);
        Host.Step(0.5f);
        Host.ReleaseKey(Key.W);
        Assert.True(Vector3.Distance(at, body.Position) > 0.8f, $"walked only {Vector3.Distance(at, body.Position):0.00} m");

        // The Resume button does the same as Esc.
        Esc();
        Assert.True(menu.IsPaused);
        Host.Click(PauseMenuBuilder.ResumeButtonName);
        Host.StepFrames(1);
        Assert.False(menu.IsPaused);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.False(controller.IsFrozen);
    }

    [Fact]
    public void The_controls_page_lists_the_desktop_controls_and_Esc_goes_back_to_the_menu()
    {
        var menu = StartStore();
        Esc(); // the first-start card
        Esc();
        Host.Click(PauseMenuBuilder.ControlsButtonName);
        Host.StepFrames(1);
        Assert.True(menu.IsControlsPageShown);
        Assert.False(Shown(PauseMenuBuilder.MenuPanelName));

        var texts = Find(PauseMenuBuilder.ControlsPageName)!.GetComponentsInChildren<Engine.Ui.Label>()
            .Select(l => l.Text).ToList();
        // The drop key is read from Detector, so the page must name the key that is really bound.
        foreach (var expected in new[] { "W A S D", "Walk", "Mouse", "Look around", "E", "Interact · hold to stock a shelf",
                     Detector.DropKey.ToString(), "Drop what you carry", "F", "Open / close the crate you carry", "R", "Q",
                     "Click items, cash and cards at the counter", "1  2  3", "Enter", "Esc", "Close the panel · pause" })
            Assert.Contains(expected, texts);

        // Esc goes back one level at a time: from the controls page to the menu with the game
        // still paused, and only from the menu to the game.
        Esc();
        Assert.False(menu.IsControlsPageShown);
        Assert.True(menu.IsPaused);
        Assert.True(Shown(PauseMenuBuilder.MenuPanelName));
        Host.Click(PauseMenuBuilder.ControlsButtonName);
        Host.StepFrames(1);
        Host.Click(PauseMenuBuilder.ControlsBackButtonName);
        Host.StepFrames(1);
        Assert.True(Shown(PauseMenuBuilder.MenuPanelName));
        Esc();
        Assert.False(menu.IsPaused);
    }

    [Fact]
    public void Pausing_while_seated_at_a_station_resumes_seated()
    {
        var menu = StartStore();
        menu.CloseFirstStartControls();
        var controller = SceneObject.FindFirst<FirstPersonController>()!;
        var look = SceneObject.FindFirst<MouseLook>()!;
        // What the counter does when the player sits down.
        controller.Freeze();
        look.Enabled = false;

        Esc();
        Assert.True(menu.IsPaused);
        Esc();
        Assert.False(menu.IsPaused);
        // Resuming must restore the state found at the pause. Simply unfreezing the player would
        // let them walk away while still seated.
        Assert.True(controller.IsFrozen);
        Assert.False(look.Enabled);
    }

    [Fact]
    public void Quit_asks_the_host_for_an_orderly_quit()
    {
        var menu = StartStore();
        menu.CloseFirstStartControls();
        // The flag is static and outlives the test, so it is cleared beforehand to make the
        // assertion meaningful and again in the finally block so that no later test sees a quit
        // request.
        GameHost.QuitRequested = false;
        try
        {
            Esc();
            Host.Click(PauseMenuBuilder.QuitButtonName);
            Host.StepFrames(1);
            Assert.True(GameHost.QuitRequested);
        }
        finally
        {
            GameHost.QuitRequested = false;
        }
    }

    [Fact]
    public void Leaving_the_store_while_paused_hands_the_next_scene_a_running_clock_and_live_input()
    {
        var menu = StartStore();
        // Taken before the pause, because pausing puts a different object in Input.Current. The
        // scene change must bring back this very instance.
        var hostInput = Input.Current;
        menu.CloseFirstStartControls();
        Esc();
        Assert.True(menu.IsPaused);
        Assert.NotSame(hostInput, Input.Current);

        SceneManager.Register("Elsewhere", s => s.Create("Marker"));
        SceneManager.LoadScene("Elsewhere");
        Host.StepFrames(1);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.Same(hostInput, Input.Current);
    }

    [Fact]
    public void The_controls_card_comes_by_itself_only_until_it_has_been_closed()
    {
        // Set before the store loads, so the menu finds the card already seen from its first
        // frame.
        Prefs.SetInt(PauseMenu.SeenControlsKey, 1);
        var menu = StartStore();
        Assert.False(menu.IsFirstStartControlsShown);
        // With the card gone, the first Esc pauses.
        Esc();
        Assert.True(menu.IsPaused);
    }

    [Fact]
    public void The_first_start_card_waits_while_another_prompt_asks_for_an_answer()
    {
        // The scene is loaded by hand because StartStore would step 3 s, enough for the card to
        // appear before isPromptShown is replaced.
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Gameplay);
        var menu = SceneObject.FindFirst<PauseMenu>()!;
        bool prompt = true;
        // The lambda captures the variable, not its current value, so setting prompt to false
        // later changes the answer the menu gets.
        menu.isPromptShown = () => prompt;
        // Longer than the 3 s in which StartStore gets the card, so its absence is down to the
        // prompt and not to too short a wait.
        Host.Step(4f);
        Assert.False(menu.IsFirstStartControlsShown);
        prompt = false;
        // One frame is enough, because the card's own delay ran out while the prompt was up.
        Host.StepFrames(1);
        Assert.True(menu.IsFirstStartControlsShown);
    }

    [Fact]
    public void The_pause_menu_shows_the_version_the_build_was_stamped_with()
    {
        StartStore();
        Esc(); // closes the first-start card
        Esc();
        var label = Find(PauseMenuBuilder.VersionLabelName)?.GetComponent<Engine.Ui.Label>();
        Assert.NotNull(label);
        Assert.True(label.Object.ActiveInHierarchy);
        Assert.Equal("Version " + GameVersion.Display, label.Text);
        // ToString(3) gives major.minor.build, so the label must begin with the assembly's real
        // version and not just match whatever Display returns.
        Assert.StartsWith(typeof(GameVersion).Assembly.GetName().Version!.ToString(3), GameVersion.Display);
    }

    /// <summary>
    /// The text after the plus sign is cut to seven characters and put in brackets. A shorter one
    /// such as abc stays whole, an empty one disappears along with its plus sign, and a suffix such
    /// as -beta is kept.
    /// </summary>
    [Theory]
    [InlineData("1.0.0+655c60d6ccf7d8c7b9adea9aab373e6a7b2d5ce0", "1.0.0 (655c60d)")]
    [InlineData("1.2.3", "1.2.3")]
    [InlineData("1.2.3+", "1.2.3")]
    [InlineData("1.2.3-beta+abc", "1.2.3-beta (abc)")]
    public void The_version_is_shown_with_a_short_commit(string stamped, string shown) =>
        Assert.Equal(shown, GameVersion.Shorten(stamped));
}

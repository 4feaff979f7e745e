/*
 * Plays the start of the game and the store's windows on a headless host, acting through
 * PlayerDriver and checking the scene objects, preferences and screen rectangles that result. A
 * test gets its running store from StartNewGame, from its own start at the splash, or from
 * EventSaveTests.StartStore. The hand-written starts keep one order: reset the statics, create the
 * host, register the scenes, start the splash. Walking and looking need PlayerDriver.Attach, which
 * throws unless the gameplay scene with its player has loaded. Host and data folder belong to the
 * test instance, and Dispose releases both.
 */
using System.Numerics;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Interaction;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Scenes;
using GizmoCorner.Game.Scenes.Gameplay;
using GizmoCorner.Game.Services;
using GizmoCorner.Game.Stock;
using GizmoCorner.Engine.Storage;
using GizmoCorner.Engine.Hosting;

namespace GizmoCorner.Game.Tests.Playthrough;

/// <summary>What a newcomer meets in the integrated store, played through the keys, the view and the pointer.</summary>
public sealed class NewcomerPlayTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the fresh Guid gives each
    /// case its own folder and no saves or preferences carry over.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "gizmo-newcomer-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Set as soon as a host exists, so that Dispose can shut it down even when an assertion fails
    /// halfway.
    /// </summary>
    private HeadlessHost? _host;

    private string Data => Path.Combine(_root, "GizmoCorner");

    public void Dispose()
    {
        _host?.Dispose();
        GameStatics.ResetForNewRun();
        // Deleting comes last, after the host is disposed. A missing folder or a file still in use
        // raises one of these two exceptions, and leftover temp files should not fail a test.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>From the splash through the consent form; <paramref name="atControlsCard"/> runs while the controls card shows.</summary>
    private PlayerDriver StartNewGame(Action? atControlsCard = null)
    {
        // Static state outlives a test instance within the process, so it is cleared before the
        // new host is built.
        GameStatics.ResetForNewRun();
        var host = _host = new HeadlessHost(dataFolder: Data);
        GameScenes.RegisterAll();
        host.Start(GameScenes.Splash);
        var p = new PlayerDriver(host);
        p.WaitUntil(() => SceneManager.ActiveScene?.Name == GameScenes.Gameplay, 10f, "the store to load after the splash");
        p.Frames(3);
        // Only now can the player, camera and detector be found; before the gameplay scene is
        // active this would throw.
        p.Attach();
        var menu = SceneObject.FindFirst<PauseMenu>()!;
        p.WaitUntil(() => World.FindWithName(ServiceOverlays.ConsentFormName) != null, 5f, "the consent form");
        p.Click(ServiceOverlays.DoNotConsentButtonName);
        p.WaitUntil(() => menu.IsFirstStartControlsShown, 4f, "the controls card");
        // Runs before the click below closes the card, so checks that need the card on screen must
        // go in this callback and not after the method returns.
        atControlsCard?.Invoke();
        p.Click(PauseMenuBuilder.FirstStartCloseButtonName);
        return p;
    }

    /// <summary>
    /// Walks to a spot 1.3 units from the computer along negative Z, then looks at its screen and
    /// taps E. Because the computer is passed as the expected target, Use fails with a message if
    /// the view ray meets something else.
    /// </summary>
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
        // A key placeholder that was never filled in would leave its brace in the text.
        Assert.DoesNotContain("{", close);
        Assert.Contains("press Esc", close);
    }

    private static Rect ScreenRect(string name) =>
        World.FindAnyWithName(name)!.GetComponent<RectNode>()!.GetScreenRect(Engine.Input.Input.ScreenWidth, Engine.Input.Input.ScreenHeight);

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: with a
    /// spanning 0 to 10 and b 10 to 20 in X, b.X &lt; a.Right is 10 &lt; 10, which is false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    [Fact]
    public void The_save_problem_banner_leaves_the_clock_and_the_day_buttons_in_sight()
    {
        _host = Persistence.EventSaveTests.StartStore(Data, fresh: true, out var p);
        // A folder where the clock's save file belongs: the next save point cannot write it.
        string clock = Path.Combine(Data, "DayTime");
        // CreateDirectory throws when a file of the same name exists, so the file has to go first.
        if (File.Exists(clock)) File.Delete(clock);
        Directory.CreateDirectory(clock);
        p.Tap(Engine.Input.Key.Escape); // the pause menu is a save point
        p.Tap(Engine.Input.Key.Escape);
        Assert.True(World.FindWithName("SaveProblemBanner") != null, "no banner after a failed save");

        var banner = ScreenRect("SaveProblemBanner");
        foreach (var other in new[] { "DayClock", "EndDayButton", StockTabBuilder.ShelfEmptyNoteName, "CashPanel", TutorialBuilder.PanelName,
                     ProgressionBuilder.SaleTargetPanelName, "LeaveCounterButton", "ShelfPlacementPanel", "InteractButton" })
            Assert.False(Overlap(banner, ScreenRect(other)), $"the banner {banner} covers {other} {ScreenRect(other)}");
    }

    [Fact]
    public void The_first_start_controls_card_covers_none_of_the_hud()
    {
        // The comparison runs inside the callback because StartNewGame has already closed the card
        // when it returns.
        StartNewGame(() =>
        {
            var card = ScreenRect(PauseMenuBuilder.FirstStartControlsName);
            foreach (var other in new[] { "InteractButton", "CashPanel", "DayClock", TutorialBuilder.PanelName })
                Assert.False(Overlap(card, ScreenRect(other)), $"the controls card {card} covers {other} {ScreenRect(other)}");
        });
    }

    /// <summary>
    /// Each row pairs a key with the choice it must store and the caption that must announce it, so
    /// a key changed in the form needs both updated here.
    /// </summary>
    [Theory]
    [InlineData(Engine.Input.Key.Escape, LocalConsentService.NonPersonalised, "Do not consent  [Esc]")]
    [InlineData(Engine.Input.Key.Enter, LocalConsentService.Personalised, "Consent  [Enter]")]
    public void A_new_player_answers_the_consent_form_and_the_controls_card_with_keys_alone(Engine.Input.Key key, int choice, string caption)
    {
        GameStatics.ResetForNewRun();
        var host = _host = new HeadlessHost(dataFolder: Data);
        GameScenes.RegisterAll();
        host.Start(GameScenes.Splash);
        // Attach is not called: this test only taps keys and looks objects up by name, which works
        // before the store has loaded.
        var p = new PlayerDriver(host);
        p.WaitUntil(() => World.FindWithName(ServiceOverlays.ConsentFormName) != null, 15f, "the consent form");
        p.Frames(2);
        string button = key == Engine.Input.Key.Escape ? ServiceOverlays.DoNotConsentButtonName : ServiceOverlays.ConsentButtonName;
        Assert.Equal(caption, UiKit.ButtonText(World.FindWithName(button)!.GetComponent<Button>()!).Text);

        p.Tap(key);
        Assert.Null(World.FindWithName(ServiceOverlays.ConsentFormName));
        // Reads the stored preference, since a form that merely closed would not prove that the
        // answer was kept.
        Assert.Equal(choice, Prefs.GetInt(LocalConsentService.ChoiceKey, 0));
        p.WaitUntil(() => SceneManager.ActiveScene?.Name == GameScenes.Gameplay, 10f, "the store to load");
        var menu = SceneObject.FindFirst<PauseMenu>()!;
        p.WaitUntil(() => menu.IsFirstStartControlsShown, 4f, "the controls card");
        Assert.False(menu.IsPaused); // the key answered the form and did nothing else
        p.Tap(Engine.Input.Key.Enter);
        Assert.False(menu.IsFirstStartControlsShown);
        Assert.False(menu.IsPaused);
    }

    [Fact]
    public void The_controls_page_names_the_key_that_closes_it_and_that_key_goes_back_to_the_menu()
    {
        var p = StartNewGame();
        var menu = SceneObject.FindFirst<PauseMenu>()!;
        p.Tap(Engine.Input.Key.Escape);
        p.Click(PauseMenuBuilder.ControlsButtonName);
        Assert.True(menu.IsControlsPageShown);
        Assert.Equal("Back  [Esc]", UiKit.ButtonText(World.FindWithName(PauseMenuBuilder.ControlsBackButtonName)!.GetComponent<Button>()!).Text);

        // Escape steps back one level only: the controls page closes while the pause menu beneath
        // stays open, hence the IsPaused check below.
        p.Tap(Engine.Input.Key.Escape);
        Assert.False(menu.IsControlsPageShown);
        Assert.True(menu.IsPaused);
        Assert.True(PlayerDriver.CanClick(PauseMenuBuilder.ResumeButtonName));
    }

    [Fact]
    public void Behind_the_consent_form_the_player_neither_walks_turns_nor_uses_things()
    {
        GameStatics.ResetForNewRun();
        var host = _host = new HeadlessHost(dataFolder: Data);
        GameScenes.RegisterAll();
        host.Start(GameScenes.Splash);
        var p = new PlayerDriver(host);
        // Both conditions must hold in the same frame, because the test needs a loaded player with
        // the form still unanswered.
        p.WaitUntil(() => SceneManager.ActiveScene?.Name == GameScenes.Gameplay && World.FindWithName(ServiceOverlays.ConsentFormName) != null,
            15f, "the store with the consent form over it");
        p.Frames(3);
        p.Attach();

        // W held, the mouse moved, E at the order computer: none of it reaches the store behind the form.
        var from = p.Body.Position;
        float yaw = p.Look.Yaw;
        host.HoldKey(Engine.Input.Key.W);
        p.Wait(1f);
        host.ReleaseKey(Engine.Input.Key.W);
        // Flat ignores height, so only movement across the floor counts, with 0.05 units allowed
        // for settling.
        Assert.True(PlayerDriver.Flat(p.Body.Position - from) < 0.05f, $"the player walked from {from} to {p.Body.Position}");
        host.InputState.MouseDelta = new System.Numerics.Vector2(300f, 0f);
        p.Frames(2);
        // The delta is cleared by hand so that the same movement is not still present when the
        // form has been answered.
        host.InputState.MouseDelta = System.Numerics.Vector2.Zero;
        Assert.Equal(yaw, p.Look.Yaw);
        Assert.False(Engine.Input.Cursor.Captured);
        var computer = SceneObject.FindFirst<OrderComputerInteractable>()!;
        // Turns the view through the look component directly, as the mouse has just been shown to
        // have no effect here, so that E is pressed while facing the computer.
        p.Look.LookAt(computer.Node.Find("Screen")!.Position);
        p.Tap(Engine.Input.Key.E);
        Assert.Null(World.FindWithName(StoreWindowBuilder.StoreWindowName));

        // Answered, the store is the player's again.
        p.Tap(Engine.Input.Key.Escape);
        Assert.Null(World.FindWithName(ServiceOverlays.ConsentFormName));
        // Takes a new starting point, so the distance covers only this walk: more than 0.3 units
        // in half a second.
        from = p.Body.Position;
        host.HoldKey(Engine.Input.Key.W);
        p.Wait(0.5f);
        host.ReleaseKey(Engine.Input.Key.W);
        Assert.True(PlayerDriver.Flat(p.Body.Position - from) > 0.3f, "the player cannot walk after answering the form");
    }

    [Fact]
    public void Walking_with_the_cursor_captured_the_cash_offer_opens_with_its_key_but_not_over_a_window()
    {
        _host = Persistence.EventSaveTests.StartStore(Data, fresh: true, out var p);
        // Looks the panel up anew on each call, since it appears and disappears during the test.
        bool OfferShown() => World.FindWithName(ProgressionBuilder.GetCashPanelName) != null;
        var plus = World.FindWithName(ProgressionBuilder.GetCashButtonName)!;
        Assert.Equal("C", SceneLookup.Child(plus, KeyShortcuts.KeyHintName).GetComponent<Label>()!.Text);

        p.Tap(Engine.Input.Key.C);
        Assert.True(OfferShown());
        Assert.False(Engine.Input.Cursor.Captured); // free for its buttons
        p.Tap(Engine.Input.Key.Escape);
        Assert.False(OfferShown());

        OpenTheStoreWindow(p);
        p.Tap(Engine.Input.Key.C);
        Assert.False(OfferShown());
        // The window must still be there; otherwise C could have closed it and the check above
        // would pass for the wrong reason.
        Assert.NotNull(World.FindWithName(StoreWindowBuilder.StoreWindowName));
    }
}

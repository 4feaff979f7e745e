using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Storage;
using GizmoCorner.Engine.Time;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Interaction;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Settings;

namespace GizmoCorner.Game.Presentation;

/// <summary>
/// Esc pauses and resumes the game, after closing the top panel if one is open; the pause menu offers
/// Resume, Controls, Settings and Quit. A window that loses focus pauses too. A new player sees the
/// controls card once on their first start, beside the view and without stopping the game, until they close it.
///
/// While paused, game time stands still, the player's walk and look are frozen and the game's own code reads
/// no input at all (it is handed an empty input state), so a key pressed behind the menu never picks up a
/// crate or places a shelf. The menu's buttons still work: widgets are fed by the host, not through that state.
/// Resuming puts everything back as it was, so pausing at the counter leaves the player seated there.
/// </summary>
public class PauseMenu : Behaviour
{
    /// <summary>1 once the player has closed the first-start controls card.</summary>
    public const string SeenControlsKey = "SeenControls";

    /// <summary>The modal pause screen (backdrop, menu and its controls page).</summary>
    public SceneObject? panel_pause;
    /// <summary>The menu card with Resume, Controls and Quit, inside <see cref="panel_pause"/>.</summary>
    public SceneObject? panel_menu;
    /// <summary>The controls page opened from the menu, inside <see cref="panel_pause"/>.</summary>
    public SceneObject? panel_controls;
    /// <summary>The controls card shown on a new game's first start; it does not stop the game.</summary>
    public SceneObject? panel_firstStartControls;
    public FirstPersonController? controller;
    public MouseLook? mouseLook;
    public Detector? detector;
    /// <summary>The settings page opened from the menu, inside <see cref="panel_pause"/>.</summary>
    public SettingsScreen? settingsScreen;
    /// <summary>Pause when the window goes to the background (the desktop's focus).</summary>
    public bool pauseOnFocusLoss = true;

    private readonly InputState _noInput = new();
    private InputState? _gameInput;
    private bool _paused;
    private float _timeScaleBefore = 1f;
    private bool _wasFrozen;
    private bool _lookWasEnabled;

    public bool IsPaused => _paused;

    public bool IsFirstStartControlsShown => panel_firstStartControls is { ActiveSelf: true };

    public bool IsControlsPageShown => _paused && panel_controls is { ActiveSelf: true };

    public bool IsSettingsShown => _paused && settingsScreen is { IsAlive: true } && settingsScreen.Object.ActiveSelf;

    /// <summary>True while another prompt (the consent form) waits for an answer; the first-start card stays out of its way.</summary>
    public Func<bool>? isPromptShown;
    /// <summary>Real seconds before the first-start card comes up, so a prompt that opens at start comes first.</summary>
    public float firstCardDelay = 2.5f;

    private bool _cardPending;
    private float _cardShowAt;

    protected override void Start()
    {
        _cardPending = Prefs.GetInt(SeenControlsKey, 0) == 0;
        _cardShowAt = Clock.RealTime + firstCardDelay;
    }

    private void UpdateFirstStartCard()
    {
        if (!_cardPending || _paused || panel_firstStartControls == null) return;
        bool show = Clock.RealTime >= _cardShowAt && !(isPromptShown?.Invoke() ?? false);
        if (panel_firstStartControls.ActiveSelf != show) panel_firstStartControls.SetActive(show);
    }

    private bool _heldForPrompt, _promptWasFrozen, _promptLookWasEnabled, _promptDetectorWasEnabled;

    /// <summary>
    /// A prompt (the consent form) is modal: while it waits the player neither walks, turns nor uses anything
    /// behind it. Its own keys still work, as they are the form's buttons. The state before it is put back after.
    /// </summary>
    private void HoldForPrompt()
    {
        bool prompt = isPromptShown?.Invoke() ?? false;
        if (prompt && !_heldForPrompt)
        {
            _heldForPrompt = true;
            _promptWasFrozen = controller is { IsAlive: true, IsFrozen: true };
            _promptLookWasEnabled = mouseLook is not { IsAlive: true } || mouseLook.Enabled;
            _promptDetectorWasEnabled = detector is not { IsAlive: true } || detector.Enabled;
        }
        else if (!prompt && _heldForPrompt)
        {
            _heldForPrompt = false;
            if (controller is { IsAlive: true } && !_promptWasFrozen) controller.Unfreeze();
            if (mouseLook is { IsAlive: true }) mouseLook.Enabled = _promptLookWasEnabled;
            if (detector is { IsAlive: true }) detector.Enabled = _promptDetectorWasEnabled;
        }
        if (!_heldForPrompt || _paused) return;
        // Every frame, so a pause lifted meanwhile does not hand the view back early.
        if (controller is { IsAlive: true }) controller.Freeze();
        if (mouseLook is { IsAlive: true }) mouseLook.Enabled = false;
        if (detector is { IsAlive: true }) detector.Enabled = false;
    }

    protected override void Update()
    {
        HoldForPrompt();
        UpdateFirstStartCard();
        // Paused, the game reads the empty state; the menu keeps listening to the real one.
        var input = _paused && _gameInput != null ? _gameInput : Input.Current;
        if (_paused)
        {
            _noInput.ScreenWidth = input.ScreenWidth;
            _noInput.ScreenHeight = input.ScreenHeight;
            _noInput.PointerPosition = input.PointerPosition;
        }
        if (!_paused && pauseOnFocusLoss && !input.HasFocus)
        {
            Pause();
            return;
        }
        if (!Actions.Map.Down(input, GameActions.Menu)) return;
        if (KeyBindingsScreen.HoldsKeys(settingsScreen?.keysPage)) return; // the key being rebound is only that

        if (IsSettingsShown) settingsScreen!.Back();
        else if (IsControlsPageShown) CloseControls();
        else if (_paused) Resume();
        // The key closed the panel on top (its close button has the key): that is all it does.
        else if (ButtonShortcut.FiredThisFrame(GameActions.Menu)) return;
        else if (IsFirstStartControlsShown) CloseFirstStartControls();
        else Pause();
    }

    public void Pause()
    {
        if (_paused) return;
        _paused = true;
        _timeScaleBefore = Clock.TimeScale;
        Clock.TimeScale = 0f;

        // A shelf being stocked would carry on after the pause: the key's release is never seen behind the menu.
        detector?.StopInteraction();
        if (controller is { IsAlive: true })
        {
            _wasFrozen = controller.IsFrozen;
            controller.Freeze();
        }
        if (mouseLook is { IsAlive: true })
        {
            _lookWasEnabled = mouseLook.Enabled;
            mouseLook.Enabled = false;
        }
        _gameInput = Input.Current;
        _noInput.ScreenWidth = _gameInput.ScreenWidth;
        _noInput.ScreenHeight = _gameInput.ScreenHeight;
        _noInput.PointerPosition = _gameInput.PointerPosition;
        Input.Current = _noInput;

        panel_firstStartControls?.SetActive(false);
        panel_controls?.SetActive(false);
        settingsScreen?.Object.SetActive(false);
        panel_menu?.SetActive(true);
        panel_pause?.SetActive(true);
        AudioManager.a_OnPlayButtonClick?.Invoke();
        Saving.SavePoint("pause");
    }

    public void Resume()
    {
        if (!_paused) return;
        panel_pause?.SetActive(false);
        LiftPause();
        AudioManager.a_OnPlayButtonClick?.Invoke();
    }

    public void ShowControls()
    {
        if (!_paused) return;
        panel_menu?.SetActive(false);
        panel_controls?.SetActive(true);
        AudioManager.a_OnPlayButtonClick?.Invoke();
    }

    public void ShowSettings()
    {
        if (!_paused || settingsScreen == null) return;
        panel_menu?.SetActive(false);
        settingsScreen.Open();
        AudioManager.a_OnPlayButtonClick?.Invoke();
    }

    /// <summary>Back from the settings to the menu.</summary>
    public void CloseSettings()
    {
        settingsScreen?.Object.SetActive(false);
        if (_paused) panel_menu?.SetActive(true);
        AudioManager.a_OnPlayButtonClick?.Invoke();
    }

    /// <summary>Back from the controls page to the menu.</summary>
    public void CloseControls()
    {
        panel_controls?.SetActive(false);
        if (_paused) panel_menu?.SetActive(true);
        AudioManager.a_OnPlayButtonClick?.Invoke();
    }

    public void CloseFirstStartControls()
    {
        _cardPending = false;
        panel_firstStartControls?.SetActive(false);
        Prefs.SetInt(SeenControlsKey, 1);
        AudioManager.a_OnPlayButtonClick?.Invoke();
    }

    /// <summary>Asks the host for an orderly quit (tear-down saves run). A test host ignores it.</summary>
    public void Quit()
    {
        AudioManager.a_OnPlayButtonClick?.Invoke();
        GameHost.QuitRequested = true;
    }

    // Leaving the scene or quitting while paused must not carry a stopped clock or a muted input into what comes next.
    protected override void OnDisable() => LiftPause();

    private void LiftPause()
    {
        if (!_paused) return;
        _paused = false;
        Clock.TimeScale = _timeScaleBefore;
        if (ReferenceEquals(Input.Current, _noInput) && _gameInput != null) Input.Current = _gameInput;
        _gameInput = null;
        if (controller is { IsAlive: true } && !_wasFrozen) controller.Unfreeze();
        if (mouseLook is { IsAlive: true }) mouseLook.Enabled = _lookWasEnabled;
    }
}

/*
 * Checks that settings and key bindings act at once, outlive a restart and cope with a bad
 * settings file, on a headless game with a data folder of its own. A second call of Start stands
 * for a restart: the statics are reset and the same folder is opened again, so only what was
 * written to disk carries over. The tests reach the pages by clicks and taps, then compare the
 * live game, the labels and the file. SplashSettingsTests covers the settings opened from the
 * loading screen, where they delay the change to the store.
 */
using System.Numerics;
using GizmoCorner.Engine.Audio;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Platform;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Scenes;
using GizmoCorner.Game.Scenes.Gameplay;
using GizmoCorner.Game.Settings;
using GizmoCorner.Game.Stock;

namespace GizmoCorner.Game.Tests.Settings;

/// <summary>The settings page and the keys page, reached from the pause menu, and the settings file across restarts.</summary>
public sealed class SettingsAndRebindingTests : IDisposable
{
    /// <summary>
    /// A fresh Guid in the parent's name keeps runs apart. The folder is not created here, so a
    /// test that wants a file in it before Start has to create it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gizmo-settings-" + Guid.NewGuid().ToString("N"), "GizmoCorner");
    private HeadlessHost? _host;
    private string SettingsFile => GameSettings.PathIn(_folder);

    private StoreSession Start(bool tutorialDone = true)
    {
        // The old host goes first, then the statics, then the new host is built, so nothing held
        // in memory reaches the new run; on the first call there is no host to dispose. A session
        // from an earlier Start belongs to a disposed host, so callers take the new one.
        _host?.Dispose();
        GameStatics.ResetForNewRun();
        _host = new HeadlessHost(dataFolder: _folder);
        var s = new StoreSession(_host);
        s.Start(tutorialDone: tutorialDone);
        return s;
    }

    /// <summary>
    /// Needs the game running with no window open: Esc then pauses, while with a window open it
    /// would only close that window.
    /// </summary>
    private void OpenSettings(StoreSession s)
    {
        s.Tap(Key.Escape);
        _host!.Click(PauseMenuBuilder.SettingsButtonName);
        _host.StepFrames(1);
        Assert.True(StoreSession.Shown(SettingsScreenBuilder.MainPageName));
    }

    private static string Text(string name) => World.FindAnyWithName(name)!.GetComponentsInChildren<Label>().First().Text;

    [Fact]
    public void A_taken_key_is_refused_and_shown_and_a_rebound_key_works_names_itself_and_survives_a_restart()
    {
        var s = Start(tutorialDone: false);
        var tutorial = SceneObject.FindFirst<TutorialManager>()!;
        Assert.Contains("press E to order stock", tutorial.text_instruction!.Text);

        OpenSettings(s);
        _host!.Click(SettingsScreenBuilder.KeysButtonName);
        _host.StepFrames(1);
        var keys = World.FindAnyWithName(KeyBindingsBuilder.PageName)!;
        Assert.True(keys.ActiveInHierarchy);

        // Q is Leave Counter's: refused, and the page says whose it is.
        _host.Click(KeyBindingsBuilder.KeyButtonPrefix + GameActions.Interact);
        // The click above left the button listening, so this Q is taken as the wanted key and not
        // as a command to leave the counter.
        s.Tap(Key.Q);
        Assert.Equal(Key.E, Actions.Map[GameActions.Interact].PrimaryKey);
        Assert.Contains("Q is already used for \"Leave the counter\"", Text(KeyBindingsBuilder.StatusName));
        Assert.True(keys.ActiveInHierarchy, "the refused key closed the page");

        // Listening, Esc keeps the old key and leaves every page where it was.
        _host.Click(KeyBindingsBuilder.KeyButtonPrefix + GameActions.Interact);
        s.Tap(Key.Escape);
        Assert.True(keys.ActiveInHierarchy);
        Assert.Equal(Key.E, Actions.Map[GameActions.Interact].PrimaryKey);

        _host.Click(KeyBindingsBuilder.KeyButtonPrefix + GameActions.Interact);
        s.Tap(Key.T);
        Assert.Equal("T", Text(KeyBindingsBuilder.KeyButtonPrefix + GameActions.Interact));
        s.Tap(Key.Escape); // to the settings
        s.Tap(Key.Escape); // to the menu
        s.Tap(Key.Escape); // play
        Assert.False(SceneObject.FindFirst<PauseMenu>()!.IsPaused);

        // The words follow the key, and only the new key uses the computer.
        Assert.Contains("press T to order stock", tutorial.text_instruction!.Text);
        Assert.Equal("Use  [T]", Text("InteractButton"));
        s.StandAndLook(new Vector3(-5.6f, 0f, 3.3f), SceneObject.FindFirst<OrderComputerInteractable>()!.Node.Find("Screen")!.Position);
        // E is tried from the same spot from which T then opens the window, so its failure is not
        // a matter of reach.
        s.Tap(Key.E);
        Assert.False(StoreSession.Shown(StoreWindowBuilder.StoreWindowName));
        s.Tap(Key.T);
        Assert.True(StoreSession.Shown(StoreWindowBuilder.StoreWindowName));

        // Kept in the settings file: a new start has it, and the page's reset brings E back.
        Assert.Contains("\"Interact\": \"T\"", File.ReadAllText(SettingsFile));
        s = Start(tutorialDone: false);
        Assert.Equal(Key.T, Actions.Map[GameActions.Interact].PrimaryKey);
        OpenSettings(s);
        _host.Click(SettingsScreenBuilder.KeysButtonName);
        _host.Click(KeyBindingsBuilder.ResetKeysButtonName);
        Assert.Equal(Key.E, Actions.Map[GameActions.Interact].PrimaryKey);
        // A default binding is stored as no entry at all, so after the reset the list is empty and
        // does not name E.
        Assert.Empty(GameSettings.Load(SettingsFile).Keys);
    }

    [Fact]
    public void Settings_apply_at_once_are_saved_read_back_on_the_next_start_and_reset()
    {
        var s = Start();
        OpenSettings(s);
        var look = SceneObject.FindFirst<MouseLook>()!;
        var camera = Camera.Main!;
        Slider Slider(string name) => World.FindAnyWithName(name + "Slider")!.GetComponent<Slider>()!;

        // Sliders set as a drag on them does; buttons step through their choices.
        Slider("MouseSensitivity").Value = 2f;
        Slider("FieldOfView").Value = 90f;
        Slider("MasterVolume").Value = 40f;
        Slider("VoicesVolume").Value = 0f;
        Slider("UiScale").Value = 125f;
        _host!.Click("InvertYButton");
        _host.Click("RenderScaleButton"); // Auto → Half
        _host.Click("FrameCapButton");    // 60 → 120
        _host.StepFrames(1);

        // A slider at 2 gives 2 × 0.15 = 0.3, while volumes and UI scale are percentages: 40
        // becomes 0.4 and 125 becomes 1.25.
        Assert.Equal(0.3f, look.Sensitivity, 4);
        Assert.True(look.InvertY);
        Assert.Equal(90f, camera.FieldOfView);
        Assert.Equal((0.4f, 0f), (AudioSystem.MasterVolume, AudioSystem.VoicesVolume));
        Assert.Equal(1.25f, Canvas.UiScale);
        Assert.Equal("On", Text("InvertYButton"));

        // Written a moment after the last change (not on every frame of a drag): the file alone brings them back.
        Assert.False(File.Exists(SettingsFile));
        _host.Step(GameSettings.SaveDelay + 0.1f);
        // Loads from disk and not from GameSettings.Current, which would hold the new values
        // whether or not they were written.
        var saved = GameSettings.Load(SettingsFile);
        Assert.Equal((2f, true, 90f, RenderScale.Half, 120), (saved.MouseSensitivity, saved.InvertY, saved.FieldOfView, saved.RenderScale, saved.FrameCap));
        s = Start();
        Assert.Equal(0.3f, SceneObject.FindFirst<MouseLook>()!.Sensitivity, 4);
        Assert.Equal(90f, Camera.Main!.FieldOfView);
        OpenSettings(s);
        Assert.Equal("Half", Text("RenderScaleButton"));
        Assert.Equal(90f, World.FindAnyWithName("FieldOfViewSlider")!.GetComponent<Slider>()!.Value);

        _host!.Click(SettingsScreenBuilder.ResetButtonName);
        Assert.Equal(65f, Camera.Main!.FieldOfView);
        Assert.Equal(1f, AudioSystem.MasterVolume);
        Assert.Equal("Auto", Text("RenderScaleButton"));
        // No delay is stepped here, unlike after the sliders: the reset has to be in the file
        // already.
        Assert.Equal(65f, GameSettings.Load(SettingsFile).FieldOfView);
    }

    /// <summary>
    /// The first two rows cannot be used at all: one is not JSON, the other is JSON but an array
    /// instead of an object. The third can be read, and only its values are out of range or
    /// unknown.
    /// </summary>
    [Theory]
    [InlineData("{ not json", true)]
    [InlineData("[1, 2, 3]", true)]
    [InlineData("{ \"FieldOfView\": 500, \"MouseSensitivity\": -3, \"FrameCap\": 77, \"Keys\": { \"Interact\": \"Banana\" } }", false)]
    public void A_damaged_settings_file_gives_the_defaults_with_a_warning_and_odd_values_are_brought_into_range(string contents, bool damaged)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(SettingsFile, contents);
        // Capturing begins before Start, because the file is read, and the warning logged, during
        // start-up.
        using var log = Log.Capture();
        var s = Start();

        var settings = GameSettings.Current;
        // An unusable file gives the default 65; the readable one has 500 cut to MaxFieldOfView
        // and, on the next line, -3 raised to MinSensitivity.
        Assert.Equal(damaged ? 65f : GameSettings.MaxFieldOfView, settings.FieldOfView);
        Assert.Equal(damaged ? 1f : GameSettings.MinSensitivity, settings.MouseSensitivity);
        // 77 is not accepted and falls back to 60, which is also the default, so both kinds of
        // file agree here; the same goes for "Banana" and the key E.
        Assert.Equal(60, settings.FrameCap);
        Assert.Equal(Key.E, Actions.Map[GameActions.Interact].PrimaryKey);
        // Only an unusable file is kept aside under a new name, warned about and reported on the
        // page; odd values are corrected without any of the three.
        Assert.Equal(damaged, File.Exists(SettingsFile + ".corrupt-1"));
        Assert.Equal(damaged, log.Lines.Any(l => l.Level == LogLevel.Warning && l.Message.Contains("settings", StringComparison.Ordinal)));
        OpenSettings(s);
        Assert.Equal(damaged, Text(SettingsScreenBuilder.StatusName).Contains("damaged", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        _host?.Dispose();
        GameStatics.ResetForNewRun();
        // Deletes the Guid folder above the data folder. DirectoryNotFoundException is an
        // IOException, so a folder that was never made passes quietly, as does a file still in
        // use.
        try { Directory.Delete(Path.GetDirectoryName(_folder)!, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>The settings from the loading screen: the store waits while they are open.</summary>
public class SplashSettingsTests : TestSupport.GameTest
{
    [Fact]
    public void The_splash_opens_the_settings_and_holds_the_store_back_until_they_are_closed()
    {
        GameScenes.RegisterAll();
        Host.Start(GameScenes.Splash);
        Host.StepFrames(2);
        Host.Click(SplashScene.SettingsButtonName);
        Host.Step(6f); // the bar is long full
        Assert.Equal(GameScenes.Splash, SceneManager.ActiveScene?.Name);
        Assert.True(StoreSession.Shown(SettingsScreenBuilder.MainPageName));

        // The consent form came up over the settings meanwhile: the first Esc answers it, the panel on top.
        Assert.NotNull(World.FindWithName(ServiceOverlays.ConsentFormName));
        Host.TapKey(Key.Escape);
        Host.StepFrames(2);
        Assert.Null(World.FindWithName(ServiceOverlays.ConsentFormName));
        Assert.True(StoreSession.Shown(SettingsScreenBuilder.MainPageName));

        Host.TapKey(Key.Escape);
        // Closing the settings is the only change made here, so reaching the store within 5 s
        // shows that they were what held it back.
        Host.StepUntil(() => SceneManager.ActiveScene?.Name == GameScenes.Gameplay, 5f, "the store after the settings closed");
    }
}

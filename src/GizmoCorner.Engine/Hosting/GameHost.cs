using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Platform;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Storage;
using GizmoCorner.Engine.Time;
using GizmoCorner.Engine.Tweens;
using InputState = GizmoCorner.Engine.Input.InputState;

namespace GizmoCorner.Engine.Hosting;

/// <summary>Fills the frame's raw input (keys, buttons, touches, pointer) before the frame runs.</summary>
public interface IInputSource
{
    void Poll(InputState state);
}

/// <summary>Draws the world and the canvas after the frame has run.</summary>
public interface IFrameRenderer
{
    void Render();
}

/// <summary>What differs between hosts: the devices. Everything else is the same loop.</summary>
public sealed class HostDevices
{
    public IInputSource? Input;
    public IFrameRenderer? Renderer;
    public Audio.IAudioBackend? Audio;
    public IDeviceInfo? Device;
}

/// <summary>
/// Owns the frame loop. One tick: input → dispatcher queue → Start of new behaviours → fixed physics steps
/// with trigger callbacks → Update → timed routines → delayed calls → tweens → end-of-frame destruction
/// → scene loads → store flush → render.
/// </summary>
public class GameHost : IDisposable
{
    private readonly HostDevices _devices;
    private double _fixedAccumulator;
    private bool _quit;

    public GameHost(string dataFolder, int seed, HostDevices? devices = null)
    {
        _devices = devices ?? new HostDevices();
        DataFolder = dataFolder;
        Directory.CreateDirectory(dataFolder);

        World.Reset();
        PhysicsWorld.Reset();
        TweenRunner.Reset();
        Ui.UiSystem.Reset();
        Ui.ButtonShortcut.ResetAll();
        Ui.KeyHintLabel.ResetAll();
        Input.Cursor.Reset();
        Ui.Canvas.UiScale = 1f;
        Audio.AudioSystem.MasterVolume = Audio.AudioSystem.EffectsVolume = Audio.AudioSystem.VoicesVolume = 1f;
        Input.Actions.Reset();
        Player.Camera.ResetAll();
        Clock = new FrameClock();
        Time.Clock.Current = Clock;
        InputState = new InputState();
        Input.Input.Current = InputState;
        Input.Input.Host = InputState;
        Dispatcher = new MainThreadDispatcher();
        MainThreadDispatcher.Instance = Dispatcher;
        Rand.Current = new GameRandom(seed);
        Device.Current = _devices.Device ?? new LocalDeviceInfo();
        Audio.AudioSystem.Backend = _devices.Audio;
        Storage.DataFolder.PersistentDataPath = dataFolder;
        Prefs.Current = new PreferencesStore(Path.Combine(dataFolder, "prefs.json"));
        SaveFiles.Current = new SaveFileStore();
    }

    public string DataFolder { get; }
    public FrameClock Clock { get; }
    public InputState InputState { get; }
    public MainThreadDispatcher Dispatcher { get; }
    /// <summary>The pad's pointer in panels (the window draws the cursor where it is).</summary>
    public Input.PadPointer PadPointer { get; } = new();
    public bool HasQuit => _quit;

    /// <summary>Set when the game asked to quit (the window host honours it; a test host ignores it).</summary>
    public static bool QuitRequested { get; set; }

    /// <summary>Loads the first scene at once.</summary>
    public void Start(string firstScene) => SceneManager.LoadScene(firstScene);

    /// <summary>Runs one frame that lasted <paramref name="seconds"/>.</summary>
    public void Tick(float seconds)
    {
        if (_quit) throw new InvalidOperationException("The host has quit.");
        Clock.Advance(seconds);
        _devices.Input?.Poll(InputState);
        PadPointer.Apply(InputState, Clock.UnscaledDeltaTime);
        InputState.BeginFrame();
        Ui.UiSystem.ProcessPointer(InputState);
        Ui.ButtonShortcut.DispatchAll();
        Dispatcher.RunPending();
        World.RunStarts();

        _fixedAccumulator += Clock.DeltaTime;
        float step = Clock.FixedDeltaTime;
        int steps = 0;
        while (_fixedAccumulator + 1e-7 >= step && steps < 8)
        {
            PhysicsWorld.Step(step);
            _fixedAccumulator -= step;
            steps++;
        }
        if (steps == 8) _fixedAccumulator = 0; // too far behind: drop time rather than spiral

        World.RunUpdates();
        World.RunRoutines();
        World.RunDelayedCalls();
        TweenRunner.Tick(Clock.DeltaTime, Clock.UnscaledDeltaTime);
        World.FlushDestroyed();
        Ui.KeyHintLabel.RefreshAll();
        SceneManager.AdvanceLoads();
        // After a failed write the game retries at its next save point; trying every frame would only repeat the error.
        if (Prefs.Current.IsDirty && !Prefs.Current.LastFlushFailed && !Prefs.Current.HoldWrites) TryFlushPreferences();
        _devices.Renderer?.Render();
    }

    /// <summary>
    /// Orderly quit: every object is disabled and destroyed (tear-down saves run, each file written once at the
    /// end), then the stores are flushed. A file that cannot be written is logged and costs no other.
    /// </summary>
    public void Quit()
    {
        if (_quit) return;
        _quit = true;
        try
        {
            using (SaveFiles.Current.BeginBatch())
                World.TearDownAll();
        }
        finally
        {
            if (Prefs.Current.HoldWrites && Prefs.Current.IsDirty)
                Log.Warning($"'{Prefs.Current.FilePath}' is held back while a save file cannot be written; it keeps its last good state.");
            TryFlushPreferences();
        }
    }

    private static void TryFlushPreferences()
    {
        try
        {
            Prefs.Current.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not save '{Prefs.Current.FilePath}': {e.Message}");
        }
    }

    public virtual void Dispose()
    {
        Quit();
        GC.SuppressFinalize(this);
    }
}

using System.Diagnostics;
using GizmoCorner.Desktop.Audio;
using GizmoCorner.Desktop.Input;
using GizmoCorner.Desktop.Rendering;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Platform;
using GizmoCorner.Game.Scenes;
using Raylib_cs;

namespace GizmoCorner.Desktop.Hosting;

/// <summary>
/// The frame loop in a window: the engine's <see cref="GameHost"/> handed the window's devices (raylib
/// renderer, keyboard and mouse, synthesized audio) and fed the real frame time. Every way out (window
/// closed, SIGINT/SIGTERM, the game asking, the frame limit) ends the frame first, then quits in order.
/// </summary>
public sealed partial class DesktopHost : GameHost
{
    /// <summary>Longest frame the game is told about: after a stall the world steps on rather than jumps.</summary>
    public const float MaxFrameSeconds = 0.1f;
    /// <summary>Frames a ready stage is drawn before its picture, so the last moves have landed.</summary>
    public const int StageSettleFrames = 5;

    private readonly HostOptions _options;
    private readonly RaylibRenderer _renderer;
    private readonly SynthAudioBackend? _audio;
    private readonly QuitSignals _signals;
    private readonly Stopwatch _clock = new();
    private long _lastFrameTicks;
    private int _appliedFrameRate = -1;
    private bool _closed;
    private int _stageReadyFrames;

    private DesktopHost(HostOptions options, string dataFolder, RaylibRenderer renderer, RaylibInputSource input, SynthAudioBackend? audio)
        : base(dataFolder, Environment.TickCount, new HostDevices { Renderer = renderer, Input = input, Audio = audio, Device = new LocalDeviceInfo() })
    {
        _options = options;
        _renderer = renderer;
        Input = input;
        _audio = audio;
        QuitRequested = false;
        _signals = new QuitSignals(); // only once the host exists, so a failed start leaves no handler behind
        StartSettings();
    }

    /// <summary>Opens the window and its devices.</summary>
    public static DesktopHost Open(HostOptions options, string dataFolder)
    {
        DesktopWindow.Open(options.Width, options.Height, options.Uncapped);
        RaylibRenderer? renderer = null;
        SynthAudioBackend? audio = null;
        try
        {
            bool software = GlInfo.IsSoftware(DesktopWindow.Renderer);
            renderer = new RaylibRenderer(software) { RenderScale = options.RenderScale, ShowAtNextFrame = software, FrameCap = options.Uncapped ? 0 : 60 };
            audio = SynthAudioBackend.TryCreate();
            return new DesktopHost(options, dataFolder, renderer, new RaylibInputSource(), audio);
        }
        catch
        {
            audio?.Dispose();
            renderer?.Dispose();
            DesktopWindow.Close();
            throw;
        }
    }

    public RaylibInputSource Input { get; }
    public RaylibRenderer Renderer => _renderer;
    public int FramesRun { get; private set; }

    /// <summary>Why the loop stopped (for the log), or null while running.</summary>
    public string? StopReason { get; private set; }

    /// <summary>Runs frames until something asks to stop, then quits in order.</summary>
    public void Run(string firstScene)
    {
        Start(firstScene);
        while (StepFrame()) { }
        Log.Info($"Quitting after {FramesRun} frames: {StopReason}.");
        if (_options.ScreenshotPath != null && !_renderer.WroteCapture)
        {
            // Stopped some other way than the frame limit: the picture is the world as it was left.
            _renderer.CaptureNextFrame(_options.ScreenshotPath);
            _renderer.Render();
        }
        Quit();
    }

    /// <summary>One frame: input, game tick, drawing. False once the loop should stop (checked only between frames).</summary>
    public bool StepFrame()
    {
        if (StopReason != null) return false;
        ApplyFrameRate();
        bool last = _options.Frames is int limit && FramesRun == limit - 1;
        bool stageShot = StageShotDue();
        if ((last || stageShot) && _options.ScreenshotPath != null) _renderer.CaptureNextFrame(_options.ScreenshotPath);

        if (_renderer.ShowAtNextFrame) _renderer.BeginFrame();
        Tick(NextFrameSeconds());
        FramesRun++;
        AfterFrameSettings();
        if (FramesRun == 1) StartupTime.LogFirstFrame();
        if (_options.TestCrashAfterFrames == FramesRun) throw new TestCrashException(FramesRun);

        if (stageShot) StopReason = $"the stage '{_options.Stage}' was ready";
        else if (_options.Frames is int max && FramesRun >= max) StopReason = $"ran the {max} frames asked for";
        else if (Raylib.WindowShouldClose()) StopReason = "the window was closed";
        else if (_signals.Raised) StopReason = "a quit signal arrived";
        else if (QuitRequested) StopReason = "the game asked to quit";
        return StopReason == null;
    }

    // A stage with a screenshot is pictured a few frames after it says it is ready; without one it plays on.
    private bool StageShotDue()
    {
        if (_options.Stage == null || _options.ScreenshotPath == null || !Showcase.IsReady) return false;
        return ++_stageReadyFrames == StageSettleFrames;
    }

    private float NextFrameSeconds()
    {
        if (!_clock.IsRunning)
        {
            _clock.Start();
            _lastFrameTicks = 0;
            return 1f / 60f; // the first frame has no past one to measure
        }
        long now = _clock.ElapsedTicks;
        float seconds = (now - _lastFrameTicks) / (float)Stopwatch.Frequency;
        _lastFrameTicks = now;
        return Math.Clamp(seconds, 0f, MaxFrameSeconds);
    }

    // The game may ask for another frame rate through its device; an uncapped run ignores it.
    private void ApplyFrameRate()
    {
        if (_options.Uncapped) return;
        // The player's frame cap wins over what the game asks for; 0 is no cap.
        int want = _frameCapSetting ?? Device.Current.TargetFrameRate;
        if (want == _appliedFrameRate) return;
        _appliedFrameRate = want;
        int cap = want > 0 ? want : _frameCapSetting == 0 ? 0 : 60;
        Raylib.SetTargetFPS(cap);
        _renderer.FrameCap = cap;
    }

    /// <summary>Quit in order (tear-down saves run), write a pending screenshot, then close the window.</summary>
    public override void Dispose()
    {
        if (_closed) return;
        _closed = true;
        try
        {
            base.Dispose();
        }
        finally
        {
            StopSettings();
            _signals.Dispose();
            _audio?.Dispose();
            _renderer.Dispose();
            DesktopWindow.Close();
        }
    }
}

using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Platform;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Game.Settings;
using Raylib_cs;

namespace GizmoCorner.Desktop.Hosting;

/// <summary>The window's part of the settings: fullscreen, size, vsync, frame cap and the 3D render scale, applied at once.</summary>
public sealed partial class DesktopHost
{
    private int? _frameCapSetting;
    private bool _fullscreenApplied;
    private (int W, int H)? _sizeApplied;

    private RenderScale? _renderScaleSeen;

    private void StartSettings()
    {
        GameSettings.Changed += ApplySettings;
        ApplySettings(GameSettings.Current);
    }

    private void StopSettings() => GameSettings.Changed -= ApplySettings;

    /// <summary>
    /// The renderer follows the player's render scale; a scale named on the command line holds at start and
    /// gives way once the player picks another.
    /// </summary>
    private void ApplyRenderScale(RenderScale scale)
    {
        bool first = _renderScaleSeen == null;
        if (_renderScaleSeen == scale) return;
        _renderScaleSeen = scale;
        if (first && _options.RenderScaleGiven) return;
        _renderer.RenderScale = scale;
    }

    private void ApplySettings(GameSettings s)
    {
        ApplyRenderScale(s.RenderScale);
        if (!_options.Uncapped)
        {
            _frameCapSetting = s.FrameCap;
            _appliedFrameRate = -1;
            if (s.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        if (s.Fullscreen != _fullscreenApplied)
        {
            // Borderless on the desktop's own mode: no mode switch, and alt-tab stays quick.
            Raylib.ToggleBorderlessWindowed();
            _fullscreenApplied = s.Fullscreen;
        }
        // Only a new choice of size resizes the window, so a window dragged to another size keeps it; a size
        // from the command line holds at start.
        var size = (s.WindowWidth, s.WindowHeight);
        bool first = _sizeApplied == null;
        if (_sizeApplied != size && !s.Fullscreen)
        {
            if (!(first && _options.SizeGiven)) Raylib.SetWindowSize(s.WindowWidth, s.WindowHeight);
            _sizeApplied = size;
        }
    }

    // F11 and Alt+Enter switch fullscreen wherever the player is, paused or not.
    private void AfterFrameSettings()
    {
        if (!Input.FullscreenToggleRequested && !Actions.Map.Down(InputState, GameActions.Fullscreen)) return;
        var s = GameSettings.Current;
        s.Fullscreen = !s.Fullscreen;
        Log.Info(s.Fullscreen ? "Fullscreen." : "Windowed.");
        GameSettings.Commit();
    }
}

/*
 * Runs the desktop host with the real game scene and checks what only an open window can show:
 * frame pacing, cursor capture, size, render scale and full screen. The tests change the shared
 * GameSettings, commit them and step some frames before they look at the result. A separate theory
 * checks the stick mapping and needs no window. The host is disposed at the end of a test method,
 * before Dispose clears the scene registrations and deletes the data folder.
 */
using System.Numerics;
using GizmoCorner.Desktop.Hosting;
using GizmoCorner.Desktop.Input;
using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Scenes;
using GizmoCorner.Game.Settings;
using Raylib_cs;

namespace GizmoCorner.Desktop.Tests;

/// <summary>The real window: the cursor captured while walking and freed by the pause menu, and the window's settings applied at once.</summary>
public class WindowSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no two cases share a data
    /// folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gizmo-window-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        SceneManager.ClearRegistrations();
        // The stick cases never create the folder; the resulting DirectoryNotFoundException is an
        // IOException and is swallowed like a file still in use.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static void Frames(DesktopHost host, int n)
    {
        // A host that stops early fails the test here with its own reason, not later with a
        // puzzling assertion.
        for (int i = 0; i < n; i++) Assert.True(host.StepFrame(), host.StopReason);
    }

    [DisplayFact]
    public void A_window_drawn_on_the_cpu_keeps_the_frame_cap_while_its_frames_are_shown_late()
    {
        SceneCatalog.RegisterAll();
        var options = HostOptions.Parse(new[] { "--width", "640", "--height", "360" });
        using var host = DesktopHost.Open(options, Path.Combine(_dir, "data"));
        host.Start(GameScenes.Gameplay);
        Frames(host, 5);
        Assert.True(host.Renderer.ShowAtNextFrame, "the test display draws on the CPU, so its frames are shown late");
        GameSettings.Current.FrameCap = 30;
        GameSettings.Commit();
        // The new cap gets two frames to take hold before the clock starts.
        Frames(host, 2);
        // The end of a raylib frame no longer waits out the cap: the host does, before it reads the input.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Frames(host, 15);
        // Fifteen frames at 30 a second take 0.5 s; the limit of 14/30, about 0.467 s, allows one
        // frame of slack. There is no upper bound, so a slow machine does not fail.
        Assert.True(clock.Elapsed.TotalSeconds >= 14 / 30.0, $"15 frames at a cap of 30 took {clock.Elapsed.TotalMilliseconds:0} ms");
    }

    [DisplayFact]
    public void The_window_captures_the_cursor_while_walking_frees_it_when_paused_and_applies_its_settings()
    {
        SceneCatalog.RegisterAll();
        var options = HostOptions.Parse(new[] { "--width", "960", "--height", "540" });
        using var host = DesktopHost.Open(options, Path.Combine(_dir, "data"));
        host.Start(GameScenes.Gameplay);
        Frames(host, 10);
        var pause = SceneObject.FindFirst<PauseMenu>()!;
        pause.CloseFirstStartControls();
        Frames(host, 3);
        Assert.True(host.Input.CursorCaptured);
        Assert.True(Raylib.IsCursorHidden());

        pause.Pause();
        Frames(host, 2);
        Assert.False(host.Input.CursorCaptured);
        Assert.False(Raylib.IsCursorHidden());

        var s = GameSettings.Current;
        (s.WindowWidth, s.WindowHeight) = (1600, 900);
        s.RenderScale = RenderScale.Half;
        s.FrameCap = 30;
        GameSettings.Commit();
        Frames(host, 3);
        Assert.Equal((1600, 900), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        Assert.Equal(RenderScale.Half, host.Renderer.RenderScale);
        Assert.Equal(0.5f, host.Renderer.CurrentRenderFactor);

        // F11 switches to a borderless window over the whole display and back.
        host.InputState.SetKey(Key.F11, true);
        Frames(host, 1);
        // The key is held for one frame and then released, so the following frames do not see it
        // down.
        host.InputState.SetKey(Key.F11, false);
        Frames(host, 3);
        Assert.True(GameSettings.Current.Fullscreen);
        Assert.True(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));
        // This relies on s still being the current settings object after the F11 switch, since
        // Commit is given no argument.
        s.Fullscreen = false;
        GameSettings.Commit();
        Frames(host, 3);
        Assert.False(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));

        pause.Resume();
        Frames(host, 2);
        Assert.True(host.Input.CursorCaptured);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.15f, -0.1f, 0f, 0f)] // inside the dead zone: a resting stick is still
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(0.6f, 0f, 0.5f, 0f)]   // the rest of the travel is spread over 0..1
    public void The_sticks_have_a_dead_zone_and_full_travel(float x, float y, float ex, float ey)
    {
        // The cases fit a dead zone of 0.2 with the rest spread evenly: (0.6 − 0.2) / (1 − 0.2) =
        // 0.5. The resting stick at (0.15, −0.1) has a length of about 0.18 and stays inside it.
        var v = PadMap.Stick(x, y);
        Assert.Equal(ex, v.X, 3);
        Assert.Equal(ey, v.Y, 3);
    }
}

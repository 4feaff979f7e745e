/*
 * Drives the desktop program end to end: three tests pass command-line arguments to Program.Run,
 * and the fourth opens a DesktopHost itself so it can look at the host after the loop stops. A run
 * writes a PNG into a private temp folder, and PictureCheck reduces that file to size, colour
 * count and largest colour share. The picture limits are loose, to tell a drawn scene from a blank
 * one without fixing exact pixels. The quit test registers its own scene and passes results out
 * through static fields.
 */
using GizmoCorner.Desktop.Demo;
using GizmoCorner.Desktop.Hosting;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Scenes;
using Xunit.Abstractions;

namespace GizmoCorner.Desktop.Tests;

/// <summary>Opens the real window in this process, runs frames and looks at the picture it wrote.</summary>
public class WindowSmokeTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives every run its own folder and no
    /// screenshot from an earlier run can satisfy a check.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gizmo-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Scene registrations outlive the test instance, so "QuitTest" has to be removed here or
        // it would stay visible to later tests.
        SceneManager.ClearRegistrations();
        // Deletion is best effort: a missing folder raises DirectoryNotFoundException, which is an
        // IOException, so a test that failed before writing is not masked by a second error.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [DisplayFact]
    public void The_demo_room_draws_a_lit_room_in_thirty_frames()
    {
        var shot = Path.Combine(_dir, "demo.png");
        int code = Program.Run(new[] { "--scene", DemoRoomScene.Name, "--frames", "30", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data") });
        Assert.Equal(Program.ExitOk, code);

        var pic = PictureCheck.Summarise(shot);
        output.WriteLine(pic.Describe);
        // No size was passed, so this also pins the default window size.
        Assert.Equal((1280, 720), (pic.Width, pic.Height));
        Assert.True(pic.DistinctColours >= 12, pic.Describe);
        Assert.True(pic.LargestShare < 0.6f, pic.Describe);
    }

    [DisplayFact]
    public void The_game_starts_on_its_splash_screen()
    {
        var shot = Path.Combine(_dir, "first.png");
        int code = Program.Run(new[] { "--frames", "30", "--screenshot", shot, "--width", "960", "--height", "540", "--data-dir", Path.Combine(_dir, "data") });
        Assert.Equal(Program.ExitOk, code);

        var pic = PictureCheck.Summarise(shot);
        output.WriteLine(pic.Describe);
        Assert.Equal((960, 540), (pic.Width, pic.Height));
        // Much looser than for the lit rooms: at 960 x 540 one colour may cover all but about
        // 2,592 of the 518,400 pixels.
        Assert.True(pic.DistinctColours >= 4 && pic.LargestShare < 0.995f, "blank picture: " + pic.Describe);
    }

    [DisplayFact]
    public void The_store_draws_a_lit_scene()
    {
        var shot = Path.Combine(_dir, "store.png");
        int code = Program.Run(new[] { "--scene", "Gameplay", "--frames", "30", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data") });
        Assert.Equal(Program.ExitOk, code);

        var pic = PictureCheck.Summarise(shot);
        output.WriteLine(pic.Describe);
        Assert.True(pic.DistinctColours >= 12, pic.Describe);
        Assert.True(pic.LargestShare < 0.6f, pic.Describe);
    }

    private sealed class QuitAfterFrames : Behaviour
    {
        public int Frames;
        /// <summary>
        /// Static because the component is created inside the scene callback, where the test holds
        /// no reference to it.
        /// </summary>
        public static int Updates;
        public static bool TornDown;

        protected override void Update()
        {
            if (++Updates == Frames) GameHost.QuitRequested = true;
        }

        protected override void OnDisable() => TornDown = true;
    }

    [DisplayFact]
    public void The_game_asking_to_quit_ends_the_frame_then_tears_down_and_still_writes_the_screenshot()
    {
        SceneManager.Register("QuitTest", scene =>
        {
            DemoRoomScene.Build(scene);
            scene.Create("Quitter").AddComponent<QuitAfterFrames>().Frames = 5;
        });
        // Statics keep their values between runs in one process, so they are reset before the
        // scene is built.
        QuitAfterFrames.Updates = 0;
        QuitAfterFrames.TornDown = false;
        var shot = Path.Combine(_dir, "quit.png");
        var options = HostOptions.Parse(new[] { "--screenshot", shot, "--width", "640", "--height", "360" });

        using (var host = DesktopHost.Open(options, Path.Combine(_dir, "data")))
        {
            host.Run("QuitTest");
            Assert.Equal(5, host.FramesRun);
            Assert.Equal("the game asked to quit", host.StopReason);
            Assert.True(host.HasQuit);
        }
        // Checked after the using block, so the host has been disposed by now. Exactly 5 updates
        // then shows that no further frame followed the request.
        Assert.True(QuitAfterFrames.TornDown, "the orderly tear-down did not run");
        Assert.Equal(5, QuitAfterFrames.Updates);
        Assert.True(Directory.Exists(Path.Combine(_dir, "data")), "the data folder was not made");
        Assert.Equal((640, 360), (PictureCheck.Summarise(shot).Width, PictureCheck.Summarise(shot).Height));
    }
}

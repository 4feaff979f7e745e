/*
 * Checks how command-line arguments become a HostOptions value, and how the scene and data folder
 * are then chosen from it. Parsing tests feed an argument array to HostOptions.Parse and compare
 * properties, or expect a HostOptionsException whose message contains a given fragment. The stage
 * tests carry the parsed result on into SceneCatalog and StageFolders, where the order is Check,
 * then Choose, then CleanUp. Only the folder test touches the disk, under a uniquely named root in
 * the temp directory that it deletes at the end.
 */
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Desktop.Hosting;

namespace GizmoCorner.Desktop.Tests;

public class HostOptionsTests
{
    [Fact]
    public void No_arguments_give_the_defaults()
    {
        var o = HostOptions.Parse(Array.Empty<string>());
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.Null(o.DataDir);
        Assert.Null(o.Frames);
        Assert.Null(o.ScreenshotPath);
        Assert.Null(o.Scene);
        Assert.False(o.ShowHelp);
        Assert.False(o.Uncapped);
    }

    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // The same settings are written as separate name and value elements here and as single
        // name=value elements below, so one loop can hold both results to identical expectations.
        // The flag --uncapped takes no value and looks the same in both.
        var spaced = HostOptions.Parse(new[]
        {
            "--data-dir", "saves", "--frames", "30", "--screenshot", "out/shot.png",
            "--width", "800", "--height", "600", "--scene", "DemoRoom", "--uncapped",
        });
        var joined = HostOptions.Parse(new[]
        {
            "--data-dir=saves", "--frames=30", "--screenshot=out/shot.png", "--width=800", "--height=600", "--scene=DemoRoom", "--uncapped",
        });

        foreach (var o in new[] { spaced, joined })
        {
            // Parse returns absolute paths: the relative "saves" is resolved against the current
            // directory, so the expected value is built with the same call.
            Assert.Equal(Path.GetFullPath("saves"), o.DataDir);
            Assert.Equal(30, o.Frames);
            Assert.Equal(Path.GetFullPath("out/shot.png"), o.ScreenshotPath);
            Assert.Equal((800, 600), (o.Width, o.Height));
            Assert.Equal("DemoRoom", o.Scene);
            Assert.True(o.Uncapped);
        }
    }

    [Theory]
    [InlineData("--log-level=warning", GizmoCorner.Engine.Platform.LogLevel.Warning)]
    [InlineData("--log-level=ERROR", GizmoCorner.Engine.Platform.LogLevel.Error)]
    [InlineData("--version", GizmoCorner.Engine.Platform.LogLevel.Info)]
    public void The_log_level_and_version_are_read(string arg, GizmoCorner.Engine.Platform.LogLevel level)
    {
        // Each row passes a single argument. "ERROR" shows that level names are matched without
        // regard to case, and the --version row shows that the level stays Info when none is
        // given.
        var o = HostOptions.Parse(new[] { arg });
        Assert.Equal(level, o.LogLevel);
        Assert.Equal(arg == "--version", o.ShowVersion);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_is_recognised(string arg) => Assert.True(HostOptions.Parse(new[] { arg }).ShowHelp);

    /// <summary>
    /// Only the first equals sign separates name from value: "--data-dir=a=b" splits into
    /// "--data-dir" and "a=b".
    /// </summary>
    [Fact]
    public void A_path_value_may_contain_an_equals_sign() =>
        Assert.Equal(Path.GetFullPath("a=b"), HostOptions.Parse(new[] { "--data-dir=a=b" }).DataDir);

    /// <summary>
    /// In the second row --frames is followed by another option, which must not be swallowed as its
    /// value. "-3" also begins with a dash but does count as a value, so it fails on the range and
    /// not as missing. An empty value is treated like an absent one, in either spelling.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "needs a value")]
    [InlineData(new[] { "--frames", "--width", "800" }, "needs a value")]
    [InlineData(new[] { "--frames", "0" }, "whole number from 1")]
    [InlineData(new[] { "--frames", "-3" }, "whole number from 1")]
    [InlineData(new[] { "--frames", "2.5" }, "whole number")]
    [InlineData(new[] { "--width", "10" }, "whole number from 64")]
    [InlineData(new[] { "--height", "abc" }, "whole number from 64")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, "ending in .png")]
    [InlineData(new[] { "--scene", "" }, "needs a value")]
    [InlineData(new[] { "--data-dir=" }, "needs a value")]
    [InlineData(new[] { "--stage" }, "needs a value")]
    [InlineData(new[] { "--stage", "counter", "--scene", "Gameplay" }, "either --scene or --stage")]
    [InlineData(new[] { "--log-level", "loud" }, "info, warning or error")]
    [InlineData(new[] { "--test-crash-after-frames", "0" }, "whole number from 1")]
    [InlineData(new[] { "--write-icon", "icon.ico" }, "ending in .png")]
    [InlineData(new[] { "--fullscreen" }, "Unknown option '--fullscreen'")]
    [InlineData(new[] { "--render-scale", "60" }, "auto, 50, 75 or 100")]
    [InlineData(new[] { "--render-scale" }, "needs a value")]
    [InlineData(new[] { "DemoRoom" }, "Unknown option 'DemoRoom'")]
    public void Bad_arguments_are_refused_with_a_reason(string[] args, string reason)
    {
        // Only a fragment of the message is compared, so the wording around it can change, but the
        // named range or list of choices must stay.
        var e = Assert.Throws<HostOptionsException>(() => HostOptions.Parse(args));
        Assert.Contains(reason, e.Message);
    }

    [Theory]
    [InlineData(null, RenderScale.Auto)]
    [InlineData("auto", RenderScale.Auto)]
    [InlineData("50", RenderScale.Half)]
    [InlineData("75", RenderScale.ThreeQuarters)]
    [InlineData("100", RenderScale.Full)]
    public void The_render_scale_is_read(string? value, RenderScale expected)
    {
        // A null row stands for leaving the option out altogether, which must give the same Auto
        // as asking for it by name.
        var args = value == null ? Array.Empty<string>() : new[] { "--render-scale=" + value };
        Assert.Equal(expected, HostOptions.Parse(args).RenderScale);
    }

    [Fact]
    public void A_stage_is_read_and_only_a_known_one_is_taken()
    {
        // Parse hands the stage name through as text; whether the stage exists is decided later by
        // ChooseStageScene, which is why "attic" is refused there.
        Assert.Equal("counter", HostOptions.Parse(new[] { "--stage", "counter" }).Stage);
        Assert.Equal("store-window", HostOptions.Parse(new[] { "--stage=store-window" }).Stage);
        foreach (var stage in GizmoCorner.Game.Scenes.Showcase.Stages)
            Assert.Equal(SceneCatalog.SplashScene, SceneCatalog.ChooseStageScene(stage)); // a stage starts like a new game
        var e = Assert.Throws<HostOptionsException>(() => SceneCatalog.ChooseStageScene("attic"));
        Assert.Contains("No stage named 'attic'", e.Message);
    }

    [Fact]
    public void A_stage_never_runs_on_a_save_and_cleans_up_its_own_folder()
    {
        // The random suffix keeps parallel or repeated runs from meeting each other's folders,
        // which matters because the checks depend on a folder being new or empty.
        var root = Path.Combine(Path.GetTempPath(), "gz-stage-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Given a folder: only a new or empty one, with no shop level beside it.
            var fresh = HostOptions.Parse(new[] { "--stage", "store", "--data-dir", Path.Combine(root, "new") });
            // The folder "new" does not exist yet, so Check must accept a missing folder, and
            // Choose must then return the given path unchanged.
            StageFolders.Check(fresh);
            Assert.Equal(fresh.DataDir, StageFolders.Choose(fresh));
            var saves = Path.Combine(root, "saves");
            // Only the sibling, whose name ends in a space, is created; "saves" itself stays
            // absent. The refusal below therefore proves that Check looks at the sibling too,
            // since a shop level there belongs to a real save.
            Directory.CreateDirectory(saves + " ");
            File.WriteAllText(Path.Combine(saves + " ", "ShopLevel"), "{}");
            var used = HostOptions.Parse(new[] { "--stage", "store", "--data-dir", saves });
            Assert.Contains("not empty", Assert.Throws<HostOptionsException>(() => StageFolders.Check(used)).Message);
            // CleanUp goes by whether the options named a folder. Called with a given one, it must
            // leave the save alone even though a stage was requested.
            StageFolders.CleanUp(used, saves);
            Assert.True(File.Exists(Path.Combine(saves + " ", "ShopLevel")), "a given folder was cleaned up");

            // No folder given: a throwaway one, removed afterwards together with its sibling.
            var staged = HostOptions.Parse(new[] { "--stage", "store" });
            var temp = StageFolders.Choose(staged);
            Assert.StartsWith(StageFolders.TempPrefix, Path.GetFileName(temp));
            // Both folders are made here, as a game run would leave them, so that CleanUp has
            // something to remove.
            Directory.CreateDirectory(temp);
            Directory.CreateDirectory(temp + " ");
            StageFolders.CleanUp(staged, temp);
            Assert.False(Directory.Exists(temp) || Directory.Exists(temp + " "));

            // Without a stage the player's own folder is used and never removed.
            var play = HostOptions.Parse(Array.Empty<string>());
            // Check must pass without a stage whatever the player's folder holds; the test only
            // looks at the chosen path and writes nothing there.
            StageFolders.Check(play);
            Assert.DoesNotContain(StageFolders.TempPrefix, StageFolders.Choose(play));
        }
        finally
        {
            // Runs after a failed assertion as well, possibly before anything was created, hence
            // the existence tests.
            foreach (var d in Directory.Exists(root) ? Directory.GetDirectories(root) : Array.Empty<string>()) Directory.Delete(d, true);
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }
}

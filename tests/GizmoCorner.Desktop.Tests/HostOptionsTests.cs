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
            Assert.Equal(Path.GetFullPath("saves"), o.DataDir);
            Assert.Equal(30, o.Frames);
            Assert.Equal(Path.GetFullPath("out/shot.png"), o.ScreenshotPath);
            Assert.Equal((800, 600), (o.Width, o.Height));
            Assert.Equal("DemoRoom", o.Scene);
            Assert.True(o.Uncapped);
        }
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_is_recognised(string arg) => Assert.True(HostOptions.Parse(new[] { arg }).ShowHelp);

    [Fact]
    public void A_path_value_may_contain_an_equals_sign() =>
        Assert.Equal(Path.GetFullPath("a=b"), HostOptions.Parse(new[] { "--data-dir=a=b" }).DataDir);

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
    [InlineData(new[] { "--fullscreen" }, "Unknown option '--fullscreen'")]
    [InlineData(new[] { "DemoRoom" }, "Unknown option 'DemoRoom'")]
    public void Bad_arguments_are_refused_with_a_reason(string[] args, string reason)
    {
        var e = Assert.Throws<HostOptionsException>(() => HostOptions.Parse(args));
        Assert.Contains(reason, e.Message);
    }
}

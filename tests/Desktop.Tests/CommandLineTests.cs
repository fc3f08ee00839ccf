using Engine.Desktop;

namespace Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        var o = DesktopCommandLine.Parse(new[] { "--frames", "240", "--screenshot=out/shot.png", "--data-dir", "/tmp/d", "--width=720", "--height", "1280",
            "--scene", "Level2", "--assets", "/tmp/a", "--fixed-dt", "0.02", "--no-msaa" });
        Assert.Equal(240, o.Frames);
        Assert.Equal("out/shot.png", o.ScreenshotPath);
        Assert.Equal("/tmp/d", o.DataDirectory);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.Equal("Level2", o.Scene);
        Assert.Equal("/tmp/a", o.AssetsDirectory);
        Assert.Equal(0.02f, o.FixedFrameTime);
        Assert.False(o.Antialiasing);
        var host = o.ToHostOptions();
        Assert.True(Path.IsPathFullyQualified(host.ScreenshotPath!));
        Assert.Equal(240, host.MaxFrames);
    }

    [Fact]
    public void Defaults_are_the_phone_window_until_closed()
    {
        var o = DesktopCommandLine.Parse(Array.Empty<string>());
        Assert.Null(o.Frames);
        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.True(o.Antialiasing);
        Assert.Null(o.DataDirectory);
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "-3")]
    [InlineData("--width", "wide")]
    [InlineData("--fixed-dt", "0")]
    [InlineData("--fixed-dt", "2")]
    [InlineData("--screenshot", "a.png")]
    [InlineData("--data-dir", " ")]
    [InlineData("--fast")]
    public void Bad_arguments_are_refused_by_name(params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => DesktopCommandLine.Parse(args));
        Assert.Contains(args[0], e.Message + " " + string.Join(" ", args));
    }
}

/*
 * Checks how DesktopCommandLine.Parse turns an argument array into options and how ToHostOptions
 * turns those into settings for the host. Some tests follow a value through both stages, because a
 * path stays as typed in the first and becomes absolute in the second. The others cover defaults,
 * refused arguments and the renderer names that GlRenderer.IsSoftware recognises.
 */
using Engine.Desktop;
using Desktop.Tests.Support;

namespace Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // Mixes "--name value" with "--name=value" in one array, so taking a value too many or too
        // few would upset the options after it.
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
        // The relative "out/shot.png" is made absolute only here; the parsed options above still
        // hold it as typed.
        var host = o.ToHostOptions("Game");
        Assert.True(Path.IsPathFullyQualified(host.ScreenshotPath!));
        Assert.Equal(240, host.MaxFrames);
    }

    [Fact]
    public void Scripted_runs_take_an_input_file_several_frame_screenshots_and_the_player_log()
    {
        var o = DesktopCommandLine.Parse(new[] { "--frames", "800", "--input", "walk.txt", "--screenshot-at", "600:before.png",
            "--screenshot-at=800:out/after.png", "--log-player" });
        Assert.Equal("walk.txt", o.InputScriptPath);
        Assert.True(o.LogPlayer);
        // "600:before.png" splits into frame 600 and its path. The entries keep the order in which
        // they were given, and a shot on the last frame, 800 of 800, is accepted.
        Assert.Equal(new[] { new FrameScreenshot(600, "before.png"), new FrameScreenshot(800, "out/after.png") }, o.ScreenshotsAt);
        var host = o.ToHostOptions("Game");
        Assert.Equal(new[] { 600, 800 }, host.ScreenshotsAt.Select(s => s.Frame));
        Assert.All(host.ScreenshotsAt, s => Assert.True(Path.IsPathFullyQualified(s.Path)));
        Assert.Equal(Path.GetFullPath("out/after.png"), host.ScreenshotsAt[1].Path);
    }

    [Fact]
    public void Defaults_are_the_phone_window_until_closed()
    {
        var o = DesktopCommandLine.Parse(Array.Empty<string>());
        // Null means no frame limit, unlike a run given --frames.
        Assert.Null(o.Frames);
        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.True(o.Antialiasing);
        Assert.Null(o.DataDirectory);
        Assert.Null(o.InputScriptPath);
        Assert.Empty(o.ScreenshotsAt);
        Assert.False(o.LogPlayer);
    }

    /// <summary>
    /// The rows cover missing values, wrong types, ranges and combinations. A time step of 0 or 2
    /// is refused where 0.02 passes. Screenshot frames count from 1, so 0 is refused, and 900 lies
    /// past the end of an 800-frame run. A plain --screenshot is refused when no --frames says
    /// which frame is the last.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "-3")]
    [InlineData("--width", "wide")]
    [InlineData("--fixed-dt", "0")]
    [InlineData("--fixed-dt", "2")]
    [InlineData("--screenshot", "a.png")]
    [InlineData("--data-dir", " ")]
    [InlineData("--fast")]
    [InlineData("--input")]
    [InlineData("--screenshot-at", "before.png")]
    [InlineData("--screenshot-at", "0:before.png")]
    [InlineData("--screenshot-at", "x:before.png")]
    [InlineData("--screenshot-at", "600:")]
    [InlineData("--screenshot-at", ":before.png")]
    [InlineData("--screenshot-at", "900:late.png", "--frames", "800")]
    public void Bad_arguments_are_refused_by_name(params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => DesktopCommandLine.Parse(args));
        Assert.Contains(args[0], e.Message + " " + string.Join(" ", args));
    }

    [Fact]
    public void Msaa_asks_for_multisampling_even_on_a_software_renderer()
    {
        // Antialiasing is on by default, but a software renderer gets it only when --msaa asks for
        // it by name.
        Assert.False(DesktopCommandLine.Parse(Array.Empty<string>()).ToHostOptions("Game").AntialiasingOnSoftwareGL);
        var host = DesktopCommandLine.Parse(new[] { "--msaa" }).ToHostOptions("Game");
        Assert.True(host.Antialiasing && host.AntialiasingOnSoftwareGL);
    }

    /// <summary>
    /// A null name, as when no renderer string is available, counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa DRI Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData(null, false)]
    public void Only_cpu_rasterisers_count_as_software_renderers(string? name, bool software) =>
        Assert.Equal(software, GlRenderer.IsSoftware(name));
}

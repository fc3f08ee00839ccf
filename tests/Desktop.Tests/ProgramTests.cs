using Desktop.Tests.Support;

namespace Desktop.Tests;

public sealed class ProgramTests : IClassFixture<DisplayFixture>
{
    private readonly DisplayFixture m_Display;

    public ProgramTests(DisplayFixture display) => m_Display = display;

    [Fact]
    public void The_game_runs_its_frames_and_saves_a_screenshot_of_the_window()
    {
        var display = m_Display.Require();
        using var temp = new TempFolder();
        var shot = temp.File("shot.png");
        var data = temp.File("data");
        // A fixed step puts frame 240 at 2.4 s, on the loading screen, whatever the machine's speed: measured steps
        // could land it in the planned blank between the loading screen and the game.
        var result = DesktopProgram.Run(new[] { "--frames", "240", "--fixed-dt", "0.01", "--screenshot", shot, "--data-dir", data },
            new Dictionary<string, string?> { ["DISPLAY"] = display });

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.True(File.Exists(shot), result.ToString());
        var png = PngImage.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 1, "the screenshot is one flat colour");
        // Without a sound card the native audio libraries stay quiet; our own line says the game is silent.
        if (!HasSoundCard())
        {
            Assert.DoesNotContain("ALSA lib", result.Errors + result.Output);
            Assert.DoesNotContain("AUDIO:", result.Errors + result.Output);
            Assert.Contains(Engine.Desktop.RaylibAudio.NoDeviceMessage, result.Errors + result.Output);
        }
    }

    private static bool HasSoundCard() =>
        Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcm*").Any();

    public static TheoryData<string?, string?, string> MissingDisplays => new()
    {
        { null, null, "neither DISPLAY nor WAYLAND_DISPLAY is set" },
        { ":4747", null, "cannot open the X display ':4747'" },
        // The window library needs X11; a Wayland socket alone used to crash it.
        { null, "wayland-9", "DISPLAY is not set; the game window needs X11" },
    };

    [Theory]
    [MemberData(nameof(MissingDisplays))]
    public void Without_a_display_the_program_says_so_and_exits_with_code_2(string? display, string? wayland, string message)
    {
        using var temp = new TempFolder();
        var result = DesktopProgram.Run(new[] { "--frames", "5", "--data-dir", temp.File("data") },
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });
        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.Contains("No display", result.Errors);
        Assert.Contains(message, result.Errors);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--screenshot", "a.png")]
    [InlineData("--colour", "blue")]
    public void Bad_options_are_refused_before_anything_opens(string option, string value)
    {
        var result = DesktopProgram.Run(new[] { option, value }, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.True(result.ExitCode == 64, result.ToString());
        // One line naming the option; the usage text is for --help.
        Assert.Single(result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(option, result.Errors);
        Assert.DoesNotContain("Usage:", result.Errors);

        var help = DesktopProgram.Run(new[] { "--help" }, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.True(help.ExitCode == 0, help.ToString());
        Assert.Contains("Usage:", help.Output);
    }
}

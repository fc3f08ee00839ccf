/*
 * Runs the desktop program with command-line arguments and environment values, then judges it by
 * exit code, printed output and screenshots. The two walking tests take a display from the shared
 * fixture and read the player's final position from the log line that PlayerLine matches. The
 * script tests pass null for both display variables, because a bad script has to be refused before
 * a window is needed. Scripts, pictures and program data live in a TempFolder made for each run.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>The real game in its window, steered by a scripted pointer: the astronaut walks where the stick says.</summary>
public sealed partial class WalkTests : IClassFixture<DisplayFixture>
{
    // Frames of 1/30 s keep the runs short. Play begins near frame 260 (loading scene, then the start
    // transition): press well after.
    private const string FrameTime = "0.033333";
    /// <summary>
    /// These four frames must stay in this order: the first picture is taken before the press, and
    /// the last one after the release.
    /// </summary>
    private const int Before = 300;
    /// <summary>
    /// The script counts its moves from here: X stays at 270 while Y climbs from 300 to 420 within
    /// five frames.
    /// </summary>
    private const int Press = 310;
    /// <summary>
    /// The pointer rests at its highest from frame 315 to here: 45 frames of 1/30 s, or 1.5 s. At 5
    /// units a second that is about 7.5 units, well over the 4 the test demands.
    /// </summary>
    private const int Release = 360;
    private const int After = 390;

    /// <summary>The planet's player spot: where the astronaut stands when play begins.</summary>
    private static readonly Vector3 s_Spot = new(0, 0, -6);

    private readonly DisplayFixture m_Display;

    public WalkTests(DisplayFixture display) => m_Display = display;

    /// <summary>
    /// Multiline lets ^ and $ match at line ends, so the position is found in the midst of other
    /// output. The groups take any text without spaces; Number does the parsing.
    /// </summary>
    [GeneratedRegex(@"^\[Desktop\] Player at (\S+) (\S+) (\S+)$", RegexOptions.Multiline)]
    private static partial Regex PlayerLine();

    [Fact]
    [Trait("Category", "Long")]
    public void Dragging_up_on_the_lower_screen_walks_the_astronaut_north_and_the_pictures_show_it()
    {
        var display = m_Display.Require();
        using var temp = new TempFolder();
        // Lower middle of the 540x960 window, clear of the HUD's buttons; pixels count from the bottom left.
        temp.Write("walk.txt", $"""
            # press, push the stick up, hold, let go
            {Press} down 270 300
            {Press + 3} move 270 360
            {Press + 5} move 270 420
            {Release} up 270 420
            """);
        var before = temp.File("before.png");
        var after = temp.File("after.png");

        // The run's frame count equals the frame of the second screenshot, so that picture shows
        // the end of the run.
        var result = DesktopProgram.Run(new[]
        {
            "--frames", After.ToString(CultureInfo.InvariantCulture), "--fixed-dt", FrameTime, "--data-dir", temp.File("data"),
            "--input", temp.File("walk.txt"), "--log-player",
            "--screenshot-at", $"{Before}:{before}", "--screenshot-at", $"{After}:{after}",
        }, new Dictionary<string, string?> { ["DISPLAY"] = display });

        // Checked before the output is searched, so a failed run reports its own result and not
        // just a missing position line.
        Assert.True(result.ExitCode == 0, result.ToString());
        var match = PlayerLine().Match(result.Output);
        Assert.True(match.Success, "no player position in the output\n" + result);
        var end = new Vector3(Number(match.Groups[1].Value), Number(match.Groups[2].Value), Number(match.Groups[3].Value));
        // About 1.5 s of full stick at 5 units a second, straight away from the camera.
        Assert.True(end.Z - s_Spot.Z > 4f, $"the astronaut should have walked north from {s_Spot}, ended at {end}\n{result}");
        Assert.True(MathF.Abs(end.X - s_Spot.X) < 0.5f, $"an upward drag should not walk sideways: {end}");

        var first = PngImage.Read(before);
        var last = PngImage.Read(after);
        Assert.Equal((540, 960), (first.Width, first.Height));
        Assert.Equal((540, 960), (last.Width, last.Height));
        // Guards the comparison below: a blank window would also have the right size.
        Assert.True(first.DistinctColours() > 1 && last.DistinctColours() > 1, "a screenshot is one flat colour");
        // The camera follows the astronaut at the middle of the window: the ground around it has moved.
        double changed = ChangedShare(first, last, 90, 240, 450, 720);
        // The box is 360 x 480, or 172800 pixels, so more than 8640 of them must differ.
        Assert.True(changed > 0.05, $"only {changed:P1} of the pixels around the astronaut changed");
    }

    [Fact]
    public void Without_a_script_nothing_presses_and_the_astronaut_stays_on_its_spot()
    {
        var display = m_Display.Require();
        using var temp = new TempFolder();
        // Ending at frame 300 leaves about 40 frames of play, in which an unwanted press could
        // show as movement.
        var result = DesktopProgram.Run(new[]
        {
            "--frames", Before.ToString(CultureInfo.InvariantCulture), "--fixed-dt", FrameTime, "--data-dir", temp.File("data"), "--log-player",
        }, new Dictionary<string, string?> { ["DISPLAY"] = display });

        Assert.True(result.ExitCode == 0, result.ToString());
        var match = PlayerLine().Match(result.Output);
        Assert.True(match.Success, "no player position in the output\n" + result);
        var end = new Vector3(Number(match.Groups[1].Value), Number(match.Groups[2].Value), Number(match.Groups[3].Value));
        Assert.True(Vector3.Distance(s_Spot, end) < 0.01f, $"the astronaut should still stand at {s_Spot}, is at {end}");
    }

    public static TheoryData<string, string> BadScripts => new()
    {
        { "10 down 270", "line 1" },
        { "ten down 270 300", "the frame must be a whole number" },
        { "0 down 270 300", "the frame must be a whole number" },
        { "10 press 270 300", "unknown action 'press'" },
        { "10 down 270 high", "Y must be a number of pixels" },
        { "# fine\n20 down 1 1\n10 up 1 1", "line 3" },
    };

    [Theory]
    [MemberData(nameof(BadScripts))]
    public void A_malformed_script_is_refused_with_its_line_and_exit_code_2_before_any_window(string script, string message)
    {
        using var temp = new TempFolder();
        temp.Write("bad.txt", script);
        // No display at all: the script is read first.
        var result = DesktopProgram.Run(new[] { "--frames", "5", "--input", temp.File("bad.txt"), "--data-dir", temp.File("data") },
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.Contains("--input", result.Errors);
        Assert.Contains(temp.File("bad.txt"), result.Errors);
        Assert.Contains(message, result.Errors);
        // Shows that the run ended over the script and did not get as far as the missing display.
        Assert.DoesNotContain("No display", result.Errors);
    }

    [Fact]
    public void A_missing_script_is_refused_with_exit_code_2()
    {
        using var temp = new TempFolder();
        var missing = temp.File("nowhere.txt");
        var result = DesktopProgram.Run(new[] { "--frames", "5", "--input", missing, "--data-dir", temp.File("data") },
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        // A file that is not there ends with the same code as a malformed one, and the message has
        // to name its path.
        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.Contains(missing, result.Errors);
    }

    /// <summary>
    /// The invariant culture keeps the point as decimal separator whatever the machine's settings.
    /// </summary>
    private static float Number(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>Share of the pixels in the box (from the top left, end exclusive) that differ noticeably.</summary>
    private static double ChangedShare(PngImage a, PngImage b, int x0, int y0, int x1, int y1)
    {
        int changed = 0, total = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = a[x, y];
                var q = b[x, y];
                // The three channel differences are summed: 10 in each makes 30 and does not
                // count, 11 in each makes 33 and does.
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 30) changed++;
                total++;
            }
        // An empty box gives 0 / 0.0, which is NaN, and the caller's test for more than 0.05 then
        // fails.
        return changed / (double)total;
    }
}

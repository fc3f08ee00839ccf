/*
 * Covers the loading helpers on GameCtrl and GameTest: the polled video icon switch, web and
 * resource loads, the data reset and the guarded SetActive. Each test runs in an SdkWorld whose
 * frames and seconds are stepped by hand, so delayed callbacks arrive only when the test lets
 * them. The web test talks to a real loopback server, so it steps until all answers are in instead
 * of counting frames.
 */
using Engine;
using Game.Tests.Support;
using Jx;
using Game.Tests.Channel.Sdk;

namespace Game.Tests.Channel;

public sealed class ChannelLoaderTests
{
    [Fact]
    public void The_video_icon_switch_is_read_once_then_retried_every_three_seconds_five_times()
    {
        using var w = new SdkWorld();
        Assert.True(GameTest.IsVideoIconShow());
        Assert.True(GameTest.IsVideoIconShow()); // later calls never read by themselves
        w.Host.StepSeconds(20);
        // One read from the first call plus five retries makes 6. The last retry is due at 5 × 3 =
        // 15 seconds, so 20 seconds would also expose a seventh.
        Assert.Equal(6, w.Java.Count("getCustomSwitch"));
        Assert.Equal(6, GameTest.curRequsetTimes);
        Assert.Equal(5, w.Lines.Count(l => l == "Rk-Game->====get again ===>"));
        Assert.True(GameTest.IsVideoIconShow());
        Assert.Equal(new object?[] { "vlogo" }, w.Java.Calls.First(c => c.Method == "getCustomSwitch").Arguments);
    }

    [Theory]
    [InlineData("0", false)]
    [InlineData("1", true)]
    public void An_answer_of_the_switch_is_kept_and_ends_the_retries(string answer, bool shown)
    {
        using var w = new SdkWorld();
        Assert.True(GameTest.IsVideoIconShow());
        // The first read is at 0 and a retry at 3 seconds, both unanswered. The answer set at 3.5
        // is found by the retry at 6, the third read, and the remaining time must add none.
        w.Host.StepSeconds(3.5);
        w.Java.SetAnswer("getCustomSwitch", answer);
        w.Host.StepSeconds(10);
        Assert.Equal(3, w.Java.Count("getCustomSwitch"));
        Assert.Equal(shown, GameTest.IsVideoIconShow());
        Assert.Contains("Rk-Game->====get succ，===>" + answer, w.Lines);
    }

    /// <summary>
    /// Builds only the start of a PNG: the header with the width at offset 16 and the height at 20,
    /// both big-endian. There is no pixel data, so tests can check nothing but the dimensions.
    /// </summary>
    private static byte[] Png(int width, int height)
    {
        var b = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), height);
        return b;
    }

    [Fact]
    public void Web_loads_hand_over_text_bytes_and_images_on_a_later_frame_and_null_on_failure()
    {
        using var w = new SdkWorld();
        var png = Png(4, 2);
        using var server = new LoopbackServer(async ctx =>
        {
            var path = ctx.Request.Url!.AbsolutePath;
            byte[] body = path == "/img" ? png : System.Text.Encoding.UTF8.GetBytes("hello");
            // The 404 still carries the body "hello", so the empty text expected for it shows that
            // the status decides and not the content.
            ctx.Response.StatusCode = path == "/gone" ? 404 : 200;
            await ctx.Response.OutputStream.WriteAsync(body);
            ctx.Response.Close();
        });
        var ctrl = GameCtrl.inst;
        string? text = null, gone = null;
        byte[]? bytes = null;
        WebTexture? image = null, notImage = null;
        // A failed image load hands over null, which is also the starting value, so separate flags
        // are needed to know that the callback ran.
        bool imageDone = false, notImageDone = false;
        ctrl.LoadWebText(server.Prefix + "t", t => text = t);
        ctrl.LoadWebText(server.Prefix + "gone", t => gone = t);
        ctrl.LoadWebResource(server.Prefix + "b", b => bytes = b);
        ctrl.LoadWebTexture(server.Prefix + "img", t => { image = t; imageDone = true; });
        ctrl.LoadWebTexture(server.Prefix + "t", t => { notImage = t; notImageDone = true; });
        Assert.Null(text);
        LoopbackServer.StepUntil(() => w.Step(), () => text != null && gone != null && bytes != null && imageDone && notImageDone);

        Assert.Equal("hello", text);
        // A failed text load gives an empty string, whereas a failed image load gives null.
        Assert.Equal("", gone);
        Assert.Equal("hello"u8.ToArray(), bytes);
        Assert.Equal((4, 2), (image!.width, image.height));
        Assert.Null(notImage);
        Assert.Contains("Rk-Game->request failed from url : " + server.Prefix + "gone", w.Lines);

        Assert.Equal("hello", ctrl.LoadWebText(server.Prefix + "t")); // blocking
        Assert.Equal(2, ctrl.LoadWebTexture(server.Prefix + "img")!.height);
        Assert.Equal("", ctrl.LoadStreamingAsset(""));
    }

    [Fact]
    public void Resources_are_cached_by_path_and_a_missing_one_gives_null()
    {
        using var w = new SdkWorld();
        var ctrl = GameCtrl.inst;
        var got = new List<object?>();
        ctrl.LoadResource<AudioClip>("Sounds/Collect", c => got.Add(c));
        Assert.Empty(got);
        w.Step(2);
        var clip = Assert.IsType<AudioClip>(Assert.Single(got));
        Assert.Contains("Rk-Game->loaded Sounds/Collect", w.Lines);

        ctrl.LoadResource<AudioClip>("Sounds/Collect", c => got.Add(c));
        Assert.Same(clip, got[^1]); // from the cache, at once
        // The cache is keyed by path alone: this finds the stored clip, sees that it is not a
        // Sprite and answers null at once.
        ctrl.LoadResource<Sprite>("Sounds/Collect", s => got.Add(s));
        Assert.Null(got[^1]); // cached, but not of the asked type

        ctrl.LoadResource<AudioClip>("Sounds/None", c => got.Add(c));
        w.Step(2);
        Assert.Null(got[^1]);
        Assert.Null(ctrl.LoadResource<AudioClip>("Sounds/None"));
    }

    [Fact]
    public void Resetting_wipes_the_data_folder_and_the_preferences_then_quits()
    {
        using var w = new SdkWorld();
        Directory.CreateDirectory(Path.Combine(w.World.DataFolder, "saves", "deep"));
        File.WriteAllText(Path.Combine(w.World.DataFolder, "saves", "deep", "a.dat"), "x");
        File.WriteAllText(Path.Combine(w.World.DataFolder, "b.dat"), "y");
        w.World.Preferences.SetString("QvLoginId", "id");
        GameTest.ResetGameData();
        Assert.False(w.World.Preferences.HasKey("QvLoginId"));
        Assert.Empty(Directory.GetDirectories(w.World.DataFolder));
        Assert.DoesNotContain(Directory.GetFiles(w.World.DataFolder), f => f.EndsWith("b.dat", StringComparison.Ordinal));
        // Quitting has to be the last call to the bridge, after the files and preferences are
        // gone.
        Assert.Equal("applicationExit", w.Methods.Last());
    }

    [Fact]
    public void MySetActive_changes_only_a_differing_state_and_logs_a_missing_object()
    {
        using var w = new SdkWorld();
        var parent = new GameObject("Parent");
        var child = new GameObject("Child");
        child.Transform.SetParent(parent.Transform, false);
        parent.SetActive(false);
        GameTest.MySetActive(child, true);
        // The child's own flag is on while the inactive parent keeps it off in the hierarchy.
        // Comparing ActiveSelf rather than ActiveInHierarchy is what tells the two apart.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        GameTest.MySetActive(null, true);
        Assert.Contains("Rk-Game->==>go=null=>", w.Lines);
    }
}

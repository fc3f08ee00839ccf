/*
 * Tests the helpers around the game: looping sounds, background music, the device benchmark, the
 * name filter and the location lookup. Several of them keep static settings or singletons, so the
 * tests that change the music resource or the service host put them back in a finally block. Time
 * is controlled throughout: sounds follow the host's clock, and the benchmark gets a fake clock
 * that its own draws move. The location test talks to a loopback server.
 */
using Engine;
using Game.Tests.Support;
using Jx;
using Game.Tests.Channel.Sdk;

namespace Game.Tests.Channel;

public sealed class PortingUtilitiesTests
{
    /// <summary>
    /// A duration of 0 falls back to 0.2 s; a positive one is used as given.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2)]
    [InlineData(1.5f, 1.5)]
    public void A_loop_kept_alive_by_calls_stops_the_given_seconds_after_the_last(float seconds, double stopsAfter)
    {
        using var w = new SdkWorld();
        var sounds = Jx.SoundManager.inst;
        // Every call pushes the stop further away, so the sound must still be playing after the
        // loop.
        for (int i = 0; i < 30; i++)
        {
            sounds.PlaySoundLoopStop("Collect", seconds);
            w.Step();
        }
        var source = sounds.soundDict["Collect"].source!;
        Assert.True(source.IsPlaying);
        Assert.True(source.Loop);
        Time.TimeScale = 0f; // real time counts
        // The two checks bracket the stop. For 1.5 s the source still plays at 1.4 s and is silent
        // at 1.55 s.
        w.Host.StepSeconds(stopsAfter - 0.1);
        Assert.True(source.IsPlaying);
        w.Host.StepSeconds(0.15);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Music_switched_off_silences_music_made_later_and_leaves_sounds()
    {
        using var w = new SdkWorld();
        var sounds = Jx.SoundManager.inst;
        // Called before any source exists: the switch has to be remembered and applied when the
        // music source is created, while sounds keep full volume.
        sounds.SetMusic(false);
        sounds.PlayBgm("MainLoop_1");
        sounds.PlaySound("Collect");
        Assert.Equal(0f, sounds.soundDict["MainLoop_1"].source!.Volume);
        Assert.Equal(1f, sounds.soundDict["Collect"].source!.Volume);
        // Starting another track stops the previous one, but its object stays under the manager
        // and can be found by name.
        sounds.PlayBgm("MainLoop_2");
        Assert.False(sounds.soundDict["MainLoop_1"].source!.IsPlaying);
        Assert.Equal("MainLoop_2", sounds.currBgm);
        Assert.Equal("MainLoop_1", sounds.Transform.Find("MainLoop_1")!.GameObject.Name);
    }

    [Fact]
    public void Background_music_loops_its_clip_and_a_missing_clip_is_logged()
    {
        using var w = new SdkWorld();
        var bgm = Game.GameBgmManager.inst;
        bgm.PlayOrStopMusic(true);
        Assert.True(bgm.myaudio!.IsPlaying);
        Assert.True(bgm.myaudio.Loop);
        Assert.Equal(0.7f, bgm.myaudio.Volume);
        bgm.PlayOrStopMusic(false);
        Assert.False(bgm.myaudio.IsPlaying);

        Game.GameBgmManager.BgmResource = "Sounds/None";
        try
        {
            // The existing instance already has its clip. It must be destroyed so that the next
            // access to inst builds one from the changed resource.
            w.World.DestroyNow(bgm.GameObject);
            Game.GameBgmManager.inst.PlayOrStopMusic(true);
            Assert.Contains("==========背景音乐不得行", w.Lines);
        }
        finally
        {
            // The resource name is static and outlives this world; left at "Sounds/None" it would
            // break later tests that play music.
            Game.GameBgmManager.BgmResource = "Sounds/MainLoop_1";
        }
    }

    /// <summary>A benchmark whose draws take a fixed time on a fake clock.</summary>
    private static Jx.DevicePerformanceDetecter FakeBench(double msPerDraw)
    {
        // Both delegates share the captured variable, so time stands still except while drawing.
        // This makes the score depend on msPerDraw alone and not on the machine.
        var bench = Jx.DevicePerformanceDetecter.inst;
        double now = 0;
        bench.Clock = () => now;
        bench.DrawMesh = (_, _) => now += msPerDraw;
        return bench;
    }

    [Fact]
    public void The_benchmark_times_each_batch_once_and_stores_the_result()
    {
        using var w = new SdkWorld();
        // Five batches take 15.625 ms and stay under the limit; the sixth brings the step to 18.75
        // ms and ends it. The value is a power of two, so the sums are exact.
        var bench = FakeBench(0.03125); // 3.125 ms a batch: the sixth passes the 16 ms of a step
        int called = 0;
        Jx.DevicePerformanceDetecter.StartDetect(() => called++);
        w.Step(15);
        Assert.Equal(1, called);
        // Eleven measured steps of six batches with 100 draws each, 6,600 in all.
        Assert.Equal(11 * 6 * 100, bench._TotalDrawTimes);
        Assert.Equal(32f, bench.TestScore, 3); // 100 draws per 3.125 ms
        Assert.True(Jx.DevicePerformanceDetecter.IsLowQuality);
        Assert.Equal(2, bench._State);
        Assert.Null(bench.obj);
        Assert.True(GameData.GetBool(Jx.DevicePerformanceDetecter.DetectedKey, false));
        // 660 is a tenth of all draws; at 0.03125 ms each they take 20.625 ms, shown as 20. The
        // separators are non-breaking spaces and must match exactly.
        Assert.Contains("Performance test draw mesh time(MS):\u00a020,\u00a0draw times:\u00a0660,\u00a0score:\u00a032", w.Lines);

        // The stored result makes this call run its callback immediately, before any frame is
        // stepped.
        Jx.DevicePerformanceDetecter.StartDetect(() => called++);
        Assert.Equal(2, called); // detected: at once, no second run
    }

    [Fact]
    public void Draws_too_fast_for_the_clock_run_every_batch_and_never_divide_by_zero()
    {
        using var w = new SdkWorld();
        var bench = FakeBench(0);
        Jx.DevicePerformanceDetecter.StartDetect(null);
        w.Step(15);
        // With no time passing, the 16 ms limit is never reached, so the cap of 1,000 batches ends
        // each of the eleven steps.
        Assert.Equal(11 * 1000 * 100, bench._TotalDrawTimes);
        // The measured time is zero here, so a plain division would give infinity or NaN.
        Assert.True(float.IsFinite(bench.TestScore));
        Assert.False(Jx.DevicePerformanceDetecter.IsLowQuality);
    }

    [Theory]
    [InlineData("x ADMIN y", true)]
    [InlineData("gm", false)]
    [InlineData("the game master", true)] // white space goes before the match
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("Astronaut", false)]
    public void Forbidden_words_are_found_inside_names_without_regard_to_case(string? name, bool forbidden)
    {
        using var w = new SdkWorld();
        Assert.Equal(forbidden, ForbiddenWords.isForbidden(name));
        // An accepted name comes back unchanged and a forbidden one gives the fallback. Null is
        // not forbidden, yet it comes back as an empty string.
        Assert.Equal(forbidden ? "Player" : name ?? "", ForbiddenWords.CheckedName(name, "Player"));
        // Entries starting with two dashes must not end up in the loaded list, or they would be
        // matched as words.
        Assert.DoesNotContain(ForbiddenWords.words, x => x.StartsWith("--", StringComparison.Ordinal));
    }

    [Fact]
    public void The_location_reply_is_parsed_and_the_key_never_reaches_the_log()
    {
        using var w = new SdkWorld();
        // Answers one path with a complete record and everything else with 404, so the failing
        // request below needs no second server.
        using var server = LoopbackServer.Answering(path => path == "/location/ip"
            ? (200, "{\"address\":\"CN|x\",\"status\":0,\"content\":{\"address\":\"a\",\"address_detail\":{\"city\":\"c\",\"city_code\":131},\"point\":{\"x\":\"1\",\"y\":\"2\"}}}")
            : (404, ""));
        Jx.Location.ServiceHost = server.Prefix;
        Jx.Location.AccessKey = "SECRETKEY0123456789abcdefghijklm";
        try
        {
            Jx.Location.GetLocationInfo();
            // The reply comes over a real socket, so the number of frames it needs is unknown;
            // stepping goes on until the record appears.
            LoopbackServer.StepUntil(() => w.Step(), () => Jx.Location.info != null);
            Assert.Equal(131, Jx.Location.info!.content.address_detail.city_code);
            Assert.Equal("2", Jx.Location.info.content.point.y);
            Assert.Equal("/location/ip", server.Snapshot().Single().Path);

            // The extra path segment leads to the 404 answer, which must clear the earlier record
            // instead of leaving stale data.
            Jx.Location.ServiceHost = server.Prefix + "missing";
            Jx.Location.GetLocationInfo();
            LoopbackServer.StepUntil(() => w.Step(), () => Jx.Location.info == null);
            w.Step(2);
            Assert.Null(Jx.Location.info);
            Assert.Contains(w.Lines, l => l.Contains("ak=***", StringComparison.Ordinal));
            Assert.DoesNotContain(w.Lines, l => l.Contains("SECRETKEY", StringComparison.Ordinal));
            Assert.Equal(32, Jx.Location.DefaultAccessKey.Length);
        }
        finally
        {
            // Static as well, so it is restored even when an assertion fails.
            Jx.Location.ServiceHost = "https://api.map.oxygenplanets.example";
        }
    }
}

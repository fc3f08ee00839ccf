/*
 * Checks how requests for vibration become recorded impulses. A request is marked as pending and
 * played when frames run, at most one impulse per frame, heavy before light, with a minimum gap
 * between light ones. Tests make requests between calls to Frames and then read the recorded
 * impulses. The saved vibration setting decides whether requests are accepted at all.
 */
using Platform;
using Game.Tests.Economy.Oxygen;

namespace Game.Tests.Economy.PlayerWidgets;

public sealed class HapticManagerTests
{
    [Fact]
    public void A_light_request_every_frame_plays_at_most_one_light_impulse_per_tenth_of_a_second()
    {
        using var w = new OxygenWorld();
        w.StartPlaying();
        var haptic = w.Haptic;

        for (int i = 0; i < 100; i++)
        {
            haptic.PlayLightHaptic();
            w.Frames();
        }

        // 2 s of 0.02 s frames; a gap must be more than 0.1 s, so every sixth frame.
        int count = w.Haptics.Count(HapticImpact.Light);
        // 100 frames at one impulse every sixth frame give about 17; one either way is allowed for
        // where the first falls.
        Assert.InRange(count, 16, 18);
        Assert.Equal(count, w.Haptics.Impulses.Count);
    }

    [Fact]
    public void A_heavy_and_a_light_request_in_one_frame_play_the_heavy_first_and_the_light_on_a_later_frame()
    {
        using var w = new OxygenWorld();
        w.StartPlaying();
        // Lets 30 frames (0.6 s) pass so that the minimum gap cannot hold back the requests below.
        w.Frames(30);
        var haptic = w.Haptic;

        haptic.PlayHardHaptic();
        haptic.PlayLightHaptic();
        w.Frames();
        Assert.Equal(new[] { HapticImpact.Heavy }, w.Haptics.Impulses);
        Assert.True(haptic.IsLightPending);

        // The light impulse follows one frame (0.02 s) after the heavy one, so its 0.1 s gap is
        // not measured from the heavy impulse.
        w.Frames();
        Assert.Equal(new[] { HapticImpact.Heavy, HapticImpact.Light }, w.Haptics.Impulses);
        Assert.False(haptic.IsLightPending);

        haptic.PlayMediumHaptic();
        w.Frames();
        Assert.Equal(HapticImpact.Medium, w.Haptics.Impulses[^1]);
    }

    [Fact]
    public void With_vibration_saved_off_requests_are_dropped_and_nothing_plays()
    {
        using var w = new OxygenWorld(vibration: false);
        w.StartPlaying();
        var haptic = w.Haptic;
        Assert.False(haptic.CanPlayHaptic);

        haptic.PlayLightHaptic();
        haptic.PlayHardHaptic();
        // A hit asks for an impulse by itself, so this covers the indirect route as well as the
        // direct calls.
        w.Hit(1f);
        w.Frames(30);
        Assert.Empty(w.Haptics.Impulses);
        Assert.False(haptic.IsLightPending);
    }

    [Fact]
    public void Switching_vibration_off_clears_a_pending_request_at_its_next_request()
    {
        using var w = new OxygenWorld();
        w.StartPlaying();
        w.Frames(30);
        var haptic = w.Haptic;
        Assert.True(haptic.CanPlayHaptic);

        haptic.PlayHardHaptic();
        haptic.PlayLightHaptic();
        w.Frames();
        // The heavy impulse used up this frame, which leaves a light request waiting when
        // vibration is switched off.
        Assert.True(haptic.IsLightPending);

        haptic.CanPlayHaptic = false;
        // This request is refused and also clears the waiting one. Without the clearing, the old
        // light impulse would play during the next 30 frames.
        haptic.PlayLightHaptic();
        w.Frames(30);
        Assert.Equal(new[] { HapticImpact.Heavy }, w.Haptics.Impulses);

        haptic.CanPlayHaptic = true;
        haptic.PlayLightHaptic();
        w.Frames();
        Assert.Equal(HapticImpact.Light, w.Haptics.Impulses[^1]);
        Assert.Contains("[Haptics] Light", w.Host.LogSink.Lines.Select(l => l.Message));
    }

    [Fact]
    public void A_hit_on_the_player_asks_for_a_light_impulse()
    {
        using var w = new OxygenWorld();
        w.StartPlaying();
        w.Frames(30);
        w.Hit(1f);
        w.Frames();
        Assert.Equal(new[] { HapticImpact.Light }, w.Haptics.Impulses);
    }
}

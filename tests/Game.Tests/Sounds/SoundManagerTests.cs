/*
 * Plays sounds by key through SoundManager and checks the result on the mixer's voices and on the
 * Music, SFXLoop and SFX sources. Each test builds its own SoundWorld, whose constructor has
 * already loaded the scene. Two controls are exercised: the remote switch, which gates the effect
 * calls, and the saved sound setting, which mutes the sources while their voices live on. Several
 * checks follow a call with no Step between, so play, stop and mute have to act at once.
 */
namespace Game.Tests.Sounds;

public sealed class SoundManagerTests
{
    [Fact]
    public void With_the_remote_switch_off_no_effect_plays_and_the_music_still_does()
    {
        using var world = new SoundWorld(sfxEnabled: false);
        var m = world.Manager;

        m.PlaySFX("Pop", 1f);
        m.PlaySFXLoop("Walk");
        m.PlayMusicLoop("MainLoop_1");
        world.Step();

        Assert.Equal(new[] { "MainLoop_1" }, world.Audible());
        Assert.Empty(world.VoicesOf("SFX"));
        Assert.Empty(world.VoicesOf("SFXLoop"));
    }

    [Fact]
    public void The_remote_switch_is_read_on_every_call_and_when_off_the_loop_cannot_be_stopped()
    {
        using var world = new SoundWorld(sfxEnabled: false);
        var m = world.Manager;

        world.Remote.Set(SoundWorld.SfxSwitch, true);
        m.PlaySFXLoop("Walk");
        Assert.True(world.Source("SFXLoop").IsPlaying);

        world.Remote.Set(SoundWorld.SfxSwitch, false);
        // The stop call consults the switch too: with it off the call returns without touching the
        // source, and the loop plays on until a stop is made with the switch on.
        m.StopSFXLoop();
        world.Step();
        Assert.True(world.Source("SFXLoop").IsPlaying);

        world.Remote.Set(SoundWorld.SfxSwitch, true);
        m.StopSFXLoop();
        Assert.False(world.Source("SFXLoop").IsPlaying);
        Assert.Empty(world.Mixer.Voices);
    }

    [Fact]
    public void One_shots_overlap_at_the_entry_volume_times_the_scale()
    {
        using var world = new SoundWorld();
        world.Manager.PlaySFX("Pop", 0.5f);
        world.Manager.PlaySFX("Pop", 1f);

        var voices = world.VoicesOf("SFX").ToList();
        Assert.Equal(2, voices.Count);
        Assert.All(voices, v => Assert.True(v.IsOneShot));
        // The table gives Pop 0.8, so a scale of 0.5 yields 0.4 and a scale of 1 yields 0.8; the
        // second shot leaves the first one's volume alone.
        Assert.Equal(0.4f, voices[0].EffectiveVolume, 5);
        Assert.Equal(0.8f, voices[1].EffectiveVolume, 5);
    }

    [Fact]
    public void The_walk_loop_repeats_past_its_length_is_replaced_by_another_and_stops()
    {
        using var world = new SoundWorld();
        var m = world.Manager;

        m.PlaySFXLoop("Walk");
        // 40 frames cover more than two passes of the clip, so a voice that did not loop would be
        // gone.
        world.Step(40); // the clip lasts 15 frames
        var walk = Assert.Single(world.VoicesOf("SFXLoop"));
        Assert.Equal("Walk", walk.Clip.Name);
        Assert.True(walk.Loop);
        Assert.Equal(0.5f, walk.EffectiveVolume, 5);

        m.PlaySFXLoop("LaserShot");
        var replaced = Assert.Single(world.VoicesOf("SFXLoop"));
        // Voices carry the clip's name, not the key: LaserShot maps to the clip Shoot.
        Assert.Equal("Shoot", replaced.Clip.Name);
        Assert.True(replaced.Loop);

        m.StopSFXLoop();
        Assert.Empty(world.VoicesOf("SFXLoop"));
    }

    [Fact]
    public void Music_with_the_key_already_playing_restarts_from_the_beginning_and_stops()
    {
        using var world = new SoundWorld();
        var m = world.Manager;

        m.PlayMusicLoop("MainLoop_1");
        world.Step(30);
        var first = Assert.Single(world.VoicesOf("Music"));
        // 30 frames are about 0.5 s; the 0.4 bound leaves slack while proving that playback has
        // moved on from zero.
        Assert.True(first.Time > 0.4);

        m.PlayMusicLoop("MainLoop_1");
        var second = Assert.Single(world.VoicesOf("Music"));
        // A new id shows that the voice was replaced rather than rewound. No frame runs after the
        // second call, so its time is still exactly zero.
        Assert.NotEqual(first.Id, second.Id);
        Assert.Equal(0.0, second.Time);
        Assert.True(second.Loop);
        Assert.Equal(0.6f, second.EffectiveVolume, 5);

        m.StopMusicLoop();
        Assert.Empty(world.VoicesOf("Music"));
    }

    [Fact]
    public void Turning_the_saved_sound_off_mutes_all_three_at_once_and_on_again_restarts_nothing()
    {
        using var world = new SoundWorld();
        var m = world.Manager;
        m.PlayMusicLoop("MainLoop_2");
        m.PlaySFXLoop("Walk");
        m.PlaySFX("LaserShot", 1f);
        var ids = world.Mixer.Voices.Select(v => v.Id).ToList();

        world.Save.SetSoundEnabled(false);
        m.PlaySFX("Pop", 1f);
        // Two frames only: LaserShot's 0.1 s clip lasts about six, so its voice is still there
        // when the ids are compared below.
        world.Step(2);
        Assert.Empty(world.Audible());
        Assert.True(world.Source("Music").Mute && world.Source("SFXLoop").Mute && world.Source("SFX").Mute);

        world.Save.SetSoundEnabled(true);
        // Pop was played after the ids were taken and may have added a voice at the end, so only
        // the first ids.Count entries are compared. Equal ids mean that the voices ran on while
        // muted and were not started afresh.
        Assert.Equal(ids, world.Mixer.Voices.Select(v => v.Id).Take(ids.Count));
        Assert.Contains("MainLoop_2", world.Audible());
        Assert.Contains("Walk", world.Audible());
        Assert.True(world.Voice("Music")!.Time > 0);
    }

    [Fact]
    public void A_manager_created_with_sound_saved_off_starts_muted_and_the_old_one_no_longer_listens()
    {
        using var world = new SoundWorld();
        var old = world.Manager;
        world.Save.SetSoundEnabled(false);

        // Loading the scene again puts a new manager in place, while the saved setting carries
        // over; the new manager must read it on its own, since no change is announced after the
        // load.
        world.Load();
        Assert.NotSame(old, world.Manager);
        Assert.True(world.Source("Music").Mute);
        world.Manager.PlayMusicLoop("MainLoop_1");
        Assert.Empty(world.Audible());

        world.Save.SetSoundEnabled(true);
        // The music begun while muted becomes audible without another play call.
        Assert.Equal(new[] { "MainLoop_1" }, world.Audible());
    }

    [Fact]
    public void An_unknown_key_does_nothing_and_logs_nothing()
    {
        using var world = new SoundWorld();
        // Counted after the world is built, so lines logged during loading do not matter.
        int lines = world.Host.LogSink.Lines.Count;

        world.Manager.PlaySFX("Nope", 1f);
        world.Manager.PlaySFXLoop("Nope");
        world.Manager.PlayMusicLoop("Nope");

        Assert.Empty(world.Mixer.Voices);
        Assert.Equal(lines, world.Host.LogSink.Lines.Count);
    }

    [Fact]
    public void A_duplicate_key_is_logged_by_name_and_the_first_entry_is_kept()
    {
        // The two Pop entries differ in both volume and clip, so the asserts below can tell which
        // one was kept. Walk comes after the duplicate to show that later entries still load.
        const string sounds = """
            { "m_SoundKey": "Pop", "m_Volume": 0.3, "m_SoundSource": { "asset": "Sounds/Collect" } },
            { "m_SoundKey": "Pop", "m_Volume": 0.9, "m_SoundSource": { "asset": "Sounds/Shoot" } },
            { "m_SoundKey": "Walk", "m_Volume": 0.5, "m_SoundSource": { "asset": "Sounds/Walk" } }
            """;
        using var world = new SoundWorld(sounds);

        Assert.Contains("[SoundManager] Duplicate sound key \"Pop\": the first entry is kept", world.Errors());
        world.Manager.PlaySFX("Pop", 1f);
        world.Manager.PlaySFXLoop("Walk");
        var pop = Assert.Single(world.VoicesOf("SFX"));
        Assert.Equal("Collect", pop.Clip.Name);
        Assert.Equal(0.3f, pop.EffectiveVolume, 5);
        Assert.Single(world.VoicesOf("SFXLoop"));
    }
}

/*
 * Takes a MusicManager, added to the test scene as an extra root, through off, on, on again and
 * off, and reads the mixer's voices after each call.
 */
namespace Game.Tests.Sounds;

public sealed class MusicManagerTests
{
    private const string MusicRoot = """
        {
          "name": "Music",
          "components": [
            {
              "type": "MusicManager",
              "sounds_KPRVT": { "name": "Theme", "clip": { "asset": "Sounds/MainLoop_2" }, "volume": 0.7, "pitch": 1, "loop": true }
            }
          ]
        }
        """;

    [Fact]
    public void It_is_silent_until_enabled_then_loops_its_clip_and_stops_when_disabled()
    {
        using var world = new SoundWorld(extraRoots: MusicRoot);
        var music = MusicManager.Instance!;
        world.Step(2);
        Assert.False(music.IsMusicEnabled);
        Assert.Empty(world.Mixer.Voices);

        music.MusicEnabled(true);
        // At 60 frames a second the 2.0 s clip ends after 120 frames, so a voice at 200 must have
        // looped.
        world.Step(200); // longer than the clip
        var voice = Assert.Single(world.Mixer.Voices);
        Assert.Equal("MainLoop_2", voice.Clip.Name);
        Assert.True(voice.Loop);
        // 0.7 is the component's own volume; the sound manager's table gives this clip 0.6.
        Assert.Equal(0.7f, voice.EffectiveVolume, 5);

        music.MusicEnabled(true); // already playing: no restart
        Assert.Same(voice, Assert.Single(world.Mixer.Voices));

        music.MusicEnabled(false);
        Assert.Empty(world.Mixer.Voices);
    }
}

/*
 * Checks how audio sources start, overlap, mute, pause and end the voices that play their clips. A
 * test builds sources with Source(), moves simulated time with Seconds(), then compares what the
 * source reports with the voices listed by its world's mixer. xUnit makes a new instance of the
 * class for each test case, so the world and the two clips are not shared between cases. Sound
 * positions are checked as ranges because time moves in whole frames.
 */
using Engine.Tests.Core;
using Engine.Tests.Core.Support;

namespace Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly TestWorld m_World = new();
    private readonly AudioClip m_Half = AudioClip.WithLength("Half", 0.5);
    private readonly AudioClip m_Long = AudioClip.WithLength("Long", 10.0);

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Looked up through the world on each use, so it still means the mixer of m_World after a test
    /// has made a second world.
    /// </summary>
    private AudioMixer Mixer => AudioMixer.For(m_World.World);

    private AudioSource Source(string name = "Speaker", AudioClip? clip = null, bool loop = false)
    {
        var source = m_World.Make<AudioSource>(name);
        // Turned off so that a voice appears only when a test asks for one. With it on, enabling
        // the source again would start the clip by itself.
        source.PlayOnAwake = false;
        source.Clip = clip;
        source.Loop = loop;
        return source;
    }

    private void Seconds(double s) => m_World.Host.StepSeconds(s);

    /// <summary>
    /// The playing time is the clip length divided by pitch: 0.5 / 2 = 0.25 s and 0.5 / 0.5 = 1 s.
    /// Time scale has no part in it.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.5)]
    [InlineData(0f, 1f, 0.5)] // the game paused by time scale: sound still runs on unscaled time
    [InlineData(1f, 2f, 0.25)]
    [InlineData(1f, 0.5f, 1.0)]
    public void A_clip_that_does_not_loop_ends_once_its_length_has_played(float timeScale, float pitch, double playsFor)
    {
        m_World.World.Time.TimeScale = timeScale;
        var source = Source(clip: m_Half);
        source.Pitch = pitch;

        source.Play();
        Assert.True(source.IsPlaying);
        // The two checks straddle the expected end by 0.05 s. At pitch 2 the source must still
        // play at 0.20 s and be done by 0.30 s, so the end need not fall on an exact frame.
        Seconds(playsFor - 0.05);
        Assert.True(source.IsPlaying);
        Assert.Single(Mixer.Voices);

        Seconds(0.1);
        Assert.False(source.IsPlaying);
        Assert.Empty(Mixer.Voices);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void A_looping_clip_plays_on_past_its_length_and_its_position_wraps()
    {
        var source = Source(clip: m_Half, loop: true);
        source.Play();
        var voice = Assert.Single(Mixer.Voices);

        // Two full passes of 0.5 s and half of a third: 1.25 - 2 × 0.5 = 0.25, which is the
        // position expected below. The voice must be the same object, so wrapping does not start a
        // new one.
        Seconds(1.25);

        Assert.True(source.IsPlaying);
        Assert.Same(voice, Assert.Single(Mixer.Voices));
        Assert.True(voice.Loop);
        Assert.InRange(source.Time, 0.2f, 0.3f);

        // Turning looping off lets the current pass finish.
        source.Loop = false;
        // About 0.25 s of the third pass is left, so 0.3 s carries the voice over its end.
        Seconds(0.3);
        Assert.False(source.IsPlaying);
        Assert.True(voice.IsFinished);
    }

    [Fact]
    public void Play_restarts_the_clip_from_the_beginning_and_stop_ends_it()
    {
        var source = Source(clip: m_Long, loop: true);
        source.Play();
        var first = Mixer.Voices[0];
        Seconds(1);

        // A second Play replaces the voice instead of rewinding it: the old one is finished and a
        // new one starts at position 0. No frame runs in between, so the start time can be
        // compared exactly with the world's unscaled time.
        source.Play();

        var second = Assert.Single(Mixer.Voices);
        Assert.NotSame(first, second);
        Assert.True(first.IsFinished);
        Assert.Equal(0f, source.Time);
        Assert.Equal(m_World.World.Time.UnscaledTimeSinceStartPrecise, second.StartTime);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Empty(Mixer.Voices);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_clip_and_end_on_their_own()
    {
        var source = Source(clip: m_Long, loop: true);
        source.Volume = 0.8f;
        source.Play();
        source.PlayOneShot(m_Half, 0.5f);
        Seconds(0.2);
        source.PlayOneShot(m_Half);
        source.PlayOneShot(m_Half);

        Assert.Equal(4, Mixer.Voices.Count);
        Assert.Equal(new[] { false, true, true, true }, Mixer.Voices.Select(v => v.IsOneShot));
        // Effective volume is the source volume times the one-shot's own scale: 0.8 × 0.5 = 0.4
        // for the first, and 0.8 for those played without a scale. The clip's voice comes first
        // because voices are listed in the order they started.
        Assert.Equal(new[] { 0.8f, 0.4f, 0.8f, 0.8f }, Mixer.Voices.Select(v => v.EffectiveVolume));
        Assert.All(Mixer.Voices.Skip(1), v => Assert.False(v.Loop));
        Assert.True(source.IsPlaying);

        // The first one-shot ends 0.5 s after it started, the later two 0.2 s after that.
        Seconds(0.35);
        // At 0.55 s the first one-shot has passed its 0.5 s, while the later two are 0.35 s in.
        // Another 0.2 s takes those to 0.55 s and leaves the clip alone.
        Assert.Equal(3, Mixer.Voices.Count);
        Seconds(0.2);
        Assert.Equal(m_Long, Assert.Single(Mixer.Voices).Clip);

        // Restarting the clip leaves one-shots alone; stopping the source ends them too.
        source.PlayOneShot(m_Half);
        source.Play();
        Assert.Equal(2, Mixer.Voices.Count);
        source.Stop();
        Assert.Empty(Mixer.Voices);
    }

    [Fact]
    public void Muting_silences_every_voice_of_the_source_without_stopping_or_restarting_them()
    {
        var music = Source("Music", m_Long, loop: true);
        // This source has no clip, as a one-shot brings its own.
        var effects = Source("Effects");
        music.Play();
        effects.PlayOneShot(m_Long, 0.5f);
        var voices = Mixer.Voices.ToArray();
        Seconds(1);

        music.Mute = true;
        effects.Mute = true;
        Seconds(1);

        // Comparing against the array taken before muting shows that the same voices remain in the
        // same order. Their positions near 2 s, checked at the end, show that they kept moving
        // through the muted second.
        Assert.Equal(voices, Mixer.Voices);
        Assert.All(voices, v => Assert.Equal(0f, v.EffectiveVolume));
        Assert.All(voices, v => Assert.False(v.IsAudible));
        Assert.True(music.IsPlaying);

        music.Mute = false;
        effects.Mute = false;
        Assert.Equal(voices, Mixer.Voices);
        Assert.Equal(new[] { 1f, 0.5f }, voices.Select(v => v.EffectiveVolume));
        Assert.All(voices, v => Assert.InRange(v.Time, 1.9, 2.1));
    }

    [Fact]
    public void Pausing_holds_positions_for_the_source_or_for_the_whole_mixer()
    {
        var source = Source(clip: m_Long);
        var other = Source("Other", m_Long);
        source.Play();
        other.Play();
        Seconds(1);

        source.Pause();
        Seconds(1);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.InRange(source.Time, 0.95f, 1.05f);
        Assert.InRange(other.Time, 1.95f, 2.05f);

        // The source is released just before the whole mixer is paused, so its own pause no longer
        // explains why it holds at 1 s. The other source, which was never paused itself, holds at
        // 2 s.
        source.UnPause();
        Mixer.Paused = true;
        Seconds(1);
        Assert.All(Mixer.Voices, v => Assert.True(v.IsPaused));
        Assert.InRange(source.Time, 0.95f, 1.05f);
        Assert.InRange(other.Time, 1.95f, 2.05f);

        Mixer.Paused = false;
        Seconds(1);
        Assert.InRange(source.Time, 1.95f, 2.05f);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Disabling_deactivating_or_destroying_the_source_stops_it_and_a_disabled_source_plays_nothing()
    {
        var source = Source(clip: m_Long);
        // Set after the source was enabled, so it starts nothing here and matters only when the
        // source is enabled or activated again below.
        source.PlayOnAwake = true;

        source.Play();
        source.Enabled = false;
        Assert.Empty(Mixer.Voices);
        source.Play();
        source.PlayOneShot(m_Half);
        Assert.Empty(Mixer.Voices);
        Assert.Contains("[Audio] Cannot play a disabled audio source on 'Speaker'", m_World.Log.Messages);

        // Play-on-awake starts the clip whenever the source comes back.
        source.Enabled = true;
        Assert.True(source.IsPlaying);
        source.PlayOneShot(m_Half);
        source.GameObject.SetActive(false);
        Assert.Empty(Mixer.Voices);
        source.GameObject.SetActive(true);
        Assert.True(source.IsPlaying);

        source.PlayOneShot(m_Half);
        m_World.World.Destroy(source.GameObject);
        // Destroy takes effect at the end of a frame, so one must run before the voices are gone.
        m_World.Step();
        Assert.Empty(Mixer.Voices);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one()
    {
        var source = Source(clip: m_Long, loop: true);
        source.Play();
        source.PlayOneShot(m_Half);

        // The new clip is the same one the one-shot plays, so the check below goes by IsOneShot to
        // tell that the survivor is the one-shot and not a restarted source.
        source.Clip = m_Half;

        Assert.False(source.IsPlaying);
        Assert.True(Assert.Single(Mixer.Voices).IsOneShot);
    }

    [Fact]
    public void Each_world_has_its_own_mixer()
    {
        var source = Source(clip: m_Long);
        source.Play();
        // Current names no world, unlike For, so it is compared before the second world is made.
        Assert.Same(Mixer, AudioMixer.Current);
        Assert.Same(Mixer, source.Mixer);

        using var other = new TestWorld();
        Assert.NotSame(Mixer, AudioMixer.For(other.World));
        Assert.Empty(AudioMixer.For(other.World).Voices);
    }
}

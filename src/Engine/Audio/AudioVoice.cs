namespace Engine;

/// <summary>
/// One sound being played: a source's clip started by <see cref="AudioSource.Play"/> or a one-shot. Volume, mute,
/// pitch and looping are read from the source live, so a change applies to a voice that is already playing.
/// </summary>
public sealed class AudioVoice
{
    private readonly AudioMixer m_Mixer;

    internal AudioVoice(AudioMixer mixer, long id, AudioSource source, AudioClip clip, bool isOneShot, float volumeScale, double startTime)
    {
        m_Mixer = mixer;
        Id = id;
        Source = source;
        Clip = clip;
        IsOneShot = isOneShot;
        VolumeScale = volumeScale;
        StartTime = startTime;
    }

    /// <summary>Unique within the world, rising with each start.</summary>
    public long Id { get; }

    public AudioSource Source { get; }
    public AudioClip Clip { get; }
    public bool IsOneShot { get; }
    public float VolumeScale { get; }

    /// <summary>Unscaled seconds since the world started, when the voice began.</summary>
    public double StartTime { get; }

    /// <summary>Position in the clip, in seconds.</summary>
    public double Time { get; internal set; }

    /// <summary>Rises each time the position jumps (a seek), so a backend knows to follow.</summary>
    public int SeekCount { get; private set; }

    public bool Loop => !IsOneShot && Source.Loop;

    /// <summary>Playback speed; also how fast <see cref="Time"/> advances.</summary>
    public float Pitch => Math.Max(0f, Source.Pitch);

    internal bool PausedBySource { get; set; }

    /// <summary>Paused by its source or by the mixer.</summary>
    public bool IsPaused => PausedBySource || m_Mixer.Paused;

    /// <summary>Set once the voice ended or was stopped; it is then out of <see cref="AudioMixer.Voices"/>.</summary>
    public bool IsFinished { get; internal set; }

    /// <summary>What the speaker gets: mixer volume × source volume × the one-shot's scale, 0 while muted.</summary>
    public float EffectiveVolume => Source.Mute ? 0f : MathX.Clamp01(m_Mixer.Volume * Source.Volume * VolumeScale);

    public bool IsAudible => !IsFinished && !IsPaused && EffectiveVolume > 0f;

    internal void Seek(double time)
    {
        Time = time;
        SeekCount++;
    }

    public override string ToString() => $"#{Id} {Clip.Name} on '{Source.Name}'{(IsOneShot ? " (one-shot)" : Loop ? " (loop)" : "")} at {Time:0.###} s";
}

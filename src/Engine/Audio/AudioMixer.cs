using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Every voice playing in a world, which the window backend turns into sound; headless runs read it to see what
/// would be heard. Positions advance by the world's unscaled frame time at the start of each frame (sound does
/// not follow the time scale): a clip that is not looping ends, and leaves <see cref="Voices"/>, on the first
/// frame at which its length has played. Muted voices keep playing at volume 0, so unmuting restarts nothing.
/// </summary>
public sealed class AudioMixer
{
    private static readonly ConditionalWeakTable<World, AudioMixer> s_Mixers = new();

    private readonly World m_World;
    private readonly List<AudioVoice> m_Voices = new();
    private float m_Volume = 1f;
    private long m_NextId = 1;

    private AudioMixer(World world)
    {
        m_World = world;
        world.FrameStarted += Advance;
    }

    /// <summary>The world's mixer, made on first use.</summary>
    public static AudioMixer For(World world) => s_Mixers.GetValue(world, static w => new AudioMixer(w));

    public static AudioMixer Current => For(World.Current);

    /// <summary>Playing voices (paused and muted ones included), oldest first.</summary>
    public IReadOnlyList<AudioVoice> Voices => m_Voices;

    /// <summary>Master volume in [0, 1].</summary>
    public float Volume
    {
        get => m_Volume;
        set => m_Volume = float.IsNaN(value) ? 0f : MathX.Clamp01(value);
    }

    /// <summary>Pauses every voice (an advert on screen, for example); positions hold until unpaused.</summary>
    public bool Paused { get; set; }

    internal AudioVoice Start(AudioSource source, AudioClip clip, bool isOneShot, float volumeScale)
    {
        var voice = new AudioVoice(this, m_NextId++, source, clip, isOneShot, volumeScale, m_World.Time.UnscaledTimeSinceStartPrecise);
        m_Voices.Add(voice);
        return voice;
    }

    internal void Stop(AudioVoice voice)
    {
        if (voice.IsFinished) return;
        voice.IsFinished = true;
        m_Voices.Remove(voice);
    }

    internal void StopAll(AudioSource source)
    {
        int write = 0;
        for (int i = 0; i < m_Voices.Count; i++)
        {
            var v = m_Voices[i];
            if (v.Source == source) { v.IsFinished = true; continue; }
            m_Voices[write++] = v;
        }
        m_Voices.RemoveRange(write, m_Voices.Count - write);
    }

    internal void SetPaused(AudioSource source, bool paused)
    {
        foreach (var v in m_Voices)
            if (v.Source == source) v.PausedBySource = paused;
    }

    private void Advance()
    {
        if (Paused || m_Voices.Count == 0) return;
        double dt = m_World.Time.UnscaledDeltaTime;
        int write = 0;
        for (int i = 0; i < m_Voices.Count; i++)
        {
            var v = m_Voices[i];
            if (!v.PausedBySource && !Advance(v, dt))
            {
                v.IsFinished = true;
                continue;
            }
            m_Voices[write++] = v;
        }
        m_Voices.RemoveRange(write, m_Voices.Count - write);
    }

    /// <summary>Moves a voice on; false when it has ended.</summary>
    private static bool Advance(AudioVoice v, double dt)
    {
        double length = v.Clip.Length;
        if (length <= 0) return false;
        double t = v.Time + dt * v.Pitch;
        if (t >= length)
        {
            if (!v.Loop) return false;
            t %= length;
        }
        v.Time = t;
        return true;
    }
}

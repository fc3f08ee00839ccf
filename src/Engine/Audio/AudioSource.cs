namespace Engine;

/// <summary>
/// Plays clips on an object. <see cref="Play"/> starts the source's own clip from the beginning (replacing what
/// it was playing); <see cref="PlayOneShot"/> adds an independent voice, so one-shots overlap each other and the
/// clip. Disabling the source, deactivating or destroying its object stops all of them; enabling it plays the
/// clip again when <see cref="PlayOnAwake"/> is set. A disabled source plays nothing.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [Serialized] private AudioClip? m_Clip;
    [Serialized] private bool m_Loop;
    [Serialized] private float m_Volume = 1f;
    [Serialized] private bool m_Mute;
    [Serialized] private float m_Pitch = 1f;
    [Serialized] private bool m_PlayOnAwake = true;

    private AudioVoice? m_Voice;
    private bool m_Paused;

    /// <summary>The clip <see cref="Play"/> starts; changing it stops the clip being played.</summary>
    public AudioClip? Clip
    {
        get => m_Clip;
        set
        {
            if (ReferenceEquals(m_Clip, value)) return;
            m_Clip = value;
            StopClip();
        }
    }

    /// <summary>Whether the clip started by <see cref="Play"/> repeats; one-shots never do.</summary>
    public bool Loop { get => m_Loop; set => m_Loop = value; }

    /// <summary>In [0, 1].</summary>
    public float Volume
    {
        get => m_Volume;
        set => m_Volume = float.IsNaN(value) ? 0f : MathX.Clamp01(value);
    }

    /// <summary>Silences every voice of the source without stopping or restarting any.</summary>
    public bool Mute { get => m_Mute; set => m_Mute = value; }

    /// <summary>Playback speed (1 = normal); negative values count as 0.</summary>
    public float Pitch
    {
        get => m_Pitch;
        set => m_Pitch = float.IsNaN(value) ? 1f : value;
    }

    public bool PlayOnAwake { get => m_PlayOnAwake; set => m_PlayOnAwake = value; }

    /// <summary>The clip started by <see cref="Play"/> is playing and not paused (one-shots do not count).</summary>
    public bool IsPlaying => m_Voice is { IsFinished: false } && !m_Paused;

    public bool IsPaused => m_Voice is { IsFinished: false } && m_Paused;

    /// <summary>Position of the clip started by <see cref="Play"/>, in seconds; 0 when it is not playing.</summary>
    public float Time
    {
        get => m_Voice is { IsFinished: false } v ? (float)v.Time : 0f;
        set
        {
            if (m_Voice is not { IsFinished: false } v) return;
            double length = v.Clip.Length;
            v.Seek(length <= 0 ? 0 : Math.Clamp(value, 0.0, Math.BitDecrement(length)));
        }
    }

    /// <summary>The mixer of the world this source is in.</summary>
    public AudioMixer Mixer => AudioMixer.For(World);

    /// <summary>Starts <see cref="Clip"/> from the beginning; a clip already playing restarts.</summary>
    public void Play()
    {
        StopClip();
        UnPause();
        if (m_Clip == null || !CanPlay()) return;
        m_Voice = Mixer.Start(this, m_Clip, isOneShot: false, volumeScale: 1f);
    }

    /// <summary>Plays a clip once over whatever the source is playing, at the source's volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !CanPlay()) return;
        if (float.IsNaN(volumeScale) || volumeScale < 0f) volumeScale = 0f;
        var voice = Mixer.Start(this, clip, isOneShot: true, volumeScale);
        voice.PausedBySource = m_Paused;
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        m_Voice = null;
        m_Paused = false;
        if (IsAttached) Mixer.StopAll(this);
    }

    /// <summary>Holds every voice of this source where it is.</summary>
    public void Pause()
    {
        if (m_Paused) return;
        m_Paused = true;
        if (IsAttached) Mixer.SetPaused(this, true);
    }

    public void UnPause()
    {
        if (!m_Paused) return;
        m_Paused = false;
        if (IsAttached) Mixer.SetPaused(this, false);
    }

    protected override void OnEnabled()
    {
        if (m_PlayOnAwake && m_Clip != null) Play();
    }

    protected override void OnDisabled() => Stop();

    protected override void OnDestroyed() => Stop();

    private void StopClip()
    {
        if (m_Voice == null) return;
        if (IsAttached) Mixer.Stop(m_Voice);
        m_Voice = null;
    }

    private bool CanPlay()
    {
        if (IsAttached && !IsDestroyed && Enabled && GameObject.ActiveInHierarchy) return true;
        Log.Warning($"[Audio] Cannot play a disabled audio source on '{Name}'");
        return false;
    }
}

using Engine;

namespace Game;

/// <summary>
/// Plays the game's sounds by key: one-shot effects over each other, one looping effect (footsteps) and one
/// music loop. The saved "Sound" switch mutes all three sources; the remote switch
/// <see cref="DVR.SFX_IMPLEMENTATION"/> gates every effect (never the music) and is read on every call, so a
/// change of the remote value applies at once. An unknown key does nothing and logs nothing.
/// </summary>
public sealed partial class SoundManager : SingletonMB<SoundManager>
{
    [Serialized] private List<Sound>? m_Sounds;
    [Serialized] private AudioSource? m_MusicSource;
    [Serialized] private AudioSource? m_SFXLoopSource;
    [Serialized] private AudioSource? m_SFXSource;

    private SaveManager? m_SaveManager;
    private readonly Dictionary<string, Sound> m_SoundDic = new(StringComparer.Ordinal);

    protected override void OnCreate()
    {
        m_SaveManager = SaveManager.Instance;
        OnSoundToggled(m_SaveManager == null || m_SaveManager.IsSoundEnabled());
        BuildDictionary();
        Listen(m_SaveManager, s => s.onSoundToggled += OnSoundToggled, s => s.onSoundToggled -= OnSoundToggled);
    }

    private void BuildDictionary()
    {
        m_SoundDic.Clear();
        if (m_Sounds == null) return;
        foreach (var sound in m_Sounds)
        {
            if (sound == null) continue;
            // A second entry under the same key is a content mistake; losing every sound of the level over it
            // would be worse, so the first entry wins and the key is named for whoever edits the list.
            if (!m_SoundDic.TryAdd(sound.m_SoundKey, sound))
                Log.Error("[SoundManager] Duplicate sound key \"" + sound.m_SoundKey + "\": the first entry is kept");
        }
    }

    public void OnSoundToggled(bool _Enabled)
    {
        bool mute = !_Enabled;
        if (m_SFXSource != null) m_SFXSource.Mute = mute;
        if (m_SFXLoopSource != null) m_SFXLoopSource.Mute = mute;
        if (m_MusicSource != null) m_MusicSource.Mute = mute;
    }

    /// <summary>Plays the keyed effect once at the entry's volume × <paramref name="_VolumeScale"/>.</summary>
    public void PlaySFX(string _Key, float _VolumeScale = 1f)
    {
        if (m_Sounds == null || !DVR.SFX_IMPLEMENTATION || !m_SoundDic.TryGetValue(_Key, out var sound)) return;
        if (m_SFXSource == null) return;
        m_SFXSource.PlayOneShot(sound.m_SoundSource, sound.m_Volume * _VolumeScale);
    }

    /// <summary>Starts the keyed looping effect from its beginning, replacing the one playing.</summary>
    public void PlaySFXLoop(string _Key)
    {
        if (m_Sounds == null || !DVR.SFX_IMPLEMENTATION || !m_SoundDic.TryGetValue(_Key, out var sound)) return;
        PlayLooping(m_SFXLoopSource, sound);
    }

    public void StopSFXLoop()
    {
        if (!DVR.SFX_IMPLEMENTATION) return;
        m_SFXLoopSource?.Stop();
    }

    /// <summary>Starts the keyed music from its beginning, even when it is the one playing.</summary>
    public void PlayMusicLoop(string _Key)
    {
        if (m_Sounds == null || !m_SoundDic.TryGetValue(_Key, out var sound)) return;
        PlayLooping(m_MusicSource, sound);
    }

    public void StopMusicLoop() => m_MusicSource?.Stop();

    private static void PlayLooping(AudioSource? source, Sound sound)
    {
        if (source == null) return;
        source.Clip = sound.m_SoundSource;
        source.Loop = true;
        source.Volume = sound.m_Volume;
        source.Play();
    }
}

using Rl = Raylib_cs.Raylib;
using RlMusic = Raylib_cs.Music;
using RlSound = Raylib_cs.Sound;

namespace Engine.Desktop;

/// <summary>
/// Plays a world's <see cref="AudioMixer"/> through Raylib's audio device. The host calls <see cref="Update"/>
/// once per frame after the world's frame; each voice of the mixer becomes a Raylib sound (an alias per voice, so
/// one-shots of the same clip overlap) or, for loops read from a file, a music stream that loops without a gap.
/// Voices that left the mixer are stopped and their sounds kept for reuse. With no sound device the game runs
/// silently and says so once.
/// </summary>
public sealed class RaylibAudio : IDisposable
{
    public const string NoDeviceMessage = "[Audio] No sound device; the game runs silently";

    private readonly Dictionary<AudioVoice, Playback> m_ByVoice = new();
    private readonly List<Playback> m_Active = new();
    private readonly Dictionary<AudioClip, ClipSounds> m_Clips = new();
    private readonly Stack<Playback> m_FreePlaybacks = new();
    private bool m_Opened;
    private bool m_Disposed;
    private int m_Frame;

    /// <summary>True once the device is open and working.</summary>
    public bool IsReady { get; private set; }

    /// <summary>Opens the audio device (the first <see cref="Update"/> does it too); false when there is none.</summary>
    public bool Open()
    {
        if (m_Opened || m_Disposed) return IsReady;
        m_Opened = true;
        // With no sound card the sound libraries list every device they tried on the console; our one line says it.
        NativeAudioQuiet.SilenceAlsa();
        Rl.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        Rl.InitAudioDevice();
        Rl.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        IsReady = Rl.IsAudioDeviceReady();
        if (!IsReady) Log.Warning(NoDeviceMessage);
        return IsReady;
    }

    /// <summary>Makes the device play what the world's mixer holds now.</summary>
    public void Update(World world)
    {
        if (m_Disposed) return;
        if (!m_Opened) Open();
        if (!IsReady) return;

        int frame = ++m_Frame;
        var voices = AudioMixer.For(world).Voices;
        for (int i = 0; i < voices.Count; i++)
        {
            var voice = voices[i];
            if (!m_ByVoice.TryGetValue(voice, out var playback))
            {
                playback = Start(voice);
                m_ByVoice.Add(voice, playback);
                m_Active.Add(playback);
            }
            playback.Frame = frame;
            Apply(playback);
        }

        for (int i = m_Active.Count - 1; i >= 0; i--)
        {
            var playback = m_Active[i];
            if (playback.Frame == frame) continue;
            Release(playback);
            m_ByVoice.Remove(playback.Voice!);
            m_Active[i] = m_Active[^1];
            m_Active.RemoveAt(m_Active.Count - 1);
            playback.Voice = null;
            m_FreePlaybacks.Push(playback);
        }
    }

    private Playback Start(AudioVoice voice)
    {
        var playback = m_FreePlaybacks.Count > 0 ? m_FreePlaybacks.Pop() : new Playback();
        playback.Voice = voice;
        playback.Kind = PlaybackKind.None;
        playback.Volume = -1f;
        playback.Pitch = -1f;
        playback.Paused = false;
        playback.Seeks = voice.SeekCount;

        var clip = Sounds(voice.Clip);
        if (clip == null) return playback;
        playback.Clip = clip;
        if (voice.Loop && voice.Clip.FilePath != null && clip.TakeMusic(voice.Clip.FilePath, out var music))
        {
            playback.Kind = PlaybackKind.Music;
            playback.Music = music;
            playback.Music.Looping = true;
            Rl.PlayMusicStream(playback.Music);
            if (voice.Time > 0.01) Rl.SeekMusicStream(playback.Music, (float)voice.Time);
        }
        else if (clip.TakeSound(out var sound))
        {
            playback.Kind = PlaybackKind.Sound;
            playback.Sound = sound;
            Rl.PlaySound(sound);
        }
        return playback;
    }

    private static void Apply(Playback p)
    {
        var voice = p.Voice!;
        if (p.Kind == PlaybackKind.None) return;

        float volume = voice.EffectiveVolume;
        float pitch = voice.Pitch;
        bool paused = voice.IsPaused || pitch <= 0f;
        bool isMusic = p.Kind == PlaybackKind.Music;

        if (volume != p.Volume)
        {
            p.Volume = volume;
            if (isMusic) Rl.SetMusicVolume(p.Music, volume); else Rl.SetSoundVolume(p.Sound, volume);
        }
        if (pitch > 0f && pitch != p.Pitch)
        {
            p.Pitch = pitch;
            if (isMusic) Rl.SetMusicPitch(p.Music, pitch); else Rl.SetSoundPitch(p.Sound, pitch);
        }
        if (paused != p.Paused)
        {
            p.Paused = paused;
            if (isMusic)
            {
                if (paused) Rl.PauseMusicStream(p.Music); else Rl.ResumeMusicStream(p.Music);
            }
            else
            {
                if (paused) Rl.PauseSound(p.Sound); else Rl.ResumeSound(p.Sound);
            }
        }

        if (isMusic)
        {
            p.Music.Looping = voice.Loop;
            if (voice.SeekCount != p.Seeks) Rl.SeekMusicStream(p.Music, (float)voice.Time);
            if (!paused) Rl.UpdateMusicStream(p.Music);
        }
        else if (voice.Loop && !paused && !Rl.IsSoundPlaying(p.Sound))
        {
            // A loop of a clip made in memory has no stream to loop; start it again.
            Rl.PlaySound(p.Sound);
        }
        p.Seeks = voice.SeekCount;
    }

    private static void Release(Playback p)
    {
        switch (p.Kind)
        {
            case PlaybackKind.Sound:
                Rl.StopSound(p.Sound);
                p.Clip!.FreeSounds.Push(p.Sound);
                break;
            case PlaybackKind.Music:
                Rl.StopMusicStream(p.Music);
                p.Clip!.FreeMusic.Push(p.Music);
                break;
        }
        p.Kind = PlaybackKind.None;
        p.Clip = null;
    }

    /// <summary>The clip's loaded sound data, or null when it cannot be loaded (said once).</summary>
    private ClipSounds? Sounds(AudioClip clip)
    {
        if (m_Clips.TryGetValue(clip, out var sounds)) return sounds.Failed ? null : sounds;
        sounds = new ClipSounds();
        m_Clips.Add(clip, sounds);
        if (!sounds.LoadBase(clip))
        {
            sounds.Failed = true;
            Log.Warning($"[Audio] Cannot load the sound '{clip.AssetPath}'");
            return null;
        }
        return sounds;
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        if (!IsReady) return;
        foreach (var p in m_Active) Release(p);
        m_Active.Clear();
        m_ByVoice.Clear();
        foreach (var sounds in m_Clips.Values) sounds.Unload();
        m_Clips.Clear();
        Rl.CloseAudioDevice();
        IsReady = false;
    }

    private enum PlaybackKind { None, Sound, Music }

    private sealed class Playback
    {
        public AudioVoice? Voice;
        public PlaybackKind Kind;
        public ClipSounds? Clip;
        public RlSound Sound;
        public RlMusic Music;
        public float Volume;
        public float Pitch;
        public bool Paused;
        public int Seeks;
        public int Frame;
    }

    /// <summary>A clip's sample data loaded once, with the aliases and music streams made from it.</summary>
    private sealed class ClipSounds
    {
        private RlSound m_Base;
        private bool m_HasBase;
        private readonly List<RlSound> m_Aliases = new();
        private readonly List<RlMusic> m_Streams = new();

        public bool Failed;
        public readonly Stack<RlSound> FreeSounds = new();
        public readonly Stack<RlMusic> FreeMusic = new();

        public bool LoadBase(AudioClip clip)
        {
            if (clip.FilePath != null && File.Exists(clip.FilePath))
            {
                m_Base = Rl.LoadSound(clip.FilePath);
            }
            else if (clip.Samples != null)
            {
                var wave = Rl.LoadWaveFromMemory(".wav", WavBytes.Pcm16(clip.Samples, clip.Channels, clip.Frequency));
                if (!Rl.IsWaveValid(wave)) return false;
                m_Base = Rl.LoadSoundFromWave(wave);
                Rl.UnloadWave(wave);
            }
            else
            {
                return false;
            }
            m_HasBase = Rl.IsSoundValid(m_Base);
            return m_HasBase;
        }

        public bool TakeSound(out RlSound sound)
        {
            if (FreeSounds.Count > 0)
            {
                sound = FreeSounds.Pop();
                return true;
            }
            sound = default;
            if (!m_HasBase) return false;
            sound = Rl.LoadSoundAlias(m_Base);
            m_Aliases.Add(sound);
            return true;
        }

        public bool TakeMusic(string file, out RlMusic music)
        {
            if (FreeMusic.Count > 0)
            {
                music = FreeMusic.Pop();
                return true;
            }
            music = Rl.LoadMusicStream(file);
            if (!Rl.IsMusicValid(music)) return false;
            m_Streams.Add(music);
            return true;
        }

        public void Unload()
        {
            foreach (var m in m_Streams) Rl.UnloadMusicStream(m);
            foreach (var a in m_Aliases) Rl.UnloadSoundAlias(a);
            if (m_HasBase) Rl.UnloadSound(m_Base);
            m_Streams.Clear();
            m_Aliases.Clear();
            FreeSounds.Clear();
            FreeMusic.Clear();
            m_HasBase = false;
        }
    }
}

using Engine;

namespace Jx;

/// <summary>
/// Plays sounds by resource path, one child audio source per path, with separate music and sound volumes.
/// (The desktop mixer hears everything at once, so there are no listeners to keep in order.)
/// </summary>
public sealed class SoundManager : SingletonComponent<SoundManager>
{
    // Each world keeps its own, as each run of the program would.
    private sealed class SoundStatics
    {
        private static readonly WorldLocal<SoundStatics> s_World = new(static () => new SoundStatics());
        public static SoundStatics Current => s_World.Value;
        public string SoundFolder = "Sounds/";
    }

    /// <summary>Where the clips lie among the resources.</summary>
    public static string SoundFolder { get => SoundStatics.Current.SoundFolder; set => SoundStatics.Current.SoundFolder = value; }

    /// <summary>How long a looping sound kept alive by <see cref="PlaySoundLoopStop"/> plays on when no seconds are given.</summary>
    public const float DefaultLoopStopSeconds = 0.2f;

    public sealed class SoundInfo
    {
        public string path = "";
        public bool isMusic;
        public AudioSource? source;
        public SequenceHandle? coDelayPause;
    }

    public float musicVolume = 1f;
    public float soundVolume = 1f;
    public string currBgm = "";
    public readonly Dictionary<string, SoundInfo> soundDict = new(StringComparer.Ordinal);

    private SoundInfo Entry(string path, bool isMusic)
    {
        if (soundDict.TryGetValue(path, out var info)) return info;
        var child = new GameObject(path);
        child.Transform.SetParent(Transform, false);
        var source = child.AddComponent<AudioSource>();
        source.Clip = GameCtrl.inst.LoadResource<AudioClip>(SoundFolder + path);
        source.Volume = isMusic ? musicVolume : soundVolume;
        source.Loop = false;
        source.PlayOnAwake = true;
        info = new SoundInfo { path = path, isMusic = isMusic, source = source };
        soundDict[path] = info;
        return info;
    }

    private static void ResumeOrPlay(AudioSource source)
    {
        if (source.IsPaused) source.UnPause();
        else if (!source.IsPlaying) source.Play();
    }

    public void PlayMusic(string path)
    {
        var e = Entry(path, true);
        e.isMusic = true;
        e.source!.Loop = true;
        ResumeOrPlay(e.source);
    }

    public void StopMusic(string path)
    {
        if (soundDict.TryGetValue(path, out var e)) e.source?.Stop();
    }

    public void PlayBgm(string path)
    {
        if (currBgm != path && currBgm.Length > 0) StopMusic(currBgm);
        currBgm = path;
        PlayMusic(path);
    }

    public void StopBgm()
    {
        if (currBgm.Length > 0) StopMusic(currBgm);
    }

    public void PlaySound(string path)
    {
        var e = Entry(path, false);
        e.source!.Loop = false;
        e.source.Stop();
        e.source.Play();
    }

    public void PlaySoundContinue(string path)
    {
        var e = Entry(path, false);
        e.source!.Loop = false;
        ResumeOrPlay(e.source);
    }

    public void PlaySoundLoop(string path)
    {
        var e = Entry(path, false);
        e.source!.Loop = true;
        ResumeOrPlay(e.source);
    }

    /// <summary>Loops the sound and stops it <paramref name="seconds"/> of real time after the last call.</summary>
    public void PlaySoundLoopStop(string path, float seconds)
    {
        var e = Entry(path, false);
        e.source!.Loop = true;
        ResumeOrPlay(e.source);
        if (e.coDelayPause != null) StopSequence(e.coDelayPause);
        e.coDelayPause = StartSequence(StopLater(e, seconds > 0f ? seconds : DefaultLoopStopSeconds));
    }

    private static IEnumerator<Wait> StopLater(SoundInfo e, float seconds)
    {
        yield return Wait.Realtime(seconds);
        e.source?.Stop();
        e.coDelayPause = null;
    }

    public void StopSoundLoop(string path)
    {
        if (!soundDict.TryGetValue(path, out var e)) return;
        e.source?.Stop();
        if (e.coDelayPause != null) StopSequence(e.coDelayPause);
        e.coDelayPause = null;
    }

    public void SetMusic(bool isOn)
    {
        musicVolume = isOn ? 1f : 0f;
        foreach (var e in soundDict.Values)
            if (e.isMusic && e.source != null) e.source.Volume = musicVolume;
    }

    public void SetSound(bool isOn)
    {
        soundVolume = isOn ? 1f : 0f;
        foreach (var e in soundDict.Values)
            if (!e.isMusic && e.source != null) e.source.Volume = soundVolume;
    }
}

using Engine;

namespace Game;

/// <summary>
/// A self-contained background-music player with one clip, silent until something calls
/// <see cref="MusicEnabled"/>(true). It ignores the saved sound switch.
/// </summary>
public sealed class MusicManager : Behaviour
{
    [Serialized] private Sound_KPRVT sounds_KPRVT = new();

    // Each world keeps its own, as each run of the program would.
    private sealed class MusicStatics
    {
        private static readonly WorldLocal<MusicStatics> s_World = new(static () => new MusicStatics());
        public static MusicStatics Current => s_World.Value;
        public MusicManager? s_Instance;
    }

    private static MusicManager? s_Instance { get => MusicStatics.Current.s_Instance; set => MusicStatics.Current.s_Instance = value; }

    /// <summary>The last one created.</summary>
    public static MusicManager? Instance => s_Instance;

    /// <summary>Whether the music should play; named apart from the behaviour's own enabled flag.</summary>
    public bool IsMusicEnabled { get; private set; }

    protected override void OnCreate()
    {
        s_Instance = this;
        var source = GameObject.AddComponent<AudioSource>();
        // Playing is decided by IsMusicEnabled alone, never by the object being switched on.
        source.PlayOnAwake = false;
        source.Clip = sounds_KPRVT.clip;
        source.Volume = sounds_KPRVT.volume;
        source.Pitch = sounds_KPRVT.pitch;
        source.Loop = sounds_KPRVT.loop;
        sounds_KPRVT.source = source;
    }

    protected override void OnStart() => PlayOrStopMusic(IsMusicEnabled);

    public void MusicEnabled(bool isEnabled)
    {
        IsMusicEnabled = isEnabled;
        PlayOrStopMusic(isEnabled);
    }

    public void PlayOrStopMusic(bool isEnable)
    {
        var source = sounds_KPRVT.source;
        if (source == null) return;
        if (isEnable && !source.IsPlaying) source.Play();
        else if (!isEnable && source.IsPlaying) source.Stop();
    }

    public void SetPlayerPrefs() { }
}

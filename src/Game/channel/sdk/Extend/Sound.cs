using Engine;

namespace Qv.Extend;

/// <summary>Silences the game while an ad plays and puts the sound back as it was.</summary>
public static class Sound
{
    // Each world keeps its own, as each run of the program would.
    private sealed class SoundStatics
    {
        private static readonly WorldLocal<SoundStatics> s_World = new(static () => new SoundStatics());
        public static SoundStatics Current => s_World.Value;
        public bool audioListennerPause = true;
        public readonly List<AudioSource> audioSources = new();
    }

    public static bool audioListennerPause { get => SoundStatics.Current.audioListennerPause; set => SoundStatics.Current.audioListennerPause = value; }
    public static List<AudioSource> audioSources => SoundStatics.Current.audioSources;

    public static void SoundMute()
    {
        Engine.Log.Info("Sound 保存打开广告前，音效状态");
        audioListennerPause = AudioMixer.Current.Paused;
        AudioMixer.Current.Paused = true;
    }

    public static void SoundOpen()
    {
        Engine.Log.Info("Sound 恢复打开广告前，音效状态");
        AudioMixer.Current.Paused = audioListennerPause;
    }

    public static void SoundStatus()
    {
        Engine.Log.Info("Sound 保存当前，音效状态");
        audioListennerPause = AudioMixer.Current.Paused;
    }
}

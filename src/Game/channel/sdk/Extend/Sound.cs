using Engine;

namespace Qv.Extend;

/// <summary>Silences the game while an ad plays and puts the sound back as it was.</summary>
public static class Sound
{
    public static bool audioListennerPause = true;
    public static readonly List<AudioSource> audioSources = new();

    static Sound()
    {
        ProcessStatics.Register(static () =>
        {
            audioListennerPause = true;
            audioSources.Clear();
        });
    }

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

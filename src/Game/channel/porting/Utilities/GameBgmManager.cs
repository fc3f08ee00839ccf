using Engine;
using Jx;

namespace Game;

/// <summary>Plays the background music clip in a loop.</summary>
public sealed class GameBgmManager : SingletonComponent<GameBgmManager>
{
    /// <summary>The music clip among the resources (a setting of the build).</summary>
    public static string BgmResource { get; set; } = "Sounds/MainLoop_1";

    public AudioSource? myaudio;

    public void Init()
    {
        var clip = GameCtrl.inst.LoadResource<AudioClip>(BgmResource);
        if (clip == null) return;
        myaudio = GameObject.AddComponent<AudioSource>();
        myaudio.Clip = clip;
        myaudio.Volume = 0.7f;
        myaudio.Loop = true;
    }

    public void PlayOrStopMusic(bool value)
    {
        if (myaudio == null) Init();
        if (myaudio == null)
        {
            Log.Error("==========背景音乐不得行");
            return;
        }
        if (value) myaudio.Play();
        else myaudio.Stop();
    }
}

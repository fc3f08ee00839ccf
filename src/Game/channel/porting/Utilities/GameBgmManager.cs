using Engine;
using Jx;

namespace Game;

/// <summary>Plays the background music clip in a loop.</summary>
public sealed class GameBgmManager : SingletonComponent<GameBgmManager>
{
    // Each world keeps its own, as each run of the program would.
    private sealed class BgmStatics
    {
        private static readonly WorldLocal<BgmStatics> s_World = new(static () => new BgmStatics());
        public static BgmStatics Current => s_World.Value;
        public string BgmResource = "Sounds/MainLoop_1";
    }

    /// <summary>The music clip among the resources (a setting of the build).</summary>
    public static string BgmResource { get => BgmStatics.Current.BgmResource; set => BgmStatics.Current.BgmResource = value; }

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

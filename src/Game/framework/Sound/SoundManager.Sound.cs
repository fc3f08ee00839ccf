using Engine;

namespace Game;

public sealed partial class SoundManager
{
    /// <summary>One entry of the scene's sound list.</summary>
    public sealed class Sound
    {
        [Serialized] public string m_SoundKey = "";

        /// <summary>0 to 1.</summary>
        [Serialized] public float m_Volume = 1f;

        [Serialized] public AudioClip? m_SoundSource;
    }
}

using Engine;

namespace Game;

/// <summary>The background music entry of a <see cref="MusicManager"/>.</summary>
public sealed class Sound_KPRVT
{
    [Serialized] public string name = "";
    [Serialized] public AudioClip? clip;
    [Serialized] public float volume = 1f;
    [Serialized] public float pitch = 1f;

    /// <summary>Made by the manager at creation.</summary>
    public AudioSource? source;

    [Serialized] public bool loop = true;
}

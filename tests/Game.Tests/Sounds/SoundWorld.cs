/*
 * Builds the scene and assets that the sound tests run on and offers short ways to query the
 * result. The constructor writes the WAV files and the scene JSON to a temporary folder, hands
 * that folder and a fake remote service to the base rig, registers the clip loader and then loads
 * the scene. Tests act through Manager, Save and Remote, and read back through Source, VoicesOf
 * and Audible, which query the live world on each call.
 */
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Sounds;

/// <summary>
/// A headless world on a private assets folder: short WAV clips under Sounds/ and a scene "SoundTest" holding a
/// save manager and a sound manager with its three sources, laid out as in the game scene.
/// </summary>
public sealed class SoundWorld : TestRig
{
    public const string SfxSwitch = "B_SFX_IMPLEMENTATION";

    /// <summary>Clip lengths in seconds; the music is long enough to stay playing through a test.</summary>
    private static readonly (string Name, double Seconds)[] s_Clips =
    {
        ("MainLoop_1", 2.0), ("MainLoop_2", 2.0), ("Walk", 0.25), ("Collect", 0.1), ("Shoot", 0.1),
    };

    /// <summary>
    /// Array elements without the enclosing brackets, since SceneNode pastes them into m_Sounds; a
    /// trailing comma would spoil the JSON. Pop and LaserShot differ from their clips' names,
    /// Collect and Shoot.
    /// </summary>
    public const string DefaultSounds = """
        { "m_SoundKey": "MainLoop_1", "m_Volume": 0.6, "m_SoundSource": { "asset": "Sounds/MainLoop_1" } },
        { "m_SoundKey": "MainLoop_2", "m_Volume": 0.6, "m_SoundSource": { "asset": "Sounds/MainLoop_2" } },
        { "m_SoundKey": "Walk", "m_Volume": 0.5, "m_SoundSource": { "asset": "Sounds/Walk" } },
        { "m_SoundKey": "Pop", "m_Volume": 0.8, "m_SoundSource": { "asset": "Sounds/Collect" } },
        { "m_SoundKey": "LaserShot", "m_Volume": 1, "m_SoundSource": { "asset": "Sounds/Shoot" } }
        """;

    public SoundWorld(string sounds = DefaultSounds, string extraRoots = "", bool sfxEnabled = true)
        : base(NewAssets(sounds, extraRoots), FakeRemoteVariables.With(SfxSwitch, sfxEnabled))
    {
        // Has to precede Load, because the scene's sound entries refer to clip assets.
        AudioClipLoader.Register(Host.World.Assets);
        Load();
    }

    private static TempAssets NewAssets(string sounds, string extraRoots)
    {
        var assets = new TempAssets("sound");
        foreach (var (name, seconds) in s_Clips) assets.WriteBytes("Sounds/" + name + ".wav", Wav(seconds));
        return assets.Write("Scenes/SoundTest.json", Scene(sounds, extraRoots));
    }

    /// <summary>
    /// The cast holds because the constructor passes this type to the base; here the name means the
    /// Support version, whose Set takes an object.
    /// </summary>
    public FakeRemoteVariables Remote => (FakeRemoteVariables)InstalledRemote!;
    /// <summary>
    /// Looked up on each access, so after another Load it gives the new manager; a reference kept
    /// from before is the old one.
    /// </summary>
    public SoundManager Manager => SoundManager.Instance!;
    public SaveManager Save => SaveManager.Instance!;
    public AudioMixer Mixer => AudioMixer.For(Host.World);

    /// <summary>
    /// Single throws unless exactly one source in the scene, inactive ones included, sits on an
    /// object of that name.
    /// </summary>
    public AudioSource Source(string child) =>
        Host.World.FindObjectsOfType<AudioSource>(includeInactive: true).Single(s => s.GameObject.Name == child);

    public IEnumerable<AudioVoice> VoicesOf(string child) => Mixer.Voices.Where(v => v.Source.GameObject.Name == child);

    /// <summary>
    /// Null when the source has no voice, but throws when it has several, as overlapping one-shots
    /// on SFX do.
    /// </summary>
    public AudioVoice? Voice(string child) => VoicesOf(child).SingleOrDefault();

    /// <summary>Audible voices, by clip name.</summary>
    public IReadOnlyList<string> Audible() => Mixer.Voices.Where(v => v.IsAudible).Select(v => v.Clip.Name).ToList();

    public void Load() => LoadScene("SoundTest");

    /// <summary>
    /// Any extraRoots must be complete JSON objects separated by commas; the joining comma is added
    /// only when there are some, so the default empty text leaves the array valid.
    /// </summary>
    private static string Scene(string sounds, string extraRoots) => $$"""
        {
          "objects": [
            {{ScenePieces.Managers("SaveManager", SceneNode(sounds))}}{{(extraRoots.Length > 0 ? "," + extraRoots : "")}}
          ]
        }
        """;

    /// <summary>The sound manager's node, as it sits under "Managers" in the game scene.</summary>
    public static string SceneNode(string sounds) => $$"""
        {
          "name": "SoundManager",
          "components": [
            {
              "type": "SoundManager",
              "m_Sounds": [ {{sounds}} ],
              "m_MusicSource": { "ref": "Managers/SoundManager/Music" },
              "m_SFXLoopSource": { "ref": "Managers/SoundManager/SFXLoop" },
              "m_SFXSource": { "ref": "Managers/SoundManager/SFX" }
            }
          ],
          "children": [
            { "name": "Music", "components": [ { "type": "AudioSource", "m_PlayOnAwake": false } ] },
            { "name": "SFXLoop", "components": [ { "type": "AudioSource", "m_PlayOnAwake": false } ] },
            { "name": "SFX", "components": [ { "type": "AudioSource", "m_PlayOnAwake": false } ] }
          ]
        }
        """;

    /// <summary>Silent 16-bit mono PCM at 8 kHz.</summary>
    private static byte[] Wav(double seconds)
    {
        const int rate = 8000;
        // Whole samples first, then two bytes each: 0.25 s gives 2000 samples and 4000 bytes.
        int dataBytes = (int)(seconds * rate) * 2;
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        // The RIFF size leaves out its own 8-byte header: 4 bytes for WAVE, 24 for the fmt chunk
        // and 8 for the data header make 36. The casts to short matter, as BinaryWriter picks the
        // field width from the argument's type.
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2);
        w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes); w.Write(new byte[dataBytes]);
        w.Flush();
        return stream.ToArray();
    }
}

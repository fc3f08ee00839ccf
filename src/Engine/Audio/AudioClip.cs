namespace Engine;

/// <summary>
/// A sound asset: where its file is, how long it lasts and its format. Samples are read only when asked for,
/// since the window backend streams the file itself and headless runs need nothing but the length.
/// </summary>
public sealed class AudioClip : IAsset
{
    public AudioClip(string assetPath, long frames, int frequency, int channels = 1, string? filePath = null, float[]? samples = null)
    {
        if (frames < 0) throw new ArgumentOutOfRangeException(nameof(frames));
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        AssetPath = assetPath;
        Frames = frames;
        Frequency = frequency;
        Channels = channels;
        FilePath = filePath;
        Samples = samples;
    }

    /// <summary>A clip of a given length with no file (tests, generated sounds).</summary>
    public static AudioClip WithLength(string name, double seconds, int frequency = 22050) =>
        new(name, (long)Math.Round(seconds * frequency), frequency);

    public string AssetPath { get; set; }

    /// <summary>The file name without folder or extension.</summary>
    public string Name => Path.GetFileNameWithoutExtension(AssetPath);

    /// <summary>The file on disk, or null for a clip made in memory.</summary>
    public string? FilePath { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public long Frames { get; }

    public int Frequency { get; }
    public int Channels { get; }

    /// <summary>Seconds.</summary>
    public double Length => (double)Frames / Frequency;

    /// <summary>Interleaved samples in [-1, 1] when the clip was loaded with them or made in memory; otherwise null.</summary>
    public float[]? Samples { get; }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}

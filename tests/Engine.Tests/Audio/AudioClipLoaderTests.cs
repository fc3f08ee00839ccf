/*
 * Checks how sound files become AudioClips, either through the asset database by name or directly
 * through AudioClipLoader.ReadFile. The helpers build small WAV and Ogg files byte by byte, so
 * that header fields can be set, cut short or made false, and WriteFile puts them into the
 * TestWorld's assets folder. The last test instead reads the sounds that ship with the game and
 * holds them to fixed limits.
 */
using System.Text;
using Engine.Tests.Core;
using Engine.Tests.Core.Support;

namespace Engine.Tests.Audio;

public sealed class AudioClipLoaderTests : IDisposable
{
    private readonly TestWorld m_World = new();

    /// <summary>
    /// Has to run before a test loads an AudioClip from this world's database, and again for each
    /// new world.
    /// </summary>
    public AudioClipLoaderTests() => AudioClipLoader.Register(m_World.World.Assets);

    public void Dispose() => m_World.Dispose();

    private string WriteFile(string relative, byte[] bytes)
    {
        var path = Path.Combine(m_World.AssetsFolder, relative.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>A RIFF/WAVE file with an extra chunk before the data, as editors write them.</summary>
    private static byte[] Wav(int format, int channels, int rate, int bits, byte[] data, uint? dataSize = null)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.ASCII);
        w.Write("RIFF"u8);
        // The RIFF size stays 0, so these files load only if the reader does not depend on it.
        w.Write(0u);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16u);
        w.Write((ushort)format);
        w.Write((ushort)channels);
        w.Write((uint)rate);
        w.Write((uint)(rate * channels * bits / 8));
        // Bytes per frame, which is one sample for each channel: 2 channels of 16 bits make 4.
        w.Write((ushort)(channels * bits / 8));
        w.Write((ushort)bits);
        w.Write("LIST"u8);
        w.Write(3u);
        // The chunk claims 3 bytes but takes up 4. A reader that skips just 3 would look for the
        // data chunk one byte too early.
        w.Write(new byte[] { 1, 2, 3, 0 }); // odd size, padded
        w.Write("data"u8);
        // A caller can claim a size that differs from the bytes that follow.
        w.Write(dataSize ?? (uint)data.Length);
        w.Write(data);
        w.Flush();
        return ms.ToArray();
    }

    private static byte[] Pcm16(params short[] samples) => samples.SelectMany(BitConverter.GetBytes).ToArray();

    [Fact]
    public void A_sound_field_names_a_wav_file_and_the_clip_knows_its_length_from_the_header()
    {
        // 8000 frames a second * 2 bytes * 3/4 gives 12000 bytes, or 0.75 s.
        WriteFile("Sounds/Beep.wav", Wav(1, 1, 8000, 16, new byte[8000 * 2 * 3 / 4]));
        m_World.WriteAsset("Templates/Speaker", """
            { "name": "Speaker", "components": [ { "type": "AudioSource", "m_Clip": { "asset": "Sounds/Beep" }, "m_Loop": true, "m_PlayOnAwake": false } ] }
            """);

        var go = m_World.World.Instantiate(m_World.World.Assets.Load<Template>("Templates/Speaker"));
        var clip = go.GetComponent<AudioSource>()!.Clip!;

        Assert.Equal("Sounds/Beep", clip.AssetPath);
        Assert.Equal("Beep", clip.Name);
        Assert.Equal(0.75, clip.Length, 6);
        Assert.Equal(8000, clip.Frequency);
        // Loading by name leaves the samples out; ReadFile decodes them when withSamples is set.
        Assert.Null(clip.Samples);
        // A second load returns the same object, so its users share one clip.
        Assert.Same(clip, m_World.World.Assets.Load<AudioClip>("Sounds/Beep"));
    }

    /// <summary>
    /// Format 1 is integer PCM and 3 is floating point, as WAV headers number them.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 22050, 16)]
    [InlineData(1, 2, 44100, 16)]
    [InlineData(1, 1, 8000, 8)]
    [InlineData(1, 2, 48000, 24)]
    [InlineData(3, 1, 16000, 32)]
    public void Samples_decode_to_the_same_values_in_every_format(int format, int channels, int rate, int bits)
    {
        // These fractions are exact even in 8 bits, so the decoded values can be compared without
        // a tolerance. In 8 bits, which are unsigned around 128, 0.5 becomes 192 and -0.5 becomes
        // 64.
        float[] values = { 0f, 0.5f, -0.5f, 0.25f };
        var data = new List<byte>();
        foreach (var v in values)
            for (int c = 0; c < channels; c++)
                data.AddRange((format, bits) switch
                {
                    (3, _) => BitConverter.GetBytes(v),
                    (_, 8) => new[] { (byte)(128 + v * 128) },
                    (_, 16) => BitConverter.GetBytes((short)(v * 32768)),
                    (_, 24) => BitConverter.GetBytes((int)(v * 8388608)).Take(3),
                    _ => throw new ArgumentOutOfRangeException(nameof(bits)),
                });
        var file = WriteFile("Sounds/Format.wav", Wav(format, channels, rate, bits, data.ToArray()));

        var clip = AudioClipLoader.ReadFile(file, withSamples: true);

        // A frame spans the channels, so four values make four frames in stereo too, while Samples
        // holds eight numbers with the channels interleaved.
        Assert.Equal(values.Length, clip.Frames);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal((double)values.Length / rate, clip.Length, 9);
        Assert.Equal(values.SelectMany(v => Enumerable.Repeat(v, channels)), clip.Samples!);
    }

    [Fact]
    public void A_data_size_left_unset_by_a_streaming_writer_counts_to_the_end_of_the_file()
    {
        // The header claims the largest possible size, but only 10 bytes follow: five frames of 2
        // bytes.
        var file = WriteFile("Sounds/Streamed.wav", Wav(1, 1, 1000, 16, Pcm16(1, 2, 3, 4, 5), dataSize: uint.MaxValue));

        Assert.Equal(5, AudioClipLoader.ReadFile(file).Frames);
    }

    [Fact]
    public void Broken_or_missing_sound_files_fail_with_the_file_named()
    {
        WriteFile("Sounds/Text.wav", "not a sound"u8.ToArray());
        // The first 36 bytes are the 12 of the RIFF header and the 24 of the format chunk, so the
        // file ends before a data chunk.
        WriteFile("Sounds/NoData.wav", Wav(1, 1, 8000, 16, Array.Empty<byte>())[..36]);
        WriteFile("Sounds/Adpcm.wav", Wav(2, 1, 8000, 4, new byte[16]));
        var db = m_World.World.Assets;

        Assert.Contains("not a WAV or Ogg file", Assert.Throws<AssetLoadException>(() => db.Load<AudioClip>("Sounds/Text")).Message);
        var noData = Assert.Throws<AssetLoadException>(() => db.Load<AudioClip>("Sounds/NoData"));
        Assert.Equal("assets/Sounds/NoData.wav", noData.File);
        Assert.Contains("no data chunk", noData.Problem);
        Assert.Contains("unsupported encoding 2", Assert.Throws<AssetLoadException>(() => db.Load<AudioClip>("Sounds/Adpcm")).Problem);
        // With no file found there is no extension to report, so the error carries the name as it
        // was asked for.
        Assert.Equal("assets/Sounds/Missing", Assert.Throws<AssetLoadException>(() => db.Load<AudioClip>("Sounds/Missing")).File);
    }

    [Fact]
    public void An_ogg_vorbis_clip_gets_its_rate_from_the_first_page_and_its_length_from_the_last()
    {
        // Builds an Ogg page holding one packet. The packet's length goes into a single byte, and
        // 255 there would mean that the packet continues, so it has to stay below that. Flag 2
        // marks the first page of a stream and 4 the last.
        static byte[] Page(long granule, byte[] packet)
        {
            var page = new List<byte>();
            page.AddRange("OggS"u8.ToArray());
            page.Add(0);
            page.Add(granule == 0 ? (byte)2 : (byte)4);
            page.AddRange(BitConverter.GetBytes(granule));
            // The checksum stays zero, so the clip loads only if the reader does not verify it.
            page.AddRange(new byte[12]); // serial, sequence, checksum
            page.Add(1);
            page.Add((byte)packet.Length);
            page.AddRange(packet);
            return page.ToArray();
        }
        // The Vorbis identification packet: type 1, the name, four bytes of version, then the
        // channel count and the rate.
        var id = new List<byte> { 1 };
        id.AddRange("vorbis"u8.ToArray());
        id.AddRange(new byte[4]);
        id.Add(2);
        id.AddRange(BitConverter.GetBytes(44100u));
        id.AddRange(new byte[16]);
        // The last page's position is 66150 samples, and 66150 / 44100 = 1.5 s. Its packet is 40
        // zero bytes, so the length cannot come from decoding audio.
        var file = WriteFile("Sounds/Song.ogg", Page(0, id.ToArray()).Concat(Page(44100 * 3 / 2, new byte[40])).ToArray());

        var clip = m_World.World.Assets.Load<AudioClip>("Sounds/Song");

        Assert.Equal(file, clip.FilePath);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(1.5, clip.Length, 9);
    }

    [Fact]
    public void The_shipped_sounds_are_short_mono_clips_and_the_music_loops_last_eight_to_twelve_seconds()
    {
        // Looks up the real assets folder, not the test world's, so the outcome depends on the
        // files found there.
        var folder = Path.Combine(AssetDatabase.FindAssetsFolder(), "Sounds");
        var files = Directory.GetFiles(folder, "*.wav");
        Assert.NotEmpty(files);

        // Faults are collected so that one run lists each offending file with its figures, not
        // just the first.
        var wrong = new List<string>();
        foreach (var file in files)
        {
            var clip = AudioClipLoader.ReadFile(file);
            var name = Path.GetFileNameWithoutExtension(file);
            (double min, double max) = name.StartsWith("MainLoop_", StringComparison.Ordinal) ? (8.0, 12.0) : (0.05, 0.6);
            // The limits themselves are allowed: a loop of exactly 8 or 12 seconds passes.
            if (clip.Frequency != 22050 || clip.Channels != 1 || clip.Length < min || clip.Length > max)
                wrong.Add($"{name}: {clip.Frequency} Hz, {clip.Channels} ch, {clip.Length:0.###} s");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        Assert.Contains(files, f => Path.GetFileName(f) == "MainLoop_1.wav");
        Assert.Contains(files, f => Path.GetFileName(f) == "MainLoop_2.wav");
    }
}

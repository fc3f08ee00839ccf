/*
 * Turns an asset path into an AudioClip by looking for a file on disk and then checking its first
 * four bytes, so the content and not the extension picks the parser. Load resolves the path and
 * calls ReadFile, which opens the stream, rewinds it and hands it to ReadWav or ReadOgg. Both
 * parsers rely on Length and Position, so the stream must be seekable. Format problems, I/O errors
 * and denied access surface as AssetLoadException carrying the display name.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine;

/// <summary>
/// Reads sound files for the asset database: WAV (PCM 8/16/24/32-bit or 32-bit float) and Ogg Vorbis. The header
/// gives the length; samples are decoded only on request (WAV only). "Sounds/Walk" finds Sounds/Walk.wav or .ogg.
/// </summary>
public static class AudioClipLoader
{
    /// <summary>
    /// Order matters: for a path without an extension, the .wav is taken when both files exist.
    /// </summary>
    private static readonly string[] s_Extensions = { ".wav", ".ogg" };

    /// <summary>Lets <c>{"asset": "Sounds/Name"}</c> fields of type <see cref="AudioClip"/> resolve.</summary>
    public static void Register(AssetDatabase assets) =>
        assets.RegisterLoader<AudioClip>(static (db, path) => Load(db, path));

    public static AudioClip Load(AssetDatabase assets, string path)
    {
        string? file = null;
        // A path that already names an extension is looked up exactly as given; "Sounds/Walk.ogg"
        // does not fall back to Walk.wav.
        if (s_Extensions.Any(e => path.EndsWith(e, StringComparison.OrdinalIgnoreCase)))
        {
            if (File.Exists(assets.FullPath(path))) file = path;
        }
        else
        {
            foreach (var ext in s_Extensions)
                if (File.Exists(assets.FullPath(path + ext))) { file = path + ext; break; }
        }
        if (file == null) throw new AssetLoadException("assets/" + path, "$", "no sound file (.wav or .ogg)");
        var clip = ReadFile(assets.FullPath(file), "assets/" + file, withSamples: false);
        // Keeps the path as requested, without the extension that the search may have added, while
        // the display name carries the file actually found.
        clip.AssetPath = path;
        return clip;
    }

    /// <summary>Reads a sound file; <paramref name="displayName"/> names it in errors.</summary>
    public static AudioClip ReadFile(string fullPath, string? displayName = null, bool withSamples = false)
    {
        displayName ??= fullPath;
        byte[] head = new byte[4];
        try
        {
            using var stream = File.OpenRead(fullPath);
            if (stream.Read(head, 0, 4) == 4)
            {
                stream.Position = 0;
                if (head.AsSpan().SequenceEqual("RIFF"u8)) return ReadWav(stream, fullPath, displayName, withSamples);
                if (head.AsSpan().SequenceEqual("OggS"u8)) return ReadOgg(stream, fullPath, displayName);
            }
        }
        catch (IOException e)
        {
            throw new AssetLoadException(displayName, "$", "cannot read the sound file: " + e.Message, e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new AssetLoadException(displayName, "$", "cannot read the sound file: " + e.Message, e);
        }
        // Reached by files under four bytes as well as by those with an unknown signature.
        throw new AssetLoadException(displayName, "$", "not a WAV or Ogg file");
    }

    private static AudioClip ReadWav(Stream stream, string fullPath, string displayName, bool withSamples)
    {
        // ReadFile owns the stream and disposes it, so the reader must leave it open.
        var reader = new BinaryReader(stream, Encoding.ASCII, leaveOpen: true);
        AssetLoadException Bad(string problem) => new(displayName, "$", "bad WAV file: " + problem);
        if (stream.Length < 12) throw Bad("too short");
        reader.ReadBytes(4); // RIFF
        reader.ReadUInt32();
        if (!reader.ReadBytes(4).AsSpan().SequenceEqual("WAVE"u8)) throw Bad("no WAVE form");

        int format = -1, channels = 0, rate = 0, blockAlign = 0, bits = 0;
        long dataStart = -1, dataBytes = 0;
        // Walks the chunks, each an id and a 32-bit size ahead of its body; fewer than 8 bytes
        // left cannot hold another chunk header.
        while (stream.Position + 8 <= stream.Length)
        {
            var id = reader.ReadBytes(4);
            long size = reader.ReadUInt32();
            long body = stream.Position;
            if (id.AsSpan().SequenceEqual("fmt "u8))
            {
                if (size < 16) throw Bad("short fmt chunk");
                format = reader.ReadUInt16();
                channels = reader.ReadUInt16();
                // Clamped before the cast so that a huge unsigned rate cannot turn negative.
                rate = (int)Math.Min(int.MaxValue, reader.ReadUInt32());
                reader.ReadUInt32(); // byte rate
                blockAlign = reader.ReadUInt16();
                bits = reader.ReadUInt16();
                // 0xFFFE marks the extensible layout. The 16 bytes read so far plus the 8 skipped
                // next reach offset 24, where the 16-byte sub-format GUID starts, hence the
                // minimum size of 40.
                if (format == 0xFFFE && size >= 40)
                {
                    reader.ReadBytes(8); // extension size, valid bits, channel mask
                    format = reader.ReadUInt16(); // the sub-format GUID starts with the format code
                }
            }
            else if (id.AsSpan().SequenceEqual("data"u8))
            {
                dataStart = body;
                // Writers that stream often leave the size unset; the file's end is the truth then.
                dataBytes = Math.Min(size, stream.Length - body);
                // Stops only once the format is known; a data chunk that comes before fmt is
                // remembered while the walk goes on.
                if (format >= 0) break;
            }
            // Chunks are padded to an even length, so a body of 5 bytes takes 6. Counting from the
            // body start also skips any fmt bytes left unread.
            long next = body + size + (size & 1);
            if (next > stream.Length) break;
            stream.Position = next;
        }
        if (format < 0) throw Bad("no fmt chunk");
        if (dataStart < 0) throw Bad("no data chunk");
        if (format != 1 && format != 3) throw Bad($"unsupported encoding {format} (PCM or float only)");
        if (channels <= 0 || rate <= 0 || blockAlign <= 0) throw Bad("zero channels, rate or block size");
        if (format == 1 && bits is not (8 or 16 or 24 or 32)) throw Bad($"unsupported sample size {bits} bits");
        if (format == 3 && bits != 32) throw Bad($"unsupported float size {bits} bits");
        // 16-bit stereo needs at least 4 bytes per block. Decode relies on this to keep each
        // sample inside its own block; larger blocks are accepted and their extra bytes ignored.
        if (blockAlign < channels * bits / 8) throw Bad("block size smaller than a frame");

        // Integer division drops an incomplete last frame: 1003 bytes in blocks of 4 give 250
        // frames.
        long frames = dataBytes / blockAlign;
        float[]? samples = null;
        if (withSamples)
        {
            if (frames * channels > Array.MaxLength) throw Bad("too long to decode");
            stream.Position = dataStart;
            var raw = reader.ReadBytes((int)(frames * blockAlign));
            samples = Decode(raw, (int)frames, channels, blockAlign, bits, format == 3);
        }
        return new AudioClip(displayName, frames, rate, channels, fullPath, samples);
    }

    private static float[] Decode(byte[] raw, int frames, int channels, int blockAlign, int bits, bool isFloat)
    {
        var samples = new float[frames * channels];
        int bytes = bits / 8;
        for (int f = 0; f < frames; f++)
        {
            for (int c = 0; c < channels; c++)
            {
                var s = raw.AsSpan(f * blockAlign + c * bytes, bytes);
                // Output is interleaved by channel. Integers are divided by half their range, so
                // 16-bit -32768 becomes -1 and 16384 becomes 0.5; 8-bit is unsigned with silence
                // at 128. The 24-bit shift up and back down copies the sign bit, so FF FF FF reads
                // as -1 and not 16777215. Floats pass through unscaled.
                samples[f * channels + c] = isFloat
                    ? BinaryPrimitives.ReadSingleLittleEndian(s)
                    : bits switch
                    {
                        8 => (s[0] - 128) / 128f,
                        16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                        24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                        _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                    };
            }
        }
        return samples;
    }

    /// <summary>Ogg Vorbis: the rate comes from the identification header, the length from the last page's granule position.</summary>
    private static AudioClip ReadOgg(Stream stream, string fullPath, string displayName)
    {
        AssetLoadException Bad(string problem) => new(displayName, "$", "bad Ogg file: " + problem);
        // 4096 bytes are ample: the fields used end at most 27 + 255 + 16 = 298 bytes in.
        var first = new byte[Math.Min(stream.Length, 4096)];
        stream.ReadExactly(first);
        if (first.Length < 27) throw Bad("too short");
        // Byte 26 counts the entries of the segment table that follows the 27-byte page header, so
        // with one segment the packet starts at 28.
        int segments = first[26];
        int packet = 27 + segments;
        if (first.Length < packet + 16) throw Bad("first page too short");
        if (first[packet] != 1 || !first.AsSpan(packet + 1, 6).SequenceEqual("vorbis"u8))
            throw Bad("not Vorbis (only Ogg Vorbis is supported)");
        int channels = first[packet + 11];
        int rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(first.AsSpan(packet + 12, 4));
        if (channels <= 0 || rate <= 0) throw Bad("zero channels or rate");

        // An Ogg page is at most 65307 bytes, so this tail is long enough to contain the start of
        // the last one.
        int tailLength = (int)Math.Min(stream.Length, 65536);
        var tail = new byte[tailLength];
        stream.Position = stream.Length - tailLength;
        stream.ReadExactly(tail);
        long granule = -1;
        // Searches backwards to meet the last page first; starting 27 bytes from the end keeps the
        // granule read within the buffer.
        for (int i = tail.Length - 27; i >= 0; i--)
        {
            if (tail[i] != 'O' || tail[i + 1] != 'g' || tail[i + 2] != 'g' || tail[i + 3] != 'S') continue;
            granule = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(i + 6, 8));
            // A granule of -1 means no packet ends on that page, so the search moves on to an
            // earlier one.
            if (granule >= 0) break;
        }
        if (granule < 0) throw Bad("no page with a granule position");
        // For Vorbis the granule position counts samples per channel, so it serves directly as the
        // frame count.
        return new AudioClip(displayName, granule, rate, channels, fullPath);
    }
}

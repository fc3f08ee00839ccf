using System.Buffers.Binary;

namespace Jx;

/// <summary>An image a web or streaming-asset load delivered: its bytes and the size read from its header.</summary>
public sealed class WebTexture
{
    private static ReadOnlySpan<byte> PngSignature => new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    private WebTexture(byte[] bytes, int width, int height)
    {
        Bytes = bytes;
        this.width = width;
        this.height = height;
    }

    public byte[] Bytes { get; }
    public int width { get; }
    public int height { get; }

    /// <summary>A PNG image, or null for anything else.</summary>
    public static WebTexture? Decode(byte[]? bytes)
    {
        if (bytes == null || bytes.Length < 24 || !bytes.AsSpan(0, 8).SequenceEqual(PngSignature)) return null;
        if (bytes[12] != 'I' || bytes[13] != 'H' || bytes[14] != 'D' || bytes[15] != 'R') return null;
        int w = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16, 4));
        int h = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20, 4));
        return w > 0 && h > 0 ? new WebTexture(bytes, w, h) : null;
    }
}

/*
 * Decodes PNG screenshots into a flat byte array and answers questions about their colours. Read
 * gathers the chunks, inflates the image data, undoes each row's filter and widens RGB to RGBA;
 * Paint fills the same kind of array from a function. Both end in the private constructor, so the
 * indexer, CountNear and DistinctColours can rely on four bytes per pixel, with rows from the top.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Desktop.Tests.Support;

/// <summary>A minimal reader for the 8-bit RGB/RGBA, non-interlaced PNG files the program writes.</summary>
public sealed class PngImage
{
    private readonly byte[] m_Rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        m_Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixel at (x, y) counted from the top left.</summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // In an image 10 pixels wide, pixel (2, 1) starts at (1 * 10 + 2) * 4 = 48. x must
            // stay below Width, or the index lands in a later row.
            int i = (y * Width + x) * 4;
            return (m_Rgba[i], m_Rgba[i + 1], m_Rgba[i + 2], m_Rgba[i + 3]);
        }
    }

    /// <summary>A picture painted in memory, pixel by pixel from the top left (for checks of the pixel tools).</summary>
    public static PngImage Paint(int width, int height, Func<int, int, (byte R, byte G, byte B)> colour)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var (r, g, b) = colour(x, y);
                int i = (y * width + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (r, g, b, 255);
            }
        return new PngImage(width, height, rgba);
    }

    /// <summary>Whether a pixel is within <paramref name="tolerance"/> of the colour in each channel.</summary>
    public static bool Near((byte R, byte G, byte B, byte A) p, (int R, int G, int B) c, int tolerance) =>
        Math.Abs(p.R - c.R) <= tolerance && Math.Abs(p.G - c.G) <= tolerance && Math.Abs(p.B - c.B) <= tolerance;

    /// <summary>Fails unless the pixel is within <paramref name="tolerance"/> of the colour in each channel.</summary>
    public void AssertNear(int x, int y, (int R, int G, int B) expected, int tolerance = 12)
    {
        var p = this[x, y];
        Xunit.Assert.True(Near(p, expected, tolerance), $"pixel ({x}, {y}) is ({p.R}, {p.G}, {p.B}), expected about ({expected.R}, {expected.G}, {expected.B})");
    }

    /// <summary>The pixels near a colour in a box from the top left (the whole image by default), cut to the image.</summary>
    public int CountNear((int R, int G, int B) colour, int tolerance, int x = 0, int y = 0, int width = int.MaxValue, int height = int.MaxValue)
    {
        int n = 0;
        // Added as long, because x plus the default int.MaxValue would overflow an int for any x
        // above zero. A box that starts at -5 with width 10 is cut to columns 0 to 4.
        int x1 = (int)Math.Min(Width, (long)x + width), y1 = (int)Math.Min(Height, (long)y + height);
        for (int py = Math.Max(0, y); py < y1; py++)
            for (int px = Math.Max(0, x); px < x1; px++)
                if (Near(this[px, py], colour, tolerance)) n++;
        return n;
    }

    /// <summary>
    /// Packs red, green and blue into one int per pixel and counts the different values; alpha is
    /// left out.
    /// </summary>
    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (int i = 0; i < m_Rgba.Length; i += 4) set.Add(m_Rgba[i] << 16 | m_Rgba[i + 1] << 8 | m_Rgba[i + 2]);
        return set.Count;
    }

    /// <summary>
    /// Throws InvalidDataException for a wrong signature, an unsupported format, an unknown filter
    /// or image data that ends too soon.
    /// </summary>
    public static PngImage Read(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };
        if (!data.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG file");
        int pos = 8, width = 0, height = 0, colourType = 0;
        // The image data may be split over several IDAT chunks that form one zlib stream, so their
        // bodies are joined before inflating.
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // In the header, byte 8 is the bit depth, byte 9 the colour type (2 for RGB, 6 for
                // RGBA) and byte 12 the interlace method.
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNG files are read here");
                colourType = body[9];
                if (colourType != 2 && colourType != 6) throw new InvalidDataException($"colour type {colourType} is not RGB or RGBA");
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // The length counts only the body; the 12 are four bytes each for length, type and
            // checksum.
            pos += 12 + length;
        }
        int channels = colourType == 6 ? 4 : 3;
        int stride = width * channels;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        // A filter byte precedes each row: an RGB image 540 pixels wide has rows of 1 + 1620
        // bytes.
        var raw = new byte[(stride + 1) * height];
        int read = 0;
        // One call may return fewer bytes than asked for, so reading goes on until the buffer is
        // full; zero bytes mean the stream has ended early.
        while (read < raw.Length)
        {
            int n = z.Read(raw, read, raw.Length - read);
            if (n == 0) throw new InvalidDataException("truncated image data");
            read += n;
        }
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            var line = raw.AsSpan(y * (stride + 1) + 1, stride);
            var outLine = pixels.AsSpan(y * stride, stride);
            // The row above the first one counts as all zeros.
            var prev = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (int i = 0; i < stride; i++)
            {
                // a, b and c are decoded bytes of the same channel: left, above and above left,
                // with zero beyond the left edge. Rows and bytes must be handled in this order,
                // since each builds on earlier results.
                int a = i >= channels ? outLine[i - channels] : 0;
                int b = prev[i];
                int c = i >= channels ? prev[i - channels] : 0;
                int v = filter switch
                {
                    0 => line[i],
                    1 => line[i] + a,
                    2 => line[i] + b,
                    3 => line[i] + (a + b) / 2,
                    4 => line[i] + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"unknown filter {filter}"),
                };
                // The cast keeps the low eight bits, as the filters count modulo 256: 200 + 100 =
                // 300 becomes 44.
                outLine[i] = (byte)v;
            }
        }
        var rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            rgba[p * 4] = pixels[p * channels];
            rgba[p * 4 + 1] = pixels[p * channels + 1];
            rgba[p * 4 + 2] = pixels[p * channels + 2];
            rgba[p * 4 + 3] = channels == 4 ? pixels[p * channels + 3] : (byte)255;
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Returns whichever neighbour is nearest to a + b - c, with ties going to a and then b. For
    /// 10, 20 and 15 the estimate is 15, the distances are 5, 5 and 0, and c is chosen.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}

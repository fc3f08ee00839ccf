using System.Globalization;
using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// A scripted pointer for smoke tests, one event a line: "FRAME down X Y", "FRAME move X Y" or "FRAME up X Y".
/// Frames count from 1 and never go back; X and Y are window pixels with the origin at the bottom left. Between
/// events the pointer keeps its last state; before the first it is released at (0, 0). Blank lines and lines
/// starting with '#' are skipped.
/// </summary>
public sealed class PointerScript
{
    private readonly int[] m_Frames;
    private readonly PointerSample[] m_Samples;
    private int m_Next;
    private int m_LastFrame;
    private PointerSample m_Current;

    private PointerScript(int[] frames, PointerSample[] samples)
    {
        m_Frames = frames;
        m_Samples = samples;
    }

    /// <summary>How many events the script holds.</summary>
    public int Count => m_Frames.Length;

    /// <summary>Reads a script file. Throws <see cref="FormatException"/> naming the file and line of a bad line.</summary>
    public static PointerScript Load(string path) => Parse(File.ReadAllLines(path), path);

    /// <summary>Reads script lines; <paramref name="source"/> names them in errors.</summary>
    public static PointerScript Parse(IEnumerable<string> lines, string source = "input script")
    {
        var frames = new List<int>();
        var samples = new List<PointerSample>();
        bool held = false;
        int number = 0;
        foreach (var raw in lines)
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            string Where() => $"{source} line {number} ('{line}')";

            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 4)
                throw new FormatException($"{Where()}: expected \"FRAME down|move|up X Y\"");
            if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int frame) || frame < 1)
                throw new FormatException($"{Where()}: the frame must be a whole number from 1, not '{parts[0]}'");
            if (frames.Count > 0 && frame < frames[^1])
                throw new FormatException($"{Where()}: frame {frame} comes before frame {frames[^1]} of the line above");
            held = parts[1] switch
            {
                "down" => true,
                "up" => false,
                "move" => held,
                _ => throw new FormatException($"{Where()}: unknown action '{parts[1]}' (down, move or up)"),
            };
            float x = Coordinate(parts[2], "X", Where);
            float y = Coordinate(parts[3], "Y", Where);
            frames.Add(frame);
            samples.Add(new PointerSample(held, new Vector2(x, y)));
        }
        return new PointerScript(frames.ToArray(), samples.ToArray());
    }

    private static float Coordinate(string text, string name, Func<string> where)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw new FormatException($"{where()}: {name} must be a number of pixels, not '{text}'");
        return v;
    }

    /// <summary>
    /// The pointer at a frame: the last event at or before it. Frames are asked in order (the host's frame
    /// loop); asking for an earlier frame than before starts over from the first event.
    /// </summary>
    public PointerSample At(int frame)
    {
        if (frame < m_LastFrame)
        {
            m_Next = 0;
            m_Current = default;
        }
        m_LastFrame = frame;
        while (m_Next < m_Frames.Length && m_Frames[m_Next] <= frame)
            m_Current = m_Samples[m_Next++];
        return m_Current;
    }
}

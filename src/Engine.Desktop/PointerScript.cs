using System.Globalization;
using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// A scripted pointer for smoke tests, one event a line: "FRAME down X Y", "FRAME move X Y" or "FRAME up X Y", or
/// "FRAME tap PATH": a press at FRAME and a release at the next frame on the middle of the UI object at PATH (found
/// by <see cref="Locate"/> when the frame comes, so the script does not depend on where the layout puts it).
/// Frames count from 1 and never go back; X and Y are window pixels with the origin at the bottom left. Between
/// events the pointer keeps its last state; before the first it is released at (0, 0). Blank lines and lines
/// starting with '#' are skipped.
/// </summary>
public sealed class PointerScript
{
    private readonly int[] m_Frames;
    private readonly PointerSample[] m_Samples;
    // The UI object a tap names, per event; null for a point given in pixels.
    private readonly string?[] m_Targets;
    private int m_Next;
    private int m_LastFrame;
    private PointerSample m_Current;

    private PointerScript(int[] frames, PointerSample[] samples, string?[] targets)
    {
        m_Frames = frames;
        m_Samples = samples;
        m_Targets = targets;
    }

    /// <summary>Where a tap's object shows in the window, or null when it is not on screen.</summary>
    public Func<string, Vector2?>? Locate { get; set; }

    /// <summary>Told the path of a tap whose object is not on screen; the pointer stays released.</summary>
    public event Action<int, string>? TargetMissing;

    /// <summary>How many events the script holds.</summary>
    public int Count => m_Frames.Length;

    /// <summary>Reads a script file. Throws <see cref="FormatException"/> naming the file and line of a bad line.</summary>
    public static PointerScript Load(string path) => Parse(File.ReadAllLines(path), path);

    /// <summary>Reads script lines; <paramref name="source"/> names them in errors.</summary>
    public static PointerScript Parse(IEnumerable<string> lines, string source = "input script")
    {
        var frames = new List<int>();
        var samples = new List<PointerSample>();
        var targets = new List<string?>();
        bool held = false;
        int number = 0;
        foreach (var raw in lines)
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            string Where() => $"{source} line {number} ('{line}')";

            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            bool tap = parts.Length == 3 && parts[1] == "tap";
            if (parts.Length != 4 && !tap)
                throw new FormatException($"{Where()}: expected \"FRAME down|move|up X Y\" or \"FRAME tap PATH\"");
            if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int frame) || frame < 1)
                throw new FormatException($"{Where()}: the frame must be a whole number from 1, not '{parts[0]}'");
            if (frames.Count > 0 && frame < frames[^1])
                throw new FormatException($"{Where()}: frame {frame} comes before frame {frames[^1]} of the line above");
            if (tap)
            {
                frames.Add(frame);
                samples.Add(new PointerSample(true, Vector2.Zero));
                targets.Add(parts[2]);
                frames.Add(frame + 1);
                samples.Add(new PointerSample(false, Vector2.Zero));
                targets.Add(parts[2]);
                held = false;
                continue;
            }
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
            targets.Add(null);
        }
        return new PointerScript(frames.ToArray(), samples.ToArray(), targets.ToArray());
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
        {
            var sample = m_Samples[m_Next];
            if (m_Targets[m_Next] is { } target)
            {
                // The press finds the object; its release lifts the finger where it pressed.
                if (!sample.Held) sample = m_Current with { Held = false };
                else if (Locate?.Invoke(target) is { } at) sample = sample with { Position = at };
                else
                {
                    TargetMissing?.Invoke(m_Frames[m_Next], target);
                    sample = m_Current with { Held = false };
                }
            }
            m_Current = sample;
            m_Next++;
        }
        return m_Current;
    }
}

using Engine;

namespace Platform.Desktop;

/// <summary>Desktop stand-in of the phone's impact feedback: a desktop has no motor, so impulses are kept and logged.</summary>
public sealed class HapticsRecorder : IHaptics
{
    private readonly List<HapticImpact> m_Impulses = new();

    /// <summary>Every impulse played, oldest first.</summary>
    public IReadOnlyList<HapticImpact> Impulses => m_Impulses;

    public void Play(HapticImpact impact)
    {
        m_Impulses.Add(impact);
        Log.Info("[Haptics] " + Name(impact));
    }

    public int Count(HapticImpact impact)
    {
        int n = 0;
        for (int i = 0; i < m_Impulses.Count; i++)
            if (m_Impulses[i] == impact) n++;
        return n;
    }

    public void Clear() => m_Impulses.Clear();

    // Fixed names: the log line must not allocate through enum formatting on every impulse.
    private static string Name(HapticImpact impact) => impact switch
    {
        HapticImpact.Light => "Light",
        HapticImpact.Medium => "Medium",
        _ => "Heavy",
    };
}

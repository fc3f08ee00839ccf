using Engine;

namespace Platform.Desktop;

/// <summary>One statistics event as the SDK would have received it.</summary>
public sealed record StatisticsEvent(string Name, string? Label, IReadOnlyDictionary<string, string>? Attributes);

/// <summary>Desktop stand-in of the SDK's statistics module: keeps every event and logs it.</summary>
public sealed class StatisticsRecorder : IStatistics
{
    private readonly List<StatisticsEvent> m_Events = new();

    public IReadOnlyList<StatisticsEvent> Events => m_Events;

    public void Send(string name, string? label = null, IReadOnlyDictionary<string, string>? attributes = null)
    {
        m_Events.Add(new StatisticsEvent(name, label, attributes));
        Log.Info(label == null ? $"[Statistics] {name}" : $"[Statistics] {name} {label}");
    }

    public int Count(string name) => m_Events.Count(e => e.Name == name);

    public void Clear() => m_Events.Clear();
}

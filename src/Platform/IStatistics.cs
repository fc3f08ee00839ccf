namespace Platform;

/// <summary>The SDK's statistics module as the game sees it: named events, with a label or an attribute map.</summary>
public interface IStatistics
{
    void Send(string name, string? label = null, IReadOnlyDictionary<string, string>? attributes = null);
}

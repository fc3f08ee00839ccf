namespace Platform;

/// <summary>
/// The Java side of the publisher SDK as the game reaches it: static methods of a bridge class and instance
/// methods of the current activity, called by name. Calls are synchronous and run on the main thread; answers to
/// asynchronous requests come back later as text messages to named scene objects.
/// </summary>
public interface JavaBridge
{
    /// <summary>Whether the Java class of that name can be bound.</summary>
    bool HasClass(string className);

    /// <summary>Whether there is a current activity to call.</summary>
    bool HasActivity { get; }

    /// <summary>Calls a static method of a bound class; <paramref name="resultType"/> null for a void call.</summary>
    /// <exception cref="JavaException">The method does not exist or failed on the Java side.</exception>
    object? CallStatic(string className, string method, Type? resultType, object?[] args);

    /// <summary>Calls a method of the current activity; <paramref name="resultType"/> null for a void call.</summary>
    /// <exception cref="JavaException">The method does not exist or failed on the Java side.</exception>
    object? CallActivity(string method, Type? resultType, object?[] args);
}

/// <summary>A failed Java call: an unknown method, or a result that is not of the asked type.</summary>
public sealed class JavaException : Exception
{
    public JavaException(string message) : base(message) { }
}

/// <summary>The text-to-text map handed to Java, filled one put per entry in the caller's order.</summary>
public sealed class JavaMap
{
    private readonly List<KeyValuePair<string, string>> m_Entries = new();

    public IReadOnlyList<KeyValuePair<string, string>> Entries => m_Entries;

    /// <summary>Like Java's put: a repeated key keeps its place and takes the new value.</summary>
    public void Put(string key, string value)
    {
        for (int i = 0; i < m_Entries.Count; i++)
        {
            if (m_Entries[i].Key != key) continue;
            m_Entries[i] = new KeyValuePair<string, string>(key, value);
            return;
        }
        m_Entries.Add(new KeyValuePair<string, string>(key, value));
    }

    public override string ToString() =>
        "{" + string.Join(", ", m_Entries.Select(e => e.Key + "=" + e.Value)) + "}";
}

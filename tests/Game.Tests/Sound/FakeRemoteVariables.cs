/*
 * Answers bool lookups from an in-memory dictionary that Set overwrites, so a flipped value shows
 * on the next GetBool, while int and double lookups ignore the key and return the caller's
 * default.
 */
using Platform;

namespace Game.Tests.Sound;

/// <summary>A remote-variables service whose bools a test flips at will; everything else answers the default.</summary>
public sealed class FakeRemoteVariables : IRemoteVariables
{
    private readonly Dictionary<string, bool> m_Bools = new();

    public bool IsReady => true;

    /// <summary>
    /// Empty accessors discard subscribers; IsReady is true from the start, so nothing waits on
    /// this event.
    /// </summary>
    public event Action? Ready { add { } remove { } }

    public void Set(string key, bool value) => m_Bools[key] = value;

    public static FakeRemoteVariables With(string key, bool value)
    {
        var remote = new FakeRemoteVariables();
        remote.Set(key, value);
        return remote;
    }

    public bool GetBool(string key, bool defaultValue) => m_Bools.TryGetValue(key, out var v) ? v : defaultValue;

    public int GetInt(string key, int defaultValue) => defaultValue;

    public double GetDouble(string key, double defaultValue) => defaultValue;
}

/*
 * Keeps remote variables in memory: Set files a value under its key, replacing any earlier one,
 * and the typed getters look it up again.
 */
using Platform;

namespace Game.Tests.Economy;

/// <summary>Remote variables that are ready at once; unset keys answer the caller's default.</summary>
public sealed class EconomyRemote : IRemoteVariables
{
    private readonly Dictionary<string, object> m_Values = new();

    public bool IsReady => true;

    public event Action? Ready { add { } remove { } }

    public void Set(string key, object value) => m_Values[key] = value;

    public bool GetBool(string key, bool defaultValue) => m_Values.TryGetValue(key, out var v) && v is bool b ? b : defaultValue;

    /// <summary>
    /// The stored type must match exactly: a key set to the double 3.0 still gives the default
    /// here.
    /// </summary>
    public int GetInt(string key, int defaultValue) => m_Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public double GetDouble(string key, double defaultValue) => m_Values.TryGetValue(key, out var v) && v is double d ? d : defaultValue;
}

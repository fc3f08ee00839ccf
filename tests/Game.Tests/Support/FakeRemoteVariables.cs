/*
 * Keeps values of mixed types in one dictionary that Set overwrites and converts them on reading,
 * so each getter decides how a stored value of another type is treated.
 */
using Platform;

namespace Game.Tests.Support;

/// <summary>Remote variables that are ready at once and that a test sets by key; unset keys answer the caller's default.</summary>
public sealed class FakeRemoteVariables : IRemoteVariables
{
    private readonly Dictionary<string, object> m_Values = new();

    public bool IsReady => true;

    public event Action? Ready { add { } remove { } }

    public void Set(string key, object value) => m_Values[key] = value;

    public static FakeRemoteVariables With(string key, object value)
    {
        var remote = new FakeRemoteVariables();
        remote.Set(key, value);
        return remote;
    }

    /// <summary>
    /// A stored value that is not a bool counts as unset: the text "true" still gives the default.
    /// </summary>
    public bool GetBool(string key, bool defaultValue) => m_Values.TryGetValue(key, out var v) && v is bool b ? b : defaultValue;

    /// <summary>
    /// Converts instead of checking the type: a stored 3.7 reads as 4, and text that is no number
    /// throws rather than giving the default.
    /// </summary>
    public int GetInt(string key, int defaultValue) => m_Values.TryGetValue(key, out var v) ? Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture) : defaultValue;

    public double GetDouble(string key, double defaultValue) => m_Values.TryGetValue(key, out var v) ? Convert.ToDouble(v, System.Globalization.CultureInfo.InvariantCulture) : defaultValue;
}

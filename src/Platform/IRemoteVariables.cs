namespace Platform;

/// <summary>
/// The remote-configuration (A/B testing) service as the game sees it. Reads are synchronous and
/// main-thread only; before the service is ready every read answers the caller's default.
/// </summary>
public interface IRemoteVariables
{
    bool IsReady { get; }

    /// <summary>
    /// Raised once, on the main thread, when the service becomes ready. It is never raised for a
    /// service that is already ready, so check <see cref="IsReady"/> before subscribing.
    /// </summary>
    event Action? Ready;

    bool GetBool(string key, bool defaultValue);
    int GetInt(string key, int defaultValue);
    double GetDouble(string key, double defaultValue);
}

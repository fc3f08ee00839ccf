using Engine;

namespace Platform;

/// <summary>
/// The platform services the game calls, kept by each world: the host (or a test rig) installs them after it
/// makes the world and before the game starts. App and channel info have plain defaults and remote variables
/// answer every default until a service is installed; a service the host did not install is an error.
/// </summary>
public static class PlatformServices
{
    private sealed class Services
    {
        public IRemoteVariables RemoteVariables = DefaultsOnly.Instance;
        public AppInfo AppInfo = new();
        public ChannelInfo Channel = new();
        public IStatistics? Statistics;
        public IHaptics? Haptics;
        public JavaBridge? Java;
        public ICredentialStore? Credentials;
    }

    private static readonly WorldLocal<Services> s_Services = new(static () => new Services());

    private static Services S => s_Services.Value;

    private static T Installed<T>(T? service, string what) where T : class =>
        service ?? throw new InvalidOperationException($"No {what} is installed in this world: the host installs one after making the world");

    /// <summary>The remote-variables service; until one is installed, ready at once with no overrides. Null restores that.</summary>
    public static IRemoteVariables RemoteVariables { get => S.RemoteVariables; set => S.RemoteVariables = value ?? DefaultsOnly.Instance; }

    /// <summary>The installed application's version, package id and platform flags. Null restores the default.</summary>
    public static AppInfo AppInfo { get => S.AppInfo; set => S.AppInfo = value ?? new AppInfo(); }

    /// <summary>What the publisher's SDK reports about the running channel. Null restores the default.</summary>
    public static ChannelInfo Channel { get => S.Channel; set => S.Channel = value ?? new ChannelInfo(); }

    /// <summary>Where the channel's statistics events go.</summary>
    public static IStatistics Statistics { get => Installed(S.Statistics, "statistics service"); set => S.Statistics = value; }

    /// <summary>Where vibration impulses go.</summary>
    public static IHaptics Haptics { get => Installed(S.Haptics, "haptics service"); set => S.Haptics = value; }

    /// <summary>The publisher SDK's Java side.</summary>
    public static JavaBridge Java { get => Installed(S.Java, "Java side of the SDK"); set => S.Java = value; }

    /// <summary>Where access tokens are kept.</summary>
    public static ICredentialStore Credentials { get => Installed(S.Credentials, "credential store"); set => S.Credentials = value; }

    // No remote service: every read answers the caller's default.
    private sealed class DefaultsOnly : IRemoteVariables
    {
        public static readonly DefaultsOnly Instance = new();

        public bool IsReady => true;

        public event Action? Ready { add { } remove { } }

        public bool GetBool(string key, bool defaultValue) => defaultValue;
        public int GetInt(string key, int defaultValue) => defaultValue;
        public double GetDouble(string key, double defaultValue) => defaultValue;
    }
}

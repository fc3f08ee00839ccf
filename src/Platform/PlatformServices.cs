namespace Platform;

/// <summary>
/// The platform services the game calls, installed by the host (or a test) before the game starts.
/// Defaults are stand-ins that need no setup.
/// </summary>
public static class PlatformServices
{
    private static IRemoteVariables s_RemoteVariables = new RemoteVariablesService();
    private static AppInfo s_AppInfo = new();

    /// <summary>The remote-variables service; by default ready at once with no overrides. Null restores that default.</summary>
    public static IRemoteVariables RemoteVariables
    {
        get => s_RemoteVariables;
        set => s_RemoteVariables = value ?? new RemoteVariablesService();
    }

    /// <summary>The installed application's version, package id and platform flags. Null restores the default.</summary>
    public static AppInfo AppInfo
    {
        get => s_AppInfo;
        set => s_AppInfo = value ?? new AppInfo();
    }

    private static StatisticsRecorder s_Statistics = new();
    private static ChannelInfo s_Channel = new();

    /// <summary>Where the channel's statistics events go: recorded, and logged.</summary>
    public static StatisticsRecorder Statistics
    {
        get => s_Statistics;
        set => s_Statistics = value ?? new StatisticsRecorder();
    }

    /// <summary>What the publisher's SDK reports about the running channel.</summary>
    public static ChannelInfo Channel
    {
        get => s_Channel;
        set => s_Channel = value ?? new ChannelInfo();
    }

    private static Haptics s_Haptics = new();

    /// <summary>Where vibration impulses go: recorded, and logged.</summary>
    public static Haptics Haptics
    {
        get => s_Haptics;
        set => s_Haptics = value ?? new Haptics();
    }

    /// <summary>Puts every service back to its default stand-in.</summary>
    public static void Reset()
    {
        s_RemoteVariables = new RemoteVariablesService();
        s_Statistics = new StatisticsRecorder();
        s_Channel = new ChannelInfo();
        s_AppInfo = new AppInfo();
        s_Haptics = new Haptics();
    }
}

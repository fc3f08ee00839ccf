using Engine;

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
    private static JavaBridge s_Java = new DesktopJavaBridge();

    static PlatformServices()
    {
        // Replies of the desktop Java side go to one world's objects: each new world gets a fresh side.
        ProcessStatics.Register(static () => s_Java = new DesktopJavaBridge());
    }

    /// <summary>
    /// The publisher SDK's Java side; by default a desktop stand-in, made afresh for each new world. A host that
    /// installs its own does so after creating the world. Null restores the stand-in.
    /// </summary>
    public static JavaBridge Java
    {
        get => s_Java;
        set => s_Java = value ?? new DesktopJavaBridge();
    }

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

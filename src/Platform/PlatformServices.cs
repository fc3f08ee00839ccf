using Engine;

namespace Platform;

/// <summary>
/// The platform services the game calls, kept by each world and installed by the host (or a test) after it
/// makes the world and before the game starts. Defaults are stand-ins that need no setup.
/// </summary>
public static class PlatformServices
{
    private sealed class Services
    {
        public IRemoteVariables RemoteVariables = new RemoteVariablesService();
        public AppInfo AppInfo = new();
        public StatisticsRecorder Statistics = new();
        public ChannelInfo Channel = new();
        public Haptics Haptics = new();
        public JavaBridge Java = new DesktopJavaBridge();
    }

    private static readonly WorldLocal<Services> s_Services = new(static () => new Services());

    private static Services S => s_Services.Value;

    /// <summary>The remote-variables service; by default ready at once with no overrides. Null restores that default.</summary>
    public static IRemoteVariables RemoteVariables
    {
        get => S.RemoteVariables;
        set => S.RemoteVariables = value ?? new RemoteVariablesService();
    }

    /// <summary>The installed application's version, package id and platform flags. Null restores the default.</summary>
    public static AppInfo AppInfo
    {
        get => S.AppInfo;
        set => S.AppInfo = value ?? new AppInfo();
    }

    /// <summary>Where the channel's statistics events go: recorded, and logged.</summary>
    public static StatisticsRecorder Statistics
    {
        get => S.Statistics;
        set => S.Statistics = value ?? new StatisticsRecorder();
    }

    /// <summary>What the publisher's SDK reports about the running channel.</summary>
    public static ChannelInfo Channel
    {
        get => S.Channel;
        set => S.Channel = value ?? new ChannelInfo();
    }

    /// <summary>The publisher SDK's Java side; by default a desktop stand-in. Null restores the stand-in.</summary>
    public static JavaBridge Java
    {
        get => S.Java;
        set => S.Java = value ?? new DesktopJavaBridge();
    }

    /// <summary>Where vibration impulses go: recorded, and logged.</summary>
    public static Haptics Haptics
    {
        get => S.Haptics;
        set => S.Haptics = value ?? new Haptics();
    }

    /// <summary>Puts every service of the current world back to its default stand-in.</summary>
    public static void Reset()
    {
        var s = S;
        s.RemoteVariables = new RemoteVariablesService();
        s.Statistics = new StatisticsRecorder();
        s.Channel = new ChannelInfo();
        s.AppInfo = new AppInfo();
        s.Haptics = new Haptics();
    }
}

using Engine;

namespace Platform.Desktop;

/// <summary>Installs the desktop stand-ins of the phone's services in a world, as the program and the test rigs do.</summary>
public static class DesktopPlatform
{
    /// <summary>
    /// Fresh stand-ins for the world: the SDK's Java side, statistics, haptics and credentials in its data folder;
    /// and the remote-variables service, ticked at the start of each frame, when one is given.
    /// </summary>
    public static void Install(World world, RemoteVariablesService? remoteVariables = null)
    {
        world.MakeCurrent();
        PlatformServices.Java = new DesktopJavaBridge();
        PlatformServices.Statistics = new StatisticsRecorder();
        PlatformServices.Haptics = new HapticsRecorder();
        PlatformServices.Credentials = new CredentialStore(world.DataFolder);
        if (remoteVariables == null) return;
        PlatformServices.RemoteVariables = remoteVariables;
        world.FrameStarted += remoteVariables.Tick;
    }
}

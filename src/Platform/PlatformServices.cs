namespace Platform;

/// <summary>
/// The platform services the game calls, installed by the host (or a test) before the game starts.
/// Defaults are stand-ins that need no setup.
/// </summary>
public static class PlatformServices
{
    private static IRemoteVariables s_RemoteVariables = new RemoteVariablesService();

    /// <summary>The remote-variables service; by default ready at once with no overrides. Null restores that default.</summary>
    public static IRemoteVariables RemoteVariables
    {
        get => s_RemoteVariables;
        set => s_RemoteVariables = value ?? new RemoteVariablesService();
    }

    /// <summary>Puts every service back to its default stand-in.</summary>
    public static void Reset()
    {
        s_RemoteVariables = new RemoteVariablesService();
    }
}

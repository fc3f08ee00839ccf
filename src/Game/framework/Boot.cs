using Engine;
using Platform;

namespace Game;

/// <summary>Everything a host does to make a world run this game.</summary>
public static class Boot
{
    /// <summary>The scene the program opens first.</summary>
    public const string FirstScene = "Start";

    /// <summary>Assemblies whose types the game's scenes and assets name.</summary>
    public static IReadOnlyList<System.Reflection.Assembly> Assemblies { get; } = new[] { typeof(Boot).Assembly };

    /// <summary>
    /// Wires a new world to the remote-variables service the host chose (the host keeps it going); the host
    /// installs the other services (the SDK's Java side, ...) in <see cref="PlatformServices"/> itself.
    /// </summary>
    public static void Configure(World world, IRemoteVariables remoteVariables)
    {
        world.MakeCurrent();
        PhysicsWorld.Install(world);
        PlatformServices.RemoteVariables = remoteVariables;
    }

    /// <summary>Configures the world and opens the first scene.</summary>
    public static void Start(World world, IRemoteVariables remoteVariables)
    {
        Configure(world, remoteVariables);
        world.Scenes.LoadSceneNow(FirstScene);
    }
}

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
    /// Wires the platform stand-ins to a new world. A host that wants scripted stand-ins (tests) installs them
    /// in <see cref="PlatformServices"/> before calling this.
    /// </summary>
    public static void Configure(World world, RemoteVariablesService? remoteVariables = null)
    {
        PhysicsWorld.Install(world);
        var service = remoteVariables ?? new RemoteVariablesService(dataFolder: world.DataFolder);
        PlatformServices.RemoteVariables = service;
        world.FrameStarted += service.Tick;
    }

    /// <summary>Configures the world and opens the first scene.</summary>
    public static void Start(World world, RemoteVariablesService? remoteVariables = null)
    {
        Configure(world, remoteVariables);
        world.Scenes.LoadSceneNow(FirstScene);
    }
}

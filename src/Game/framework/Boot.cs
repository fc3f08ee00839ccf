using Engine;
using Platform;

namespace Game;

/// <summary>Everything a host does to make a world run this game.</summary>
public static class Boot
{
    /// <summary>The scene the program opens first.</summary>
    public const string FirstScene = "Start";

    /// <summary>The program's name, which names its data folder.</summary>
    public const string ApplicationName = "OxygenPlanets";

    /// <summary>The window's title.</summary>
    public const string Title = "Oxygen Planets";

    /// <summary>The object layers the game's scenes and code name.</summary>
    public static LayerTable Layers { get; } = new(new[]
    {
        "Default", "TransparentFX", "IgnoreRaycast", "Trigger", "Water", "UI",
        "Currency", "NeedCurrency", "CollectCurrency", "Upgrade", "Grindable", "Player",
        "Worker", "Enemy", "Bullet", "Ground", "Obstacle", "Bonus", "Desk", "Spaceship",
        "Teleporter", "SafeZone", "Circle", "Fog",
    });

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

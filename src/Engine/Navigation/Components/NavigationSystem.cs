using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Navigation;

/// <summary>
/// The walkable ground of one world, made from the enabled <see cref="NavSurface"/> and <see cref="NavObstacle"/>
/// components; rebuilt lazily when one of them changes.
/// </summary>
public sealed class NavigationSystem
{
    private static readonly ConditionalWeakTable<World, NavigationSystem> s_Systems = new();

    private NavigationSystem(float height) => Navigation = new NavigationWorld(height);

    public NavigationWorld Navigation { get; }

    public static NavigationSystem Of(World world) => s_Systems.GetValue(world, static _ => new NavigationSystem(0f));

    public static NavigationSystem Current => Of(World.Current);

    public bool SamplePosition(Vector3 position, float maxDistance, out NavHit hit) =>
        Navigation.SamplePosition(position, maxDistance, out hit);

    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path) => Navigation.CalculatePath(from, to, path);
}

/// <summary>Static queries on the current world's walkable ground.</summary>
public static class NavMeshQuery
{
    public static bool SamplePosition(Vector3 position, float maxDistance, out NavHit hit) =>
        NavigationSystem.Current.SamplePosition(position, maxDistance, out hit);

    public static bool CalculatePath(Vector3 from, Vector3 to, NavPath path) => NavigationSystem.Current.CalculatePath(from, to, path);
}

/*
 * Forwards queries and layer-table calls to the physics of World.Current and keeps no state of its
 * own, so the same call can answer differently once another world is current. PhysicsWorld.Install
 * must have run for that world, or Current throws.
 */
using System.Numerics;

namespace Engine;

/// <summary>Physics queries and the layer table of the current world (<see cref="World.Current"/>).</summary>
public static class Physics
{
    /// <summary>
    /// -1 has all 32 bits set, so the mask accepts layers 0 to 31.
    /// </summary>
    public const int AllLayers = -1;

    /// <summary>Every layer except "IgnoreRaycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << LayerTable.IgnoreRaycast);

    public static PhysicsWorld Current => PhysicsWorld.Of(World.Current);

    /// <summary>
    /// The world normalizes direction, so maxDistance is in world units whatever its length.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = true) =>
        Current.Raycast(origin, direction, maxDistance, layerMask, out hit, includeTriggers);

    public static int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> results, bool includeTriggers = true) =>
        Current.RaycastAll(origin, direction, maxDistance, layerMask, results, includeTriggers);

    public static int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, bool includeTriggers = true) =>
        Current.OverlapSphere(center, radius, layerMask, results, includeTriggers);

    /// <summary>
    /// Sets both directions of the pair and affects contacts only; queries go by their layerMask.
    /// </summary>
    public static void SetLayerCollision(int a, int b, bool collide) => Current.SetLayerCollision(a, b, collide);
    public static bool GetLayerCollision(int a, int b) => Current.GetLayerCollision(a, b);
    public static void SetLayerCollision(string a, string b, bool collide) => Current.SetLayerCollision(a, b, collide);
    public static bool GetLayerCollision(string a, string b) => Current.GetLayerCollision(a, b);
}

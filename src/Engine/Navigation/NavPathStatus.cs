namespace Engine.Navigation;

public enum NavPathStatus
{
    /// <summary>The path reaches the requested end point.</summary>
    Complete,

    /// <summary>The end is unreachable; the path ends at the reachable point closest to it.</summary>
    Partial,

    /// <summary>No path: the start or the end is off the mesh, or there is no mesh.</summary>
    Invalid,
}

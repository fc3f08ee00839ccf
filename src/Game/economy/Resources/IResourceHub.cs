using System.Numerics;

namespace Game;

/// <summary>The place HUB workers set out from; a level without one never files nodes as reachable.</summary>
public interface IResourceHub
{
    Vector3 GetHubPosition();
}

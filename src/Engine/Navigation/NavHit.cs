using System.Numerics;

namespace Engine.Navigation;

/// <summary>Result of a nearest-point query.</summary>
public readonly struct NavHit
{
    public NavHit(Vector3 position, float distance, int triangle)
    {
        Position = position;
        Distance = distance;
        Triangle = triangle;
    }

    /// <summary>The point on the mesh, at the mesh height.</summary>
    public Vector3 Position { get; }

    /// <summary>Distance in the ground plane from the query point; 0 when the query point was on the mesh.</summary>
    public float Distance { get; }

    /// <summary>Index of the mesh triangle holding <see cref="Position"/>.</summary>
    public int Triangle { get; }
}

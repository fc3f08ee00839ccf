using System.Numerics;

namespace Engine;

/// <summary>Where a ray met a collider. Only meaningful when the cast reported a hit.</summary>
public readonly struct RaycastHit
{
    private readonly Collider? m_Collider;

    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        m_Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider => m_Collider ?? throw new InvalidOperationException("The ray hit nothing");
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Vector3 Point { get; }
    /// <summary>Unit surface normal at <see cref="Point"/>, facing the ray's origin side.</summary>
    public Vector3 Normal { get; }
    public float Distance { get; }

    internal int ColliderId => m_Collider?.m_Id ?? int.MaxValue;
}

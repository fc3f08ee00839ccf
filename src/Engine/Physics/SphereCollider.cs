/*
 * Supplies a sphere's local radius and builds its world-space shape from the collider's transform.
 */
using System.Numerics;

namespace Engine;

public sealed class SphereCollider : Collider
{
    [Serialized] private float m_Radius = 0.5f;

    public float Radius
    {
        get => m_Radius;
        set { m_Radius = value; ShapeChanged(); }
    }

    internal override Vector3 ShapeKey => new(m_Radius, 0f, 0f);

    internal override void BuildWorldShape(in Matrix4x4 localToWorld, Quaternion rotation, Vector3 lossyScale, ref WorldShape shape)
    {
        var center = Vector3.Transform(Center, localToWorld);
        // Abs makes radius -0.5 act as 0.5; a negative radius would otherwise put Min above Max.
        shape = WorldShape.Sphere(center, MathF.Abs(m_Radius) * MaxComponent(lossyScale));
    }
}

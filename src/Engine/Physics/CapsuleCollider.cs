/*
 * Turns a radius, a height and a local axis into the world-space segment and radius that the
 * intersection tests read. Every setter calls ShapeChanged, which queues the collider so that
 * queries re-sync it before the next step. Sync then compares ShapeKey with the last one and calls
 * BuildWorldShape only when something differs.
 */
using System.Numerics;

namespace Engine;

public enum CapsuleAxis { X = 0, Y = 1, Z = 2 }

/// <summary>A capsule along one local axis: <see cref="Height"/> end to end, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    [Serialized] private float m_Radius = 0.5f;
    [Serialized] private float m_Height = 2f;
    [Serialized] private CapsuleAxis m_Direction = CapsuleAxis.Y;

    public float Radius { get => m_Radius; set { m_Radius = value; ShapeChanged(); } }
    public float Height { get => m_Height; set { m_Height = value; ShapeChanged(); } }
    public CapsuleAxis Direction { get => m_Direction; set { m_Direction = value; ShapeChanged(); } }

    /// <summary>
    /// Holds each field BuildWorldShape reads here; one left out would let Sync skip its edits.
    /// </summary>
    internal override Vector3 ShapeKey => new(m_Radius, m_Height, (float)m_Direction);

    internal override void BuildWorldShape(in Matrix4x4 localToWorld, Quaternion rotation, Vector3 lossyScale, ref WorldShape shape)
    {
        var center = Vector3.Transform(Center, localToWorld);
        Vector3 axis;
        float axisScale, radiusScale;
        switch (m_Direction)
        {
            case CapsuleAxis.X:
                axis = Vector3.UnitX; axisScale = lossyScale.X; radiusScale = MathF.Max(lossyScale.Y, lossyScale.Z);
                break;
            case CapsuleAxis.Z:
                axis = Vector3.UnitZ; axisScale = lossyScale.Z; radiusScale = MathF.Max(lossyScale.X, lossyScale.Y);
                break;
            default:
                axis = Vector3.UnitY; axisScale = lossyScale.Y; radiusScale = MathF.Max(lossyScale.X, lossyScale.Z);
                break;
        }
        float radius = MathF.Abs(m_Radius) * radiusScale;
        // The height includes both caps, so at scale 1 a height of 2 and radius of 0.5 leave a
        // half segment of 0.5. A height below twice the radius clamps to 0, which makes a sphere.
        float half = MathF.Max(0f, MathF.Abs(m_Height) * axisScale * 0.5f - radius);
        var dir = Vector3.Transform(axis, rotation);
        shape = WorldShape.Capsule(center - dir * half, center + dir * half, radius);
    }
}

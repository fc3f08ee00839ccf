using System.Numerics;

namespace Engine;

/// <summary>A box oriented by the transform's rotation and sized by its lossy scale.</summary>
public sealed class BoxCollider : Collider
{
    [Serialized] private Vector3 m_Size = Vector3.One;

    public Vector3 Size
    {
        get => m_Size;
        set { m_Size = value; ShapeChanged(); }
    }

    internal override Vector3 ShapeKey => m_Size;

    internal override void BuildWorldShape(in Matrix4x4 localToWorld, Quaternion rotation, Vector3 lossyScale, ref WorldShape shape)
    {
        var center = Vector3.Transform(Center, localToWorld);
        shape = WorldShape.Box(center, rotation, Vector3.Abs(m_Size) * lossyScale * 0.5f);
    }
}

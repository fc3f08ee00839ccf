using System.Numerics;

namespace Engine;

/// <summary>
/// A collision shape on an object. Colliders are not behaviours: they have their own enabled flag and no hooks.
/// </summary>
public abstract class Collider : Component
{
    [Serialized] private bool m_IsTrigger;
    [Serialized] private bool m_Enabled = true;
    [Serialized] private Vector3 m_Center;

    public bool IsTrigger
    {
        get => m_IsTrigger;
        set => m_IsTrigger = value;
    }

    public bool Enabled
    {
        get => m_Enabled;
        set => m_Enabled = value;
    }

    public Vector3 Center
    {
        get => m_Center;
        set => m_Center = value;
    }

    /// <summary>Counts for contacts: enabled, alive and on an active object.</summary>
    public bool IsLive => m_Enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    public Vector3 WorldCenter => Transform.TransformPoint(m_Center);

    internal override void InternalCreate() => World.Colliders?.Register(this);

    internal override void InternalDestroy() => World.Colliders?.Unregister(this);
}

public sealed class SphereCollider : Collider
{
    [Serialized] private float m_Radius = 0.5f;

    public float Radius
    {
        get => m_Radius;
        set => m_Radius = value;
    }
}

public sealed class BoxCollider : Collider
{
    [Serialized] private Vector3 m_Size = Vector3.One;

    public Vector3 Size
    {
        get => m_Size;
        set => m_Size = value;
    }
}

public enum CapsuleAxis { X = 0, Y = 1, Z = 2 }

public sealed class CapsuleCollider : Collider
{
    [Serialized] private float m_Radius = 0.5f;
    [Serialized] private float m_Height = 2f;
    [Serialized] private CapsuleAxis m_Direction = CapsuleAxis.Y;

    public float Radius { get => m_Radius; set => m_Radius = value; }
    public float Height { get => m_Height; set => m_Height = value; }
    public CapsuleAxis Direction { get => m_Direction; set => m_Direction = value; }
}

/// <summary>Marks an object that moves by code (player, workers, enemies, bullets): its colliders raise trigger contacts.</summary>
public sealed class Body : Component
{
}

/// <summary>What the physics module offers the engine core.</summary>
public interface IColliderRegistry
{
    void Register(Collider collider);
    void Unregister(Collider collider);
}

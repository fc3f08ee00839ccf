using System.Numerics;

namespace Engine;

/// <summary>
/// A collision shape on an object. Colliders are not behaviours: they have their own enabled flag and no hooks.
/// The shape follows the transform: position, rotation and lossy scale (spheres and capsule radii take the largest
/// scale of their axes, as a sheared shape is not representable).
/// </summary>
public abstract class Collider : Component
{
    [Serialized] private bool m_IsTrigger;
    [Serialized] private bool m_Enabled = true;
    [Serialized] private Vector3 m_Center;

    // Physics-side state; owned by the PhysicsWorld the collider is registered with.
    internal PhysicsWorld? m_Owner;
    internal int m_Id;
    internal int m_IndexInAll = -1;
    internal WorldShape m_Shape;
    internal bool m_Synced;
    internal Matrix4x4 m_SyncedMatrix;
    internal Vector3 m_SyncedCenter;
    internal Vector3 m_SyncedKey;
    internal Body? m_Body;
    internal int m_Stamp;
    internal bool m_Pending;
    internal GridSlot m_Slot;

    public bool IsTrigger
    {
        get => m_IsTrigger;
        set => m_IsTrigger = value;
    }

    /// <summary>Disabling drops the collider's contacts at once, without exits; enabling again re-enters at the next step.</summary>
    public bool Enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value) return;
            m_Enabled = value;
            if (!value) m_Owner?.ForgetContacts(this);
            else ShapeChanged();
        }
    }

    public Vector3 Center
    {
        get => m_Center;
        set { m_Center = value; ShapeChanged(); }
    }

    /// <summary>Counts for contacts: enabled, alive and on an active object.</summary>
    public bool IsLive => m_Enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    public Vector3 WorldCenter => Transform.TransformPoint(m_Center);

    /// <summary>The body that moves this collider: one on its object or the nearest on a parent; null for static colliders.</summary>
    public Body? AttachedBody => FindBody();

    internal override void InternalCreate() => World.Colliders?.Register(this);

    internal override void InternalDestroy()
    {
        if (m_Owner != null) m_Owner.Unregister(this);
        else World.Colliders?.Unregister(this);
    }

    /// <summary>The shape's own numbers (radius, size, height...), compared to notice edits made since the last sync.</summary>
    internal abstract Vector3 ShapeKey { get; }

    /// <summary>Writes the world-space shape for the given local-to-world matrix.</summary>
    internal abstract void BuildWorldShape(in Matrix4x4 localToWorld, Quaternion rotation, Vector3 lossyScale, ref WorldShape shape);

    internal Body? FindBody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Body b && !b.IsDestroyed) return b;
        }
        return null;
    }

    /// <summary>Recomputes the world shape when the transform or the shape numbers changed; true when it did.</summary>
    internal bool Sync()
    {
        var transform = Transform;
        var m = transform.LocalToWorld;
        var key = ShapeKey;
        if (m_Synced && m == m_SyncedMatrix && m_Center == m_SyncedCenter && key == m_SyncedKey) return false;
        m_Synced = true;
        m_SyncedMatrix = m;
        m_SyncedCenter = m_Center;
        m_SyncedKey = key;
        BuildWorldShape(m, transform.Rotation, Vector3.Abs(transform.LossyScale), ref m_Shape);
        return true;
    }

    /// <summary>Lets queries see an edited shape before the next step.</summary>
    private protected void ShapeChanged() => m_Owner?.MarkPending(this);

    internal static float MaxComponent(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));
}

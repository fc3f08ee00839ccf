namespace Engine;

/// <summary>What the physics module offers the engine core.</summary>
public interface IColliderRegistry
{
    void Register(Collider collider);
    void Unregister(Collider collider);
    /// <summary>A body came or went, or an object moved to another parent: which colliders belong to a body may have changed.</summary>
    void BodiesChanged();
}

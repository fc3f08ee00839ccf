namespace Engine;

/// <summary>What the physics module offers the engine core.</summary>
public interface IColliderRegistry
{
    void Register(Collider collider);
    void Unregister(Collider collider);
}

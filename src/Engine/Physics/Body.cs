namespace Engine;

/// <summary>
/// Marks an object that moves by code (player, workers, enemies, bullets): its colliders and those of its
/// children raise trigger contacts, and queries see its moves at once. Objects without one are static: their
/// colliders may move too, but queries see the move only from the next physics step.
/// </summary>
public sealed class Body : Component
{
    internal override void InternalCreate() => World.Colliders?.BodiesChanged();

    internal override void InternalDestroy() => World.Colliders?.BodiesChanged();
}

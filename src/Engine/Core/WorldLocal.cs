namespace Engine;

/// <summary>
/// A value each world keeps for itself, made on first use in that world: what would otherwise be a static of
/// the game (a singleton's instance, a facade's latches). Read through the current world, or a given one.
/// </summary>
public sealed class WorldLocal<T> where T : class
{
    private readonly int m_Slot = World.NewLocalSlot();
    private readonly Func<T> m_Create;

    public WorldLocal(Func<T> create) => m_Create = create;

    /// <summary>The current world's value.</summary>
    public T Value => World.Current.Local(m_Slot, m_Create);

    public T In(World world) => world.Local(m_Slot, m_Create);
}

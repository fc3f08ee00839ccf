namespace Game;

/// <summary>A currency source emptied while the player stands still in its trigger (stores, machines, the HUB).</summary>
public interface ICollectCurrency
{
    /// <summary>At least one unit can be picked.</summary>
    bool HasCurrency();

    /// <summary>
    /// Removes one unit and returns an object for it, created at the source; called only right after
    /// <see cref="HasCurrency"/> answered true. The taker owns the object.
    /// </summary>
    Currency? PickCurrency();
}

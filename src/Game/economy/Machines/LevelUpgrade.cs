namespace Game;

/// <summary>The kinds of value a level row gives its object.</summary>
public enum LevelUpgrade
{
    /// <summary>Seconds per produced unit of an extractor or converter.</summary>
    MACHINE_FREQUENCY = 0,
    /// <summary>Capacity of a machine's store.</summary>
    MACHINE_SPOTS = 1,
    HUB_WORKER_CAPACITY = 2,
    HUB_FOOD_DEPOT_CAPACITY = 3,
    HUB_CAPACITY = 4,
}

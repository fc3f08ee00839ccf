namespace Game;

/// <summary>A zone on the "Trigger" layer that the player reports to.</summary>
public interface ITrigger
{
    /// <summary>The zone counts now; inactive zones are dropped without <see cref="OnExit"/>.</summary>
    bool IsActive();

    void OnEnter();

    /// <summary>The player came to rest inside the zone.</summary>
    void OnStopInside();

    void OnExit();

    /// <summary>Inside an active safe zone the player's oxygen holds and damage is ignored.</summary>
    bool IsSafeZone();
}

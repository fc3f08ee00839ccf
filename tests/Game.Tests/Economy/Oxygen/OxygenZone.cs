using Engine;

namespace Game.Tests.Economy.Oxygen;

/// <summary>A zone the player reports to; a safe one suspends the oxygen rules.</summary>
public sealed class OxygenZone : Behaviour, ITrigger
{
    public bool Safe { get; set; }
    public bool Active { get; set; } = true;
    public int Exits { get; private set; }

    public bool IsActive() => Active;
    public void OnEnter() { }
    public void OnStopInside() { }
    public void OnExit() => Exits++;
    public bool IsSafeZone() => Safe;
}

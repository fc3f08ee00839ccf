namespace Game;

/// <summary>The level's desk, where the player sells its bag and buys stat upgrades.</summary>
public sealed class Desk_Character : Desk<Desk_Character>
{
}

namespace Game;

public sealed partial class Player
{
    /// <summary>What the astronaut is doing; no transition enters <see cref="GIVE_CURRENCY"/>.</summary>
    public enum State
    {
        NOTHING = 0,
        SPAWN = 1,
        IDLE = 2,
        GRIND = 3,
        GIVE_CURRENCY = 4,
        RUN = 5,
        GO_TO_DESK = 6,
        GO_TO_SPACESHIP = 7,
        DIE = 8,
    }
}

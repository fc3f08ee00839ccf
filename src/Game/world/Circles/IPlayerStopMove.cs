namespace Game;

/// <summary>
/// The player's "stick released after a run" flag. The circle manager holds its redraws and revivals while it
/// is set, so a bubble that grows while the player stands still shows when the player next moves.
/// The manager finds it through the player's circle: the first component implementing this interface on the
/// circle's object or one of its parents (the player's bubble is a child of the player).
/// </summary>
public interface IPlayerStopMove
{
    bool IsStopMove();
}

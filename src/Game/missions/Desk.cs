using Engine;

namespace Game;

/// <summary>A place the player walks to; tells its listeners when reached.</summary>
public class Desk : Behaviour
{
    public event Action? onReached;

    public void Reach() => onReached?.Invoke();
}

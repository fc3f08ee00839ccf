using Engine;

namespace Game;

/// <summary>A place the player walks to, one per level; tells its listeners when it is reached.</summary>
public abstract class Desk<T> : SingletonMB<T> where T : Behaviour
{
    public delegate void OnReached();

    private OnReached? m_OnReached;

    public event OnReached onReached
    {
        add => AtomicEvent.Subscribe(ref m_OnReached, value);
        remove => AtomicEvent.Unsubscribe(ref m_OnReached, value);
    }

    /// <summary>Where the player stands at the desk.</summary>
    [Serialized] public Transform? m_DeskSpot;

    /// <summary>The desk was opened, from the HUD or by walking in.</summary>
    public void Reach() => m_OnReached?.Invoke();
}

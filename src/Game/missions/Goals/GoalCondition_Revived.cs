using Engine;

namespace Game;

/// <summary>Holds once a world object comes back to life.</summary>
public sealed class GoalCondition_Revived : GoalCondition
{
    [Serialized] public Revivable? m_Revivable;

    private IDisposable? m_Listening;

    public override void CheckBegin()
    {
        if (!m_Revivable.IsAlive()) return;
        if (m_Revivable!.IsRevived())
        {
            Validate();
            return;
        }
        m_Listening ??= Listen(m_Revivable, r => r.onRevived += OnRevived, r => r.onRevived -= OnRevived);
    }

    /// <summary>The first notification counts, a temporary revival by the player's bubble included.</summary>
    public void OnRevived(bool _Revive, bool _Immediate)
    {
        StopListening();
        Validate();
    }

    private void StopListening()
    {
        m_Listening?.Dispose();
        m_Listening = null;
    }
}

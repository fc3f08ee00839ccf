using Engine;

namespace Game;

/// <summary>Holds once a world object comes back to life.</summary>
public sealed class GoalCondition_Revived : GoalCondition
{
    [Serialized] public Revivable? m_Revivable;

    private bool m_IsListening;

    public override void CheckBegin()
    {
        if (!m_Revivable.IsAlive()) return;
        if (m_Revivable!.IsRevived())
        {
            Validate();
            return;
        }
        if (m_IsListening) return;
        m_IsListening = true;
        m_Revivable.onRevived += OnRevived;
    }

    /// <summary>The first notification counts, a temporary revival by the player's bubble included.</summary>
    public void OnRevived(bool _Revive, bool _Immediate)
    {
        StopListening();
        Validate();
    }

    private void StopListening()
    {
        if (!m_IsListening) return;
        m_IsListening = false;
        if (m_Revivable.IsAlive()) m_Revivable!.onRevived -= OnRevived;
    }

    protected override void OnDestroyed() => StopListening();
}

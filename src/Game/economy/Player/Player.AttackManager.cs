using Engine;

namespace Game;

// The player is a combat participant like the enemies: the attack manager lists it while it lives.
public sealed partial class Player
{
    private AttackManager? m_AttackManager;

    /// <summary>Registers the player with the attack manager.</summary>
    private void RegisterAttack()
    {
        m_AttackManager = AttackManager.Instance;
        m_AttackManager?.RegisterAttack(this);
    }

    /// <summary>Unregisters from the attack manager while it still exists.</summary>
    private void UnregisterAttack()
    {
        if (m_AttackManager.IsAlive()) m_AttackManager!.UnregisterAttack(this);
    }
}

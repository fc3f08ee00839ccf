using Engine;

namespace Game;

// The player is a combat participant like the enemies: the attack manager lists it while it lives.
public sealed partial class Player
{
    private AttackManager? m_AttackManager;

    partial void RegisterAttack()
    {
        m_AttackManager = AttackManager.Instance;
        m_AttackManager?.RegisterAttack(this);
    }

    partial void UnregisterAttack()
    {
        if (m_AttackManager.IsAlive()) m_AttackManager!.UnregisterAttack(this);
    }
}

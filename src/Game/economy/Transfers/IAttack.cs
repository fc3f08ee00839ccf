using System.Numerics;

namespace Game;

/// <summary>A participant in combat.</summary>
public interface IAttack
{
    /// <summary>The player is team 0, every enemy team 1.</summary>
    int GetAttackTeam();

    /// <summary>The position used for every distance.</summary>
    Vector3 GetAttackPosition();

    /// <summary>The aim point bullets fly to.</summary>
    Vector3 GetAttackTarget();

    bool IsDead();

    void TakeDamage(IAttack _Attacker, float _Damage);

    /// <summary>A bullet hits when it comes closer than this.</summary>
    float GetToleranceDistance();
}

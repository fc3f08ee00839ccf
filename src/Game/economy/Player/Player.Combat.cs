using System.Numerics;
using Engine;

namespace Game;

// The player's side of combat: attackers register themselves, the astronaut aims its chest at the nearest one
// and shoots at a fixed pace while it is in range.
public sealed partial class Player : IAttack
{
    private const string c_LaserShotSound = "LaserShot";
    private const float c_ChestReturnSpeed = 15f;

    /// <summary>Seconds between two shots.</summary>
    [Serialized] private float m_AttackFirerate = 0.5f;
    [Serialized] private float m_AttackRangeBase = 8f;
    /// <summary>Its root carries an <see cref="IBullet"/>.</summary>
    [Serialized] private Template? m_BulletPrefab;
    [Serialized] private float m_BulletSpeed = 15f;
    /// <summary>Bullets aimed at the player hit within this distance.</summary>
    [Serialized] private float m_HitRadius = 0.6f;
    [Serialized] private ParticleSystem? m_GunFX;
    /// <summary>The part that turns toward the target.</summary>
    [Serialized] private Transform? m_ChestTr;

    private List<IAttack>? m_AttackTargets;
    private IAttack? m_CurrentAttackTarget;
    private float m_AttackTime = float.NegativeInfinity;
    /// <summary>Damage of one bullet (the "FireRate" stat).</summary>
    private float m_FirePower = 1f;
    private Quaternion m_ChestRot = Quaternion.Identity;

    /// <summary>How far the player shoots.</summary>
    public float AttackRange => m_AttackRangeBase;
    internal IAttack? CurrentAttackTarget => m_CurrentAttackTarget;
    internal bool IsAttacking => m_IsAttacking;
    internal float FirePower => m_FirePower;

    /// <summary>Frame step 6, after the transfers: the attack loop, then the grind loop.</summary>
    private void UpdateAttackAndGrind()
    {
        UpdateAttack();
        UpdateGrind();
    }

    // ---------- attackers ----------

    /// <summary>An enemy starts attacking the player.</summary>
    public void RegisterAttacker(IAttack _Attacker)
    {
        m_AttackTargets ??= new List<IAttack>();
        if (!m_AttackTargets.Contains(_Attacker))
        {
            m_AttackTargets.Add(_Attacker);
            ShowOxygenWidget();
        }
        m_MainCamera?.EnableCombatMode(true);
    }

    /// <summary>An enemy stops attacking the player.</summary>
    public void UnregisterAttacker(IAttack _Attacker)
    {
        if (m_AttackTargets == null) return;
        m_AttackTargets.Remove(_Attacker);
        if (m_AttackTargets.Count == 0) m_MainCamera?.EnableCombatMode(false);
    }

    /// <summary>The nearest living attacker; dead or destroyed ones leave the list.</summary>
    private IAttack? FindAttackTarget()
    {
        if (m_AttackTargets == null || m_AttackTargets.Count == 0) return null;
        var position = Transform.Position;
        IAttack? best = null;
        float bestDist = float.MaxValue;
        for (int i = 0; i < m_AttackTargets.Count;)
        {
            var target = m_AttackTargets[i];
            if (target == null || (target is EngineObject o && !o.IsAlive()) || target.IsDead())
            {
                m_AttackTargets.RemoveAt(i);
                continue;
            }
            float d = Vector3.Distance(target.GetAttackPosition(), position);
            if (best == null || d < bestDist)
            {
                best = target;
                bestDist = d;
            }
            i++;
        }
        if (m_AttackTargets.Count == 0) m_MainCamera?.EnableCombatMode(false);
        return best;
    }

    private void UpdateAttack()
    {
        var target = FindAttackTarget();
        m_CurrentAttackTarget = target;

        if (!m_IsAttacking)
        {
            if (target == null) return;
            m_IsAttacking = true;
            m_GunGo?.SetActive(true);
            if (m_State == State.RUN)
            {
                if (m_IsHoverboard) Hoverboard(false);
                m_Animator?.SetTrigger(m_RunAttackTrigger);
            }
            else if (m_State == State.IDLE)
            {
                m_Animator?.SetTrigger(m_IdleAttackTrigger);
            }
        }

        ShowOxygenWidget();

        if (target != null && !(target is EngineObject o && !o.IsAlive()) && !target.IsDead()
            && Vector3.Distance(target.GetAttackPosition(), Transform.Position) <= m_AttackRangeBase)
        {
            if (Time.TimeSinceStart - m_AttackTime > m_AttackFirerate) Shoot(target);
            return;
        }

        m_IsAttacking = false;
        m_GunGo?.SetActive(false);
        if (m_State == State.RUN && m_IsHoverboard) Hoverboard(true);
    }

    private void Shoot(IAttack _Target)
    {
        if (m_BulletPrefab != null)
        {
            var from = m_GunGo.IsAlive() ? m_GunGo!.Transform.Position : Transform.Position;
            var bullet = World.Instantiate(m_BulletPrefab, from, Quaternion.Identity);
            bullet.GetComponent<IBullet>()?.Launch(this, _Target, m_BulletSpeed, m_FirePower);
        }
        m_GunFX?.Play();
        m_AttackTime = Time.TimeSinceStart;
        PlayLightHaptic();
        m_SoundManager?.PlaySFX(c_LaserShotSound, 1f);
    }

    /// <summary>After every frame update: the chest follows the target, or eases back to rest.</summary>
    protected override void OnLateUpdate()
    {
        Quaternion r;
        var target = m_CurrentAttackTarget;
        if (m_IsAttacking && target != null && !(target is EngineObject o && !o.IsAlive()))
        {
            var dir = target.GetAttackPosition() - GetAttackPosition();
            var world = dir.LengthSquared() > 0f ? MathX.LookRotation(dir) : Transform.Rotation;
            r = Quaternion.Inverse(Transform.Rotation) * world;
        }
        else
        {
            r = Quaternion.Slerp(m_ChestRot, Quaternion.Identity, MathX.Clamp01(Time.DeltaTime * c_ChestReturnSpeed));
        }
        m_ChestRot = r;
        if ((m_State == State.RUN || m_State == State.IDLE) && m_ChestTr.IsAlive()) m_ChestTr!.LocalRotation = r;
    }

    // ---------- IAttack ----------

    public int GetAttackTeam() => 0;

    public Vector3 GetAttackPosition() => Transform.Position;

    public Vector3 GetAttackTarget() => Transform.Position + Vector3.UnitY * 0.5f;

    public bool IsDead() => m_State == State.DIE;

    public float GetToleranceDistance() => m_HitRadius;

    // Hits go to the oxygen (Player.Oxygen.cs).
    void IAttack.TakeDamage(IAttack _Attacker, float _Damage) => TakeOxygenDamage(_Attacker, _Damage);
}

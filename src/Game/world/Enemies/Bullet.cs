using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A shot at one combat participant. It flies straight (optionally on an arc) up to twice the launch distance,
/// touching its target as soon as it comes within the target's tolerance on the ground plane; a miss is put
/// back on the launch aim point for a last check. Never pooled.
/// </summary>
public sealed class Bullet : Behaviour, IBullet
{
    [Serialized] private bool m_HasHeight;
    /// <summary>Arc height as a fraction of the travel length.</summary>
    [Serialized] private float m_HeightFactor = 0.1f;
    [Serialized] private AnimationCurve? m_HeightCurve;

    private IAttack? m_Attacker;
    private IAttack? m_Targetable;
    private bool m_Touched;

    public IAttack? Attacker => m_Attacker;
    public IAttack? Target => m_Targetable;

    /// <summary>The caller has placed the bullet already; the first step of the flight runs inside this call.</summary>
    public void Launch(IAttack _Attacker, IAttack _Targetable, float _Speed, float _Damage)
    {
        m_Attacker = _Attacker;
        m_Targetable = _Targetable;
        StartSequence(Flight(_Speed, _Damage));
    }

    /// <summary>Deals the damage once, to a target that still lives; the bullet goes in every case.</summary>
    public void TouchTarget(float _Damage)
    {
        var target = m_Targetable;
        if (!m_Touched && IsAlive(target) && !target!.IsDead())
        {
            m_Touched = true;
            target.TakeDamage(m_Attacker!, _Damage);
        }
        World.Destroy(GameObject);
    }

    private static bool IsAlive(IAttack? _Attack) => _Attack != null && !(_Attack is EngineObject o && !o.IsAlive());

    private bool IsWithinTolerance(Vector3 _Position)
    {
        var target = m_Targetable!;
        return MathX.GroundDistance(_Position, target.GetAttackTarget()) < target.GetToleranceDistance();
    }

    private IEnumerator<Wait> Flight(float speed, float damage)
    {
        var tr = Transform;
        var from = tr.Position;
        var to = m_Targetable!.GetAttackTarget();
        var direction = MathX.SafeNormalize(to - from);
        float travel = 2f * (to - from).Length();
        float arc = travel * m_HeightFactor;
        float elapsed = 0f;

        for (bool first = true; ; first = false)
        {
            if (!first)
            {
                if (!IsAlive(m_Targetable))
                {
                    TouchTarget(damage);
                    yield break;
                }
                if (IsWithinTolerance(tr.Position))
                {
                    TouchTarget(damage);
                    yield break;
                }
            }
            if (elapsed >= travel) break;

            elapsed += Time.DeltaTime * speed;
            var position = from + direction * elapsed;
            if (m_HasHeight && m_HeightCurve != null && travel > 0f)
                position.Y += arc * m_HeightCurve.Evaluate(MathX.Clamp01(elapsed / travel));
            tr.Position = position;
            yield return Wait.NextFrame;
        }

        tr.Position = to;
        if (IsAlive(m_Targetable) && IsWithinTolerance(to)) TouchTarget(damage);
        else World.Destroy(GameObject);
    }
}

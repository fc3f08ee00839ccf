using System.Numerics;
using Engine;
using Engine.Navigation;

namespace Game;

/// <summary>
/// The combat loop both enemy kinds share: the state checks each frame (ground-plane distances), the shots, the
/// turning, the walk along the navigation mesh each physics step, what entering a state shows, damage, and death.
/// The kinds decide how a fight starts, their extra looks, and what a death pays.
/// </summary>
public abstract class EnemyBase : Behaviour, IAttack
{
    public enum State
    {
        IDLE = 0,
        GO_TO_TARGET = 1,
        ATTACKING = 2,
        RETURN_TO_SPOT = 3,
        DIE = 4,
    }

    public const string c_InvalidPathError = "Invalid path found, recompute next frame";
    private const float c_NavSampleDistance = 10f;
    private const float c_AimHeight = 0.5f;
    private const float c_DeathWait = 2.5f;
    private const float c_ShrinkSpeed = 2f;
    private const float c_ShrinkScale = 0.01f;
    private const float c_MinTurnDirection = 0.1f;

    [Serialized] protected EnemyAnimator? m_Animator;
    [Serialized] protected LifeBar? m_LifeBar;
    /// <summary>Its root carries a <see cref="Bullet"/> (any <see cref="IBullet"/>).</summary>
    [Serialized] protected Template? m_BulletPrefab;
    [Serialized] protected float m_LifeBase = 10f;
    /// <summary>A bullet touches the enemy within this ground distance of its aim point.</summary>
    [Serialized] protected float m_HitRadius = 0.6f;
    [Serialized] protected float m_MoveSpeed = 3f;
    /// <summary>Turn factor per second.</summary>
    [Serialized] protected float m_RotationLerp = 8f;
    /// <summary>Seconds between two shots.</summary>
    [Serialized] protected float m_AttackFirerate = 1f;
    [Serialized] protected float m_AttackRange = 5f;
    /// <summary>The enemy gives up beyond this distance.</summary>
    [Serialized] protected float m_AttackOutRange = 12f;
    [Serialized] protected float m_BulletSpeed = 12f;
    [Serialized] protected int m_BulletDamage = 1;
    [Serialized] protected string m_IdleTrigger = "Idle";
    [Serialized] protected string m_WalkTrigger = "Walk";
    [Serialized] protected string m_AttackTrigger = "Attack";
    [Serialized] protected string m_DieTrigger = "Die";

    protected State m_State = State.IDLE;
    protected IAttack? m_AttackTarget;
    protected float m_Life;
    protected Vector3 m_StartSpot;
    protected float m_AttackTime;
    protected bool m_NeedToComputePath;
    protected NavPath m_Path = new();
    protected int m_PathIndex;
    protected Vector3 m_TargetDir;
    protected AttackManager? m_AttackManager;
    protected SaveManager? m_SaveManager;

    /// <summary>A path being computed; swapped with <see cref="m_Path"/> once accepted, so a failure keeps the old one.</summary>
    private NavPath m_PathQuery = new();

    public State CurrentState => m_State;
    public float Life => m_Life;
    public IAttack? AttackTarget => m_AttackTarget;
    public LifeBar? LifeBar => m_LifeBar.OrNull();
    public Vector3 StartSpot => m_StartSpot;
    public EnemyAnimator? Animator => m_Animator;

    /// <summary>How close to its start spot the enemy stops when it walks back.</summary>
    protected abstract float ReturnTolerance { get; }

    /// <summary>Whether the enemy faces its target in 3D (y included) rather than on the ground plane.</summary>
    protected abstract bool FacesInThreeD { get; }

    /// <summary>Whether a bullet takes the enemy's local scale rather than its template's.</summary>
    protected abstract bool ScalesBullets { get; }

    /// <summary>Full life, against which the life bar fills.</summary>
    protected abstract float FullLife { get; }

    /// <summary>Leaving the idle state: what the kind hides (the bar itself shows).</summary>
    protected virtual void OnLeaveIdle() { }

    /// <summary>Back to idle: what the kind shows again (the bar itself hides).</summary>
    protected virtual void OnEnterIdle() { }

    /// <summary>A hit, before its damage counts.</summary>
    protected virtual void OnHitBy(IAttack _Attacker) { }

    /// <summary>The first thing of a death: what the kind pays, saves or hides.</summary>
    protected virtual void OnDying() { }

    /// <summary>Raises the kind's own death event.</summary>
    protected abstract void RaiseDied(bool _Immediate);

    /// <summary>Raises the kind's own hit event.</summary>
    protected abstract void RaiseHit();

    // ---------- IAttack ----------

    public int GetAttackTeam() => 1;

    public Vector3 GetAttackPosition() => Transform.Position;

    public Vector3 GetAttackTarget() => Transform.Position + new Vector3(0f, c_AimHeight, 0f);

    public bool IsDead() => m_State == State.DIE;

    public void TakeDamage(IAttack _Attacker, float _Damage)
    {
        // A body already dying takes no more hits: it would die, pay and save twice.
        if (m_State == State.DIE) return;
        OnHitBy(_Attacker);
        m_Life -= _Damage;
        if (m_Life <= 0f) ChangeState(State.DIE);
        if (m_LifeBar.IsAlive()) m_LifeBar!.SetFillAmount(FullLife > 0f ? Math.Clamp(m_Life / FullLife, 0f, 1f) : 0f);
        RaiseHit();
    }

    public float GetToleranceDistance() => m_HitRadius;

    // ---------- shared loop ----------

    protected static bool IsTargetDead(IAttack? _Target) =>
        _Target == null || (_Target is EngineObject o && !o.IsAlive()) || _Target.IsDead();

    protected static float Now => Time.TimeSinceStart;

    protected void ResetTriggers()
    {
        if (m_Animator == null) return;
        m_Animator.ResetTrigger(m_IdleTrigger);
        m_Animator.ResetTrigger(m_WalkTrigger);
        m_Animator.ResetTrigger(m_AttackTrigger);
        m_Animator.ResetTrigger(m_DieTrigger);
    }

    protected void SetTrigger(string _Trigger) => m_Animator?.SetTrigger(_Trigger);

    /// <summary>Entering a state: the life bar, the animator and the path, then the state is stored.</summary>
    protected void ChangeState(State _State)
    {
        var bar = m_LifeBar.OrNull();
        if (bar != null) bar.RefreshOnUpdate = _State != State.IDLE;
        if (m_State == State.IDLE)
        {
            bar?.SetVisible(true);
            OnLeaveIdle();
        }

        switch (_State)
        {
            case State.IDLE:
                ResetTriggers();
                SetTrigger(m_IdleTrigger);
                bar?.SetVisible(false);
                OnEnterIdle();
                break;
            case State.GO_TO_TARGET:
                RequestPath();
                ResetTriggers();
                SetTrigger(m_WalkTrigger);
                break;
            case State.ATTACKING:
                ResetTriggers();
                SetTrigger(m_AttackTrigger);
                break;
            case State.RETURN_TO_SPOT:
                RequestPath();
                ResetTriggers();
                SetTrigger(m_WalkTrigger);
                ReleasePlayer();
                break;
            case State.DIE:
                Die();
                return;
        }
        m_State = _State;
    }

    private void Die()
    {
        OnDying();
        ResetTriggers();
        SetTrigger(m_DieTrigger);
        if (m_LifeBar.IsAlive()) World.Destroy(m_LifeBar!.GameObject);
        StartSequence(Death());
        m_State = State.DIE;
        RaiseDied(false);
    }

    // ---------- the player ----------

    private Player? m_Player;
    private bool m_IsPlayersAttacker;

    /// <summary>The player, looked up again when the scene gave it a new one.</summary>
    protected Player? ThePlayer => m_Player.IsAlive() ? m_Player : (m_Player = Player.Instance);

    /// <summary>The player shows its combat look and shoots at this enemy while it stays registered.</summary>
    protected void EngagePlayer()
    {
        if (ThePlayer is not { } player) return;
        m_IsPlayersAttacker = true;
        player.RegisterAttacker(this);
    }

    /// <summary>Giving up: the player stops counting this enemy among its attackers.</summary>
    protected void ReleasePlayer()
    {
        if (!m_IsPlayersAttacker) return;
        m_IsPlayersAttacker = false;
        if (m_Player.IsAlive()) m_Player!.UnregisterAttacker(this);
    }

    protected bool IsPlayersAttacker => m_IsPlayersAttacker;

    protected override void OnUpdate()
    {
        switch (m_State)
        {
            case State.GO_TO_TARGET:
                if (IsTargetDead(m_AttackTarget) || GroundDistanceToTarget() > m_AttackOutRange)
                    ChangeState(State.RETURN_TO_SPOT);
                break;
            case State.ATTACKING:
                UpdateAttacking();
                break;
        }

        if (m_TargetDir.LengthSquared() > c_MinTurnDirection)
        {
            var tr = Transform;
            var look = MathX.LookRotation(m_TargetDir);
            tr.Rotation = Quaternion.Lerp(tr.Rotation, look, MathX.Clamp01(Time.DeltaTime * m_RotationLerp));
        }
    }

    private void UpdateAttacking()
    {
        if (IsTargetDead(m_AttackTarget))
        {
            ChangeState(State.RETURN_TO_SPOT);
            return;
        }
        float distance = GroundDistanceToTarget();
        if (distance > m_AttackOutRange)
        {
            ChangeState(State.RETURN_TO_SPOT);
        }
        else if (distance > m_AttackRange)
        {
            ChangeState(State.GO_TO_TARGET);
        }
        else if (Now - m_AttackTime > m_AttackFirerate)
        {
            Fire(m_AttackTarget!);
        }
        else
        {
            m_TargetDir = FaceDirection(m_AttackTarget!.GetAttackPosition());
        }
    }

    private void Fire(IAttack _Target)
    {
        if (m_BulletPrefab != null)
        {
            var bullet = World.Instantiate(m_BulletPrefab, Transform.Position, Quaternion.Identity);
            if (ScalesBullets) bullet.Transform.LocalScale = Transform.LocalScale;
            bullet.GetComponent<IBullet>()?.Launch(this, _Target, m_BulletSpeed, m_BulletDamage);
        }
        m_AttackTime = Now;
    }

    protected override void OnFixedUpdate()
    {
        switch (m_State)
        {
            case State.RETURN_TO_SPOT:
                if (GoToTarget(m_StartSpot, ReturnTolerance)) ChangeState(State.IDLE);
                break;
            case State.GO_TO_TARGET:
                if (IsTargetDead(m_AttackTarget)) ChangeState(State.RETURN_TO_SPOT);
                else if (GoToTarget(m_AttackTarget!.GetAttackPosition(), m_AttackRange - 0.5f)) ChangeState(State.ATTACKING);
                break;
        }
    }

    /// <summary>Asks for a fresh path on the next walk step.</summary>
    protected void RequestPath() => m_NeedToComputePath = true;

    /// <summary>One physics step along the path to the target; true on arrival.</summary>
    protected bool GoToTarget(Vector3 _Target, float _Tolerance)
    {
        var tr = Transform;
        if (m_NeedToComputePath)
        {
            var from = tr.Position;
            if (NavMeshQuery.SamplePosition(from, c_NavSampleDistance, out var fromHit)) from = fromHit.Position;
            if (NavMeshQuery.SamplePosition(_Target, c_NavSampleDistance, out var toHit)
                && NavMeshQuery.CalculatePath(from, toHit.Position, m_PathQuery))
            {
                if (m_PathQuery.Status == NavPathStatus.Invalid)
                {
                    Log.Error(c_InvalidPathError);
                    return false;
                }
                (m_Path, m_PathQuery) = (m_PathQuery, m_Path);
                m_NeedToComputePath = false;
                m_PathIndex = 0;
            }
        }

        var corners = m_Path.Corners;
        if (m_PathIndex >= corners.Count) return false;

        var corner = corners[m_PathIndex];
        var position = tr.Position;
        var offset = new Vector3(corner.X - position.X, 0f, corner.Z - position.Z);
        float distance = offset.Length();
        var direction = distance > 0f ? offset / distance : Vector3.Zero;
        float step = m_MoveSpeed * Time.DeltaTime;

        if (distance - step > 0f)
        {
            tr.Position = position + direction * step;
            m_TargetDir = direction;
            // Arrival is measured against the target itself: a corner near the walker says nothing about how far
            // the target is, and arriving out of range would flip straight back to chasing.
            return GroundDistanceTo(_Target) < _Tolerance;
        }

        tr.Position = corner;
        m_PathIndex++;
        if (m_PathIndex < corners.Count) return false;
        m_TargetDir = FaceDirection(_Target);
        if (_Tolerance <= 0f || GroundDistanceTo(_Target) < _Tolerance) return true;
        // The path ends short of a target that moved on: walk a fresh one.
        RequestPath();
        return false;
    }

    private float GroundDistanceTo(Vector3 _Target)
    {
        var p = Transform.Position;
        return new Vector2(_Target.X - p.X, _Target.Z - p.Z).Length();
    }

    private Vector3 FaceDirection(Vector3 _Target)
    {
        var offset = _Target - Transform.Position;
        if (!FacesInThreeD) offset.Y = 0f;
        return MathX.SafeNormalize(offset);
    }

    private float GroundDistanceToTarget() => MathX.GroundDistance(m_AttackTarget!.GetAttackPosition(), Transform.Position);

    /// <summary>The straight 3D distance that decides whether a fight starts by shooting or by chasing.</summary>
    protected bool IsInAttackRange(IAttack _Target) =>
        Vector3.Distance(_Target.GetAttackPosition(), Transform.Position) < m_AttackRange;

    /// <summary>After 2.5 s the body shrinks to 1 % in 0.5 s, then goes.</summary>
    private IEnumerator<Wait> Death()
    {
        yield return Wait.Seconds(c_DeathWait);
        var tr = Transform;
        var start = tr.LocalScale;
        float u = 0f;
        while (true)
        {
            u += c_ShrinkSpeed * Time.DeltaTime;
            tr.LocalScale = start + (start * c_ShrinkScale - start) * MathF.Min(u, 1f);
            if (u >= 1f) break;
            yield return Wait.NextFrame;
        }
        yield return Wait.NextFrame;
        World.Destroy(GameObject);
    }
}

using Engine;

namespace Game;

/// <summary>
/// The older enemy kind, placed by hand in a level. It has no aggression sphere: it fights back when it is hit,
/// pays a fixed list of rewards through the <see cref="AttackManager"/> when it dies, and its death is kept in the
/// level file, so a killed enemy stays gone when the level is played again. The mission chain's kill step and
/// <see cref="EnemyCollectible"/> blockers count these.
/// </summary>
public sealed class Enemy : EnemyBase
{
    public const string c_SaveKey = "Enemy";

    /// <param name="_Immediate">True when the enemy was found dead at load rather than killed in play.</param>
    public delegate void OnDied(Enemy _Enemy, bool _Immediate);
    public delegate void OnHit(Enemy _Enemy);

    public event OnDied? onDied;
    public event OnHit? onHit;

    [Serialized] private List<CurrencyPack> m_Rewards = new();

    public IReadOnlyList<CurrencyPack> Rewards => m_Rewards;

    protected override float ReturnTolerance => 1f;
    protected override bool FacesInThreeD => true;
    protected override bool ScalesBullets => false;

    protected override void OnCreate()
    {
        m_SaveManager = SaveManager.Instance;
        m_AttackManager = AttackManager.Instance;
        m_Life = m_LifeBase;
        if (m_LifeBar.IsAlive())
        {
            m_LifeBar!.SetFillAmount(1f);
            m_LifeBar.SetVisible(false);
        }
        m_StartSpot = Transform.Position;
        m_NeedToComputePath = false;
        m_Path = new Engine.Navigation.NavPath();
        m_TargetDir = Transform.Forward;
        ChangeState(State.IDLE);
        m_AttackManager?.RegisterAttack(this);
    }

    protected override void OnStart()
    {
        if (!m_SaveManager.IsAlive() || m_SaveManager!.GetObjectState(c_SaveKey, GameObject, _IncludeParent: true) != 1) return;
        // Killed in an earlier session: it counts as dead for whoever listens, and pays nothing again.
        m_State = State.DIE;
        onDied?.Invoke(this, true);
        World.Destroy(GameObject);
    }

    protected override void OnDestroyed()
    {
        if (m_AttackManager.IsAlive()) m_AttackManager!.UnregisterAttack(this);
    }

    /// <summary>Turns on a participant: shoots at once when close enough (3D), else chases it.</summary>
    public void Attack(IAttack _Target)
    {
        if (m_State == State.DIE) return;
        m_AttackTarget = _Target;
        ChangeState(IsInAttackRange(_Target) ? State.ATTACKING : State.GO_TO_TARGET);
    }

    protected override void ChangeState(State _State)
    {
        if (m_LifeBar.IsAlive()) m_LifeBar!.RefreshOnUpdate = _State != State.IDLE;
        if (m_State == State.IDLE && m_LifeBar.IsAlive()) m_LifeBar!.SetVisible(true);

        switch (_State)
        {
            case State.IDLE:
                ResetTriggers();
                SetTrigger(m_IdleTrigger);
                if (m_LifeBar.IsAlive()) m_LifeBar!.SetVisible(false);
                break;
            case State.GO_TO_TARGET:
            case State.RETURN_TO_SPOT:
                RequestPath();
                ResetTriggers();
                SetTrigger(m_WalkTrigger);
                break;
            case State.ATTACKING:
                ResetTriggers();
                SetTrigger(m_AttackTrigger);
                break;
            case State.DIE:
                if (!m_AttackManager.IsAlive()) m_AttackManager = AttackManager.Instance;
                m_AttackManager?.GiveReward(Transform.Position, m_Rewards);
                ResetTriggers();
                SetTrigger(m_DieTrigger);
                if (!m_SaveManager.IsAlive()) m_SaveManager = SaveManager.Instance;
                m_SaveManager?.SetObjectState(c_SaveKey, GameObject, 1, _IncludeParent: true);
                HideLifeBarForGood();
                StartDeathSequence();
                m_State = _State;
                onDied?.Invoke(this, false);
                return;
        }
        m_State = _State;
    }

    /// <summary>A hit turns the enemy on its attacker before it hurts.</summary>
    public override void TakeDamage(IAttack _Attacker, float _Damage)
    {
        // A body already dying takes no more hits: it would die, pay and save twice.
        if (m_State == State.DIE) return;
        Attack(_Attacker);
        m_Life -= _Damage;
        if (m_Life <= 0f) ChangeState(State.DIE);
        if (m_LifeBar.IsAlive()) m_LifeBar!.SetFillAmount(m_LifeBase > 0f ? Math.Clamp(m_Life / m_LifeBase, 0f, 1f) : 0f);
        onHit?.Invoke(this);
    }
}

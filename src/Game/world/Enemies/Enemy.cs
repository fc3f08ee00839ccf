using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The older enemy kind, placed by hand in a level. It has no aggression sphere: it stands until it is hit, then
/// fights back. Within the player's reach it counts among the player's attackers, so the player can open fire on
/// it. It pays a fixed list of rewards through the <see cref="AttackManager"/> when it dies, and its death is kept
/// in the level file, so a killed enemy stays gone when the level is played again. The mission chain's kill step
/// and <see cref="EnemyCollectible"/> blockers count these.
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
    protected override float FullLife => m_LifeBase;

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

    protected override void OnUpdate()
    {
        if (m_State == State.IDLE) OfferToPlayer();
        base.OnUpdate();
    }

    /// <summary>
    /// Without a sphere nothing would ever start a fight with the player, who only shoots at its attackers: an
    /// idle enemy within the player's reach joins them, and leaves again when the player goes out of reach.
    /// </summary>
    private void OfferToPlayer()
    {
        var player = ThePlayer;
        bool inReach = player != null && !player.IsDead()
            && Vector3.Distance(player.GetAttackPosition(), Transform.Position) <= player.AttackRange;
        if (inReach && !IsPlayersAttacker) EngagePlayer();
        else if (!inReach && IsPlayersAttacker) ReleasePlayer();
    }

    /// <summary>Turns on a participant: shoots at once when close enough (3D), else chases it.</summary>
    public void Attack(IAttack _Target)
    {
        if (m_State == State.DIE) return;
        m_AttackTarget = _Target;
        ChangeState(IsInAttackRange(_Target) ? State.ATTACKING : State.GO_TO_TARGET);
        // Fighting the player back: the player keeps it among its attackers until it gives up.
        if (ReferenceEquals(_Target, ThePlayer) && !IsPlayersAttacker) EngagePlayer();
    }

    /// <summary>A hit turns the enemy on its attacker before it hurts.</summary>
    protected override void OnHitBy(IAttack _Attacker) => Attack(_Attacker);

    protected override void OnDying()
    {
        if (!m_AttackManager.IsAlive()) m_AttackManager = AttackManager.Instance;
        m_AttackManager?.GiveReward(Transform.Position, m_Rewards);
        if (!m_SaveManager.IsAlive()) m_SaveManager = SaveManager.Instance;
        m_SaveManager?.SetObjectState(c_SaveKey, GameObject, 1, _IncludeParent: true);
    }

    protected override void RaiseDied(bool _Immediate) => onDied?.Invoke(this, _Immediate);

    protected override void RaiseHit() => onHit?.Invoke(this);
}

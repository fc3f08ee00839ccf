using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The enemy that guards a part of a planet. It waits at its spot until the player walks into its aggression
/// sphere, chases and shoots, walks back when the player dies or gets away, and dies when its life runs out.
/// An <see cref="EnemySpot"/> creates it, pays its reward and respawns it. Its life follows the saved
/// "EnemyLifeMultiplier", which permanent bonuses raise.
/// </summary>
public sealed class NewEnemy : EnemyBase, ITrigger
{
    public const string c_LifeBonusKey = "PermaBonus_EnemyLife";

    public delegate void OnDied(NewEnemy _Enemy, bool _Immediate);
    public delegate void OnHit(NewEnemy _Enemy);

    public event OnDied? onDied;
    public event OnHit? onHit;

    /// <summary>Hidden at death.</summary>
    [Serialized] private GameObject? m_BagModel;
    /// <summary>The ground marker of the aggression sphere, one unit across.</summary>
    [Serialized] private Template? m_TriggerZonePrefab;
    /// <summary>The aggression trigger, on the "Trigger" layer.</summary>
    [Serialized] private SphereCollider? m_TriggerCollider;
    /// <summary>World radius of the aggression sphere.</summary>
    [Serialized] private float m_TriggerRadius = 4f;
    [Serialized] private float m_StartAttackDelay = 0.3f;
    [Serialized] private CurrencyData? m_RewardData;
    [Serialized] private int m_BaseRewardAmount = 4;

    private float m_TotalLife;
    private GameObject? m_TriggerZoneInstance;
    private Level? m_Level;
    private BonusManager? m_BonusManager;

    public float TotalLife => m_TotalLife;
    public CurrencyData? RewardData => m_RewardData;
    public int BaseRewardAmount => m_BaseRewardAmount;
    public GameObject? TriggerZone => m_TriggerZoneInstance.OrNull();
    public SphereCollider? TriggerCollider => m_TriggerCollider;

    protected override float ReturnTolerance => 0f;
    protected override bool FacesInThreeD => false;
    protected override bool ScalesBullets => true;
    protected override float FullLife => m_TotalLife;

    protected override void OnCreate()
    {
        m_Level = Level.Instance;
        m_BonusManager = BonusManager.Instance;
        m_SaveManager = SaveManager.Instance;
        m_AttackManager = AttackManager.Instance;
        m_NeedToComputePath = false;
        m_Path = new Engine.Navigation.NavPath();
        m_AttackManager?.RegisterAttack(this);
        Listen(m_BonusManager, b => b.onPermaBonusActivated += OnPermaBonusActivated, b => b.onPermaBonusActivated -= OnPermaBonusActivated);
    }

    protected override void OnStart()
    {
        m_Life = m_TotalLife = m_LifeBase * LifeMultiplier();
        if (m_LifeBar.IsAlive())
        {
            m_LifeBar!.SetFillAmount(1f);
            m_LifeBar.SetVisible(false);
        }

        var tr = Transform;
        m_TargetDir = new Vector3(0f, 0f, -1f);
        m_StartSpot = tr.Position;
        tr.Rotation = MathX.LookRotation(m_TargetDir);

        if (m_TriggerZonePrefab != null)
        {
            m_TriggerZoneInstance = World.Instantiate(m_TriggerZonePrefab, tr.Position, Quaternion.Identity, LevelTransform());
            m_TriggerZoneInstance.Transform.LocalScale = new Vector3(2f * m_TriggerRadius);
        }
        if (m_TriggerCollider != null)
        {
            float scale = tr.LocalScale.X;
            m_TriggerCollider.Radius = scale != 0f ? m_TriggerRadius / scale : m_TriggerRadius;
        }

        ChangeState(State.IDLE);
    }

    protected override void OnDestroyed()
    {
        if (m_AttackManager.IsAlive()) m_AttackManager!.UnregisterAttack(this);
        // The marker lives under the level: it goes with its enemy.
        if (m_TriggerZoneInstance.IsAlive()) World.Destroy(m_TriggerZoneInstance!);
    }

    private Transform? LevelTransform()
    {
        if (!m_Level.IsAlive()) m_Level = Level.Instance;
        return m_Level.IsAlive() ? m_Level!.Transform : null;
    }

    private float LifeMultiplier() => m_SaveManager.IsAlive() ? m_SaveManager!.GetEnemyLifeMultiplier() : 1f;

    protected override void OnLeaveIdle() => ShowAggressionSphere(false);

    protected override void OnEnterIdle() => ShowAggressionSphere(true);

    private void ShowAggressionSphere(bool _Show)
    {
        m_TriggerZoneInstance.OrNull()?.SetActive(_Show);
        if (m_TriggerCollider != null) m_TriggerCollider.Enabled = _Show;
    }

    protected override void OnDying() => m_BagModel?.SetActive(false);

    protected override void RaiseDied(bool _Immediate) => onDied?.Invoke(this, _Immediate);

    protected override void RaiseHit() => onHit?.Invoke(this);

    private void OnPermaBonusActivated(PermaBonusData _PermaBonusData)
    {
        if (_PermaBonusData.m_BonusKey != c_LifeBonusKey) return;
        m_Life = m_TotalLife = m_LifeBase * LifeMultiplier();
        if (m_State != State.DIE && m_LifeBar.IsAlive()) m_LifeBar!.SetFillAmount(1f);
    }

    // ---------- ITrigger ----------

    public bool IsActive() => GameObject.ActiveInHierarchy;

    /// <summary>The player walked into the aggression sphere.</summary>
    public void OnEnter()
    {
        if (m_State is State.GO_TO_TARGET or State.ATTACKING or State.DIE) return;
        if (ThePlayer is not { } player) return;
        m_AttackTarget = player;
        // The first shot comes on the first frame more than the delay after the entry.
        m_AttackTime = Now + m_StartAttackDelay - m_AttackFirerate;
        ChangeState(IsInAttackRange(player) ? State.ATTACKING : State.GO_TO_TARGET);
        EngagePlayer();
    }

    public void OnStopInside() { }

    public void OnExit() { }

    public bool IsSafeZone() => false;
}

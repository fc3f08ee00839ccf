/*
 * Runs a loop of spawn, death and timed respawn for one enemy. OnCreate spawns the first at the
 * spot's own position and Spawn subscribes to its death; OnEnemyDied ends that subscription,
 * starts the countdown and throws the reward; OnUpdate counts down and calls Spawn again. OnEnter
 * and OnExit set a flag that OnUpdate reads to hold the respawn back. Each reward piece is moved
 * by its own Jump sequence, started on this spot, so the burst plays independently of the
 * countdown.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;

namespace Game;

/// <summary>
/// Owns one <see cref="NewEnemy"/>: creates it, pays its reward in a burst of loose pickups when it dies, and
/// creates the next one after the respawn delay (scaled by the saved "EnemyRespawnTimeMultiplier"), never while
/// the player stands in the spot's zone. Nothing is saved: a restart brings a fresh enemy.
/// </summary>
public sealed class EnemySpot : Behaviour, ITrigger
{
    public const string c_RespawnBonusKey = "PermaBonus_EnemyRespawnTime";
    private const float c_RewardTimeout = 30f;
    private const float c_NavSampleDistance = 10f;

    [Serialized] private Template? m_EnemyPrefab;
    [Serialized] private float m_RespawnDelay = 20f;
    [Serialized] private float m_RewardJumpDuration = 0.5f;
    [Serialized] private float m_RewardJumpHeight = 1.5f;
    /// <summary>Smallest and largest distance a reward piece lands from the body.</summary>
    [Serialized] private Vector2 m_RewardJumpRadiusRange = new(1f, 2f);
    [Serialized] private AnimationCurve? m_RewardJumpCurve;

    private bool m_IsWaitingRespawn;
    /// <summary>
    /// Falls below zero while the player holds the respawn back, and keeps its last value after the
    /// spawn: read it together with m_IsWaitingRespawn.
    /// </summary>
    private float m_RemainingRespawnTime;
    /// <summary>
    /// Serialized delay times the saved multiplier, for example 20 s × 0.5 = 10 s. Each death
    /// copies it into the countdown.
    /// </summary>
    private float m_RuntimeRespawnDelay;
    private Level? m_Level;
    private BonusManager? m_BonusManager;
    private SaveManager? m_SaveManager;
    private NewEnemy? m_EnemyInstance;
    private IDisposable? m_EnemyDeath;
    private bool m_PlayerIsInTrigger;

    public NewEnemy? GetEnemy() => m_EnemyInstance.OrNull();
    public bool IsWaitingRespawn => m_IsWaitingRespawn;
    public float RemainingRespawnTime => m_RemainingRespawnTime;
    public float RuntimeRespawnDelay => m_RuntimeRespawnDelay;
    public bool PlayerIsInTrigger => m_PlayerIsInTrigger;

    protected override void OnCreate()
    {
        m_Level = Level.Instance;
        m_BonusManager = BonusManager.Instance;
        m_SaveManager = SaveManager.Instance;
        Spawn();
        m_RuntimeRespawnDelay = m_RespawnDelay * RespawnMultiplier();
        Listen(m_BonusManager, b => b.onPermaBonusActivated += OnPermaBonusActivated, b => b.onPermaBonusActivated -= OnPermaBonusActivated);
    }

    /// <summary>
    /// Without a live save manager the factor is 1, which leaves the serialized delay as it is.
    /// </summary>
    private float RespawnMultiplier() => m_SaveManager.IsAlive() ? m_SaveManager!.GetEnemyRespawnTimeMultiplier() : 1f;

    private int RewardOffset() => m_SaveManager.IsAlive() ? m_SaveManager!.GetEnemyRewardOffset() : 0;

    /// <summary>
    /// Looks the level up again when the cached one is gone. With no level the result is null and
    /// the instances get no parent.
    /// </summary>
    private Transform? LevelTransform()
    {
        if (!m_Level.IsAlive()) m_Level = Level.Instance;
        return m_Level.IsAlive() ? m_Level!.Transform : null;
    }

    private void Spawn()
    {
        // Without a prefab no enemy exists, so no death follows and no wait starts.
        if (m_EnemyPrefab == null) return;
        var go = World.Instantiate(m_EnemyPrefab, Transform.Position, Quaternion.Identity, LevelTransform());
        m_EnemyInstance = go.GetComponent<NewEnemy>();
        m_EnemyDeath = Listen(m_EnemyInstance, e => e.onDied += OnEnemyDied, e => e.onDied -= OnEnemyDied);
    }

    private void OnPermaBonusActivated(PermaBonusData _PermaBonusData)
    {
        // A wait already running keeps its remaining time.
        if (_PermaBonusData.m_BonusKey == c_RespawnBonusKey) m_RuntimeRespawnDelay = m_RespawnDelay * RespawnMultiplier();
    }

    private void OnEnemyDied(NewEnemy _Enemy, bool _Immediate)
    {
        m_EnemyDeath?.Dispose();
        m_EnemyDeath = null;
        m_IsWaitingRespawn = true;
        m_RemainingRespawnTime = m_RuntimeRespawnDelay;
        // The piece count is the enemy's base amount plus the saved offset: 4 + 2 throws 6 pieces.
        // Data and position are read from the enemy passed in, where the burst starts.
        GiveReward(_Enemy.RewardData, _Enemy.BaseRewardAmount + RewardOffset(), _Enemy.Transform.Position);
        m_EnemyInstance = null;
    }

    protected override void OnUpdate()
    {
        if (!m_IsWaitingRespawn) return;
        m_RemainingRespawnTime -= Time.DeltaTime;
        // Time runs on while the player is in the zone. If it ran out meanwhile, the enemy comes
        // on the first update after the exit, without a fresh delay.
        if (m_RemainingRespawnTime > 0f || m_PlayerIsInTrigger) return;
        m_IsWaitingRespawn = false;
        Spawn();
    }

    /// <summary>The pieces fly out evenly spaced around the body from a random angle, each collectable once landed.</summary>
    public void GiveReward(CurrencyData? _Data, int _Reward, Vector3 _FromPos)
    {
        float angle = World.Random.Range(0f, 360f);
        if (_Reward <= 0 || _Data?.m_Prefab == null) return;
        // One piece per unit: a reward of 4 gives steps of 90°, so a first angle of 30° sends
        // pieces to 30°, 120°, 210° and 300°.
        float angleStep = 360f / _Reward;
        var parent = LevelTransform();
        for (int i = 0; i < _Reward; i++)
        {
            var piece = World.Instantiate(_Data.m_Prefab, _FromPos, Quaternion.Identity, parent).GetComponent<Currency>();
            if (piece == null) continue;
            piece.SetTimeout(c_RewardTimeout);
            // Stays uncollectable in flight; Jump turns it on after landing.
            piece.SetInteractable(false);

            // Both ends of the flight are moved onto the navigation mesh when it has a point
            // within reach; otherwise the raw position is used.
            var start = NavMeshQuery.SamplePosition(_FromPos, c_NavSampleDistance, out var startHit) ? startHit.Position : _FromPos;
            var direction = Vector3.Transform(Vector3.UnitZ, MathX.AngleAxis(angle, Vector3.UnitY));
            float distance = World.Random.Range(m_RewardJumpRadiusRange.X, m_RewardJumpRadiusRange.Y);
            var end = _FromPos + direction * distance;
            if (NavMeshQuery.SamplePosition(end, c_NavSampleDistance, out var endHit)) end = endHit.Position;

            StartSequence(Jump(piece, start, end));
            angle += angleStep;
        }
    }

    private IEnumerator<Wait> Jump(Currency piece, Vector3 start, Vector3 end)
    {
        float t = 0f;
        while (true)
        {
            if (!piece.IsAlive()) yield break;
            // Progress from 0 to 1: with 0.5 s and a frame of 0.02 s it grows by 0.04. A duration
            // of zero or less lands the piece in the first pass.
            t += m_RewardJumpDuration > 0f ? Time.DeltaTime / m_RewardJumpDuration : 1f;
            float height = m_RewardJumpCurve != null ? MathX.Clamp01(m_RewardJumpCurve.Evaluate(t)) : 0f;
            // The last step can take t past 1, so the ground path is clamped to stop exactly at
            // the end point. The height is added on top: the curve has to come back to 0 at its
            // end for the piece to rest on the ground.
            piece.Transform.Position = start + (end - start) * MathF.Min(t, 1f) + new Vector3(0f, m_RewardJumpHeight * height, 0f);
            if (t >= 1f) break;
            yield return Wait.NextFrame;
        }
        yield return Wait.NextFrame;
        // The piece may have been destroyed during the extra frame.
        if (piece.IsAlive()) piece.SetInteractable(true);
    }

    // ---------- ITrigger ----------

    public bool IsActive() => GameObject.ActiveInHierarchy;

    public void OnEnter() => m_PlayerIsInTrigger = true;

    public void OnStopInside() { }

    public void OnExit() => m_PlayerIsInTrigger = false;

    public bool IsSafeZone() => false;
}

/*
 * Turns hits on a node into step changes, dropped rewards and a delayed regrowth. GrindHit does
 * the main work: it counts hits against ComputeHitCount and, when a step is complete, throws the
 * reward through GiveReward and moves m_StepIndex on. Each such hit also restarts the timer that
 * OnUpdate polls before calling Respawn, which returns to step 0. Life comes from the Revivable's
 * event, which sets the flag CanBeGrinded reads; GrindHit does not test it, so callers ask first.
 * Pulses and reward jumps run as sequences across frames and recheck their objects as they go.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;

namespace Game;

/// <summary>
/// A resource node: counts the hits of whoever grinds it, shows its wear step by step, throws its reward on the
/// ground when a step is completed, and grows back whole once nobody has hit it for a while and the player is
/// away. It can be ground only while its <see cref="Revivable"/> is alive.
/// </summary>
public sealed partial class GrindCurrency : Behaviour, IGrindable
{
    public const string c_RespawnBonusKey = "PermaBonus_ResourceRespawnTime";
    private const float c_RewardLifetime = 30f;
    private const float c_NavSampleDistance = 10f;

    [Serialized] private Revivable? m_Revivable;
    [Serialized] private CurrencyData? m_CurrencyData;
    /// <summary>The trigger the player touches; its centre is where bonuses are offered.</summary>
    [Serialized] private Collider? m_Trigger;
    [Serialized] private Template? m_GrindHitFX;
    /// <summary>Blocks walkers while the node stands.</summary>
    [Serialized] private NavObstacle? m_Blocker;
    /// <summary>Where thrown rewards take off; the node itself when empty.</summary>
    [Serialized] private Transform? m_RewardSpot;
    /// <summary>Looks from whole to exhausted; the last one is never ground.</summary>
    [Serialized] private List<GrindStep> m_Steps = new();
    [Serialized] private float m_RespawnDelay = 10f;
    [Serialized] private float m_RespawnSafeRadius = 4f;
    [Serialized] private float m_PulseDuration = 0.2f;
    /// <summary>
    /// Model scale where the pulse curve reads 1: 0.85 squashes to 85 %, and a curve value of 0.5
    /// gives 0.925.
    /// </summary>
    [Serialized] private float m_PulseFactor = 0.85f;
    [Serialized] private AnimationCurve? m_PulseCurve;
    [Serialized] private float m_RewardJumpDuration = 0.5f;
    [Serialized] private float m_RewardWaitingDuration = 0.2f;
    /// <summary>x: smallest, y: largest distance a reward lands from its take-off.</summary>
    [Serialized] private Vector2 m_RewardJumpRadiusRange = new(1f, 2f);
    [Serialized] private float m_RewardJumpHeight = 1.5f;
    [Serialized] private AnimationCurve? m_RewardJumpCurve;

    private Transform? m_PlayerTr;
    private bool m_IsActive;
    private int m_StepIndex;
    /// <summary>
    /// Hits on the current step only; completing a step or respawning sets it back to 0.
    /// </summary>
    private int m_HitCount;
    /// <summary>
    /// Set by the first counted hit, even one that completes no step, and held until Respawn.
    /// </summary>
    private bool m_IsRespawning;
    private float m_RespawnTime;
    private float m_RuntimeRespawnDelay;
    private Level? m_Level;
    private GrindableManager? m_GrindableManager;
    private BonusManager? m_BonusManager;
    private SaveManager? m_SaveManager;

    public Revivable? Revivable => m_Revivable;
    public int StepIndex => m_StepIndex;
    public int HitCount => m_HitCount;
    public int StepCount => m_Steps.Count;
    public bool IsRespawning => m_IsRespawning;
    public float RuntimeRespawnDelay => m_RuntimeRespawnDelay;
    public IReadOnlyList<GrindStep> Steps => m_Steps;

    protected override void OnCreate()
    {
        var player = Player.Instance;
        m_PlayerTr = player.IsAlive() ? player!.Transform : null;
        m_Level = Level.Instance;
        m_GrindableManager = GrindableManager.Instance;
        m_BonusManager = BonusManager.Instance;
        m_SaveManager = SaveManager.Instance;
        RefreshRespawnDelay();

        // Stores each model's scale before any pulse changes it; SetScale and ResetScale both work
        // from that stored value.
        for (int i = 0; i < m_Steps.Count; i++) m_Steps[i].Init();

        m_GrindableManager?.RegisterGrindCurrency(this);
        Listen(m_BonusManager, b => b.onPermaBonusActivated += OnPermaBonusActivated, b => b.onPermaBonusActivated -= OnPermaBonusActivated);
        Listen(m_Revivable, r => r.onRevived += OnRevived, r => r.onRevived -= OnRevived);
    }

    private void RefreshRespawnDelay() =>
        m_RuntimeRespawnDelay = m_RespawnDelay * (m_SaveManager != null ? m_SaveManager.GetResourceRespawnTimeMultiplier() : 1f);

    private GrindStep? CurrentStep => m_StepIndex >= 0 && m_StepIndex < m_Steps.Count ? m_Steps[m_StepIndex] : null;

    // ---------- IGrindable ----------

    public CurrencyData? GetCurrencyData() => m_CurrencyData;

    public Vector3 GetTriggerPosition() => m_Trigger.IsAlive() ? m_Trigger!.WorldCenter : Transform.Position;

    public Vector3 GetGrindPosition() => Transform.Position;

    /// <summary>
    /// With three steps, indexes 0 and 1 can be ground and 2 cannot; a list of one step or none can
    /// never be ground.
    /// </summary>
    public bool CanBeGrinded() => m_IsActive && m_StepIndex < m_Steps.Count - 1;

    /// <summary>
    /// Answers true only when this hit completes a step; the reward is thrown only if _SpawnReward
    /// asks for it.
    /// </summary>
    public bool GrindHit(Vector3 _From, int _GrindCount, int _MinReward, bool _SpawnReward)
    {
        bool wasRespawning = m_IsRespawning;
        m_HitCount++;
        // Reads the delay again at the first hit of a cycle; later hits keep it, and only a
        // respawn bonus changes it midway.
        if (!wasRespawning) RefreshRespawnDelay();
        m_IsRespawning = true;
        m_RespawnTime = Time.TimeSinceStart;
        PlayHitFX();

        var step = CurrentStep;
        if (step == null) return false;
        if (m_HitCount < ComputeHitCount(_GrindCount))
        {
            StartPulse(step);
            return false;
        }

        // Must come before the index moves on, as the reward belongs to the step just completed;
        // _MinReward can raise it, never lower it.
        if (_SpawnReward) GiveReward(Math.Max(_MinReward, step.m_Reward));

        step.ResetScale();
        step.Show(false);
        m_StepIndex++;
        var next = CurrentStep;
        if (next != null)
        {
            next.Show(true);
            next.ResetScale();
            // OnRevived reaches only the step current at that moment, so a newly shown step has to
            // be given its alive look here.
            next.Revive(true, true);
        }
        m_HitCount = 0;

        // With three steps, going from 0 to 1 pulses the new look, while going from 1 to 2 reaches
        // the last one and opens the way for walkers. The test also guarantees that next is not
        // null.
        if (m_StepIndex + 1 < m_Steps.Count) StartPulse(next!);
        else if (m_Blocker.IsAlive()) m_Blocker!.Enabled = false;
        return true;
    }

    /// <summary>
    /// Shows the effect and the pulse only: no hit is counted and the respawn timer is untouched.
    /// </summary>
    public void GrindHitPassive(Vector3 _From)
    {
        PlayHitFX();
        var step = CurrentStep;
        if (step != null) StartPulse(step);
    }

    // ---------- hits ----------

    /// <summary>
    /// Hits the current step needs at a grind count: each full round of the step count takes one hit off every
    /// step, and the remainder one more off the last steps; never fewer than one.
    /// </summary>
    public int ComputeHitCount(int _GrindCount)
    {
        int n = m_Steps.Count;
        var step = CurrentStep;
        if (n == 0 || step == null) return 1;
        // Example with 3 steps of 4 hits and a grind count of 5: q is 1 and r is 2, so index 0
        // needs 3 hits and index 1 needs 2. The last look counts in n although it is never ground.
        int q = _GrindCount / n;
        int r = _GrindCount - q * n;
        int extra = r >= n - m_StepIndex ? 1 : 0;
        long result = (long)step.m_HitCount - q - extra;
        return (int)Math.Clamp(result, 1L, int.MaxValue);
    }

    private void PlayHitFX()
    {
        if (m_GrindHitFX != null) World.Instantiate(m_GrindHitFX, Transform.Position, Quaternion.Identity);
    }

    private void StartPulse(GrindStep _Step) => StartSequence(Pulse(_Step));

    private IEnumerator<Wait> Pulse(GrindStep _Step)
    {
        float t = 0f;
        while (t < 1f)
        {
            if (!_Step.m_Model.IsAlive()) yield break;
            // A duration of zero or less finishes the pulse in a single pass instead of dividing
            // by it.
            t += m_PulseDuration > 0f ? Time.DeltaTime / m_PulseDuration : 1f;
            float k = m_PulseCurve != null ? m_PulseCurve.Evaluate(t) : 0f;
            _Step.SetScale(MathX.Lerp(1f, m_PulseFactor, k));
            yield return Wait.NextFrame;
        }
    }

    // ---------- rewards ----------

    /// <summary>Throws that many loose currency objects around the node, evenly spread from a random angle.</summary>
    public void GiveReward(int _Reward)
    {
        float angle = World.Random.Range(0f, 360f);
        if (_Reward <= 0 || m_CurrencyData?.m_Prefab == null) return;
        var parent = m_Level.IsAlive() ? m_Level!.Transform : null;
        var nav = NavigationSystem.Of(World);
        for (int i = 0; i < _Reward; i++)
        {
            var go = World.Instantiate(m_CurrencyData.m_Prefab, Transform.Position, Transform.Rotation, parent);
            var currency = go.GetComponent<Currency>();
            currency?.SetTimeout(c_RewardLifetime);
            // Stays untouchable in flight; RewardJump turns interaction on after landing and the
            // waiting time.
            currency?.SetInteractable(false);

            var basePos = m_RewardSpot.IsAlive() ? m_RewardSpot!.Position : Transform.Position;
            var from = nav.SamplePosition(basePos, c_NavSampleDistance, out var fromHit) ? fromHit.Position : basePos;
            var dir = Vector3.Transform(Vector3.UnitZ, MathX.AngleAxis(angle, Vector3.UnitY));
            var to = basePos + dir * World.Random.Range(m_RewardJumpRadiusRange.X, m_RewardJumpRadiusRange.Y);
            // Snaps the landing point to the navigation mesh; when no point is found within range,
            // the raw target is kept.
            if (nav.SamplePosition(to, c_NavSampleDistance, out var toHit)) to = toHit.Position;

            StartSequence(RewardJump(go, currency, from, to));
            // Four rewards land 90 degrees apart, each at its own random distance.
            angle += 360f / _Reward;
        }
    }

    private IEnumerator<Wait> RewardJump(GameObject _Go, Currency? _Currency, Vector3 _From, Vector3 _To)
    {
        float t = 0f;
        while (t < 1f)
        {
            t += m_RewardJumpDuration > 0f ? Time.DeltaTime / m_RewardJumpDuration : 1f;
            // The object may have been destroyed or collected since the last frame, so this comes
            // before its transform is touched.
            if (!_Go.IsAlive() || (_Currency != null && _Currency.m_IsCollected)) yield break;
            float h = m_RewardJumpCurve != null ? MathX.Clamp01(m_RewardJumpCurve.Evaluate(t)) : 0f;
            _Go.Transform.Position = Vector3.Lerp(_From, _To, MathX.Clamp01(t)) + Vector3.UnitY * (m_RewardJumpHeight * h);
            yield return Wait.NextFrame;
        }
        yield return Wait.Seconds(m_RewardWaitingDuration);
        if (_Currency.IsAlive() && !_Currency!.m_IsCollected) _Currency.SetInteractable(true);
    }

    // ---------- life and growing back ----------

    private void OnRevived(bool _Revive, bool _Immediate)
    {
        m_IsActive = _Revive;
        CurrentStep?.Revive(_Revive, _Immediate);
    }

    private void OnPermaBonusActivated(PermaBonusData _PermaBonusData)
    {
        if (_PermaBonusData.m_BonusKey == c_RespawnBonusKey) RefreshRespawnDelay();
    }

    protected override void OnUpdate()
    {
        if (!m_IsRespawning) return;
        if (Time.TimeSinceStart - m_RespawnTime <= m_RuntimeRespawnDelay) return;
        if (!m_PlayerTr.IsAlive())
        {
            var player = Player.Instance;
            m_PlayerTr = player.IsAlive() ? player!.Transform : null;
        }
        // A player within the radius only postpones regrowth: the flag stays set and the next
        // update tries again. With no player found, the node regrows.
        if (m_PlayerTr != null && MathX.GroundDistance(m_PlayerTr.Position, Transform.Position) <= m_RespawnSafeRadius) return;
        Respawn();
    }

    /// <summary>Back to the whole look, progress lost; animated to life when the revivable is alive.</summary>
    public void Respawn()
    {
        m_IsRespawning = false;
        CurrentStep?.Show(false);
        m_StepIndex = 0;
        m_HitCount = 0;
        if (m_Blocker.IsAlive()) m_Blocker!.Enabled = true;
        var first = CurrentStep;
        if (first == null) return;
        first.Show(true);
        // Starts from the dead look at once, so the animated revival below has a state to grow
        // from; a node that is not alive simply keeps it.
        first.Revive(false, true);
        if (m_Revivable != null && (m_Revivable.IsRevived() || m_Revivable.IsTemporaryRevived())) first.Revive(true, false);
    }
}

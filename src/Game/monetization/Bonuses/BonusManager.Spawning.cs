/*
 * Decides when grinding or building makes a bonus pickup appear, places it, and carries out a
 * bonus once granted. A trigger rolls its chances in the TryToProc methods, Spawn calls
 * CreateBonus to build the pickup near the player or the machine, and PopArc flies it to its
 * landing point. A successful spawn raises m_IsGlobalWaiting, which makes later triggers return
 * early. Granted bonuses go through Activate, which registers timed ones, tells listeners and
 * sweeps pickups made redundant.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;

namespace Game;

public sealed partial class BonusManager
{
    /// <summary>A rewarded-video pickup's reward was granted.</summary>
    public void ActivateBonus(Bonus _Bonus)
    {
        if (_Bonus.m_Data == null)
        {
            Log.Error("[BonusManager] ActivateBonus on a pickup without data : " + _Bonus.Name);
            return;
        }
        Activate(_Bonus, _Bonus.m_Data);
    }

    /// <summary>A bonus granted directly (a mission reward): same steps with no pickup.</summary>
    public void ActivateBonus(BonusData _BonusData) => Activate(null, _BonusData);

    private void Activate(Bonus? _Bonus, BonusData _BonusData)
    {
        // Timed bonuses are registered first because RemoveActivatedBonus, further down, reads
        // m_IsTimedActive from the pickups' data.
        if (_BonusData is RVBonusData rv) RegisterTimedBonus(rv);
        onBonusActivated?.Invoke(_Bonus, _BonusData, PlayerPosition(), true);
        RemoveActivatedBonus();
        if (_BonusData.m_BonusKey == c_BagUpgradeKey)
        {
            if (!m_SaveManager.IsAlive()) m_SaveManager = SaveManager.Instance;
            // This saved count feeds GetRVBagUpgradeProba, which raises the spawn chance after the
            // first and second grants.
            m_SaveManager?.AddRVBagUpgradeTaken();
        }
    }

    private void RegisterTimedBonus(RVBonusData _BonusData)
    {
        if (!_BonusData.m_IsTimed) return;
        // An asset marked running that this manager does not know was left so by an earlier level: start it afresh.
        foreach (var timed in m_TimedBonuses)
        {
            if (timed.m_BonusData != _BonusData) continue;
            // Already running: only its clock restarts. Returning here keeps the asset from being
            // activated, and its HUD entry registered, a second time.
            timed.m_Time = 0f;
            return;
        }
        m_TimedBonuses.Add(new TimedBonus(_BonusData));
        _BonusData.Activate();
        _BonusData.m_IsAvailable = false;
        _BonusData.m_RemainingTime = -1f;
        RegisterBonus(_BonusData);
    }

    private void RemoveActivatedBonus()
    {
        // The index moves on only when nothing was removed, since RemoveAt shifts the next pickup
        // into the current slot.
        for (int i = 0; i < m_Bonuses.Count;)
        {
            var bonus = m_Bonuses[i];
            if (!bonus.IsAlive())
            {
                m_Bonuses.RemoveAt(i);
                continue;
            }
            // Looks at the pickup's own data rather than the bonus just granted, so pickups of any
            // running timed bonus with m_DestroySameBonus go.
            if (bonus.m_Data is RVBonusData { m_IsTimedActive: true, m_DestroySameBonus: true })
            {
                World.Destroy(bonus.GameObject);
                m_Bonuses.RemoveAt(i);
                continue;
            }
            i++;
        }
    }

    /// <summary>Built or collected from: outside the global cooldown, may spawn the machine-capacity bonus.</summary>
    public void MachineBuildOrCollectedFrom(Vector3 _Position)
    {
        if (m_IsGlobalWaiting) return;
        TryToProcIAPMachineCapacity(_Position);
    }

    private void OnGrindCurrency(IGrindable _Grindable)
    {
        if (m_IsGlobalWaiting) return;
        // One random direction per grind. A spawn returns the angle advanced by c_SpawnAngleStep,
        // so a second pickup from the same grind lands beside the first instead of on it.
        float angle = World.Random.Range(0f, 360f);
        angle = TryToProcRVBagUpgrade(_Grindable, angle);
        // The flag is read again after each of the first two rolls, because a spawn there starts
        // the global cooldown and must end this grind's rolls.
        if (m_IsGlobalWaiting) return;
        angle = TryToProcRVGolden(_Grindable, angle);
        if (m_IsGlobalWaiting) return;
        angle = TryToProcIAPBagUpgrade(_Grindable, angle);
        TryToProcIAPToolUpgrade(_Grindable, angle);
    }

    private float GetBagPercent() => m_Player.IsAlive() ? m_Player!.GetBagPercent() : 0f;

    private float TryToProcRVBagUpgrade(IGrindable _Node, float _Angle) =>
        TryToProcSingle(m_BagUpgradeRVBonus, _Node, _Angle, m_BagUpgradeRVBonusBagThreshold, GetRVBagUpgradeProba(), m_BagUpgradeRVBonusDelay);

    private float TryToProcIAPBagUpgrade(IGrindable _Node, float _Angle) =>
        TryToProcSingle(m_BagUpgradeIAPBonus, _Node, _Angle, m_BagUpgradeIAPBagThreshold, m_BagUpgradeIAPBonusProba, m_BagUpgradeIAPBonusDelay);

    private float TryToProcIAPToolUpgrade(IGrindable _Node, float _Angle) =>
        TryToProcSingle(m_ToolUpgradeIAPBonus, _Node, _Angle, m_ToolUpgradeIAPBonusBagThreshold, m_ToolUpgradeIAPBonusProba, m_ToolUpgradeIAPBonusDelay);

    /// <summary>
    /// Shared roll for a single bonus: the bag must be strictly above the threshold, the draw below
    /// the chance and the asset able to appear. Returns the angle for the next pickup, unchanged
    /// when nothing spawned.
    /// </summary>
    private float TryToProcSingle(BonusData? _Data, IGrindable _Node, float _Angle, float _BagThreshold, float _Chance, float _Delay)
    {
        if (!(GetBagPercent() > _BagThreshold)) return _Angle;
        float r = World.Random.Range(0f, 1f);
        if (!(r < _Chance) || _Data == null || !_Data.CanAppear()) return _Angle;
        return Spawn(_Data, _Delay, _Node.GetTriggerPosition(), _Angle, true);
    }

    private float GetRVBagUpgradeProba()
    {
        if (!DVR.ADAPTATIVE_LOGIC_BAGUPGRADE_SPAWN) return m_BagUpgradeRVBonusProba;
        if (!m_SaveManager.IsAlive()) m_SaveManager = SaveManager.Instance;
        int taken = m_SaveManager?.GetRVBagUpgradeTaken() ?? 0;
        // With a base chance of 0.1 the result is 0.1 with none taken, 0.2 after one and 0.3 from
        // two on. The sum is not clamped.
        return taken switch
        {
            0 => m_BagUpgradeRVBonusProba,
            1 => m_BagUpgradeRVBonusProba + 0.1f,
            _ => m_BagUpgradeRVBonusProba + 0.2f,
        };
    }

    /// <summary>
    /// Once the bag threshold and the chance pass, half the time both golden bonuses are tried, a
    /// quarter the bag alone and a quarter the pickaxe alone. A lone pick that cannot appear is not
    /// replaced by the other.
    /// </summary>
    private float TryToProcRVGolden(IGrindable _Node, float _Angle)
    {
        if (!(GetBagPercent() > m_GoldenRVBonusBagThreshold)) return _Angle;
        if (!(World.Random.Range(0f, 1f) < m_GoldenRVBonusProba)) return _Angle;
        var from = _Node.GetTriggerPosition();
        if (World.Random.Range(0f, 1f) < 0.5f)
        {
            if (m_GoldenBagRVBonus != null && m_GoldenBagRVBonus.CanAppear())
                _Angle = Spawn(m_GoldenBagRVBonus, m_GoldenRVBonusDelay, from, _Angle, true);
            // The global cooldown raised by the bag's spawn is not checked here, so the pair can
            // appear together.
            if (m_GoldenPickaxeRVBonus != null && m_GoldenPickaxeRVBonus.CanAppear())
                _Angle = Spawn(m_GoldenPickaxeRVBonus, m_GoldenRVBonusDelay, from, _Angle, true);
            return _Angle;
        }
        var alone = World.Random.Range(0f, 1f) < 0.5f ? m_GoldenBagRVBonus : m_GoldenPickaxeRVBonus;
        if (alone != null && alone.CanAppear()) _Angle = Spawn(alone, m_GoldenRVBonusDelay, from, _Angle, true);
        return _Angle;
    }

    private void TryToProcIAPMachineCapacity(Vector3 _Position)
    {
        if (!(World.Random.Range(0f, 1f) < m_MachineCapacityIAPBonusProba)) return;
        if (m_MachineCapacityIAPBonus == null || !m_MachineCapacityIAPBonus.CanAppear()) return;
        Spawn(m_MachineCapacityIAPBonus, m_MachineCapacityIAPBonusDelay, _Position, 0f, false);
    }

    private float Spawn(BonusData _Data, float _Delay, Vector3 _From, float _Angle, bool _PosFromPlayer)
    {
        // Without a pickup the offer is not used up: the asset stays available and no cooldown starts.
        if (!CreateBonus(_From, _Data.m_Prefab, _Angle, _PosFromPlayer))
        {
            // Add returns true only the first time, so a broken asset is logged once and not at
            // every roll.
            if (m_BrokenBonusAssets.Add(_Data))
                Log.Error("[BonusManager] A bonus asset has no pickup template : " + _Data.Name);
            return _Angle;
        }
        _Data.SetWaiting(_Delay);
        return _Angle + c_SpawnAngleStep;
    }

    private bool CreateBonus(Vector3 _Position, Template? _Prefab, float _Angle, bool _PosFromPlayer)
    {
        if (_Prefab == null) return false;
        // Angle 0 points along +Z and 90 along +X, in the horizontal plane.
        float a = _Angle * MathF.PI / 180f;
        var direction = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
        float radius = m_Player.IsAlive() ? m_Player!.m_BubbleRadiusRange.Y : 0f;
        // With a bubble radius of 3.4 a pickup lands 2 units from the player; with a radius of 3,
        // the other case lands 2.5 units from the given position. Without a living player the
        // radius is 0.
        var target = _PosFromPlayer
            ? PlayerPosition() + direction * radius / 1.7f
            : _Position + direction * radius / 1.2f;
        // Moves the landing point onto the navigation mesh; if none is found within the radius,
        // the raw point is kept.
        if (NavMeshQuery.SamplePosition(target, radius, out var hit)) target = hit.Position;

        if (!m_Level.IsAlive()) m_Level = Level.Instance;
        var go = World.Instantiate(_Prefab, target, Quaternion.Identity, m_Level?.Transform);
        var bonus = go.GetComponent<Bonus>();
        if (bonus == null)
        {
            // A template lacking a Bonus component counts as a failed spawn: the object goes at
            // once and the cooldown below never starts.
            World.DestroyNow(go);
            return false;
        }
        m_IsGlobalWaiting = true;
        m_GlobalRemTime = m_GlobalDelay;
        m_Bonuses.Add(bonus);
        StartSequence(PopArc(bonus, _Position, target));
        return true;
    }

    private IEnumerator<Wait> PopArc(Bonus _Bonus, Vector3 _From, Vector3 _To)
    {
        // Passive during the flight, and released only after landing.
        _Bonus.SetPassive(true);
        float t = 0f;
        while (true)
        {
            // Checked on every pass, since RemoveActivatedBonus can destroy the pickup in mid-air.
            if (!_Bonus.IsAlive()) yield break;
            if (t >= 1f)
            {
                _Bonus.SetPassive(false);
                yield break;
            }
            // The flight lasts one second. At 0.25 s per frame, four passes move the pickup to
            // 0.25, 0.5, 0.75 and 1, and the fifth makes it active.
            t += Time.DeltaTime;
            float k = Math.Clamp(t, 0f, 1f);
            float lift = m_AnimCurve != null ? Math.Clamp(m_AnimCurve.Evaluate(k), 0f, 1f) : 0f;
            _Bonus.Transform.Position = Vector3.Lerp(_From, _To, k) + new Vector3(0f, m_AnimHeight * lift, 0f);
            yield return Wait.NextFrame;
        }
    }

    private Vector3 PlayerPosition() => m_Player.IsAlive() ? m_Player!.Transform.Position : Vector3.Zero;

    private ProgressionView? HUD()
    {
        if (!m_ProgressionView.IsAlive()) m_ProgressionView = ProgressionView.Instance;
        return m_ProgressionView;
    }

    /// <summary>
    /// These three forward to the HUD and do nothing when no progression view exists.
    /// </summary>
    private void RegisterBonus(RVBonusData _BonusData) => HUD()?.RegisterBonus(_BonusData);
    private void SetBonusFill(RVBonusData _BonusData, float _Fill) => HUD()?.SetBonusFill(_BonusData, _Fill);
    private void UnregisterBonus(RVBonusData _BonusData) => HUD()?.UnregisterBonus(_BonusData);
}

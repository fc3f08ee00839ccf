/*
 * Keeps the bonus clocks of a level. Creation resets the shared bonus assets and subscribes to the
 * game phases, to the player's grinding and to subscriptions. LOADING then reads the tuning, GAME
 * starts the clocks and WAITING_TO_LAUNCH stops them. While they run, each frame advances the
 * global wait, the cooldowns stored on the assets, the timed bonuses and the asteroid-pack delay,
 * and raises an event when a timed bonus ends or a pack launches. LOADING has to come before GAME,
 * because until then the delays are zero and the packs are switched off.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Puts bonus pickups into the world while the player works, runs the timed bonuses, announces every bonus that
/// starts or ends, launches the asteroid packs and runs the spaceship's permanent-bonus choice.
/// </summary>
public sealed partial class BonusManager : SingletonMB<BonusManager>
{
    public const string c_PermaBonusChoiceTitle = "飞船等级 ";
    public const string c_AsteroidRVName = "gift_mfzs";
    public const string c_BonusesFolder = "Bonuses";
    public const string c_AsteroidPackPrefix = "Asteroid_";
    private const string c_BagUpgradeKey = "BagUpgrade";
    private const float c_SpawnAngleStep = 70f;

    public delegate void OnBonusActivated(Bonus? _Bonus, BonusData _BonusData, Vector3 _Position, bool _Enabled);
    public delegate void OnPermaBonusActivated(PermaBonusData _PermaBonusData);
    public delegate void OnCurrencyPackLaunched(string _Name, CurrencyData _Currency, int _Amount, Transform? _CameraRig);

    public event OnBonusActivated? onBonusActivated;
    public event OnPermaBonusActivated? onPermaBonusActivated;
    /// <summary>An asteroid pack should fly across the camera; the pack itself listens.</summary>
    public event OnCurrencyPackLaunched? onCurrencyPackLaunched;

    private float m_GlobalDelay;
    [Serialized] private RVBonusData? m_BagUpgradeRVBonus;
    private float m_BagUpgradeRVBonusProba, m_BagUpgradeRVBonusDelay, m_BagUpgradeRVBonusBagThreshold;
    [Serialized] private RVBonusData? m_GoldenPickaxeRVBonus;
    [Serialized] private RVBonusData? m_GoldenBagRVBonus;
    private float m_GoldenRVBonusProba, m_GoldenRVBonusDelay, m_GoldenRVBonusBagThreshold;
    [Serialized] private IAPBonusData? m_BagUpgradeIAPBonus;
    private float m_BagUpgradeIAPBonusProba, m_BagUpgradeIAPBonusDelay, m_BagUpgradeIAPBagThreshold;
    [Serialized] private IAPBonusData? m_ToolUpgradeIAPBonus;
    private float m_ToolUpgradeIAPBonusProba, m_ToolUpgradeIAPBonusDelay, m_ToolUpgradeIAPBonusBagThreshold;
    [Serialized] private IAPBonusData? m_MachineCapacityIAPBonus;
    private float m_MachineCapacityIAPBonusProba, m_MachineCapacityIAPBonusDelay;
    [Serialized] private float m_AnimHeight = 2f;
    [Serialized] private AnimationCurve? m_AnimCurve;
    [Serialized] private Template? m_BonusCurrencyPack;
    private bool m_BonusCurrencyPackEnabled;
    private float m_BonusCurrencyPackStartDelay, m_BonusCurrencyPackDelay;

    private MainCamera? m_MainCamera;
    private Player? m_Player;
    private SaveManager? m_SaveManager;
    private AdManager? m_AdManager;
    private Level? m_Level;

    private bool m_IsPlaying;
    private float m_CurrencyPackDelay;
    private readonly List<TimedBonus> m_TimedBonuses = new();
    private readonly List<Bonus> m_Bonuses = new();
    /// <summary>The level's bubble spots, the sources of asteroid-pack currencies; made at the first registration.</summary>
    internal List<BubbleSpot>? m_BubbleSpots;
    /// <summary>
    /// While true, OnUpdate runs m_GlobalRemTime down and clears the flag once it reaches zero.
    /// </summary>
    private bool m_IsGlobalWaiting;
    private float m_GlobalRemTime;
    private bool m_IsRVAvailable;
    /// <summary>
    /// Scratch list, cleared at each pack attempt and kept as a field so that no new list is made
    /// each time.
    /// </summary>
    private readonly List<CurrencyData> m_PackCandidates = new();
    private ProgressionView? m_ProgressionView;
    private IAPManager? m_IAPManager;
    // Assets whose pickup could not be made, told once each.
    private readonly HashSet<BonusData> m_BrokenBonusAssets = new();

    public IReadOnlyList<TimedBonus> TimedBonuses => m_TimedBonuses;
    public bool IsGlobalWaiting => m_IsGlobalWaiting;
    public bool IsPlaying => m_IsPlaying;
    public bool IsRVAvailable => m_IsRVAvailable;
    /// <summary>Seconds before the next asteroid-pack attempt.</summary>
    public float CurrencyPackDelay => m_CurrencyPackDelay;

    protected override void OnCreate()
    {
        m_MainCamera = MainCamera.Instance;
        // Inactive objects are searched too, so a player that is still switched off is found and
        // its grind event can be listened to.
        m_Player = World.FindObjectOfType<Player>(includeInactive: true);
        m_SaveManager = SaveManager.Instance;
        // The assets outlive the scene: a new level starts with every bonus available and none running.
        m_BagUpgradeRVBonus?.ResetRuntimeState();
        m_GoldenPickaxeRVBonus?.ResetRuntimeState();
        m_GoldenBagRVBonus?.ResetRuntimeState();
        m_BagUpgradeIAPBonus?.ResetRuntimeState();
        m_ToolUpgradeIAPBonus?.ResetRuntimeState();
        m_MachineCapacityIAPBonus?.ResetRuntimeState();
        // Covers the assets in the folder that none of the fields above refer to.
        foreach (var asset in World.Assets.LoadAll<BonusData>(c_BonusesFolder)) asset.ResetRuntimeState();
        m_ProgressionView = ProgressionView.Instance;
        m_IAPManager = IAPManager.Instance;
        LoadPermaBonuses();
        FSMManager.ListenToPhases(this, OnGamePhaseChanged);
        Listen(m_Player, p => p.onGrindCurrency += OnGrindCurrency, p => p.onGrindCurrency -= OnGrindCurrency);
        Listen(m_IAPManager, m => m.onSubBought += OnSubBought, m => m.onSubBought -= OnSubBought);
    }

    protected override void OnStart()
    {
        m_AdManager = AdManager.Instance;
        Listen(m_AdManager, a => a.onRewardedVideoAvailable += OnRVAvailable, a => a.onRewardedVideoAvailable -= OnRVAvailable);
        // Starts as true; from here on the value changes only through the ad manager's event,
        // which is raised on a change and not on every refresh.
        m_IsRVAvailable = true;
    }

    private void OnGamePhaseChanged(GamePhase _oldPhase, GamePhase _newPhase)
    {
        // Any other phase leaves m_IsPlaying as it was. The pack countdown is armed only at
        // LOADING, so going back to GAME without a new LOADING resumes it where it stopped.
        switch (_newPhase)
        {
            case GamePhase.LOADING:
                ReadTuning();
                m_CurrencyPackDelay = m_BonusCurrencyPackStartDelay;
                break;
            case GamePhase.GAME:
                m_IsPlaying = true;
                m_Level = Level.Instance;
                break;
            case GamePhase.WAITING_TO_LAUNCH:
                m_IsPlaying = false;
                break;
        }
    }

    /// <summary>
    /// Copies the remote values into fields, so a value that changes later has no effect here
    /// before the next LOADING.
    /// </summary>
    private void ReadTuning()
    {
        m_GlobalDelay = (float)DVR.GCD_GRIND_UPGRADE;
        m_BagUpgradeRVBonusProba = (float)DVR.RV_PROBAPROC_BAGBONUS;
        m_GoldenRVBonusProba = (float)DVR.RV_PROBAPROC_GOLDENBONUS;
        // The three purchase offers share one probability and one delay. The bag threshold below
        // goes to only two of them, as the machine capacity offer has no such field.
        m_BagUpgradeIAPBonusProba = m_ToolUpgradeIAPBonusProba = m_MachineCapacityIAPBonusProba = (float)DVR.RV_PROBAPROC_IAPBONUS;
        m_BagUpgradeRVBonusDelay = (float)DVR.RV_DELAY_BAGBONUS;
        m_GoldenRVBonusDelay = (float)DVR.RV_DELAY_GOLDENBONUS;
        m_BagUpgradeIAPBonusDelay = m_ToolUpgradeIAPBonusDelay = m_MachineCapacityIAPBonusDelay = (float)DVR.RV_DELAY_IAPBONUS;
        m_BagUpgradeRVBonusBagThreshold = (float)DVR.RV_BAGTHRESHOLD_BAGBONUS;
        m_GoldenRVBonusBagThreshold = (float)DVR.RV_BAGTHRESHOLD_GOLDENBONUS;
        m_BagUpgradeIAPBagThreshold = m_ToolUpgradeIAPBonusBagThreshold = (float)DVR.RV_BAGTHRESHOLD_IAPBONUS;
        m_BonusCurrencyPackEnabled = DVR.RV_ASTEROIDS_ON_OFF;
        if (!m_SaveManager.IsAlive()) m_SaveManager = SaveManager.Instance;
        // The multiplier stretches the delays, so a larger one makes packs rarer: a delay of 60
        // seconds becomes 30 at 0.5 and 120 at 2. Without a save manager the delays stay unscaled.
        float multiplier = m_SaveManager?.GetAsteroidFrequencyMultiplier() ?? 1f;
        m_BonusCurrencyPackStartDelay = (float)DVR.RV_ASTEROIDS_STARTDELAY * multiplier;
        m_BonusCurrencyPackDelay = (float)DVR.RV_ASTEROIDS_DELAY * multiplier;
    }

    protected override void OnUpdate()
    {
        // Outside play everything below freezes together: the waits, the running timed bonuses and
        // the pack countdown keep their remaining time.
        if (!m_IsPlaying) return;
        float dt = Time.DeltaTime;

        if (m_IsGlobalWaiting)
        {
            m_GlobalRemTime -= dt;
            if (m_GlobalRemTime <= 0f) m_IsGlobalWaiting = false;
        }

        // Only these six assets have their cooldown counted down here; another asset made
        // unavailable would not come back through this method.
        CountDownWaiting(m_BagUpgradeRVBonus, dt);
        CountDownWaiting(m_GoldenBagRVBonus, dt);
        CountDownWaiting(m_GoldenPickaxeRVBonus, dt);
        CountDownWaiting(m_BagUpgradeIAPBonus, dt);
        CountDownWaiting(m_ToolUpgradeIAPBonus, dt);
        CountDownWaiting(m_MachineCapacityIAPBonus, dt);

        // The index moves on only when an entry stays. Removing one shifts the next into the same
        // place, and stepping as well would skip that one for a frame.
        for (int i = 0; i < m_TimedBonuses.Count;)
        {
            var timed = m_TimedBonuses[i];
            float ratio = timed.UpdateTime(dt);
            // The last step can overshoot, for example to 1.02, so the fill is clamped while the
            // test below uses the raw ratio.
            SetBonusFill(timed.m_BonusData, Math.Clamp(ratio, 0f, 1f));
            if (ratio < 1f)
            {
                i++;
                continue;
            }
            // The bonus is fully closed before the event: HUD line gone, asset inactive and
            // available again, entry out of the list. Listeners therefore see the finished state,
            // and an entry they append is still reached in this same pass.
            UnregisterBonus(timed.m_BonusData);
            timed.m_BonusData.Deactivate();
            timed.m_BonusData.SetAvailable();
            m_TimedBonuses.RemoveAt(i);
            onBonusActivated?.Invoke(null, timed.m_BonusData, Vector3.Zero, false);
        }

        if (m_BonusCurrencyPackEnabled)
        {
            m_CurrencyPackDelay -= dt;
            if (m_CurrencyPackDelay <= 0f)
            {
                // Armed again before the attempt, so an attempt that finds no currency or no ready
                // video also waits the full delay instead of retrying every frame.
                m_CurrencyPackDelay = m_BonusCurrencyPackDelay;
                TryLaunchCurrencyPack();
            }
        }
    }

    private static void CountDownWaiting(BonusData? _Data, float _DeltaTime)
    {
        // An available asset is skipped, so its remaining time is not touched and may stay
        // slightly below zero after the wait has ended.
        if (_Data == null || _Data.m_IsAvailable) return;
        _Data.m_RemainingTime -= _DeltaTime;
        if (_Data.m_RemainingTime <= 0f) _Data.m_IsAvailable = true;
    }

    private void TryLaunchCurrencyPack()
    {
        m_PackCandidates.Clear();
        if (m_BubbleSpots != null)
        {
            foreach (var spot in m_BubbleSpots)
            {
                // Spots stay in the list after they are destroyed, hence the alive test before any
                // other call on them.
                if (!spot.IsAlive() || !spot.IsRevived()) continue;
                var needs = spot.GetNextNeeds();
                if (needs == null) continue;
                foreach (var need in needs)
                {
                    var data = need.m_Data;
                    // Only a currency that is still needed and has a chest reward qualifies. It is
                    // added once, so being needed by several spots does not raise its odds in the
                    // draw.
                    if (data == null || need.IsValidated() || !data.m_HasChest || m_PackCandidates.Contains(data)) continue;
                    m_PackCandidates.Add(data);
                }
            }
        }
        // Both tests come before the display is reported and the pack is made, so an offer whose
        // video is not ready is never shown.
        if (m_PackCandidates.Count == 0 || !Jx.AD.IsVideoReady(c_AsteroidRVName, null, true)) return;
        Jx.MyGameTj.VideoShow(c_AsteroidRVName);

        var currency = m_PackCandidates[World.Random.Range(0, m_PackCandidates.Count)];
        if (!m_Level.IsAlive()) m_Level = Level.Instance;
        float progress = m_Level?.GetProgression() ?? 0f;
        // The reward grows with level progress and is rounded up to a multiple of ten: with a
        // reward of 50 and progress 0.25, 62.5 becomes 70. Without a level the progress counts as
        // 0, which gives 50.
        int amount = (int)(MathF.Ceiling((progress + 1f) * currency.GetChestReward() / 10f) * 10f);
        string name = c_AsteroidPackPrefix + currency.m_SaveKey;
        if (!m_MainCamera.IsAlive()) m_MainCamera = MainCamera.Instance;
        var rig = m_MainCamera?.Transform;
        Log.Info("[BonusManager] Currency pack " + name + " x" + amount.ToString(CultureInfo.InvariantCulture));
        if (m_BonusCurrencyPack != null)
        {
            var pack = World.Instantiate(m_BonusCurrencyPack, rig).GetComponent<BonusCurrencyPack>();
            pack?.Play(name, currency, amount, rig);
        }
        // Raised even when no pack template is assigned; the rig is null if there is no camera.
        onCurrencyPackLaunched?.Invoke(name, currency, amount, rig);
        AdvertisingSdk.Current.ReportSuggestedRewardedAd(name, AdvertisingSdk.c_DefaultPlacementType);
    }

    private void OnRVAvailable(bool _Available)
    {
        m_IsRVAvailable = _Available;
        RefreshPermaChoiceButtons();
    }

    /// <summary>Nothing raises it in this edition: a subscription hides the hoverboard's HUD line, its time goes on.</summary>
    public void OnSubBought()
    {
        // The entry stays in the list, so OnUpdate keeps setting the fill of this bonus and
        // unregisters it a second time when its time runs out. Both calls must accept a bonus that
        // has no line.
        foreach (var timed in m_TimedBonuses)
            if (timed.m_BonusData is RVBonusData_HoverboardTimed) UnregisterBonus(timed.m_BonusData);
    }

    /// <summary>Every bubble spot registers at its creation.</summary>
    public void RegisterBubbleSpot(BubbleSpot _BubbleSpot) => (m_BubbleSpots ??= new List<BubbleSpot>()).Add(_BubbleSpot);

    /// <summary>A bonus starts (enabled, at the player's position) or a timed one ends (disabled, no bonus, zero position).</summary>
    public void RaiseBonusActivated(Bonus? _Bonus, BonusData _BonusData, Vector3 _Position, bool _Enabled) =>
        onBonusActivated?.Invoke(_Bonus, _BonusData, _Position, _Enabled);

    /// <summary>Applies the permanent bonus, then tells the listeners, who re-read the saved value.</summary>
    public void ActivatePermaBonus(PermaBonusData _PermaBonus)
    {
        _PermaBonus.Apply();
        onPermaBonusActivated?.Invoke(_PermaBonus);
    }
}

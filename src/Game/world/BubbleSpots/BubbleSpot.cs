using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The source of the oxygen area. Once revived (a circle covers it) the spot opens the price of its first level;
/// paying it creates the spot's own <see cref="Circle"/>, and each further paid level grows and moves that circle,
/// reviving what it newly covers. The number of levels reached is saved per object in the level file, and the
/// circle is rebuilt at its saved level during creation, before the circle manager's level-start pass, so what
/// it covers comes up revived at once.
/// </summary>
/// <remarks>
/// On the first two planets a paid level may wait for a real-time timer shown by a <see cref="BubbleSpotTimer"/>
/// (see <c>BubbleSpot.Timer.cs</c>); the growth itself is in <c>BubbleSpot.Growth.cs</c>.
/// </remarks>
public partial class BubbleSpot : Revivable
{
    /// <summary>Object-state key of the number of levels reached; its "_Time" part holds the pending wait's start.</summary>
    public const string c_SaveKey = "BubbleSpot";

    private const string c_CirclePrefix = "Circle_";

    public delegate void OnInflate(int _InflateLevel);

    /// <summary>Raised after each level is reached, with that level's index; never for a level restored at load.</summary>
    public event OnInflate? onInflate;

    /// <summary>Shown while the spot is not inflated.</summary>
    [Serialized] protected GameObject? m_NormalModel;

    /// <summary>Shown once the spot is inflated.</summary>
    [Serialized] protected GameObject? m_TouchedModel;

    /// <summary>Template carrying the <see cref="Circle"/>.</summary>
    [Serialized] protected Template? m_CirclePrefab;

    /// <summary>The first level is granted without payment at the first load.</summary>
    [Serialized] protected bool m_InflatedAtStart;

    /// <summary>The paid levels, level 0 first.</summary>
    [Serialized] protected List<SpotLevel> m_Levels = new();

    /// <summary>Seconds a growth lasts.</summary>
    [Serialized] protected float m_CircleGrowDuration = 1f;

    /// <summary>Normalised time in, growth fraction out.</summary>
    [Serialized] protected AnimationCurve? m_CircleGrowCurve;

    /// <summary>The particle effect played at each growth.</summary>
    [Serialized] protected Template? m_ExtendFX;

    /// <summary>The ground progress ring; none means no ring.</summary>
    [Serialized] protected Template? m_DisplayNeedCompletionZonePrefab;

    /// <summary>The timer widget, on the planets that use the bubble timer.</summary>
    [Serialized] protected Template? m_TimerUIPrefab;

    [Serialized] protected Vector3 m_TimerUILocalPos;
    [Serialized] protected Vector2 m_TimerUIOffsets;

    /// <summary>Paid levels wait for the timer.</summary>
    protected internal bool m_UseBubbleTimer;

    /// <summary>A level is paid and its wait runs.</summary>
    protected internal bool m_IsInflatePending;

    /// <summary>Level 0 has been reached.</summary>
    protected internal bool m_IsInflated;

    /// <summary>Index of the last level reached (0 also before the first inflation).</summary>
    protected internal int m_InflateLevel;

    /// <summary>Number of levels reached; it indexes the level being paid.</summary>
    protected internal int m_Step;

    protected Circle? m_CircleInstance;

    protected Level? m_Level;
    protected MainCamera? m_MainCamera;
    protected ProgressionView? m_ProgressionView;
    protected BonusManager? m_BonusManager;
    protected SoundManager? m_SoundManager;
    protected IAPManager? m_IAPManager;
    protected AdManager? m_AdManager;
    protected GameManager? m_GameManager;

    protected BubbleSpotTimer? m_TimerUI;
    private IDisposable?[]? m_PriceListens;
    protected GoalUnlockCondition[] m_GoalUnlockConditions = Array.Empty<GoalUnlockCondition>();

    /// <summary>The level whose price waits for its mission step.</summary>
    protected int m_GoalUnlockPendingIndex;

    protected DisplayNeedCompletion? m_DisplayNeedCompletion;

    /// <summary>A mission step points at this spot.</summary>
    protected bool m_IsGoal;

    public IReadOnlyList<SpotLevel> Levels => m_Levels;
    public Circle? CircleInstance => m_CircleInstance.OrNull();
    public BubbleSpotTimer? TimerUI => m_TimerUI.OrNull();
    public DisplayNeedCompletion? DisplayNeedCompletionZone => m_DisplayNeedCompletion.OrNull();
    public bool IsGoal => m_IsGoal;
    public bool InflatedAtStart => m_InflatedAtStart;

    // ---------- creation ----------

    protected override void OnCreate()
    {
        base.OnCreate();
        m_Level = Level.Instance;
        m_MainCamera = MainCamera.Instance;
        m_ProgressionView = ProgressionView.Instance;
        m_BonusManager = BonusManager.Instance;
        m_SoundManager = SoundManager.Instance;
        m_IAPManager = IAPManager.Instance;
        m_AdManager = AdManager.Instance;
        m_GameManager = GameManager.Instance;
        m_GoalUnlockConditions = GameObject.GetComponents<GoalUnlockCondition>().ToArray();

        m_UseBubbleTimer = (m_SaveManager?.GetLevel() ?? 0) switch
        {
            1 => DVR.OFFLINE_TIMER_BUBBLES_P1,
            2 => DVR.OFFLINE_TIMER_BUBBLES_P2,
            _ => false,
        };
        if (m_UseBubbleTimer && m_TimerUIPrefab == null)
        {
            // Without a widget nobody could press the expand button: the levels grow when paid instead.
            Log.Error("[BubbleSpot] " + Name + " has no timer widget template: its levels grow when paid");
            m_UseBubbleTimer = false;
        }

        m_BonusManager?.RegisterBubbleSpot(this);

        int count = m_Levels.Count;
        if (count == 0) Log.Error("[BubbleSpot] " + Name + " has no level: it can never inflate");
        for (int i = 0; i < count; i++) PriceOf(i)?.SetEnabled(false);

        int saved = Math.Clamp(m_SaveManager?.GetObjectState(c_SaveKey, GameObject) ?? 0, 0, count);
        if (saved >= 1)
        {
            m_IsInflated = true;
            m_InflateLevel = saved - 1;
            m_Step = saved;
            if (m_InflateLevel < count - 1 && CheckGoalConditions(m_InflateLevel + 1)) OpenPrice(m_InflateLevel + 1);
            BuildCircle(m_InflateLevel);
            ShowModels(true);
            m_Level?.RegisterSteps(m_InflateLevel + 1, count);
        }
        else
        {
            m_Step = 0;
            if (m_InflatedAtStart && count > 0)
            {
                m_IsInflated = true;
                m_InflateLevel = 0;
                m_Step = 1;
                if (count > 1 && CheckGoalConditions(1)) OpenPrice(1);
                BuildCircle(0);
                m_SaveManager?.SetObjectState(c_SaveKey, GameObject, 1);
                m_Level?.RegisterSteps(1, count);
            }
            else
            {
                m_Level?.RegisterSteps(0, count);
            }
            ShowModels(m_IsInflated);
        }

        m_Level?.RegisterBubbleSpot(this);
        Listen(m_AdManager.OrNull(), a => a.onRewardedVideoAvailable += OnRVAvailable, a => a.onRewardedVideoAvailable -= OnRVAvailable);
    }

    /// <summary>The circle of a level restored at load: at its centre and radius, without growth.</summary>
    private void BuildCircle(int _Level)
    {
        var circle = CreateCircle(CenterOf(_Level));
        circle?.Refresh(m_Levels[_Level].m_InflateRadius);
    }

    /// <summary>Creates the spot's circle under the spot and registers it as a world bubble.</summary>
    private Circle? CreateCircle(Vector3 _Position)
    {
        if (m_CirclePrefab == null)
        {
            Log.Error("[BubbleSpot] " + Name + " has no circle template");
            return null;
        }
        var go = World.Instantiate(m_CirclePrefab, _Position, Quaternion.Identity, Transform);
        go.Name = c_CirclePrefix + Name;
        var circle = go.GetComponent<Circle>();
        if (circle == null)
        {
            Log.Error("[BubbleSpot] The circle template of " + Name + " has no Circle");
            return null;
        }
        circle.Init(false, false);
        m_CircleInstance = circle;
        return circle;
    }

    protected override void OnStart()
    {
        base.OnStart();
        int count = m_Levels.Count;
        // A spot revived but not inflated got its ring for level 0 when it was revived.
        if (DVR.ENABLE_BUSY_BUFFER_ZONES && !m_DisplayNeedCompletion.IsAlive() && m_DisplayNeedCompletionZonePrefab != null
            && m_IsRevived && m_IsInflated && m_InflateLevel < count - 1)
            CreateRing(PriceOf(m_InflateLevel + 1));

        if (m_UseBubbleTimer)
        {
            CreateTimerUI();
        }
        else if (m_Step < count && IsPriceValidated(m_Step))
        {
            // Paid while the timer was in use, and the timer is off now: nothing else would ever grow it.
            GrowNext();
        }
    }

    // ---------- revival ----------

    /// <summary>The first revival of a spot that is not inflated opens its first price (and its ring).</summary>
    public override void Revive(bool _Immediate)
    {
        bool wasRevived = m_IsRevived;
        base.Revive(_Immediate);
        if (wasRevived || m_IsInflated || m_Levels.Count == 0) return;

        var price = PriceOf(0);
        price?.GameObject.SetActive(true);
        if (DVR.ENABLE_BUSY_BUFFER_ZONES && !m_DisplayNeedCompletion.IsAlive() && m_DisplayNeedCompletionZonePrefab != null)
            CreateRing(price);
        if (CheckGoalConditions(0)) OpenPrice(0);
    }

    // ---------- missions and bonuses ----------

    /// <summary>Marks the spot (and its ring) as the running bubble step's target.</summary>
    public void SetIsCurrentGoal(bool _IsGoal)
    {
        m_IsGoal = _IsGoal;
        if (m_DisplayNeedCompletion.IsAlive()) m_DisplayNeedCompletion!.SetIsCurrentGoal(_IsGoal);
    }

    /// <summary>The price to pay next: level 0's before the first inflation, none once the last level is reached.</summary>
    public NeedCurrency? GetNeedCurrency()
    {
        int count = m_Levels.Count;
        if (count == 0) return null;
        if (m_IsInflated)
            return m_InflateLevel >= count - 1 ? null : PriceOf(m_InflateLevel + 1);
        return PriceOf(0);
    }

    /// <summary>
    /// The needs of <see cref="GetNeedCurrency"/>, or none when the spot has no level after its current one (so a
    /// one-level spot has none even before its first inflation).
    /// </summary>
    public IReadOnlyList<NeedCurrency.Need>? GetNextNeeds()
    {
        if (m_InflateLevel >= m_Levels.Count - 1) return null;
        return GetNeedCurrency()?.Needs;
    }

    public int GetInflateLevel() => m_InflateLevel;

    public bool IsInflated() => m_IsInflated;

    /// <summary>
    /// Whether level <paramref name="_StepIndex"/>'s price may open now. While linear progression is on, the first
    /// gate of that level that refuses keeps the callback that opens it when its step starts.
    /// </summary>
    public bool CheckGoalConditions(int _StepIndex)
    {
        if (!DVR.LINEAR_PROGRESSION_ON_OFF || m_GoalUnlockConditions.Length == 0) return true;
        foreach (var condition in m_GoalUnlockConditions)
        {
            if (!condition.IsAlive() || condition.m_StepIndex != _StepIndex) continue;
            if (condition.CanUnlock()) return true;
            m_GoalUnlockPendingIndex = _StepIndex;
            condition.RegisterUnlockCallback(OnUnlockCondition);
            return false;
        }
        return true;
    }

    public void OnUnlockCondition()
    {
        if (m_GoalUnlockPendingIndex >= 0 && m_GoalUnlockPendingIndex < m_Levels.Count) OpenPrice(m_GoalUnlockPendingIndex);
    }

    // ---------- paying ----------

    /// <summary>The price of the level being paid is complete.</summary>
    public void OnCurrencyValidated()
    {
        if (m_Step < m_Levels.Count) StopListeningToPrice(m_Step);
        if (m_UseBubbleTimer)
        {
            SaveWaitStart(Now);
            LaunchTimer();
            return;
        }
        GrowNext();
    }

    private void GrowNext()
    {
        if (m_IsInflated) LevelUp();
        else Inflate();
    }

    /// <summary>Level 0 is reached: the spot's circle is created and grows from the spot to the level's centre.</summary>
    public void Inflate()
    {
        int count = m_Levels.Count;
        if (count == 0 || m_IsInflated) return;
        m_InflateLevel = 0;
        m_Step = 1;
        m_IsInflated = true;

        ClosePrice(0);
        if (count > 1) OpenNextPrice(1);
        else if (m_DisplayNeedCompletion.IsAlive()) m_DisplayNeedCompletion!.NeedCompleted();

        m_SaveManager?.SetObjectState(c_SaveKey, GameObject, 1);
        ShowModels(true);

        var position = Transform.Position;
        if (CreateCircle(position) != null)
            StartGrowth(position, CenterOf(0), 0.1f, m_Levels[0].m_InflateRadius);

        m_TrackingManager?.SendCheckpointEvent(Name + "_" + Invariant(m_InflateLevel));
        onInflate?.Invoke(0);
    }

    /// <summary>The next level is reached: the circle grows and moves from the previous level's centre to the new one's.</summary>
    public void LevelUp()
    {
        int count = m_Levels.Count;
        if (!m_IsInflated || m_InflateLevel >= count - 1) return;
        int from = m_InflateLevel;
        m_InflateLevel++;
        m_Step++;
        StartGrowth(CenterOf(from), CenterOf(m_InflateLevel), m_Levels[from].m_InflateRadius, m_Levels[m_InflateLevel].m_InflateRadius);

        ClosePrice(m_InflateLevel);
        if (m_InflateLevel < count - 1) OpenNextPrice(m_InflateLevel + 1);
        else if (m_DisplayNeedCompletion.IsAlive()) m_DisplayNeedCompletion!.NeedCompleted();

        m_SaveManager?.SetObjectState(c_SaveKey, GameObject, m_InflateLevel + 1);
        m_TrackingManager?.SendCheckpointEvent(Name + "_" + Invariant(m_InflateLevel));
        onInflate?.Invoke(m_InflateLevel);
    }

    /// <summary>Shows the next level's price, opens it when its gate allows, and moves the ring on to it.</summary>
    private void OpenNextPrice(int _Level)
    {
        var next = PriceOf(_Level);
        next?.GameObject.SetActive(true);
        if (CheckGoalConditions(_Level)) OpenPrice(_Level);
        if (m_DisplayNeedCompletion.IsAlive() && next != null) m_DisplayNeedCompletion!.Init(next, false);
    }

    private void OpenPrice(int _Level)
    {
        var price = PriceOf(_Level);
        if (price == null) return;
        price.SetEnabled(true);
        // Opened again (a gate and a reload may both ask): one subscription only.
        StopListeningToPrice(_Level);
        (m_PriceListens ??= new IDisposable?[m_Levels.Count])[_Level] =
            Listen(price, p => p.onValidated += OnCurrencyValidated, p => p.onValidated -= OnCurrencyValidated);
    }

    private void StopListeningToPrice(int _Level)
    {
        if (m_PriceListens == null) return;
        m_PriceListens[_Level]?.Dispose();
        m_PriceListens[_Level] = null;
    }

    private void ClosePrice(int _Level)
    {
        var price = PriceOf(_Level);
        if (price == null) return;
        price.GameObject.SetActive(false);
        price.SetEnabled(false);
    }

    private void CreateRing(NeedCurrency? _Price)
    {
        if (_Price == null || m_DisplayNeedCompletionZonePrefab == null) return;
        var go = World.Instantiate(m_DisplayNeedCompletionZonePrefab, Transform);
        var ring = go.GetComponent<DisplayNeedCompletion>();
        if (ring == null)
        {
            Log.Error("[BubbleSpot] The ring template of " + Name + " has no DisplayNeedCompletion");
            return;
        }
        m_DisplayNeedCompletion = ring;
        ring.SetIsCurrentGoal(m_IsGoal);
        ring.Init(_Price, true);
    }

    // ---------- helpers ----------

    /// <summary>The level's price, or none when it has none (or it was destroyed).</summary>
    protected NeedCurrency? PriceOf(int _Level)
    {
        if (_Level < 0 || _Level >= m_Levels.Count) return null;
        var price = m_Levels[_Level].m_NeedCurrency;
        return price.IsAlive() ? price : null;
    }

    private bool IsPriceValidated(int _Level) => PriceOf(_Level)?.IsValidated() ?? false;

    /// <summary>The circle's centre at a level: its centre marker, else the spot itself.</summary>
    protected Vector3 CenterOf(int _Level)
    {
        var centre = _Level >= 0 && _Level < m_Levels.Count ? m_Levels[_Level].m_CenterTr : null;
        return centre.IsAlive() ? centre!.Position : Transform.Position;
    }

    private void ShowModels(bool _Touched)
    {
        if (m_NormalModel.IsAlive()) m_NormalModel!.SetActive(!_Touched);
        if (m_TouchedModel.IsAlive()) m_TouchedModel!.SetActive(_Touched);
    }

    /// <summary>Now in UTC, as the saved wait start is: a daylight-saving change must neither add nor remove an hour.</summary>
    private DateTime Now => UtcMoments.Now(World.Clock);

    private static string Invariant(int _Value) => _Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

using Engine;

namespace Game;

/// <summary>
/// The level's end gate: a broken ship repaired in a fixed order of paid steps, each followed by a permanent-bonus
/// choice. Once the last step is paid and every worker is saved it starts the level's end, and it takes off when
/// the launch comes. Saved per object: "Spaceship" (the current step) and "SpaceshipRepaired" (1 once done);
/// each step's paid amounts are saved by its own price.
/// </summary>
public partial class Revivable_NewSpaceship : Revivable, ITrigger
{
    public const string c_StepSaveKey = "Spaceship";
    public const string c_RepairedSaveKey = "SpaceshipRepaired";
    public const string c_VIPTrigger = "NewSpaceship";
    private const string c_TriggerLayer = "Trigger";

    public delegate void OnStepReached(int _StepIndex);

    /// <summary>Once per paid step, after its bonus choice closed: the next step's index, or the last index after the last step.</summary>
    public event OnStepReached? onStepReached;

    [Serialized] protected float m_DelayBeforeShowingPopUp;
    [Serialized] protected int m_StepForPopUp = -1;
    [Serialized] protected List<Step> m_Steps = new();
    [Serialized] protected Template? m_DisplayNeedCompletionZonePrefab;
    [Serialized] protected TriggerAnimator? m_TakeoffAnimator;
    [Serialized] protected float m_TakeoffDuration = 3f;
    [Serialized] protected float m_TakeoffHeight = 40f;
    [Serialized] protected AnimationCurve? m_TakeoffCurve;
    [Serialized] protected MeshRenderer? m_GroundEffect;

    protected Player? m_Player;
    protected FSMManager? m_FSMManager;
    protected ProgressionView? m_ProgressionView;
    protected Level? m_Level;
    protected BonusManager? m_BonusManager;
    protected IAPManager? m_IAPManager;

    protected GoalUnlockCondition[] m_GoalUnlockConditions = Array.Empty<GoalUnlockCondition>();
    protected int m_GoalUnlockPendingIndex;
    protected bool m_IsRepaired;
    protected int m_Step;
    protected DisplayNeedCompletion? m_DisplayNeedCompletion;
    protected bool m_IsGoal;
    protected bool m_MustDisplayVIPPopUp;

    public IReadOnlyList<Step> Steps => m_Steps;
    public int CurrentStep => m_Step;
    public bool IsRepaired => m_IsRepaired;
    public bool IsGoal => m_IsGoal;
    public DisplayNeedCompletion? DisplayNeedCompletionZone => m_DisplayNeedCompletion.OrNull();
    private int LastIndex => m_Steps.Count - 1;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_Player = Player.Instance;
        m_FSMManager = FSMManager.Instance;
        m_ProgressionView = ProgressionView.Instance;
        m_Level = Level.Instance;
        m_BonusManager = BonusManager.Instance;
        m_IAPManager = IAPManager.Instance;
        m_GoalUnlockConditions = GameObject.GetComponents<GoalUnlockCondition>().ToArray();

        if (m_Steps.Count == 0)
        {
            Log.Error("[Revivable_NewSpaceship] " + Name + " has no repair step");
            FSMManager.ListenToPhases(this, OnGamePhaseChanged);
            return;
        }

        if (SavedState(c_RepairedSaveKey) == 1)
        {
            m_IsRepaired = true;
            m_Step = LastIndex;
            GameObject.LayerName = c_TriggerLayer;
        }
        else
        {
            m_IsRepaired = false;
            m_Step = Math.Clamp(SavedState(c_StepSaveKey), 0, LastIndex);
            if (m_IsRevived && CheckGoalConditions(m_Step)) EnablePrice(m_Step);
        }

        for (int i = 0; i < m_Steps.Count; i++)
        {
            var step = m_Steps[i];
            step.Init();
            step.SetAlive(m_IsRepaired || i < m_Step, true);
            int index = i;
            NeedCurrency.OnValidated handler = () => OnCurrencyValidated(index);
            if (step.m_NeedCurrency.IsAlive()) Listen(step.m_NeedCurrency!, p => p.onValidated += handler, p => p.onValidated -= handler);
            else Log.Error("[Revivable_NewSpaceship] Step " + i + " of " + Name + " has no price");
        }

        FSMManager.ListenToPhases(this, OnGamePhaseChanged);
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (m_Steps.Count == 0) return;
        var price = m_Steps[m_Step].m_NeedCurrency;
        if (DVR.ENABLE_BUSY_BUFFER_ZONES && price.IsAlive() && price!.IsEnabled() && !m_DisplayNeedCompletion.IsAlive()
            && m_DisplayNeedCompletionZonePrefab != null && m_IsRevived)
        {
            CreateRing();
            m_DisplayNeedCompletion.OrNull()?.Init(price, true);
        }
    }

    /// <summary>The first revival opens the current step's price when its goal condition allows.</summary>
    public override void Revive(bool _Immediate)
    {
        bool wasRevived = m_IsRevived;
        base.Revive(_Immediate);
        if (wasRevived || m_IsRepaired || m_Steps.Count == 0) return;
        if (CheckGoalConditions(m_Step)) EnablePrice(m_Step);
    }

    // ---------- mission chain ----------

    public bool IsStepReached(int _Step) => _Step == LastIndex ? m_IsRepaired : _Step < m_Step;

    public NeedCurrency? GetStepNeeds(int _Step) =>
        _Step >= 0 && _Step < m_Steps.Count ? m_Steps[_Step].m_NeedCurrency : null;

    public void SetIsCurrentGoal(bool _IsGoal)
    {
        m_IsGoal = _IsGoal;
        var ring = m_DisplayNeedCompletion.OrNull();
        if (ring == null) return;
        var price = GetStepNeeds(m_Step);
        if (price.IsAlive()) ring.Init(price!, true);
        ring.SetIsCurrentGoal(_IsGoal);
    }

    public bool IsLastStepValidated()
    {
        if (m_Steps.Count == 0 || m_Step != LastIndex) return false;
        var price = m_Steps[LastIndex].m_NeedCurrency;
        return price.IsAlive() && price!.IsValidated();
    }

    // ---------- goal conditions ----------

    /// <summary>
    /// The first condition naming the step decides; when its goal step has not started yet, the ship waits for
    /// the condition's callback. The ship honours its conditions whatever the linear-progression switch says.
    /// </summary>
    protected bool CheckGoalConditions(int _StepIndex)
    {
        foreach (var condition in m_GoalUnlockConditions)
        {
            if (!condition.IsAlive() || condition.m_StepIndex != _StepIndex) continue;
            if (condition.CanUnlock()) return true;
            m_GoalUnlockPendingIndex = _StepIndex;
            condition.m_UnlockCallback = OnUnlockCondition;
            return false;
        }
        return true;
    }

    protected void OnUnlockCondition()
    {
        EnablePrice(m_GoalUnlockPendingIndex);
        if (DVR.ENABLE_BUSY_BUFFER_ZONES && !m_DisplayNeedCompletion.IsAlive() && m_DisplayNeedCompletionZonePrefab != null && m_IsRevived)
            CreateRing();
        var ring = m_DisplayNeedCompletion.OrNull();
        var price = GetStepNeeds(m_Step);
        if (ring != null && price.IsAlive()) ring.Init(price!, true);
    }

    private void EnablePrice(int _StepIndex)
    {
        var price = GetStepNeeds(_StepIndex);
        if (!price.IsAlive()) return;
        price!.SetEnabled(true);
        // A price found paid at load (say, after its multiplier was lowered) raises nothing by itself:
        // take it as paid now, or the ship would wait for ever on a price nobody can pay.
        if (price.IsValidated() && _StepIndex == m_Step && !m_IsRepaired)
        {
            price.SetEnabled(false);
            OnCurrencyValidated(_StepIndex);
        }
    }

    private void CreateRing()
    {
        var ring = World.Instantiate(m_DisplayNeedCompletionZonePrefab!, Transform).GetComponent<DisplayNeedCompletion>();
        if (ring == null)
        {
            Log.Error("[Revivable_NewSpaceship] The ring template of " + Name + " has no DisplayNeedCompletion");
            return;
        }
        ring.SetIsCurrentGoal(m_IsGoal);
        m_DisplayNeedCompletion = ring;
    }

    // ---------- paying the steps ----------

    private void OnCurrencyValidated(int _StepIndex)
    {
        // Only the current step's price is ever open.
        if (_StepIndex != m_Step || m_IsRepaired) return;

        m_Steps[m_Step].SetAlive(true, false);
        int paid;
        if (m_Step != LastIndex)
        {
            if (m_Step == m_StepForPopUp) m_MustDisplayVIPPopUp = true;
            paid = m_Step;
            m_Step++;
            if (CheckGoalConditions(m_Step)) EnablePrice(m_Step);
            m_SaveManager?.SetObjectState(c_StepSaveKey, GameObject, m_Step);
        }
        else
        {
            paid = LastIndex;
            m_IsRepaired = true;
            m_SaveManager?.SetObjectState(c_RepairedSaveKey, GameObject, 1);
        }
        // The last two steps carry the same level in the choice's title.
        int level = m_IsRepaired ? LastIndex : m_Step;
        StartSequence(PermaBonusSequence(level, m_Steps[paid].m_ExcludedPermaBonuses));
    }

    private IEnumerator<Wait> PermaBonusSequence(int _SpaceshipLevel, List<PermaBonusData> _Excluded)
    {
        yield return Wait.Seconds(1);
        if (!m_BonusManager.IsAlive()) m_BonusManager = BonusManager.Instance;
        if (m_BonusManager != null) m_BonusManager.StartPermaBonusChoice(_SpaceshipLevel, _Excluded, StepReached);
        else StepReached();
    }

    protected void StepReached()
    {
        onStepReached?.Invoke(m_Step);
        m_DisplayNeedCompletion.OrNull()?.NeedCompleted();
        if (m_MustDisplayVIPPopUp) StartSequence(VIPPopUpSequence());
        if (m_IsRepaired && !CheckValidation()) GameObject.LayerName = c_TriggerLayer;
    }

    private IEnumerator<Wait> VIPPopUpSequence()
    {
        m_MustDisplayVIPPopUp = false;
        yield return Wait.Seconds(2);
        yield return Wait.While(() => m_Level.IsAlive() && m_Level!.HasPendingTransition());
        yield return Wait.Seconds(m_DelayBeforeShowingPopUp);
        if (!m_IAPManager.IsAlive()) m_IAPManager = IAPManager.Instance;
        m_IAPManager?.PromptVIPPopup(c_VIPTrigger);
    }

    // ---------- launch ----------

    /// <summary>Starts the level's end when the ship is done and every worker is saved; otherwise reminds the player of the workers.</summary>
    public bool CheckValidation() =>
        IsLastStepValidated() && SpaceshipLaunchCheck.Run(m_FSMManager, m_Level, m_Player, m_ProgressionView);

    private void OnGamePhaseChanged(GamePhase _OldPhase, GamePhase _NewPhase)
    {
        if (_NewPhase != GamePhase.LAUNCH) return;
        StartSequence(SpaceshipTakeoff.Run(Transform, m_TakeoffAnimator.OrNull(), m_GroundEffect.OrNull(),
            m_TakeoffDuration, m_TakeoffHeight, m_TakeoffCurve, OnTakeoffEnded));
    }

    private void OnTakeoffEnded()
    {
        if (!m_FSMManager.IsAlive()) m_FSMManager = FSMManager.Instance;
        m_FSMManager?.ChangePhase(GamePhase.META_VIEW);
    }

    private int SavedState(string _Key) => m_SaveManager?.GetObjectState(_Key, GameObject) ?? 0;

    // ---------- player zone ----------

    public bool IsActive() => GameObject.ActiveInHierarchy;

    public void OnEnter()
    {
        if (IsLastStepValidated()) CheckValidation();
    }

    public void OnStopInside() { }

    public void OnExit() { }

    public bool IsSafeZone() => false;
}

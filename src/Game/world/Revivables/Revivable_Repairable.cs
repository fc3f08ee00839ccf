using Engine;

namespace Game;

/// <summary>
/// A revivable with a price that opens once it is revived: paying it repairs the object for good (saved per
/// object under "Repairable"). The repair look is played animated at payment and at once when a saved repair
/// is restored at load. An optional ground ring shows the payment's progress.
/// </summary>
public class Revivable_Repairable : Revivable
{
    /// <summary>Object-state key of the repaired flag (1 = repaired, absent reads 0).</summary>
    public const string c_RepairableSaveKey = "Repairable";

    public delegate void OnRepaired();

    /// <summary>Raised once when the price is paid; never for a repair restored from the save or granted at start.</summary>
    public event OnRepaired? onRepaired;

    /// <summary>The object counts as repaired from its first revival.</summary>
    [Serialized] protected bool m_RepairedAtStart;

    /// <summary>The price; required.</summary>
    [Serialized] protected NeedCurrency? m_NeedCurrency;

    /// <summary>The transformations on this object itself are the repair look.</summary>
    [Serialized] protected GameObject? m_RepairTransfosContainer;

    /// <summary>Template of the ground progress ring; none means no ring.</summary>
    [Serialized] protected Template? m_DisplayNeedCompletionZonePrefab;

    protected internal bool m_IsRepaired;
    protected Transformation[] m_RepairTransfos = Array.Empty<Transformation>();
    protected SoundManager? m_SoundManager;
    protected GoalUnlockCondition? m_GoalUnlockCondition;
    protected DisplayNeedCompletion? m_DisplayNeedCompletionZone;
    protected internal bool m_IsCurrentGoal;

    public NeedCurrency? Price => m_NeedCurrency;
    public DisplayNeedCompletion? DisplayNeedCompletionZone => m_DisplayNeedCompletionZone.OrNull();
    public IReadOnlyList<Transformation> RepairTransfos => m_RepairTransfos;
    public bool IsCurrentGoal => m_IsCurrentGoal;

    public bool IsRepaired() => m_IsRepaired;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_SoundManager = SoundManager.Instance;
        m_GoalUnlockCondition = GetComponent<GoalUnlockCondition>();
        m_RepairTransfos = TransformationContainer.Gather(m_RepairTransfosContainer);
        if (m_NeedCurrency.IsAlive()) Listen(m_NeedCurrency!, p => p.onValidated += Validate, p => p.onValidated -= Validate);
        else Log.Error("[Revivable_Repairable] " + Name + " has no price: it can never be repaired");
    }

    /// <summary>Called once at level start. The state is refreshed whether the object is revived or not.</summary>
    public override void Init(bool _IsRevived)
    {
        if (_IsRevived)
        {
            Revive(true);
            SaveRepairedAtStart();
        }
        RefreshState();
    }

    /// <summary>The first revival also grants a repair-at-start and opens the price; later calls change nothing.</summary>
    public override void Revive(bool _Immediate)
    {
        bool wasRevived = m_IsRevived;
        base.Revive(_Immediate);
        if (wasRevived) return;
        SaveRepairedAtStart();
        RefreshState();
    }

    /// <summary>
    /// Shows the saved repair at once, or opens the price when the object is revived and the missions allow
    /// it (creating the ring on the first opening).
    /// </summary>
    public virtual void RefreshState()
    {
        if (GetSavedState() == 1)
        {
            m_IsRepaired = true;
            m_NeedCurrency?.SetEnabled(false);
            TransformationContainer.Play(m_RepairTransfos, true);
            return;
        }
        m_IsRepaired = false;
        if (!m_IsRevived)
        {
            m_NeedCurrency?.SetEnabled(false);
            return;
        }
        m_NeedCurrency?.SetEnabled(CheckGoalCondition());
        if (DVR.ENABLE_BUSY_BUFFER_ZONES && !m_DisplayNeedCompletionZone.IsAlive() && m_DisplayNeedCompletionZonePrefab != null
            && m_NeedCurrency.IsAlive())
        {
            var ring = World.Instantiate(m_DisplayNeedCompletionZonePrefab, Transform).GetComponent<DisplayNeedCompletion>();
            if (ring == null)
            {
                Log.Error("[Revivable_Repairable] The ring template of " + Name + " has no DisplayNeedCompletion");
                return;
            }
            m_DisplayNeedCompletionZone = ring;
            ring.Init(m_NeedCurrency!, true);
            ring.m_IsCurrentGoal = m_IsCurrentGoal;
        }
    }

    /// <summary>The price has just been fully paid. Subclasses extend it and call it first.</summary>
    public virtual void Validate()
    {
        m_IsRepaired = true;
        m_SaveManager?.SetObjectState(c_RepairableSaveKey, GameObject, 1);
        m_TrackingManager?.SendCheckpointEvent(Name);
        TransformationContainer.Play(m_RepairTransfos, false);
        m_SoundManager?.PlaySFX("LevelUpgrade", 1f);
        if (m_DisplayNeedCompletionZone.IsAlive()) m_DisplayNeedCompletionZone!.NeedCompleted();
        onRepaired?.Invoke();
    }

    /// <summary>Marks this object as the running repair step's target (the ring stays visible while it is).</summary>
    public void SetCurrentGoal(bool _IsCurrentGoal)
    {
        m_IsCurrentGoal = _IsCurrentGoal;
        if (m_DisplayNeedCompletionZone.IsAlive()) m_DisplayNeedCompletionZone!.m_IsCurrentGoal = _IsCurrentGoal;
    }

    /// <summary>
    /// Whether the price may open now. While linear progression is on, a gated object waits for its mission
    /// step; it then asks to be called back when that step starts.
    /// </summary>
    public bool CheckGoalCondition()
    {
        if (!DVR.LINEAR_PROGRESSION_ON_OFF || m_GoalUnlockCondition == null || m_GoalUnlockCondition.CanUnlock())
            return true;
        m_GoalUnlockCondition.RegisterUnlockCallback(OnUnlockCondition);
        return false;
    }

    public void OnUnlockCondition() => m_NeedCurrency?.SetEnabled(true);

    private int GetSavedState() => m_SaveManager?.GetObjectState(c_RepairableSaveKey, GameObject) ?? 0;

    private void SaveRepairedAtStart()
    {
        if (m_RepairedAtStart && GetSavedState() != 1) m_SaveManager?.SetObjectState(c_RepairableSaveKey, GameObject, 1);
    }
}

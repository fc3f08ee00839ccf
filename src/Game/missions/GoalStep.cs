using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// One mission step of a level's chain, on its own scene object. The object's name keys the level file's
/// "Goal_" flag, so it must be unique within the level. Kinds override <see cref="Begin"/> and <see cref="End"/>
/// and finish through <see cref="EndLogic"/>.
/// </summary>
public class GoalStep : Behaviour
{
    public delegate void OnStepStarted(GoalStep _Step);
    public delegate void OnStepEnded(GoalStep _Step);
    public delegate void OnStepTransition(GoalStep _Step, bool _IsTransitioning);

    public event OnStepStarted? onStepStarted;
    public event OnStepEnded? onStepEnded;
    public event OnStepTransition? onStepTransition;

    /// <summary>Conditions that must all be validated before the step begins; none means it begins at once.</summary>
    [Serialized] protected List<GoalBeginCondition> m_BeginConditions = new();

    /// <summary>The step belongs to the tutorial: it does not end the tutorial when it begins.</summary>
    [Serialized] protected bool m_IsTuto;

    [Serialized] protected GoalReward? m_Reward;

    /// <summary>True while the step runs; cleared when it validates or ends.</summary>
    public bool m_IsStarted;

    protected bool m_IsDeskOpened;
    protected int m_ValidatedConditionCount;

    /// <summary>The fog-clear zone the running step shows around its target, if any.</summary>
    protected FogClearZone? m_FogClearZone;

    // A pan asked for while the desk screen shows waits for it to hide.
    protected bool m_IsPendingPanCam;
    protected Transform? m_PendingPanCamTarget;
    protected Transform? m_PendingPanCamOrigin;
    protected float m_PendingPanStartDelay;
    protected float m_PendingPanEndDelay;
    protected float m_PendingPanDuration;
    protected Action? m_PendingPanOnEndedAction;

    // Editor values the kinds share; a kind's template sets those it uses.
    [Serialized] protected Template? m_GoalArrowPrefab;
    [Serialized] protected Sprite? m_SpriteAtlas;
    [Serialized] protected Template? m_FogClearZonePrefab;
    [Serialized] protected float m_FogClearZoneRadius = 8f;
    [Serialized] protected float m_FogClearZoneThickness = 2f;
    [Serialized] protected bool m_SkipPanCam;
    [Serialized] protected float m_PanStartDelay = 0.5f;
    [Serialized] protected float m_PanEndDelay = 1f;
    [Serialized] protected float m_PanDuration = 1f;

    /// <summary>The marker over the running step's target.</summary>
    protected GoalArrow? m_GoalArrow;

    /// <summary>The price the running step watches, if any.</summary>
    protected NeedCurrency? m_NeedCurrency;

    protected MainCamera? m_MainCamera;
    protected GoalView? m_GoalView;
    protected SaveManager? m_SaveManager;
    protected GameManager? m_GameManager;
    protected Player? m_Player;

    /// <summary>Conditions already counted: a condition validating again, or checked again, counts once.</summary>
    private readonly HashSet<GoalBeginCondition> m_ValidatedConditions = new();
    private bool m_WaitingForConditions;
    private bool m_EndRaised;
    private bool m_ListensToDesk;
    private bool m_ListensToReplay;
    private bool m_LevelClosed;

    // Needs lines: what the refresh is subscribed to, so the step's end can let go of all of it.
    private NeedCurrency? m_LinesPrice;
    private PlayerStack? m_LinesBag;
    private Revivable? m_LinesTarget;
    private bool m_LinesCheckValidated;

    public FogClearZone? FogClearZone => m_FogClearZone.OrNull();

    public IReadOnlyList<GoalBeginCondition> BeginConditions => m_BeginConditions;

    public GoalReward? Reward => m_Reward.OrNull();

    public bool IsTuto => m_IsTuto;

    public bool IsDeskOpened => m_IsDeskOpened;

    public bool IsPendingPanCam => m_IsPendingPanCam;

    // Singletons may be created after the step (tests, late screens); look again while missing.
    protected MainCamera? MainCam => m_MainCamera.IsAlive() ? m_MainCamera : m_MainCamera = MainCamera.Instance;
    protected GoalView? Panel => m_GoalView.IsAlive() ? m_GoalView : m_GoalView = GoalView.Instance;
    protected SaveManager? Save => m_SaveManager.IsAlive() ? m_SaveManager : m_SaveManager = SaveManager.Instance;
    protected GameManager? Manager => m_GameManager.IsAlive() ? m_GameManager : m_GameManager = GameManager.Instance;
    protected Player? PlayerRef => m_Player.IsAlive() ? m_Player : m_Player = Player.Instance;

    protected override void OnCreate()
    {
        m_MainCamera = MainCamera.Instance;
        m_GoalView = GoalView.Instance;
        m_SaveManager = SaveManager.Instance;
        m_GameManager = GameManager.Instance;
        m_Player = Player.Instance;
        DeskView.OnShow += OnDeskViewDisplayed;
        DeskView.OnHide += OnDeskViewHidden;
        m_ListensToDesk = true;
    }

    protected override void OnDestroyed()
    {
        StopWaitingForConditions();
        StopNeedsLines();
        StopListeningToBag();
        StopWatchingPrice();
        ListenToReplay(false);
        DestroyGoalArrow();
        if (!m_ListensToDesk) return;
        m_ListensToDesk = false;
        DeskView.OnShow -= OnDeskViewDisplayed;
        DeskView.OnHide -= OnDeskViewHidden;
    }

    public bool IsStarted() => m_IsStarted;

    /// <summary>The step ended in this visit (its ended event went out).</summary>
    public bool HasEnded => m_EndRaised;

    public bool IsReached() => Save?.IsGoalReached(GameObject.Name) ?? false;

    // ---------- begin ----------

    public virtual void CheckBegin()
    {
        if (m_IsStarted) return;
        if (m_BeginConditions.Count == 0)
        {
            Begin();
            return;
        }
        if (!m_WaitingForConditions)
        {
            m_WaitingForConditions = true;
            m_ValidatedConditions.Clear();
            m_ValidatedConditionCount = 0;
        }
        // Asked again while waiting (a phase raised twice): conditions already counted stay counted.
        foreach (var condition in m_BeginConditions.ToArray())
        {
            if (m_IsStarted || !m_WaitingForConditions) return;
            if (!condition.IsAlive() || m_ValidatedConditions.Contains(condition)) continue;
            condition.onConditionValidated -= OnConditionValidated;
            condition.onConditionValidated += OnConditionValidated;
            condition.CheckBegin();
        }
    }

    public void OnConditionValidated(GoalBeginCondition _Condition)
    {
        _Condition.onConditionValidated -= OnConditionValidated;
        if (!m_WaitingForConditions || !m_ValidatedConditions.Add(_Condition)) return;
        m_ValidatedConditionCount = m_ValidatedConditions.Count;
        if (m_ValidatedConditionCount < m_BeginConditions.Count) return;
        StopWaitingForConditions();
        Begin();
    }

    private void StopWaitingForConditions()
    {
        if (!m_WaitingForConditions) return;
        m_WaitingForConditions = false;
        foreach (var condition in m_BeginConditions)
            if (condition.IsAlive()) condition.onConditionValidated -= OnConditionValidated;
    }

    /// <summary>Starts the step and tells the listeners; kinds call it first, then fill the panel.</summary>
    protected virtual void Begin()
    {
        if (m_IsStarted) return;
        m_IsStarted = true;
        m_EndRaised = false;
        PlayerRef?.ResetTouchGoalTimer();

        // The first non-tutorial step to begin ends the tutorial.
        var save = Save;
        if (!m_IsTuto && save != null && !save.IsTutoDone())
            Manager?.SetTutoDone();

        if (DVR.REWARD_MISSION_COMPLETED) FillRewardSlot();

        onStepStarted?.Invoke(this);
    }

    private void FillRewardSlot()
    {
        var view = Panel;
        if (view == null) return;
        var reward = Reward;
        view.EnableRewardContainer(reward != null);
        switch (reward)
        {
            case GoalReward_Resources resources:
                view.SetRewardCount(resources.m_Amount);
                view.SetRewardIcon(resources.m_ResourceReward?.m_Icon);
                break;
            case GoalReward_Bonus bonus:
                view.DisableRewardCount();
                view.SetRewardIcon(bonus.m_Bonus?.m_Icon);
                break;
        }
    }

    // ---------- end ----------

    /// <summary>How a kind finishes: the checkmark animation first when the panel pulses, else straight on.</summary>
    protected virtual void EndLogic()
    {
        if (DVR.PULSING_VFX_MISSIONS_UI) ValidateStep();
        else OnValidationDone();
    }

    /// <summary>Plays the panel's validation; a step validates once.</summary>
    public void ValidateStep()
    {
        if (!m_IsStarted) return;
        m_IsStarted = false;
        PlayerRef?.ResetTouchGoalTimer();
        var view = Panel;
        if (view != null) view.PlayValidation(OnValidationDone);
        else OnValidationDone();
    }

    public void OnValidationDone()
    {
        // The panel's animation may outlive the level that owned the step.
        if (m_EndRaised || !this.IsAlive()) return;
        m_IsStarted = false;
        PlayerRef?.ResetTouchGoalTimer();
        if (m_LevelClosed)
        {
            // The level already ended: the reward would land in the next planet's file, and a claim state on a
            // hidden panel could never be tapped.
            RaiseEnded();
            return;
        }
        if (DVR.REWARD_MISSION_COMPLETED && Reward != null)
        {
            var view = Panel;
            if (DVR.CLAIM_REWARD_ON_OFF && view != null)
            {
                // The step stays current until the panel is tapped.
                view.ActivateRewardPanel(true);
                return;
            }
            GiveReward();
            return;
        }
        Panel?.Hide();
        RaiseEnded();
    }

    /// <summary>Gives the reward, closes the panel and ends the step; a second call does nothing.</summary>
    public void GiveReward()
    {
        if (m_EndRaised || !this.IsAlive()) return;
        if (!m_LevelClosed) Reward?.GiveReward();
        var view = Panel;
        if (view != null)
        {
            view.Hide();
            view.ActivateRewardPanel(false);
        }
        RaiseEnded();
    }

    /// <summary>
    /// The direct end, without the panel's validation; callers hide the panel first. With the claim switch on
    /// the reward is given here too: the panel is already gone, so it could never be claimed.
    /// </summary>
    public virtual void End()
    {
        if (!m_IsStarted) return;
        m_IsStarted = false;
        if (DVR.REWARD_MISSION_COMPLETED && !m_LevelClosed) Reward?.GiveReward();
        RaiseEnded();
    }

    /// <summary>The level ended with this step unfinished: whatever still ends it gives nothing.</summary>
    public void CloseWithLevel() => m_LevelClosed = true;

    public bool IsClosedWithLevel => m_LevelClosed;

    private void RaiseEnded()
    {
        if (m_EndRaised) return;
        m_EndRaised = true;
        onStepEnded?.Invoke(this);
    }

    // ---------- camera ----------

    protected void PlayPanCamera(Transform _OriginTr, Transform _TargetTr, float _StartDelay, float _EndDelay, float _Duration,
        Action? _OnEnded)
    {
        if (m_IsDeskOpened)
        {
            m_PendingPanCamOrigin = _OriginTr;
            m_PendingPanCamTarget = _TargetTr;
            m_PendingPanStartDelay = _StartDelay;
            m_PendingPanEndDelay = _EndDelay;
            m_PendingPanDuration = _Duration;
            m_PendingPanOnEndedAction = _OnEnded;
            m_IsPendingPanCam = true;
            return;
        }
        StartPan(_OriginTr, _TargetTr, _StartDelay, _EndDelay, _Duration, _OnEnded);
    }

    private void StartPan(Transform _OriginTr, Transform _TargetTr, float _StartDelay, float _EndDelay, float _Duration,
        Action? _OnEnded)
    {
        var view = Panel;
        if (view != null) view.m_CanReplayPanCam = false;
        var camera = MainCam;
        RaiseTransition(true);
        if (camera != null) camera.PlayPan(_OriginTr, _TargetTr, _StartDelay, _EndDelay, _Duration, _OnEnded, _FrameUnderPanel: true);
        else _OnEnded?.Invoke(); // no rig to move: the sequence still has to reach its end
    }

    /// <summary>Kinds call it at the end of their pan sequence.</summary>
    protected void OnEndTransition() => RaiseTransition(false);

    /// <summary>Raised true when the step's camera transition starts and false when it ends.</summary>
    protected void RaiseTransition(bool _IsTransitioning) => onStepTransition?.Invoke(this, _IsTransitioning);

    public void OnDeskViewDisplayed() => m_IsDeskOpened = true;

    public void OnDeskViewHidden()
    {
        m_IsDeskOpened = false;
        if (!m_IsPendingPanCam) return;
        // A held pan belongs to the running step; one left from an ended step is dropped.
        m_IsPendingPanCam = false;
        var origin = m_PendingPanCamOrigin;
        var target = m_PendingPanCamTarget;
        var onEnded = m_PendingPanOnEndedAction;
        m_PendingPanCamOrigin = null;
        m_PendingPanCamTarget = null;
        m_PendingPanOnEndedAction = null;
        if (!m_IsStarted || origin == null || target == null) return;
        StartPan(origin, target, m_PendingPanStartDelay, m_PendingPanEndDelay, m_PendingPanDuration, onEnded);
    }

    // ---------- panel helpers the kinds share ----------

    /// <summary>Needs area, wording and show: how every kind fills the panel at its begin.</summary>
    protected void ShowPanel(bool _Needs, string _Wording)
    {
        var view = Panel;
        if (view == null) return;
        view.ChangeRessourcesNeededContainerEnableState(_Needs);
        view.SetWording(_Wording);
        view.Show();
    }

    protected ProgressionView? Hud => ProgressionView.Instance;

    // ---------- pan sequence the kinds share ----------

    /// <summary>Where the kind's pan goes; none means no pan.</summary>
    protected virtual Transform? PanTarget => null;

    /// <summary>Out to the target and back; a replay skips the first wait.</summary>
    protected virtual void PlayCamera(bool _ReplayPanCam)
    {
        if (m_SkipPanCam) return;
        var target = PanTarget;
        var player = PlayerRef;
        if (target == null || player == null) return;
        PlayPanCamera(player.Transform, target, _ReplayPanCam ? 0f : m_PanStartDelay, m_PanEndDelay, m_PanDuration, OnPanCameraDone);
    }

    protected void OnPanCameraDone()
    {
        var target = PanTarget;
        var player = PlayerRef;
        if (target == null || player == null)
        {
            EndCamera();
            return;
        }
        PlayPanCamera(target, player.Transform, m_PanStartDelay, m_PanEndDelay, m_PanDuration, EndCamera);
    }

    protected void EndCamera()
    {
        var view = Panel;
        if (view != null) view.m_CanReplayPanCam = true;
        OnEndTransition();
    }

    /// <summary>Follows the panel's replay tap while the step runs.</summary>
    protected void ListenToReplay(bool _Listen)
    {
        if (_Listen == m_ListensToReplay) return;
        var view = Panel;
        if (view == null) return;
        m_ListensToReplay = _Listen;
        if (_Listen) view.onReplayPanCamera += PlayCamera;
        else view.onReplayPanCamera -= PlayCamera;
    }

    // ---------- target marks ----------

    /// <summary>Tutorial arrow and goal arrow on the target; the fog-clear zone too when asked.</summary>
    protected void MarkTarget(Transform _Target, bool _WithFogZone)
    {
        EnablePlayerTutoArrow(true, _Target);
        PlaceGoalArrow(_Target.Position);
        if (_WithFogZone) CreateFogClearZoneAt(_Target.Position);
    }

    /// <summary>Undoes what a running step put in the world and on the panel's replay.</summary>
    protected void UnmarkTarget()
    {
        EnablePlayerTutoArrow(false, null);
        DestroyGoalArrow();
        ListenToReplay(false);
        DestroyFogClearZone();
    }

    // ---------- watched events ----------

    private PlayerStack? m_ListenedBag;
    private PlayerStack.OnCurrencyChanged? m_BagHandler;
    private NeedCurrency? m_WatchedPrice;
    private NeedCurrency.OnValidated? m_PaidHandler;

    /// <summary>Follows the player's bag until the step lets go (or is destroyed).</summary>
    protected void ListenToBag(PlayerStack.OnCurrencyChanged _Handler)
    {
        StopListeningToBag();
        m_ListenedBag = Bag;
        if (m_ListenedBag == null) return;
        m_BagHandler = _Handler;
        m_ListenedBag.onCurrencyChanged += _Handler;
    }

    protected void StopListeningToBag()
    {
        if (m_ListenedBag.IsAlive() && m_BagHandler != null) m_ListenedBag!.onCurrencyChanged -= m_BagHandler;
        m_ListenedBag = null;
        m_BagHandler = null;
    }

    /// <summary>Calls back once when the watched price is paid.</summary>
    protected void WatchPrice(NeedCurrency? _Price, Action _OnPaid)
    {
        StopWatchingPrice();
        if (_Price == null) return;
        m_WatchedPrice = _Price;
        m_PaidHandler = () =>
        {
            StopWatchingPrice();
            _OnPaid();
        };
        _Price.onValidated += m_PaidHandler;
    }

    protected void StopWatchingPrice()
    {
        if (m_WatchedPrice.IsAlive() && m_PaidHandler != null) m_WatchedPrice!.onValidated -= m_PaidHandler;
        m_WatchedPrice = null;
        m_PaidHandler = null;
    }

    // ---------- goal arrow ----------

    protected void PlaceGoalArrow(Vector3 _Position)
    {
        DestroyGoalArrow();
        if (m_GoalArrowPrefab == null) return;
        var go = World.Instantiate(m_GoalArrowPrefab, _Position, Quaternion.Identity);
        m_GoalArrow = go.GetComponent<GoalArrow>();
    }

    protected void DestroyGoalArrow()
    {
        if (m_GoalArrow.IsAlive()) World.Destroy(m_GoalArrow!.GameObject);
        m_GoalArrow = null;
    }

    public GoalArrow? GoalArrow => m_GoalArrow.OrNull();

    /// <summary>The fog-clear zone at the target, when the kind has a template for it.</summary>
    protected void CreateFogClearZoneAt(Vector3 _Center)
    {
        if (m_FogClearZonePrefab != null) CreateFogClearZone(m_FogClearZonePrefab, _Center, m_FogClearZoneRadius, m_FogClearZoneThickness);
    }

    // ---------- needs lines ----------

    protected PlayerStack? Bag => PlayerRef?.m_Stack;

    /// <summary>
    /// The needs lines of a price on a target that may not be alive yet: listed now when it is, or when it comes
    /// to life. <paramref name="_CheckValidated"/> also hides them for a price already paid.
    /// </summary>
    protected void ShowNeedsLines(NeedCurrency? _Price, Revivable? _Target, bool _CheckValidated)
    {
        StopNeedsLines();
        m_NeedCurrency = _Price;
        var view = Panel;
        bool revived = _Target == null || _Target.IsRevived();
        bool hasNeeds = _Price != null && _Price.Needs.Count > 0 && !(_CheckValidated && _Price.IsValidated());
        m_LinesCheckValidated = _CheckValidated;
        if (hasNeeds && revived)
        {
            WriteNeedsLines();
            view?.ChangeRessourcesNeededContainerEnableState(true);
            SubscribeLines(_Price!);
        }
        else view?.ChangeRessourcesNeededContainerEnableState(false);
        if (_Price != null && _Target != null && !revived)
        {
            m_LinesTarget = _Target;
            _Target.onRevived += ShowNeedsContainer;
        }
    }

    private void SubscribeLines(NeedCurrency _Price)
    {
        m_LinesPrice = _Price;
        _Price.onChanged += UpdateUI;
        m_LinesBag = Bag;
        if (m_LinesBag != null) m_LinesBag.onCurrencyChanged += UpdateUI;
    }

    private void WriteNeedsLines()
    {
        var view = Panel;
        var price = m_NeedCurrency;
        if (view == null || price == null) return;
        foreach (var need in price.Needs)
        {
            if (need.m_Data == null) continue;
            int rem = need.GetRemCount();
            int have = Bag?.GetCurrencyCount(need.m_Data) ?? 0;
            view.AddRessourcesNeededLine(rem, need.m_Data, have >= rem);
        }
    }

    /// <summary>Writes the lines again; once the price is paid the area closes and the refresh stops.</summary>
    protected virtual void UpdateUI()
    {
        var price = m_NeedCurrency;
        if (price == null) return;
        bool revived = m_LinesTarget == null || m_LinesTarget.IsRevived();
        if (price.Needs.Count > 0 && revived && !(m_LinesCheckValidated && price.IsValidated())) WriteNeedsLines();
        if (m_LinesCheckValidated && price.IsValidated())
        {
            Panel?.ChangeRessourcesNeededContainerEnableState(false);
            UnsubscribeLines();
        }
    }

    public void ShowNeedsContainer(bool _Revive, bool _Immediate)
    {
        if (m_LinesTarget.IsAlive()) m_LinesTarget!.onRevived -= ShowNeedsContainer;
        var price = m_NeedCurrency;
        if (price == null) return;
        Panel?.ChangeRessourcesNeededContainerEnableState(_Revive);
        UpdateUI();
        if (!(m_LinesCheckValidated && price.IsValidated())) SubscribeLines(price);
    }

    private void UnsubscribeLines()
    {
        if (m_LinesPrice.IsAlive()) m_LinesPrice!.onChanged -= UpdateUI;
        if (m_LinesBag.IsAlive()) m_LinesBag!.onCurrencyChanged -= UpdateUI;
        m_LinesPrice = null;
        m_LinesBag = null;
    }

    /// <summary>Lets go of every needs-lines subscription, so an ended step never writes into the next one's panel.</summary>
    protected void StopNeedsLines()
    {
        UnsubscribeLines();
        if (m_LinesTarget.IsAlive()) m_LinesTarget!.onRevived -= ShowNeedsContainer;
        m_LinesTarget = null;
    }

    // ---------- helpers the kinds share ----------

    protected void EnablePlayerTutoArrow(bool _Enabled, Transform? _TargetTr)
    {
        if (!m_IsTuto || !DVR.ARROW_CHARACTER_TUTOMISSIONS) return;
        PlayerRef?.EnableTutoArrow(_Enabled, _TargetTr);
    }

    /// <summary>Clears the fog around a point: a zone from the template at the centre, with no rotation.</summary>
    protected void CreateFogClearZone(Template _Prefab, Vector3 _Center, float _Radius, float _Thickness)
    {
        var go = World.Instantiate(_Prefab, _Center, Quaternion.Identity);
        m_FogClearZone = go.GetComponent<FogClearZone>();
        if (m_FogClearZone == null)
        {
            Log.Error("[GoalStep] The fog-clear template of " + GameObject.Name + " has no FogClearZone");
            return;
        }
        m_FogClearZone.Init(_Center, _Radius, _Thickness);
    }

    /// <summary>Removes the step's fog-clear zone when it still exists.</summary>
    protected void DestroyFogClearZone()
    {
        if (m_FogClearZone.IsAlive()) World.Destroy(m_FogClearZone!.GameObject);
        m_FogClearZone = null;
    }
}

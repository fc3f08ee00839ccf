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

    // The step's parts: its camera pans, its marks at the target and its needs lines on the panel.
    private GoalPan? m_Pan;
    private GoalTargetMarks? m_Marks;
    private GoalNeedsLines? m_Lines;
    private GoalPan Pan => m_Pan ??= new GoalPan(this);
    private GoalTargetMarks Marks => m_Marks ??= new GoalTargetMarks(this);
    private GoalNeedsLines Lines => m_Lines ??= new GoalNeedsLines(this);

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
    private bool m_LevelClosed;
    private IDisposable? m_Replay;
    private IDisposable? m_BagListening;
    private IDisposable? m_PriceWatch;

    public FogClearZone? FogClearZone => m_Marks?.FogZone;

    public IReadOnlyList<GoalBeginCondition> BeginConditions => m_BeginConditions;

    public GoalReward? Reward => m_Reward.OrNull();

    public bool IsTuto => m_IsTuto;

    public bool IsDeskOpened => m_IsDeskOpened;

    public bool IsPendingPanCam => m_Pan?.IsPending ?? false;

    // Singletons may be created after the step (tests, late screens); look again while missing.
    protected MainCamera? MainCam => Singletons.Refind(ref m_MainCamera);
    protected GoalView? Panel => Singletons.Refind(ref m_GoalView);
    protected SaveManager? Save => Singletons.Refind(ref m_SaveManager);
    protected GameManager? Manager => Singletons.Refind(ref m_GameManager);
    protected Player? PlayerRef => Singletons.Refind(ref m_Player);

    protected override void OnCreate()
    {
        m_MainCamera = MainCamera.Instance;
        m_GoalView = GoalView.Instance;
        m_SaveManager = SaveManager.Instance;
        m_GameManager = GameManager.Instance;
        m_Player = Player.Instance;
        Listen(() =>
        {
            DeskView.OnShow += OnDeskViewDisplayed;
            DeskView.OnHide += OnDeskViewHidden;
        }, () =>
        {
            DeskView.OnShow -= OnDeskViewDisplayed;
            DeskView.OnHide -= OnDeskViewHidden;
        });
    }

    // The step's own subscriptions end by themselves just before this.
    protected override void OnDestroyed()
    {
        StopWaitingForConditions();
        DestroyGoalArrow();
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
        Action? _OnEnded) => Pan.Play(_OriginTr, _TargetTr, _StartDelay, _EndDelay, _Duration, _OnEnded);

    /// <summary>A pan of the step starts: the level holds its next step until the transition ends.</summary>
    internal void RaiseTransitionFromPan() => RaiseTransition(true);

    /// <summary>Kinds call it at the end of their pan sequence.</summary>
    protected void OnEndTransition() => RaiseTransition(false);

    /// <summary>Raised true when the step's camera transition starts and false when it ends.</summary>
    protected void RaiseTransition(bool _IsTransitioning) => onStepTransition?.Invoke(this, _IsTransitioning);

    public void OnDeskViewDisplayed() => m_IsDeskOpened = true;

    public void OnDeskViewHidden()
    {
        m_IsDeskOpened = false;
        m_Pan?.PlayHeld();
    }

    // ---------- panel helpers the kinds share ----------

    /// <summary>Needs area, wording (its numbers and icon too) and show: how every kind fills the panel at its begin.</summary>
    protected void ShowPanel(bool _Needs, string _Wording, string? _Icon = null, params int[] _Values)
    {
        var view = Panel;
        if (view == null) return;
        view.ChangeRessourcesNeededContainerEnableState(_Needs);
        WriteWording(_Wording, _Icon, _Values);
        view.Show();
    }

    /// <summary>The wording with its numbers in order and its icon, a sprite of the step's atlas.</summary>
    protected void WriteWording(string _Wording, string? _Icon, params int[] _Values)
    {
        var view = Panel;
        if (view == null) return;
        if (_Icon != null) view.SetSpriteAssets(m_SpriteAtlas);
        view.SetWording(_Wording);
        foreach (int value in _Values) view.SetWordingValue(value);
        if (_Icon != null) view.SetWordingIcon(_Icon);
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
        if (_Listen == (m_Replay != null)) return;
        if (!_Listen)
        {
            m_Replay!.Dispose();
            m_Replay = null;
            return;
        }
        var view = Panel;
        if (view == null) return;
        m_Replay = Listen(() => view.onReplayPanCamera += PlayCamera, () =>
        {
            if (view.IsAlive()) view.onReplayPanCamera -= PlayCamera;
        });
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

    /// <summary>Follows the player's bag until the step lets go (or is destroyed).</summary>
    protected void ListenToBag(PlayerStack.OnCurrencyChanged _Handler)
    {
        StopListeningToBag();
        var bag = Bag;
        if (bag == null) return;
        m_BagListening = Listen(() => bag.onCurrencyChanged += _Handler, () =>
        {
            if (bag.IsAlive()) bag.onCurrencyChanged -= _Handler;
        });
    }

    protected void StopListeningToBag()
    {
        m_BagListening?.Dispose();
        m_BagListening = null;
    }

    /// <summary>Calls back once when the watched price is paid.</summary>
    protected void WatchPrice(NeedCurrency? _Price, Action _OnPaid)
    {
        StopWatchingPrice();
        if (_Price == null) return;
        NeedCurrency.OnValidated paid = () =>
        {
            StopWatchingPrice();
            _OnPaid();
        };
        m_PriceWatch = Listen(() => _Price.onValidated += paid, () =>
        {
            if (_Price.IsAlive()) _Price.onValidated -= paid;
        });
    }

    protected void StopWatchingPrice()
    {
        m_PriceWatch?.Dispose();
        m_PriceWatch = null;
    }

    // ---------- goal arrow ----------

    protected void PlaceGoalArrow(Vector3 _Position) => Marks.PlaceArrow(m_GoalArrowPrefab, _Position);

    protected void DestroyGoalArrow() => m_Marks?.DestroyArrow();

    public GoalArrow? GoalArrow => m_Marks?.Arrow;

    /// <summary>The fog-clear zone at the target, when the kind has a template for it.</summary>
    protected void CreateFogClearZoneAt(Vector3 _Center)
    {
        if (m_FogClearZonePrefab != null) CreateFogClearZone(m_FogClearZonePrefab, _Center, m_FogClearZoneRadius, m_FogClearZoneThickness);
    }

    // ---------- needs lines ----------

    protected internal PlayerStack? Bag => PlayerRef?.m_Stack;

    /// <summary>
    /// The needs lines of a price on a target that may not be alive yet: listed now when it is, or when it comes
    /// to life. <paramref name="_CheckValidated"/> also hides them for a price already paid.
    /// </summary>
    protected void ShowNeedsLines(NeedCurrency? _Price, Revivable? _Target, bool _CheckValidated)
    {
        m_NeedCurrency = _Price;
        Lines.Show(_Price, _Target, _CheckValidated);
    }

    /// <summary>Writes the lines again; once the price is paid the area closes and the refresh stops.</summary>
    protected internal virtual void UpdateUI() => m_Lines?.Refresh();

    public void ShowNeedsContainer(bool _Revive, bool _Immediate) => m_Lines?.OnRevived(_Revive);

    /// <summary>Lets go of every needs-lines subscription, so an ended step never writes into the next one's panel.</summary>
    protected void StopNeedsLines() => m_Lines?.Stop();

    // ---------- helpers the kinds share ----------

    protected void EnablePlayerTutoArrow(bool _Enabled, Transform? _TargetTr)
    {
        if (!m_IsTuto || !DVR.ARROW_CHARACTER_TUTOMISSIONS) return;
        PlayerRef?.EnableTutoArrow(_Enabled, _TargetTr);
    }

    /// <summary>Clears the fog around a point: a zone from the template at the centre, with no rotation.</summary>
    protected void CreateFogClearZone(Template _Prefab, Vector3 _Center, float _Radius, float _Thickness) =>
        Marks.CreateFogZone(_Prefab, _Center, _Radius, _Thickness);

    /// <summary>Removes the step's fog-clear zone when it still exists.</summary>
    protected void DestroyFogClearZone() => m_Marks?.DestroyFogZone();
}

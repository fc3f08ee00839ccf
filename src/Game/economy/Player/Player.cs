using System.Numerics;
using Engine;
using Engine.Navigation;

namespace Game;

/// <summary>
/// The astronaut the user steers: a scene singleton that runs on the HUD stick each physics step, keeps the
/// zones, sinks, sources and nodes it touches, and walks itself to the desk and to the spaceship.
/// <para>
/// The class is split by concern. This part owns the fields, the phases, the states, movement, contacts, the
/// desk and the scripted walks; oxygen and death, grinding and combat, the give and collect loops and bag
/// selling have files of their own, whose methods the frame and the state changes call.
/// </para>
/// </summary>
public sealed partial class Player : SingletonMB<Player>, ICameraTarget, IPlayerStopMove
{
    public delegate void OnGrindCurrency(IGrindable _Grindable);
    public delegate void OnPlayerBlocked(bool _IsBlocked);

    /// <summary>A grind hit completed a node's step.</summary>
    public event OnGrindCurrency? onGrindCurrency;

    /// <summary>Raised by <see cref="SetBlocked"/> with the new blocked state.</summary>
    public event OnPlayerBlocked? onPlayerBlocked;

    private const string c_WalkSound = "Walk";
    private const string c_SpeedFactor = "SpeedFactor";
    private const string c_BubbleName = "Bubble";
    private const float c_MoveThreshold = 0.01f;
    private const float c_MoveSampleDistance = 2f;
    private const float c_TeleportSampleDistance = 10f;
    private const string c_TouchGoalRewardText = "领取你的奖励解锁你的下一个任务";
    private const string c_TouchGoalText = "点击任务查看要去哪里";

    // ---------- editor ----------

    [Serialized] private PlayerAnimator? m_Animator;
    /// <summary>The astronaut model; hidden when the ship is reached, raised by the hoverboard.</summary>
    [Serialized] private GameObject? m_ModelGo;
    [Serialized] private Body? m_Rigidbody;
    /// <summary>The carried currencies.</summary>
    [Serialized] public PlayerStack? m_Stack;
    /// <summary>The gun, shown while attacking.</summary>
    [Serialized] private GameObject? m_GunGo;
    /// <summary>Jetpack smoke: stopped while riding the hoverboard, dying or teleporting.</summary>
    [Serialized] private ParticleSystem? m_SmokeFX;
    /// <summary>The widget above the player.</summary>
    [Serialized] private GameObject? m_PlayerUI;
    /// <summary>Seconds between mission reminders.</summary>
    [Serialized] private float m_TouchGoalAlertCoolDown = 10f;
    /// <summary><see cref="TextEffect"/> templates shown over the player.</summary>
    [Serialized] private Template? m_GoalNotReachEffect;
    [Serialized] private Template? m_SaveWorkerEffect;
    [Serialized] private Template? m_TouchGoalEffect;
    /// <summary>Animation speed factor at the smallest stick offset.</summary>
    [Serialized] private float m_MinSpeedFactor = 0.5f;
    /// <summary>x: smallest, y: largest radius of the personal bubble (y is also the bonus spawning scale).</summary>
    [Serialized] public Vector2 m_BubbleRadiusRange = new(1.5f, 3f);
    [Serialized] private Transform? m_TutoArrowTr;
    [Serialized] private string m_SpawnTrigger = "Spawn";
    [Serialized] private string m_IdleTrigger = "Idle";
    [Serialized] private string m_RunTrigger = "Run";
    [Serialized] private string m_IdleAttackTrigger = "IdleAttack";
    [Serialized] private string m_RunAttackTrigger = "RunAttack";
    [Serialized] private string m_HoverboardTrigger = "Hoverboard";
    [Serialized] private string m_DieTrigger = "Die";
    /// <summary>The board; its object is <see cref="m_HoverboardGo"/>.</summary>
    [Serialized] private MeshRenderer? m_HoverboardMeshRenderer;
    /// <summary>Shown with a permanent hoverboard.</summary>
    [Serialized] private GameObject? m_HoverboardVIPFXGo;
    [Serialized] private Material? m_HoverboardVIPMat;
    [Serialized] private float m_HoverboardYOffset = 0.25f;
    [Serialized] private float m_HoverboardRotation = 30f;
    [Serialized] private float m_HoverboardTransitionDuration = 0.3f;

    // ---------- run time ----------

    private State m_State = State.NOTHING;
    private float m_LifeBase;
    private float m_Life;
    /// <summary>Run speed in units per second (the "Speed" stat).</summary>
    private float m_Speed;
    private float m_HoverboardSpeed;
    private float m_BubbleRadius;

    private FSMManager? m_FSMManager;
    private IAPManager? m_IAPManager;
    private MainCamera? m_MainCamera;
    private ProgressionView? m_ProgressionView;
    private GoalView? m_GoalView;
    private CircleManager? m_CircleManager;
    private DeskManager? m_DeskManager;
    private DeskView? m_DeskView;
    private BonusManager? m_BonusManager;
    private SoundManager? m_SoundManager;
    private OnLineReawrd? m_OnLineReawrd;
    private Level? m_CurrentLevel;
    private Desk_Character? m_DeskCharacter;

    private int m_CurrencyLayer;
    private int m_NeedCurrencyLayer;
    private int m_CollectCurrencyLayer;
    private int m_TriggerLayer;
    private int m_UpgradeLayer;
    private int m_GrindableLayer;

    private bool m_IsPlaying;
    private bool m_IsBlocked;
    private GameObject? m_HoverboardGo;
    private bool m_IsHoverboardPermanent;
    private bool m_IsHoverboard;
    private SequenceHandle? m_HoverboardSequence;
    private List<ITrigger> m_Triggers = new();
    private bool m_IsAttacking;
    private bool m_IsOnDesk;
    private bool m_IsOnDeskZone;
    private Transform? m_DeskSpot;
    private List<INeedCurrency> m_NeedCurrencies = new();
    private List<ICollectCurrency> m_CollectCurrencies = new();
    private List<IGrindable> m_Grindables = new();
    private Circle? m_Bubble;
    private bool m_IsTutoArrowEnabled;
    private Transform? m_TutoArrowTarget;
    private float m_TimeBeforeTouchGoalAlert;
    /// <summary>The stick was just released after a run (read by the circle manager).</summary>
    private bool stopMove;
    private bool m_IsOnExit;
    private bool m_IsOnSetting;
    private bool m_IsOnReward;
    private SequenceHandle? m_WalkSequence;
    private IPlayerBagWidget? m_BagWidget;

    public State GetState() => m_State;
    public bool IsStopMove() => stopMove;
    public bool IsPlaying() => m_IsPlaying;
    public bool IsBlocked() => m_IsBlocked;
    public bool IsOnDesk() => m_IsOnDesk;
    public bool IsHoverboard() => m_IsHoverboard;
    public PlayerAnimator? GetAnimator() => m_Animator;

    /// <summary>The zones, sinks, sources and nodes the player stands in, as the loops see them.</summary>
    internal IReadOnlyList<ITrigger> Triggers => m_Triggers;
    internal IReadOnlyList<INeedCurrency> NeedCurrencies => m_NeedCurrencies;
    internal IReadOnlyList<ICollectCurrency> CollectCurrencies => m_CollectCurrencies;
    internal IReadOnlyList<IGrindable> Grindables => m_Grindables;
    internal bool IsOnDeskZone => m_IsOnDeskZone;
    internal Circle? Bubble => m_Bubble;
    internal Body? Rigidbody => m_Rigidbody;
    internal float Life => m_Life;

    /// <summary>The run speed; the desk's "Speed" upgrade sets it.</summary>
    internal float Speed { get => m_Speed; set => m_Speed = value; }

    // ---------- lifecycle ----------

    protected override void OnCreate()
    {
        Jx.MyGameTj.HomeShow();

        m_FSMManager = FSMManager.Instance;
        m_IAPManager = IAPManager.Instance;
        m_MainCamera = MainCamera.Instance;
        m_ProgressionView = ProgressionView.Instance;
        m_GoalView = GoalView.Instance;
        m_CircleManager = CircleManager.Instance;
        m_DeskManager = DeskManager.Instance;
        m_DeskView = DeskView.Instance;
        m_BonusManager = BonusManager.Instance;
        m_SoundManager = SoundManager.Instance;
        m_OnLineReawrd = OnLineReawrd.Instance;
        m_BagWidget = m_PlayerUI?.GetComponent<IPlayerBagWidget>();

        m_CurrencyLayer = Layers.IndexOf("Currency");
        m_NeedCurrencyLayer = Layers.IndexOf("NeedCurrency");
        m_CollectCurrencyLayer = Layers.IndexOf("CollectCurrency");
        m_TriggerLayer = Layers.IndexOf("Trigger");
        m_UpgradeLayer = Layers.IndexOf("Upgrade");
        m_GrindableLayer = Layers.IndexOf("Grindable");
        m_NeedCurrencies = new List<INeedCurrency>();
        m_CollectCurrencies = new List<ICollectCurrency>();
        m_Grindables = new List<IGrindable>();
        m_Triggers = new List<ITrigger>();

        m_GunGo?.SetActive(false);
        m_HoverboardGo = m_HoverboardMeshRenderer?.GameObject;
        m_HoverboardGo?.SetActive(false);

        m_BubbleRadius = m_BubbleRadiusRange.Y;
        m_TimeBeforeTouchGoalAlert = m_TouchGoalAlertCoolDown;

        var bubble = new GameObject(c_BubbleName);
        bubble.Transform.SetParent(Transform, false);
        bubble.Transform.LocalPosition = Vector3.Zero;
        m_Bubble = bubble.AddComponent<Circle>();
        m_Bubble.Init(true, false);
        m_Bubble.Refresh(m_BubbleRadius);

        RegisterAttack();

        Listen(m_DeskManager, d => d.onUpgrade += OnUpgrade, d => d.onUpgrade -= OnUpgrade);
        FSMManager.ListenToPhases(this, OnGamePhaseChanged);
        Listen(m_BonusManager, b => b.onBonusActivated += OnBonusActivated, b => b.onBonusActivated -= OnBonusActivated);
    }

    protected override void OnDestroySpecific() => UnregisterAttack();

    private void OnUpgrade(UpgradeData _UpgradeData, int _Level, float _Value, bool _IsInit) =>
        ApplyUpgrade(_UpgradeData, _Level, _Value, _IsInit);

    private void OnBonusActivated(Bonus? _Bonus, BonusData _BonusData, Vector3 _Position, bool _Enabled)
    {
        OnLifeBonusActivated(_Bonus, _BonusData, _Position, _Enabled);
        OnToolBonusActivated(_Bonus, _BonusData, _Position, _Enabled);
    }

    // ---------- phases ----------

    private void OnGamePhaseChanged(GamePhase _OldPhase, GamePhase _NewPhase)
    {
        if (_OldPhase == GamePhase.LOADING && (_NewPhase == GamePhase.START_TRANSITION || _NewPhase == GamePhase.GAME))
        {
            m_CurrentLevel = Level.Instance;
            m_DeskCharacter = Desk_Character.Instance;
            var spot = m_CurrentLevel != null ? m_CurrentLevel.m_PlayerSpot : null;
            if (spot.IsAlive())
            {
                Transform.Position = spot!.Position;
                m_Bubble?.Refresh(m_BubbleRadius);
            }
            ChangeBubbleState(m_CircleManager != null && m_CircleManager.IsPositionInside(Transform.Position, 0f), true);
            ChangeState(State.NOTHING);
            m_Animator?.SetTrigger(m_SpawnTrigger);
        }

        switch (_NewPhase)
        {
            case GamePhase.LOADING:
                m_IsPlaying = false;
                break;
            case GamePhase.GAME:
                m_IsPlaying = true;
                ChangeState(State.IDLE);
                break;
            case GamePhase.WAITING_TO_LAUNCH:
                m_IsPlaying = false;
                ChangeState(State.GO_TO_SPACESHIP);
                break;
            case GamePhase.LAUNCH:
                ChangeState(State.NOTHING);
                break;
            case GamePhase.META_VIEW:
                SetActive(false);
                break;
        }
    }

    // ---------- blocking, teleport ----------

    /// <summary>
    /// Suspends or frees movement and oxygen loss. The camera's pans pass <paramref name="_FromMainCamera"/>
    /// so the HUD stops taking taps while the player is held.
    /// </summary>
    public void SetBlocked(bool _Blocked, bool _FromMainCamera)
    {
        m_IsBlocked = _Blocked;
        if (m_IsBlocked) ChangeState(State.IDLE);
        if (_FromMainCamera) m_ProgressionView?.SetInteractable(!m_IsBlocked);
        onPlayerBlocked?.Invoke(m_IsBlocked);
    }

    /// <summary>
    /// Jumps to the walkable point nearest to the target (within 10 units; none: stays). The zones are forgotten
    /// without their exits; the physics reports leaving them at its next step.
    /// </summary>
    public void Teleport(Vector3 _Target)
    {
        m_SmokeFX?.Stop();
        m_Triggers.Clear();
        if (NavigationSystem.Of(World).SamplePosition(_Target, c_TeleportSampleDistance, out var hit))
            Transform.Position = hit.Position;
        m_SmokeFX?.Play();
    }

    /// <summary>Raised by the grinding part when a hit completes a node's step.</summary>
    internal void RaiseGrindCurrency(IGrindable _Grindable) => onGrindCurrency?.Invoke(_Grindable);

    // ---------- pop-ups, arrow, texts ----------

    public void EnableExit(bool _Enable)
    {
        if (_Enable == m_IsOnExit) return;
        m_IsOnExit = _Enable;
        ShowExitPopUp(_Enable);
    }

    public void EnableSetting(bool _Enable)
    {
        if (_Enable == m_IsOnSetting) return;
        m_IsOnSetting = _Enable;
        ShowSettingPopUp(_Enable);
    }

    public void EnableOnReward(bool _Enable)
    {
        if (_Enable == m_IsOnReward) return;
        m_IsOnReward = _Enable;
        if (m_OnLineReawrd == null) return;
        if (_Enable) m_OnLineReawrd.Show();
        else m_OnLineReawrd.Hide();
    }

    public void EnableTutoArrow(bool _Enable, Transform? _ArrowTarget)
    {
        m_IsTutoArrowEnabled = _Enable;
        m_TutoArrowTarget = _ArrowTarget;
        m_TutoArrowTr?.GameObject.SetActive(_Enable);
    }

    public void ResetTouchGoalTimer() => m_TimeBeforeTouchGoalAlert = m_TouchGoalAlertCoolDown;

    public void PlaySaveWorkerFX() => PlayTextEffect(m_SaveWorkerEffect)?.Play();

    public void PlayGoalNotReachedFX(string _Text) => PlayTextEffect(m_GoalNotReachEffect)?.Play(_Text);

    public void PlayTouchGoalFX(bool _IsOnReward) =>
        PlayTextEffect(m_TouchGoalEffect)?.Play(_IsOnReward ? c_TouchGoalRewardText : c_TouchGoalText);

    /// <summary>A text template made a child of the player, at its feet; the caller plays it.</summary>
    private TextEffect? PlayTextEffect(Template? _Template)
    {
        if (_Template == null) return null;
        var go = World.Instantiate(_Template, Transform);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = Quaternion.Identity;
        return go.GetComponent<TextEffect>();
    }
}

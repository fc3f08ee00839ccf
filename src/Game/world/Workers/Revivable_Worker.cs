/*
 * Drives a worker as a state machine: ChangeState does the entry work of a state, and OnUpdate
 * polls the current state each frame for the condition that leads to the next. Revive takes it out
 * of the help state, at once or through the Rescue sequence. UpdateCollect then creates a unit,
 * held in m_Currency until Deliver hands it to the house and picks the next state. Walking,
 * turning, help calls and the tool are delegated to one WorkerBody, so a new walk has to request
 * its path there.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;

namespace Game;

/// <summary>
/// A stranded astronaut. While dead it calls for help; once an oxygen circle reaches it, it cheers, walks to
/// its house and, after the house is repaired, loops on its own: walk to its resource node, work there, carry
/// one unit back to the house's zone, until the zone is full. Nothing of it is saved: its rescue is derived
/// from the circles at each load and its products lie in the zone, which saves them.
/// </summary>
public partial class Revivable_Worker : Revivable, IGrinder
{
    public enum State
    {
        NEED_HELP = 0,
        GO_TO_HOUSE = 1,
        WAITING_REPAIRED = 2,
        WAITING_FULL = 3,
        GO_TO_EXPLOITABLE = 4,
        COLLECT = 5,
        RETURN_TO_WORKER_HOUSE = 6,
        GO_TO_SPACESHIP = 7,
    }

    public const string c_ProductionBonusKey = "ProductionTimed";
    public const float c_SampleDistance = WorkerBody.c_SampleDistance;
    public const string c_InvalidPathLog = WorkerBody.c_InvalidPathLog;

    /// <summary>Its materials 1 and 2 take the resource's worker suit and top colours.</summary>
    [Serialized] protected MeshRenderer? m_Renderer;
    [Serialized] protected PlayerAnimator? m_Animator;
    [Serialized] protected Revivable_WorkerHouse? m_House;
    [Serialized] protected GrindCurrency? m_Grindable;
    [Serialized] protected List<GameObject> m_DeadProps = new();
    [Serialized] protected List<GameObject> m_ReviveProps = new();
    [Serialized] protected Transform? m_CurrencySpot;
    [Serialized] protected Transform? m_RightHandTr;
    [Serialized] protected float m_Speed = 3f;
    [Serialized] protected float m_CollectDuration = 4f;
    [Serialized] protected float m_HouseRadius;
    [Serialized] protected float m_CollectRadius;
    [Serialized] protected float m_YOffset;
    [Serialized] protected float m_BubbleRadius = 3f;
    [Serialized] protected Vector2 m_HelpFrequencyRange = new(3f, 6f);
    [Serialized] protected Template? m_HelpEmoji;
    [Serialized] protected Template? m_SavedEmoji;
    [Serialized] protected Template? m_SavedFX;
    /// <summary>Arms and legs: their first material takes the suit colour too, so the silhouette reads as one suit.</summary>
    [Serialized] protected List<MeshRenderer> m_LimbRenderers = new();

    protected State m_State;
    /// <summary>
    /// Start time of the help or work phase; UpdateCollect measures its progress from it.
    /// </summary>
    protected float m_Time;
    /// <summary>
    /// The unit in hand, set when work ends and cleared by Deliver.
    /// </summary>
    protected Currency? m_Currency;
    protected Circle? m_PassiveBubble;
    /// <summary>
    /// Work time in force, bonus included; m_CollectDuration keeps the authored value it is
    /// computed from.
    /// </summary>
    protected float m_RCollectDuration;
    protected MainCamera? m_MainCamera;
    protected BonusManager? m_BonusManager;
    protected ToolManager? m_ToolManager;
    /// <summary>
    /// The resource: its node's currency. The level reads it for the end-of-level figures; a worker placed
    /// without a node (a figure only) keeps the one it was given.
    /// </summary>
    [Serialized] public CurrencyData? m_CurrencyData;
    /// <summary>
    /// Built at the first use of Body, so the path and tool properties also work before OnCreate.
    /// The animator is passed as a lambda and therefore looked up when needed, not captured here.
    /// </summary>
    private WorkerBody? m_Body;

    public State CurrentState => m_State;
    public Revivable_WorkerHouse? House => m_House.OrNull();
    public GrindCurrency? Grindable => m_Grindable.OrNull();
    public Circle? PassiveBubble => m_PassiveBubble.OrNull();
    public Currency? CarriedCurrency => m_Currency.OrNull();
    public Tool? CurrentTool => Body.CurrentTool;
    public float RCollectDuration => m_RCollectDuration;
    public PlayerAnimator? Animator => m_Animator.OrNull();
    public int PathIndex => Body.PathIndex;
    public NavPath Path => Body.Path;

    /// <summary>Help calls, facing, walking and the tool, as every stranded worker has them.</summary>
    private WorkerBody Body => m_Body ??= new WorkerBody(this, () => m_Animator);

    public CurrencyData? GetCurrencyData() => m_CurrencyData;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_MainCamera = MainCamera.Instance;
        m_BonusManager = BonusManager.Instance;
        m_ToolManager = ToolManager.Instance;
        m_RCollectDuration = m_CollectDuration;
        Body.Face(Transform.Forward);

        SetProps(dead: true);

        // The node's currency wins over the authored one. This has to come before Tint, which
        // takes its colours from the result.
        m_CurrencyData = Grindable?.GetCurrencyData() ?? m_CurrencyData;
        WorkerBody.Tint(m_Renderer, m_LimbRenderers, m_CurrencyData);

        m_PassiveBubble = Circle.CreatePassive(Transform, m_BubbleRadius);

        ChangeState(State.NEED_HELP);
        // Subscribed after m_RCollectDuration has its base value, so that assignment cannot
        // overwrite what a bonus event sets.
        Listen(m_BonusManager, b => b.onBonusActivated += OnBonusActivated, b => b.onBonusActivated -= OnBonusActivated);
    }

    private void SetProps(bool dead)
    {
        foreach (var prop in m_DeadProps) if (prop.IsAlive()) prop.SetActive(dead);
        foreach (var prop in m_ReviveProps) if (prop.IsAlive()) prop.SetActive(!dead);
    }

    private float Now => Time.TimeSinceStart;

    private void Trigger(string _Name) => Body.Trigger(_Name);

    private bool GoToTarget(Vector3 _Target) => Body.Walk(_Target, m_Speed, _InThreeD: false);

    // ---------- states ----------

    public void ChangeState(State _NewState)
    {
        // m_State still holds the state being left, because it is assigned last. Leaving COLLECT
        // by any transition thus drops the tool.
        if (m_State == State.COLLECT) Body.DropTool();
        switch (_NewState)
        {
            case State.NEED_HELP:
                Body.StartCallingForHelp(m_HelpFrequencyRange);
                m_Time = Now;
                break;
            case State.WAITING_REPAIRED:
                Trigger("Idle");
                break;
            case State.WAITING_FULL:
                Trigger("Carry&Idle");
                break;
            case State.COLLECT:
                StartWork();
                break;
            case State.RETURN_TO_WORKER_HOUSE:
                Trigger("Carry&Walk");
                Body.RequestPath();
                break;
            case State.GO_TO_HOUSE:
            case State.GO_TO_EXPLOITABLE:
                Trigger("Walk");
                Body.RequestPath();
                break;
        }
        m_State = _NewState;
    }

    private void StartWork()
    {
        var node = Grindable;
        // A node that can be ground gets a tool, whose hits come back through GrindHit. Without
        // one the worker only plays the working animation, yet the timer below still runs and
        // yields a unit.
        if (node != null && node.CanBeGrinded()) Body.TakeTool(m_ToolManager, node.GetCurrencyData(), m_RightHandTr, this);
        else Trigger("Working");
        if (node != null) Body.FaceOnGround(node.GetGrindPosition());
        m_Time = Now;
    }

    /// <summary>
    /// The switch reads the state once, so a state entered here gets its first update next frame.
    /// Turn comes last to apply the facing chosen during this frame.
    /// </summary>
    protected override void OnUpdate()
    {
        base.OnUpdate();
        switch (m_State)
        {
            case State.NEED_HELP: Body.CallForHelp(m_HelpFrequencyRange, m_HelpEmoji, m_MainCamera); break;
            case State.GO_TO_HOUSE:
                if (GoToTarget(HouseTarget())) ChangeState(State.WAITING_REPAIRED);
                break;
            case State.WAITING_REPAIRED:
                // Rescue, repair and free room are all required. A house without a zone reports no
                // room, so the worker keeps waiting.
                if (m_IsRevived && House is { } house && house.IsRepaired() && house.CanAddCurrency())
                    ChangeState(State.GO_TO_EXPLOITABLE);
                break;
            case State.WAITING_FULL:
                // The comparison with true also covers a missing house: null is not true, so the
                // worker stays put.
                if (House?.CanAddCurrency() == true) ChangeState(State.GO_TO_EXPLOITABLE);
                break;
            case State.GO_TO_EXPLOITABLE:
                if (Grindable is { } node && GoToTarget(node.GetTriggerPosition())) ChangeState(State.COLLECT);
                break;
            case State.COLLECT: UpdateCollect(); break;
            case State.RETURN_TO_WORKER_HOUSE:
                if (House is { } home && GoToTarget(home.Transform.Position)) Deliver(home);
                break;
        }
        Body.Turn(Time.DeltaTime);
    }

    /// <summary>
    /// Without a house the target is the worker's own position, so an immediate rescue leaves it
    /// where it is.
    /// </summary>
    private Vector3 HouseTarget() => House?.GetWorkerTarget() ?? Transform.Position;

    private void UpdateCollect()
    {
        var node = Grindable;
        // The node can run out or vanish during work. The worker then goes on without the tool,
        // and the timer is not restarted.
        if (Body.CurrentTool != null && (node == null || !node.CanBeGrinded()))
        {
            Trigger("Working");
            Body.DropTool();
        }
        // With a duration of 4 s, 3 s gives 0.75 and waits, while 4.2 s gives 1.05 and goes on. A
        // zero duration passes at once, since neither infinity nor NaN is <= 1.
        if ((Now - m_Time) / m_RCollectDuration <= 1f) return;
        var template = m_CurrencyData?.m_Prefab;
        if (template == null || !m_CurrencySpot.IsAlive())
        {
            // Nothing to carry: start over rather than stand still forever.
            m_Time = Now;
            return;
        }
        var go = World.Instantiate(template, m_CurrencySpot!);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = Quaternion.Identity;
        // A prefab without a Currency component leaves this null; the worker still walks home, and
        // Deliver then adds nothing.
        m_Currency = go.GetComponent<Currency>();
        m_Currency?.EnableBase(false);
        m_Currency?.SetInteractable(false);
        ChangeState(State.RETURN_TO_WORKER_HOUSE);
    }

    private void Deliver(Revivable_WorkerHouse home)
    {
        // OrNull covers a unit destroyed on the way: nothing is added, but the loop continues.
        var unit = m_Currency.OrNull();
        m_Currency = null;
        if (unit != null)
        {
            // Detached before the hand-over, so the unit stops following the worker's hand.
            unit.Transform.SetParent(null, true);
            home.AddCurrency(unit);
        }
        // Room is checked after the unit is added, so the answer takes this delivery into account.
        ChangeState(home.CanAddCurrency() ? State.GO_TO_EXPLOITABLE : State.WAITING_FULL);
    }

    // ---------- rescue ----------

    public override void Revive(bool _Immediate)
    {
        // A repeated call must not restart the rescue or move a worker that is already in its
        // loop.
        if (m_IsRevived) return;
        base.Revive(_Immediate);
        if (_Immediate)
        {
            Transform.Position = HouseTarget();
            ChangeState(State.WAITING_REPAIRED);
        }
        else
        {
            StartSequence(Rescue());
        }
        SetProps(dead: false);
    }

    private IEnumerator<Wait> Rescue()
    {
        Body.Cheer(m_SavedEmoji, m_SavedFX);
        yield return Wait.Seconds(1f);
        // The walk starts only after the one-second pause, which gives the cheer time to show.
        ChangeState(State.GO_TO_HOUSE);
    }

    // ---------- bonus ----------

    private void OnBonusActivated(Bonus? _Bonus, BonusData _BonusData, Vector3 _Position, bool _Enabled)
    {
        if (_BonusData.m_BonusKey != c_ProductionBonusKey) return;
        float factor = _BonusData is RVBonusData_ProductionTimed timed ? timed.m_ProductionSpeedFactor : 1f;
        // The factor multiplies the duration, so a smaller one means faster work: 4 s at 0.5
        // becomes 2 s. Starting from m_CollectDuration keeps repeated activations from
        // compounding, and work in progress is measured against the new value at once.
        m_RCollectDuration = _Enabled ? m_CollectDuration * factor : m_CollectDuration;
    }

    // ---------- IGrinder, for the tool in hand ----------

    public void GrindHit() => Grindable?.GrindHitPassive(Transform.Position);

    public Transform GetGrinderTransform() => Transform;

    public Vector3 GetGrindablePos() => Grindable?.GetGrindPosition() ?? Transform.Position;

    public void PlayAnimState(string _StateName, float _Percent) => m_Animator.OrNull()?.Play(_StateName, 0, _Percent);

    public void CrossFadeAnimState(string _StateName, float _Duration, float _Percent) =>
        m_Animator.OrNull()?.CrossFade(_StateName, _Duration, 0, _Percent);

    /// <summary>
    /// Asks the node itself and is null without one, unlike GetCurrencyData, which falls back on
    /// the authored currency.
    /// </summary>
    public CurrencyData? GetGrindableCurrency() => Grindable?.GetCurrencyData();
}

/*
 * Runs the worker as a state machine: OnUpdate performs the current state's step, and ChangeState
 * does the old state's exit work, stores the new state, then does its entry work. The HUB slot,
 * the tool and the at-home flags are taken and released there, so a state must be changed through
 * it and not by writing m_State. Transitions also come from the rescue, the assignment, grind
 * hits, the stack's send event and the house's repair event. Walking, facing and tools are
 * delegated to WorkerBody, and m_Speed doubles as the mark of a hungry or fed worker.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;

namespace Game;

/// <summary>
/// A stranded worker that, once rescued, works for the HUB: it waits at a HUB slot or at its house until the
/// house is repaired and given a resource, then loops on eating at the food depot, grinding the nearest
/// reachable node of its resource until its load is full, and handing the load to the HUB in chunks. A mood
/// bubble tells the player why it waits. Its fed flag and its load are saved under its house's name.
/// </summary>
public partial class HUB_Worker : Revivable, IGrinder
{
    /// <summary>
    /// Measured on the ground only; a worker closer than this to its waiting spot is treated as
    /// already there.
    /// </summary>
    private const float c_ArrivalDistance = 0.5f;
    public const float c_SampleDistance = WorkerBody.c_SampleDistance;

    [Serialized] protected HUB_WorkerStack? m_Stack;
    [Serialized] protected HUBWorkerMoodIndicator? m_Mood;
    /// <summary>Its materials 1 and 2 take the resource's worker suit and top colours.</summary>
    [Serialized] protected MeshRenderer? m_Renderer;
    [Serialized] protected PlayerAnimator? m_Animator;
    [Serialized] protected Revivable_HUBWorkerHouse? m_House;
    [Serialized] protected float m_BubbleRadius = 3f;
    [Serialized] protected Transform? m_RightHandTr;
    [Serialized] protected float m_FeedSpeed = 4f;
    [Serialized] protected float m_HungrySpeed = 2f;
    [Serialized] protected Vector2 m_HelpFrequencyRange = new(3f, 6f);
    [Serialized] protected Template? m_HelpEmoji;
    [Serialized] protected Template? m_SavedEmoji;
    [Serialized] protected Template? m_SavedFX;
    /// <summary>Read by the house: the worker was rescued.</summary>
    public bool m_IsSaved;
    [Serialized] protected MoodInfo m_StarveMood;
    [Serialized] protected MoodInfo m_HUBFullMood;
    [Serialized] protected MoodInfo m_WaitingAssignationMood;
    [Serialized] protected MoodInfo m_WaitingHouseRepairedMood;
    [Serialized] protected float m_MoodTimeOnScreen = 3f;
    /// <summary>
    /// Seconds of waiting before a bubble appears; the count restarts when one is shown or
    /// cancelled.
    /// </summary>
    [Serialized] protected float m_MoodAppearanceFrequency = 8f;

    protected HUB? m_HUB;
    protected Circle? m_PassiveBubble;
    protected State m_State;
    protected bool m_IsOnHouse;
    protected bool m_IsOnHUB;
    /// <summary>
    /// -1 means no slot is held. Any other value is a slot locked at the HUB that must be freed
    /// there.
    /// </summary>
    protected int m_HUBTargetIndex = -1;
    protected Vector3 m_HUBTarget;
    protected float m_Speed;
    /// <summary>
    /// While true, OnUpdate turns the body each frame. COLLECT and moods that look at the camera
    /// clear it, because they set the facing themselves.
    /// </summary>
    protected bool m_ManageRotaInUpdate = true;
    /// <summary>
    /// Set on reaching a waiting spot; PlayMood shows nothing before that.
    /// </summary>
    protected bool m_ArrivedAtHomeOnce;
    protected GrindableManager? m_GrindableManager;
    protected FoodDepot? m_FoodDepot;
    protected ToolManager? m_ToolManager;
    protected MainCamera? m_MainCamera;
    /// <summary>The assigned resource; the level reads it for the end-of-level figures.</summary>
    [Serialized] public CurrencyData? m_CurrencyData;
    private WorkerBody? m_Body;
    protected GrindCurrency? m_CurrencyToGrind;
    protected bool m_MoodIsOnScreen;
    protected float m_MoodApperanceDelay;
    protected float m_MoodApperanceTime;

    public State CurrentState => m_State;
    public HUB_WorkerStack? Stack => m_Stack.OrNull();
    public Revivable_HUBWorkerHouse? House => m_House.OrNull();
    public Circle? PassiveBubble => m_PassiveBubble.OrNull();
    public float Speed => m_Speed;
    public float FeedSpeed => m_FeedSpeed;
    public float HungrySpeed => m_HungrySpeed;
    public int HUBTargetIndex => m_HUBTargetIndex;
    public bool IsMoodOnScreen => m_MoodIsOnScreen;
    public bool ArrivedAtHomeOnce => m_ArrivedAtHomeOnce;
    public bool IsOnHUB => m_IsOnHUB;
    public bool IsOnHouse => m_IsOnHouse;
    public GrindCurrency? CurrencyToGrind => m_CurrencyToGrind.OrNull();
    public Tool? CurrentTool => Body.CurrentTool;
    public bool ManagesRotation => m_ManageRotaInUpdate;

    /// <summary>Help calls, facing, walking and the tool, as every stranded worker has them.</summary>
    private WorkerBody Body => m_Body ??= new WorkerBody(this, () => m_Animator);

    public CurrencyData? GetCurrencyData() => m_CurrencyData;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_GrindableManager = GrindableManager.Instance;
        m_ToolManager = ToolManager.Instance;
        m_MainCamera = MainCamera.Instance;
        m_FoodDepot = FoodDepot.Instance;
        m_HUB = HUB.Instance;
        m_ManageRotaInUpdate = true;
        Body.Face(Transform.Forward);
        m_HUBTargetIndex = -1;
        // The stack raises this after a hand-over; the handler goes back to WAITING_SEND_CURRENCY
        // while units remain, or to WAITING_FULL once the load is empty.
        Listen(Stack, s => s.onCurrencySendDone += CurrencyGivenToHub, s => s.onCurrencySendDone -= CurrencyGivenToHub);

        m_PassiveBubble = Circle.CreatePassive(Transform, m_BubbleRadius);

        // The state field already holds NEED_HELP by default, so no exit work runs here, only the
        // entry that starts the help calls.
        ChangeState(State.NEED_HELP);
        Listen(House, h => h.onRepaired += OnHouseRepaired, h => h.onRepaired -= OnHouseRepaired);
    }

    private void Trigger(string? _Name) => Body.Trigger(_Name);

    /// <summary>One frame of walking; a depot worker follows the slopes of the mesh.</summary>
    private bool GoToTarget(Vector3 _Target) => Body.Walk(_Target, m_Speed, _InThreeD: true);

    /// <summary>
    /// Fetches the instance again when the cached one is gone or was not there yet at creation; the
    /// two lookups below do the same.
    /// </summary>
    private HUB? Hub => m_HUB.OrNull() ?? (m_HUB = HUB.Instance);
    private FoodDepot? Food => m_FoodDepot.OrNull() ?? (m_FoodDepot = FoodDepot.Instance);
    private GrindableManager? Grindables => m_GrindableManager.OrNull() ?? (m_GrindableManager = GrindableManager.Instance);

    /// <summary>
    /// A missing HUB counts as having no room, so the worker waits instead of sending.
    /// </summary>
    private bool HubHasRoom => Hub?.CanGiveCurrency() ?? false;
    private bool FoodAvailable => Food?.CanFeedHimself() ?? false;
    private int CarriedCount => Stack?.GetCurrencyCount() ?? 0;
    /// <summary>
    /// Without a stack the load counts as full, which keeps SetAffectation from sending the worker
    /// out to gather units it could not hold.
    /// </summary>
    private bool IsLoadFull => Stack?.IsMaxCapacity() ?? true;

    /// <summary>
    /// With no house the target is the worker's own position, so the distance is zero and it counts
    /// as arrived.
    /// </summary>
    private Vector3 HouseTarget => House?.GetWorkerTarget() ?? Transform.Position;
    private Vector3 HubPosition => Hub?.Transform.Position ?? Transform.Position;

    /// <summary>
    /// 1 means fed; 0 means hungry, and is also the answer when there is no house or no save
    /// manager.
    /// </summary>
    private int SavedFed => House != null ? m_SaveManager?.GetObjectState(HUB_WorkerStack.c_SaveKey, House.GameObject) ?? 0 : 0;

    private void SaveFed(bool _Fed)
    {
        if (House != null) m_SaveManager?.SetObjectState(HUB_WorkerStack.c_SaveKey, House.GameObject, _Fed ? 1 : 0);
    }

    private static float GroundDistance(Vector3 _A, Vector3 _B) => MathX.GroundDistance(_A, _B);

    // ---------- states ----------

    public void ChangeState(State _NewState)
    {
        // Exit work of the state being left. It runs on every call, even when the new state equals
        // the old one.
        switch (m_State)
        {
            case State.WAITING_HOUSE_REPAIR_AT_HUB:
                m_IsOnHUB = false;
                // Gives the slot back so another worker can lock it. The index is cleared even
                // when there is no HUB to tell.
                if (m_HUBTargetIndex != -1) Hub?.FreeWorkerTarget(m_HUBTargetIndex);
                m_HUBTargetIndex = -1;
                break;
            case State.WAITING_ASSIGNATION:
                m_IsOnHouse = false;
                break;
            case State.COLLECT:
                Body.DropTool();
                break;
        }

        // Stored before the entry actions: a hand-over with nothing to give ends at once and changes state
        // from inside them, and that change must not be overwritten afterwards.
        m_State = _NewState;
        switch (_NewState)
        {
            case State.NEED_HELP:
                m_IsSaved = false;
                Body.StartCallingForHelp(m_HelpFrequencyRange);
                break;
            case State.WAITING_HOUSE_REPAIR_AT_HUB:
                // An immediate rescue has already locked a slot; only a worker arriving without
                // one takes it here.
                if (m_HUBTargetIndex == -1) LockHubSlot();
                m_IsOnHUB = EnterWait(m_HUBTarget, m_FeedSpeed);
                break;
            case State.WAITING_HOUSE_REPAIR_AT_HOUSE:
                m_IsOnHouse = EnterWait(HouseTarget, m_FeedSpeed);
                break;
            case State.WAITING_ASSIGNATION:
                // The saved fed flag sets the pace: with the defaults, 4 when fed and 2 when
                // hungry.
                m_IsOnHouse = EnterWait(HouseTarget, SavedFed == 1 ? m_FeedSpeed : m_HungrySpeed);
                break;
            case State.WAITING_FULL:
            case State.WAITING_SEND_CURRENCY:
            case State.WAITING_RESOURCE_RESPAWN:
                // These waits stand still, so they ask for no path; turning is switched back on in
                // case COLLECT or a mood had stopped it.
                m_ManageRotaInUpdate = true;
                Trigger("Idle");
                break;
            case State.GET_FOOD:
            case State.GO_TO_EXPLOITABLE:
            case State.RETURN_TO_HUB:
                Trigger("Walk");
                // The target changes with the state, so the path followed until now no longer
                // applies.
                Body.RequestPath();
                break;
            case State.COLLECT:
                // UpdateCollect sets the rotation toward the node itself, and per-frame turning
                // would compete with it.
                m_ManageRotaInUpdate = false;
                Body.TakeTool(m_ToolManager, CurrencyToGrind?.GetCurrencyData(), m_RightHandTr, this);
                break;
            case State.SENDING_CURRENCY:
                // This may raise the done event at once and move on to another state; both states
                // it can reach also trigger Idle, so the trigger below still fits.
                Stack?.SendCurrencyToHub();
                Trigger("Idle");
                break;
        }
    }

    /// <summary>Enters a wait at that spot: true when already there, else starts walking at that speed.</summary>
    private bool EnterWait(Vector3 _Target, float _WalkSpeed)
    {
        if (GroundDistance(Transform.Position, _Target) < c_ArrivalDistance)
        {
            m_ArrivedAtHomeOnce = true;
            Trigger("Idle");
            return true;
        }
        Trigger("Walk");
        Body.RequestPath();
        // Set only when a walk starts; a worker already at the spot keeps the speed it had.
        m_Speed = _WalkSpeed;
        return false;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        float dt = Time.DeltaTime;
        switch (m_State)
        {
            case State.NEED_HELP: Body.CallForHelp(m_HelpFrequencyRange, m_HelpEmoji, m_MainCamera); break;
            case State.WAITING_HOUSE_REPAIR_AT_HUB:
                if (!m_IsOnHUB && GoToTarget(m_HUBTarget)) Arrived(ref m_IsOnHUB);
                // Checked while still walking too, so a house revived on the way redirects the
                // worker, and the state change frees its HUB slot.
                if (House is { } h && h.IsRevived())
                {
                    ChangeState(State.WAITING_HOUSE_REPAIR_AT_HOUSE);
                    break;
                }
                // The delay counts only once the worker stands at its slot, not during the walk.
                if (m_IsOnHUB) WaitForMood(m_WaitingHouseRepairedMood, dt);
                break;
            case State.WAITING_HOUSE_REPAIR_AT_HOUSE:
                // A house restored as repaired after this worker was placed raises no repair event.
                if (House is { } repaired && repaired.IsRepaired())
                {
                    ChangeState(State.WAITING_ASSIGNATION);
                    break;
                }
                if (!m_IsOnHouse && GoToTarget(HouseTarget)) Arrived(ref m_IsOnHouse);
                if (m_IsOnHouse) WaitForMood(m_WaitingHouseRepairedMood, dt);
                break;
            case State.WAITING_ASSIGNATION:
                if (!m_IsOnHouse && GoToTarget(HouseTarget))
                {
                    m_IsOnHouse = true;
                    Trigger("Idle");
                }
                WaitForMood(m_WaitingAssignationMood, dt);
                break;
            case State.WAITING_FULL: UpdateWaitingFull(dt); break;
            case State.WAITING_SEND_CURRENCY:
                // Checked again before each chunk: if the HUB fills up between two of them, the
                // worker stays here with the rest of its load until there is room.
                if (HubHasRoom) ChangeState(State.SENDING_CURRENCY);
                break;
            case State.WAITING_RESOURCE_RESPAWN:
                // Without an assigned resource or an available node the state is kept and the
                // search is repeated next frame.
                if (m_CurrencyData != null && Grindables?.FindNearestCurrency(m_CurrencyData, Transform.Position) is { } found)
                {
                    m_CurrencyToGrind = found;
                    ChangeState(State.GO_TO_EXPLOITABLE);
                }
                break;
            case State.GET_FOOD:
                // When there is no depot the meal is skipped and the worker goes on at its current
                // speed, leaving the saved flag as it was.
                if (Food is { } food && GoToTarget(food.Transform.Position)) Eat(food);
                else if (Food == null) ChangeState(State.WAITING_RESOURCE_RESPAWN);
                break;
            case State.GO_TO_EXPLOITABLE:
                // The node is checked every frame before walking on, since it can disappear or run
                // out on the way; the worker then searches again rather than finishing the trip.
                if (CurrencyToGrind is not { } node) ChangeState(State.WAITING_RESOURCE_RESPAWN);
                else if (!node.CanBeGrinded()) ChangeState(State.WAITING_RESOURCE_RESPAWN);
                else if (GoToTarget(node.Transform.Position)) ChangeState(State.COLLECT);
                break;
            case State.COLLECT: UpdateCollect(); break;
            case State.RETURN_TO_HUB:
                if (GoToTarget(HubPosition)) ChangeState(State.WAITING_SEND_CURRENCY);
                break;
        }

        // Runs after the state step, so a facing or a turning flag changed this frame already
        // counts.
        if (m_ManageRotaInUpdate) Body.Turn(dt);
        UpdateMoodTiming(dt);
    }

    private void Arrived(ref bool _Flag)
    {
        _Flag = true;
        Trigger("Idle");
        m_ArrivedAtHomeOnce = true;
    }

    private void UpdateWaitingFull(float _Dt)
    {
        if (HubHasRoom)
        {
            // A load comes before a meal. With room in the HUB, 5 units carried lead to sending; 0
            // units lead to the depot if it has food, otherwise to searching hungry.
            if (CarriedCount > 0) ChangeState(State.WAITING_SEND_CURRENCY);
            else if (FoodAvailable)
            {
                CancelMood();
                m_Speed = m_FeedSpeed;
                ChangeState(State.GET_FOOD);
            }
            else
            {
                m_Speed = m_HungrySpeed;
                // Saved so that the next assignment or wait at the house reads the worker as
                // hungry.
                SaveFed(false);
                CancelMood();
                ChangeState(State.WAITING_RESOURCE_RESPAWN);
            }
            return;
        }
        WaitForMood(m_HUBFullMood, _Dt);
    }

    private void Eat(FoodDepot _Food)
    {
        // Tested again on arrival, because the food seen when the walk started may have been taken
        // since.
        if (_Food.CanFeedHimself())
        {
            _Food.TakeFood();
            m_Speed = m_FeedSpeed;
        }
        else m_Speed = m_HungrySpeed;
        // The speed was set just above, so comparing it tells whether the meal took place.
        SaveFed(m_Speed == m_FeedSpeed);
        ChangeState(State.WAITING_RESOURCE_RESPAWN);
    }

    private void UpdateCollect()
    {
        var node = CurrencyToGrind;
        if (Body.CurrentTool != null && (node == null || !node.CanBeGrinded()))
        {
            ChangeState(State.WAITING_RESOURCE_RESPAWN);
            return;
        }
        if (node == null) return;
        var d = node.GetGrindPosition() - Transform.Position;
        // Height is dropped so the worker stays upright when the node lies above or below it.
        d.Y = 0f;
        // Skipped when the node is practically at the same ground point, where no direction
        // exists; the previous rotation stays.
        if (d.LengthSquared() > 1e-8f) Transform.Rotation = MathX.LookRotation(MathX.SafeNormalize(d));
    }
}

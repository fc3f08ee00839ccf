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
    private const string c_EmissionColor = "_EmissionColor";
    private const float c_ArrivalDistance = 0.5f;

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
    [Serialized] protected float m_MoodAppearanceFrequency = 8f;

    protected HUB? m_HUB;
    protected Circle? m_PassiveBubble;
    protected State m_State;
    protected Vector3 m_TargetDir;
    protected bool m_NeedToComputePath;
    protected bool m_IsOnHouse;
    protected bool m_IsOnHUB;
    protected int m_HUBTargetIndex = -1;
    protected Vector3 m_HUBTarget;
    protected NavPath m_Path = new();
    protected int m_PathIndex;
    protected float m_Speed;
    protected float m_Time;
    protected float m_HelpFrequency;
    protected bool m_ManageRotaInUpdate = true;
    protected bool m_ArrivedAtHomeOnce;
    protected GameObject? m_EmojiInstance;
    protected GrindableManager? m_GrindableManager;
    protected FoodDepot? m_FoodDepot;
    protected ToolManager? m_ToolManager;
    protected MainCamera? m_MainCamera;
    /// <summary>The assigned resource; the level reads it for the end-of-level figures.</summary>
    [Serialized] public CurrencyData? m_CurrencyData;
    protected Tool? m_CurrentTool;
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
    public Tool? CurrentTool => m_CurrentTool.OrNull();
    public bool ManagesRotation => m_ManageRotaInUpdate;

    public CurrencyData? GetCurrencyData() => m_CurrencyData;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_GrindableManager = GrindableManager.Instance;
        m_ToolManager = ToolManager.Instance;
        m_MainCamera = MainCamera.Instance;
        m_FoodDepot = FoodDepot.Instance;
        m_Path = new NavPath();
        m_HUB = HUB.Instance;
        m_ManageRotaInUpdate = true;
        m_TargetDir = Transform.Forward;
        m_HUBTargetIndex = -1;
        if (Stack != null) Stack.onCurrencySendDone += CurrencyGivenToHub;

        m_PassiveBubble = Circle.CreatePassive(Transform, m_BubbleRadius);

        ChangeState(State.NEED_HELP);
        if (House != null) House.onRepaired += OnHouseRepaired;
    }

    protected override void OnDestroyed()
    {
        if (m_House.IsAlive()) m_House!.onRepaired -= OnHouseRepaired;
        if (m_Stack.IsAlive()) m_Stack!.onCurrencySendDone -= CurrencyGivenToHub;
        base.OnDestroyed();
    }

    private float Now => Time.TimeSinceStart;

    private void Trigger(string? _Name)
    {
        if (!string.IsNullOrEmpty(_Name)) m_Animator.OrNull()?.SetTrigger(_Name);
    }

    private HUB? Hub => m_HUB.OrNull() ?? (m_HUB = HUB.Instance);
    private FoodDepot? Food => m_FoodDepot.OrNull() ?? (m_FoodDepot = FoodDepot.Instance);
    private GrindableManager? Grindables => m_GrindableManager.OrNull() ?? (m_GrindableManager = GrindableManager.Instance);

    private bool HubHasRoom => Hub?.CanGiveCurrency() ?? false;
    private bool FoodAvailable => Food?.CanFeedHimself() ?? false;
    private int CarriedCount => Stack?.GetCurrencyCount() ?? 0;
    private bool IsLoadFull => Stack?.IsMaxCapacity() ?? true;

    private Vector3 HouseTarget => House?.GetWorkerTarget() ?? Transform.Position;
    private Vector3 HubPosition => Hub?.Transform.Position ?? Transform.Position;

    private int SavedFed => House != null ? m_SaveManager?.GetObjectState(HUB_WorkerStack.c_SaveKey, House.GameObject) ?? 0 : 0;

    private void SaveFed(bool _Fed)
    {
        if (House != null) m_SaveManager?.SetObjectState(HUB_WorkerStack.c_SaveKey, House.GameObject, _Fed ? 1 : 0);
    }

    private static float GroundDistance(Vector3 _A, Vector3 _B) => MathX.GroundDistance(_A, _B);

    // ---------- states ----------

    public void ChangeState(State _NewState)
    {
        switch (m_State)
        {
            case State.WAITING_HOUSE_REPAIR_AT_HUB:
                m_IsOnHUB = false;
                if (m_HUBTargetIndex != -1) Hub?.FreeWorkerTarget(m_HUBTargetIndex);
                m_HUBTargetIndex = -1;
                break;
            case State.WAITING_ASSIGNATION:
                m_IsOnHouse = false;
                break;
            case State.COLLECT:
                DropTool();
                break;
        }

        // Stored before the entry actions: a hand-over with nothing to give ends at once and changes state
        // from inside them, and that change must not be overwritten afterwards.
        m_State = _NewState;
        switch (_NewState)
        {
            case State.NEED_HELP:
                m_IsSaved = false;
                Trigger("Idle");
                m_HelpFrequency = DrawHelpFrequency();
                m_Time = Now;
                break;
            case State.WAITING_HOUSE_REPAIR_AT_HUB:
                if (m_HUBTargetIndex == -1) LockHubSlot();
                m_IsOnHUB = EnterWait(m_HUBTarget, m_FeedSpeed);
                break;
            case State.WAITING_HOUSE_REPAIR_AT_HOUSE:
                m_IsOnHouse = EnterWait(HouseTarget, m_FeedSpeed);
                break;
            case State.WAITING_ASSIGNATION:
                m_IsOnHouse = EnterWait(HouseTarget, SavedFed == 1 ? m_FeedSpeed : m_HungrySpeed);
                break;
            case State.WAITING_FULL:
            case State.WAITING_SEND_CURRENCY:
            case State.WAITING_RESOURCE_RESPAWN:
                m_ManageRotaInUpdate = true;
                Trigger("Idle");
                break;
            case State.GET_FOOD:
            case State.GO_TO_EXPLOITABLE:
            case State.RETURN_TO_HUB:
                Trigger("Walk");
                m_NeedToComputePath = true;
                break;
            case State.COLLECT:
                m_ManageRotaInUpdate = false;
                TakeTool();
                break;
            case State.SENDING_CURRENCY:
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
        m_NeedToComputePath = true;
        m_Speed = _WalkSpeed;
        return false;
    }

    private void LockHubSlot()
    {
        var hub = Hub;
        if (hub == null)
        {
            m_HUBTarget = Vector3.Zero;
            return;
        }
        m_HUBTargetIndex = hub.LockWorkerTarget(out m_HUBTarget);
    }

    private void TakeTool()
    {
        var node = CurrencyToGrind;
        var tool = m_ToolManager.OrNull()?.GetTool(node?.GetCurrencyData());
        if (tool?.m_ToolPrefab == null || !m_RightHandTr.IsAlive()) return;
        var go = World.Instantiate(tool.m_ToolPrefab, m_RightHandTr!);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = Quaternion.Identity;
        m_CurrentTool = go.GetComponent<Tool>();
        if (m_CurrentTool == null) World.Destroy(go);
        else m_CurrentTool.Play(this);
    }

    private void DropTool()
    {
        if (m_CurrentTool.IsAlive()) World.Destroy(m_CurrentTool!.GameObject);
        m_CurrentTool = null;
    }

    private float DrawHelpFrequency() => World.Random.Range(m_HelpFrequencyRange.X, m_HelpFrequencyRange.Y);

    protected override void OnUpdate()
    {
        base.OnUpdate();
        float dt = Time.DeltaTime;
        switch (m_State)
        {
            case State.NEED_HELP: UpdateNeedHelp(); break;
            case State.WAITING_HOUSE_REPAIR_AT_HUB:
                if (!m_IsOnHUB && GoToTarget(m_HUBTarget)) Arrived(ref m_IsOnHUB);
                if (House is { } h && h.IsRevived())
                {
                    ChangeState(State.WAITING_HOUSE_REPAIR_AT_HOUSE);
                    break;
                }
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
                if (HubHasRoom) ChangeState(State.SENDING_CURRENCY);
                break;
            case State.WAITING_RESOURCE_RESPAWN:
                if (m_CurrencyData != null && Grindables?.FindNearestCurrency(m_CurrencyData, Transform.Position) is { } found)
                {
                    m_CurrencyToGrind = found;
                    ChangeState(State.GO_TO_EXPLOITABLE);
                }
                break;
            case State.GET_FOOD:
                if (Food is { } food && GoToTarget(food.Transform.Position)) Eat(food);
                else if (Food == null) ChangeState(State.WAITING_RESOURCE_RESPAWN);
                break;
            case State.GO_TO_EXPLOITABLE:
                if (CurrencyToGrind is not { } node) ChangeState(State.WAITING_RESOURCE_RESPAWN);
                else if (!node.CanBeGrinded()) ChangeState(State.WAITING_RESOURCE_RESPAWN);
                else if (GoToTarget(node.Transform.Position)) ChangeState(State.COLLECT);
                break;
            case State.COLLECT: UpdateCollect(); break;
            case State.RETURN_TO_HUB:
                if (GoToTarget(HubPosition)) ChangeState(State.WAITING_SEND_CURRENCY);
                break;
        }

        if (m_ManageRotaInUpdate) Turn(dt);
        UpdateMoodTiming(dt);
    }

    private void Arrived(ref bool _Flag)
    {
        _Flag = true;
        Trigger("Idle");
        m_ArrivedAtHomeOnce = true;
    }

    private void WaitForMood(MoodInfo _Mood, float _Dt)
    {
        if (m_MoodIsOnScreen) return;
        m_MoodApperanceDelay += _Dt;
        if (m_MoodApperanceDelay >= m_MoodAppearanceFrequency) PlayMood(_Mood);
    }

    private void UpdateNeedHelp()
    {
        if (Now - m_Time > m_HelpFrequency)
        {
            m_Time = Now;
            m_HelpFrequency = DrawHelpFrequency();
            Trigger(World.Random.Value < 0.5f ? "Help1" : "Help2");
            ShowEmoji(m_HelpEmoji);
        }
        var cam = m_MainCamera.OrNull();
        if (cam != null)
        {
            var d = cam.Transform.Position - Transform.Position;
            d.Y = 0f;
            if (d.LengthSquared() > 1e-8f) m_TargetDir = MathX.SafeNormalize(d);
        }
    }

    private void ShowEmoji(Template? _Template)
    {
        if (m_EmojiInstance.IsAlive()) World.Destroy(m_EmojiInstance!);
        m_EmojiInstance = _Template != null ? World.Instantiate(_Template, Transform.Position, Quaternion.Identity) : null;
    }

    private void UpdateWaitingFull(float _Dt)
    {
        if (HubHasRoom)
        {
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
        if (_Food.CanFeedHimself())
        {
            _Food.TakeFood();
            m_Speed = m_FeedSpeed;
        }
        else m_Speed = m_HungrySpeed;
        SaveFed(m_Speed == m_FeedSpeed);
        ChangeState(State.WAITING_RESOURCE_RESPAWN);
    }

    private void UpdateCollect()
    {
        var node = CurrencyToGrind;
        if (m_CurrentTool.IsAlive() && (node == null || !node.CanBeGrinded()))
        {
            ChangeState(State.WAITING_RESOURCE_RESPAWN);
            return;
        }
        if (node == null) return;
        var d = node.GetGrindPosition() - Transform.Position;
        d.Y = 0f;
        if (d.LengthSquared() > 1e-8f) Transform.Rotation = MathX.LookRotation(MathX.SafeNormalize(d));
    }

    private void Turn(float _Dt)
    {
        if (m_TargetDir.LengthSquared() < 1e-8f) return;
        var target = MathX.LookRotation(m_TargetDir);
        var q = Quaternion.Lerp(Transform.Rotation, target, MathX.Clamp01(_Dt * 10f));
        q.X = 0f;
        Transform.Rotation = Quaternion.Normalize(q);
    }

    // ---------- moods ----------

    private void UpdateMoodTiming(float _Dt)
    {
        if (m_MoodIsOnScreen)
        {
            m_MoodApperanceTime += _Dt;
            if (m_MoodApperanceTime >= m_MoodTimeOnScreen) CancelMood();
            return;
        }
        if (m_Speed == m_HungrySpeed && m_State != State.WAITING_HOUSE_REPAIR_AT_HUB && m_State != State.WAITING_HOUSE_REPAIR_AT_HOUSE)
        {
            m_MoodApperanceDelay += _Dt;
            if (m_MoodApperanceDelay >= m_MoodAppearanceFrequency) PlayMood(m_StarveMood);
        }
    }

    public void PlayMood(MoodInfo _Mood)
    {
        var indicator = m_Mood.OrNull();
        if (!m_ArrivedAtHomeOnce)
        {
            indicator?.HideMood();
            return;
        }
        m_MoodApperanceDelay = 0f;
        m_MoodIsOnScreen = true;
        var stack = Stack;
        if (stack != null)
        {
            stack.m_PlayingMood = true;
            stack.ChangeCurrencyLineVisibleState(false);
        }
        indicator?.SetMood(_Mood.m_MoodText ?? "", _Mood.m_MoodIcon);
        if (_Mood.m_HasAnimationState) Trigger(_Mood.m_AnimationTrigger);
        if (_Mood.m_LookAtTheCam && m_MainCamera.OrNull() is { } cam)
        {
            m_ManageRotaInUpdate = false;
            var d = cam.Transform.Position - Transform.Position;
            d.Y = 0f;
            if (d.LengthSquared() > 1e-8f) m_TargetDir = MathX.SafeNormalize(d);
        }
    }

    public void CancelMood()
    {
        var stack = Stack;
        if (stack != null) stack.m_PlayingMood = false;
        m_ManageRotaInUpdate = true;
        m_MoodApperanceDelay = 0f;
        m_MoodApperanceTime = 0f;
        m_MoodIsOnScreen = false;
        m_Mood.OrNull()?.HideMood();
        stack?.ChangeCurrencyLineVisibleState(true);
    }

    // ---------- assignment ----------

    public void SetAffectation(CurrencyData _Currency)
    {
        m_CurrencyData = _Currency;
        Tint();
        Stack?.InitWorkerStack(House, _Currency);
        CancelMood();
        m_Speed = SavedFed == 1 ? m_FeedSpeed : m_HungrySpeed;
        if (HubHasRoom && !IsLoadFull)
        {
            if (FoodAvailable)
            {
                m_Speed = m_FeedSpeed;
                ChangeState(State.GET_FOOD);
            }
            else ChangeState(State.WAITING_RESOURCE_RESPAWN);
        }
        else ChangeState(HubHasRoom ? State.RETURN_TO_HUB : State.WAITING_FULL);
    }

    public void SetNewAffectation(CurrencyData _Currency)
    {
        var stack = Stack;
        if (stack != null)
        {
            // The load is keyed by the house: bind it first so the emptied load is what gets saved.
            stack.InitWorkerStack(House, _Currency);
            stack.ClearCurrency();
        }
        SetAffectation(_Currency);
    }

    public void SetWorkerCapacity(int _Capacity) => Stack?.SetMaxCapacity(_Capacity);

    public void OnHouseRepaired()
    {
        if (m_State == State.WAITING_HOUSE_REPAIR_AT_HOUSE) ChangeState(State.WAITING_ASSIGNATION);
    }

    private void CurrencyGivenToHub() =>
        ChangeState(CarriedCount <= 0 ? State.WAITING_FULL : State.WAITING_SEND_CURRENCY);

    /// <summary>Shared materials would tint every worker alike, so each slot gets its own copy.</summary>
    private void Tint()
    {
        var data = m_CurrencyData;
        if (data == null || !m_Renderer.IsAlive()) return;
        var mats = m_Renderer!.Materials;
        if (mats.Count > 1) mats[1] = Tinted(mats[1], data.m_WorkerSuitColor, data.m_WorkerEmissiveColor);
        if (mats.Count > 2) mats[2] = Tinted(mats[2], data.m_WorkerTopColor, data.m_WorkerEmissiveColor);
        m_Renderer.SetMaterials(mats.ToArray());
    }

    private static Material Tinted(Material _Source, Color _Color, Color _Emission)
    {
        var m = _Source.Clone();
        m.Color = _Color;
        m.SetColor(c_EmissionColor, _Emission);
        return m;
    }

    // ---------- rescue ----------

    public override void Revive(bool _Immediate)
    {
        if (m_IsRevived) return;
        base.Revive(_Immediate);
        if (!_Immediate)
        {
            StartSequence(Rescue());
            return;
        }
        m_IsSaved = true;
        var house = House;
        if (house != null && house.IsRepaired())
        {
            Transform.Position = HouseTarget;
            ChangeState(m_CurrencyData == null ? State.WAITING_ASSIGNATION : State.WAITING_FULL);
        }
        else if (house != null && house.IsRevived())
        {
            Transform.Position = HouseTarget;
            ChangeState(State.WAITING_HOUSE_REPAIR_AT_HOUSE);
        }
        else
        {
            if (m_HUBTargetIndex == -1) LockHubSlot();
            Transform.Position = m_HUBTarget;
            ChangeState(State.WAITING_HOUSE_REPAIR_AT_HUB);
        }
    }

    private IEnumerator<Wait> Rescue()
    {
        Trigger("Happy");
        ShowEmoji(m_SavedEmoji);
        if (m_SavedFX != null) World.Instantiate(m_SavedFX, Transform.Position, Quaternion.Identity);
        m_IsSaved = true;
        yield return Wait.Seconds(1f);
        var house = House;
        if (house != null && house.IsRepaired()) ChangeState(State.WAITING_ASSIGNATION);
        else if (house != null && house.IsRevived()) ChangeState(State.WAITING_HOUSE_REPAIR_AT_HOUSE);
        else ChangeState(State.WAITING_HOUSE_REPAIR_AT_HUB);
    }

    // ---------- IGrinder, for the tool in hand ----------

    public void GrindHit()
    {
        var node = CurrencyToGrind;
        var stack = Stack;
        if (node == null || stack == null) return;
        if (node.CanBeGrinded() && !stack.IsMaxCapacity())
        {
            if (node.GrindHit(Transform.Position, 1, 0, false) && m_CurrencyData?.m_Prefab is { } template)
            {
                var unit = World.Instantiate(template, node.Transform.Position, Quaternion.Identity).GetComponent<Currency>();
                if (unit != null) stack.CollectCurrency(unit);
            }
        }
        if (stack.IsMaxCapacity())
        {
            m_ManageRotaInUpdate = true;
            ChangeState(State.RETURN_TO_HUB);
        }
        else if (!node.CanBeGrinded()) ChangeState(State.WAITING_RESOURCE_RESPAWN);
    }

    public Transform GetGrinderTransform() => Transform;

    public Transform GetGrindTransform() => Transform;

    public Vector3 GetGrindablePos() => CurrencyToGrind?.Transform.Position ?? Transform.Position;

    public void PlayAnimState(string _StateName, float _Percent) => m_Animator.OrNull()?.Play(_StateName, 0, _Percent);

    public void CrossFadeAnimState(string _StateName, float _Duration, float _Percent) =>
        m_Animator.OrNull()?.CrossFade(_StateName, _Duration, 0, _Percent);

    public CurrencyData? GetGrindableCurrency() => CurrencyToGrind?.GetCurrencyData();
}

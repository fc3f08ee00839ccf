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
    private const string c_EmissionColor = "_EmissionColor";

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
    protected float m_Time;
    protected Currency? m_Currency;
    protected Vector3 m_TargetDir;
    protected Circle? m_PassiveBubble;
    protected float m_HelpFrequency;
    protected GameObject? m_EmojiInstance;
    protected float m_RCollectDuration;
    protected bool m_NeedToComputePath;
    protected NavPath m_Path = new();
    protected int m_PathIndex;
    protected MainCamera? m_MainCamera;
    protected BonusManager? m_BonusManager;
    protected ToolManager? m_ToolManager;
    /// <summary>
    /// The resource: its node's currency. The level reads it for the end-of-level figures; a worker placed
    /// without a node (a figure only) keeps the one it was given.
    /// </summary>
    [Serialized] public CurrencyData? m_CurrencyData;
    protected Tool? m_CurrentTool;

    public State CurrentState => m_State;
    public Revivable_WorkerHouse? House => m_House.OrNull();
    public GrindCurrency? Grindable => m_Grindable.OrNull();
    public Circle? PassiveBubble => m_PassiveBubble.OrNull();
    public Currency? CarriedCurrency => m_Currency.OrNull();
    public Tool? CurrentTool => m_CurrentTool.OrNull();
    public float RCollectDuration => m_RCollectDuration;
    public PlayerAnimator? Animator => m_Animator.OrNull();

    public CurrencyData? GetCurrencyData() => m_CurrencyData;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_MainCamera = MainCamera.Instance;
        m_BonusManager = BonusManager.Instance;
        m_ToolManager = ToolManager.Instance;
        m_RCollectDuration = m_CollectDuration;
        m_TargetDir = Transform.Forward;

        SetProps(dead: true);

        m_CurrencyData = Grindable?.GetCurrencyData() ?? m_CurrencyData;
        Tint();

        m_PassiveBubble = Circle.CreatePassive(Transform, m_BubbleRadius);

        ChangeState(State.NEED_HELP);
        if (m_BonusManager != null) m_BonusManager.onBonusActivated += OnBonusActivated;
    }

    protected override void OnDestroyed()
    {
        if (m_BonusManager.IsAlive()) m_BonusManager!.onBonusActivated -= OnBonusActivated;
        base.OnDestroyed();
    }

    private void SetProps(bool dead)
    {
        foreach (var prop in m_DeadProps) if (prop.IsAlive()) prop.SetActive(dead);
        foreach (var prop in m_ReviveProps) if (prop.IsAlive()) prop.SetActive(!dead);
    }

    /// <summary>Shared materials would tint every worker alike, so each slot gets its own copy.</summary>
    private void Tint()
    {
        var data = m_CurrencyData;
        if (data == null) return;
        if (m_Renderer.IsAlive())
        {
            var mats = m_Renderer!.Materials;
            if (mats.Count > 1) mats[1] = Tinted(mats[1], data.m_WorkerSuitColor, data.m_WorkerEmissiveColor);
            if (mats.Count > 2) mats[2] = Tinted(mats[2], data.m_WorkerTopColor, data.m_WorkerEmissiveColor);
            m_Renderer.SetMaterials(mats.ToArray());
        }
        foreach (var limb in m_LimbRenderers)
        {
            if (!limb.IsAlive() || limb.Materials.Count == 0) continue;
            limb.Materials[0] = Tinted(limb.Materials[0], data.m_WorkerSuitColor, data.m_WorkerEmissiveColor);
        }
    }

    private static Material Tinted(Material source, Color color, Color emission)
    {
        var m = source.Clone();
        m.Color = color;
        m.SetColor(c_EmissionColor, emission);
        return m;
    }

    private float Now => Time.TimeSinceStart;

    private void Trigger(string name) => m_Animator.OrNull()?.SetTrigger(name);

    // ---------- states ----------

    public void ChangeState(State _NewState)
    {
        if (m_State == State.COLLECT) DropTool();
        switch (_NewState)
        {
            case State.NEED_HELP:
                Trigger("Idle");
                m_HelpFrequency = DrawHelpFrequency();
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
                m_NeedToComputePath = true;
                break;
            case State.GO_TO_HOUSE:
            case State.GO_TO_EXPLOITABLE:
                Trigger("Walk");
                m_NeedToComputePath = true;
                break;
        }
        m_State = _NewState;
    }

    private void StartWork()
    {
        var node = Grindable;
        if (node != null && node.CanBeGrinded())
        {
            var tool = m_ToolManager.OrNull()?.GetTool(node.GetCurrencyData());
            if (tool?.m_ToolPrefab != null && m_RightHandTr.IsAlive())
            {
                var go = World.Instantiate(tool.m_ToolPrefab, m_RightHandTr!);
                go.Transform.LocalPosition = Vector3.Zero;
                go.Transform.LocalRotation = Quaternion.Identity;
                m_CurrentTool = go.GetComponent<Tool>();
                if (m_CurrentTool == null) World.Destroy(go);
                else m_CurrentTool.Play(this);
            }
        }
        else
        {
            Trigger("Working");
        }
        if (node != null)
        {
            var d = node.GetGrindPosition() - Transform.Position;
            d.Y = 0f;
            m_TargetDir = MathX.SafeNormalize(d);
        }
        m_Time = Now;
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
        switch (m_State)
        {
            case State.NEED_HELP: UpdateNeedHelp(); break;
            case State.GO_TO_HOUSE:
                if (GoToTarget(HouseTarget())) ChangeState(State.WAITING_REPAIRED);
                break;
            case State.WAITING_REPAIRED:
                if (m_IsRevived && House is { } house && house.IsRepaired() && house.CanAddCurrency())
                    ChangeState(State.GO_TO_EXPLOITABLE);
                break;
            case State.WAITING_FULL:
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
        Turn();
    }

    private Vector3 HouseTarget() => House?.GetWorkerTarget() ?? Transform.Position;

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
            m_TargetDir = MathX.SafeNormalize(d);
        }
    }

    private void ShowEmoji(Template? template)
    {
        if (m_EmojiInstance.IsAlive()) World.Destroy(m_EmojiInstance!);
        m_EmojiInstance = template != null ? World.Instantiate(template, Transform.Position, Quaternion.Identity) : null;
    }

    private void UpdateCollect()
    {
        var node = Grindable;
        if (m_CurrentTool.IsAlive() && (node == null || !node.CanBeGrinded()))
        {
            Trigger("Working");
            DropTool();
        }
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
        m_Currency = go.GetComponent<Currency>();
        m_Currency?.EnableBase(false);
        m_Currency?.SetInteractable(false);
        ChangeState(State.RETURN_TO_WORKER_HOUSE);
    }

    private void Deliver(Revivable_WorkerHouse home)
    {
        var unit = m_Currency.OrNull();
        m_Currency = null;
        if (unit != null)
        {
            unit.Transform.SetParent(null, true);
            home.AddCurrency(unit);
        }
        ChangeState(home.CanAddCurrency() ? State.GO_TO_EXPLOITABLE : State.WAITING_FULL);
    }

    private void Turn()
    {
        if (m_TargetDir.LengthSquared() < 1e-8f) return;
        var target = MathX.LookRotation(m_TargetDir);
        var q = Quaternion.Lerp(Transform.Rotation, target, MathX.Clamp01(Time.DeltaTime * 10f));
        q.X = 0f;
        Transform.Rotation = Quaternion.Normalize(q);
    }

    // ---------- rescue ----------

    public override void Revive(bool _Immediate)
    {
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
        Trigger("Happy");
        ShowEmoji(m_SavedEmoji);
        if (m_SavedFX != null) World.Instantiate(m_SavedFX, Transform.Position, Quaternion.Identity);
        yield return Wait.Seconds(1f);
        ChangeState(State.GO_TO_HOUSE);
    }

    // ---------- bonus ----------

    private void OnBonusActivated(Bonus? _Bonus, BonusData _BonusData, Vector3 _Position, bool _Enabled)
    {
        if (_BonusData.m_BonusKey != c_ProductionBonusKey) return;
        float factor = _BonusData is RVBonusData_ProductionTimed timed ? timed.m_ProductionSpeedFactor : 1f;
        m_RCollectDuration = _Enabled ? m_CollectDuration * factor : m_CollectDuration;
    }

    // ---------- IGrinder, for the tool in hand ----------

    public void GrindHit() => Grindable?.GrindHitPassive(Transform.Position);

    public Transform GetGrinderTransform() => Transform;

    public Vector3 GetGrindablePos() => Grindable?.GetGrindPosition() ?? Transform.Position;

    public void PlayAnimState(string _StateName, float _Percent) => m_Animator.OrNull()?.Play(_StateName, 0, _Percent);

    public void CrossFadeAnimState(string _StateName, float _Duration, float _Percent) =>
        m_Animator.OrNull()?.CrossFade(_StateName, _Duration, 0, _Percent);

    public CurrencyData? GetGrindableCurrency() => Grindable?.GetCurrencyData();
}

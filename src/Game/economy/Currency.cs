using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// One unit of a currency in the scene: either a loose pickup (spins, may time out, may remember across
/// restarts that it was collected) or a passive copy flying between the player and a machine, store or price.
/// </summary>
public class Currency : Behaviour
{
    /// <summary>Object-state key of a collected pickup.</summary>
    public const string c_CollectSaveKey = "CurrencyCollected";

    public delegate void OnCollected(Currency _Currency);

    public event OnCollected? onCollected;

    [Serialized] protected Transform? m_ModelTr;
    /// <summary>The pedestal under a loose pickup.</summary>
    [Serialized] protected GameObject? m_BaseModel;
    /// <summary>Pickup trigger, on the "Currency" layer.</summary>
    [Serialized] protected Collider? m_Trigger;
    [Serialized] public CurrencyData? m_CurrencyData;
    [Serialized] protected Template? m_CollectFX;
    /// <summary>Pickups placed in the level template remember that they were collected.</summary>
    [Serialized] protected bool m_IsSavable;
    /// <summary>Seconds per full turn of the model.</summary>
    [Serialized] protected float m_RotationDuration = 2f;
    /// <summary>Seconds of a <see cref="MoveTo"/> flight.</summary>
    [Serialized] protected float m_MoveDuration = 0.35f;
    /// <summary>Peak height added during a flight.</summary>
    [Serialized] protected float m_MoveHeight = 1f;
    [Serialized] protected AnimationCurve? m_HeightCurve;

    protected SaveManager? m_SaveManager;
    protected bool m_IsPassive;
    /// <summary>Read directly by goal steps and resource nodes.</summary>
    public bool m_IsCollected;
    protected Quaternion m_StartLocalRot = Quaternion.Identity;
    protected float m_RotAngle;
    protected bool m_HasTimeout;
    protected float m_Timeout;

    public CurrencyData? GetCurrencyData() => m_CurrencyData;

    public bool IsPassive => m_IsPassive;

    protected override void OnCreate()
    {
        m_SaveManager = SaveManager.Instance;
        if (m_ModelTr != null)
            m_StartLocalRot = m_ModelTr.LocalRotation;
    }

    protected override void OnStart()
    {
        if (m_IsPassive || !m_IsSavable || m_SaveManager == null)
            return;
        if (m_SaveManager.GetObjectState(c_CollectSaveKey, GameObject, _IncludeParent: true) != 1)
            return;
        m_IsCollected = true;
        // Hidden rather than destroyed: goal steps and spots still hold this object and read its flag.
        StopAllSequences();
        m_ModelTr?.GameObject.SetActive(false);
        m_BaseModel?.SetActive(false);
        if (m_Trigger != null) m_Trigger.Enabled = false;
    }

    protected override void OnUpdate()
    {
        if (m_IsPassive)
            return;
        float dt = Time.DeltaTime;
        if (m_RotationDuration > 0f && m_ModelTr != null)
        {
            m_RotAngle += dt / m_RotationDuration * 360f;
            m_ModelTr.LocalRotation = MathX.AngleAxis(m_RotAngle, Vector3.UnitY) * m_StartLocalRot;
        }
        if (m_HasTimeout)
        {
            m_Timeout -= dt;
            if (m_Timeout <= 0f)
            {
                m_HasTimeout = false;
                World.Destroy(GameObject);
            }
        }
    }

    /// <summary>Marks the object collected and raises <see cref="onCollected"/>. The model stays visible: the collector flies it away.</summary>
    public virtual void Collect()
    {
        m_IsCollected = true;
        m_HasTimeout = false;
        if (m_IsSavable)
            m_SaveManager?.SetObjectState(c_CollectSaveKey, GameObject, 1, _IncludeParent: true);
        EnableBase(false);
        SetInteractable(false);
        StopAllSequences();
        if (m_ModelTr != null)
            m_ModelTr.LocalRotation = Quaternion.Identity;

        if (m_CollectFX != null)
            World.Instantiate(m_CollectFX, Transform.Position, Quaternion.Identity);

        onCollected?.Invoke(this);
    }

    /// <summary>Turns a freshly created object into a passive copy, for good.</summary>
    public void SetPassive()
    {
        m_IsPassive = true;
        EnableBase(false);
        SetInteractable(false);
        if (m_ModelTr != null)
            m_ModelTr.LocalRotation = Quaternion.Identity;
    }

    public void EnableBase(bool _Enable) => m_BaseModel?.SetActive(_Enable);

    public void SetInteractable(bool _Interactable)
    {
        if (m_Trigger != null)
            m_Trigger.Enabled = _Interactable;
    }

    /// <summary>Arms self-destruction after that many seconds, unless collected first.</summary>
    public void SetTimeout(float _Seconds)
    {
        m_HasTimeout = true;
        m_Timeout = _Seconds;
    }

    /// <summary>Flies to the target; the callback gets the object the frame after it arrived.</summary>
    public void MoveTo(Vector3 _Target, Action<Currency>? _Callback)
    {
        StartSequence(Flight(_Target, _Callback));
    }

    public bool IsCollected() => m_IsCollected;

    private IEnumerator<Wait> Flight(Vector3 target, Action<Currency>? callback)
    {
        var from = Transform.Position;
        float t = 0f;
        while (true)
        {
            t += m_MoveDuration > 0f ? Time.DeltaTime / m_MoveDuration : 1f;
            float k = MathX.Clamp01(t);
            float h = m_HeightCurve != null ? MathX.Clamp01(m_HeightCurve.Evaluate(t)) : 0f;
            Transform.Position = from + (target - from) * k + Vector3.UnitY * (m_MoveHeight * h);
            yield return Wait.NextFrame;
            if (t >= 1f)
                break;
        }
        callback?.Invoke(this);
    }
}

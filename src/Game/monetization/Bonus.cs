using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A bonus lying in the world. Standing on it shows its button; a pickup with a timeout shrinks away when its time
/// is up, but never while the player stands on it. A passive pickup (mid-flight) shows nothing.
/// </summary>
public class Bonus : Behaviour, ITrigger
{
    [Serialized] public BonusData? m_Data;
    [Serialized] protected WorldButtonUI? m_Button;
    [Serialized] protected Vector3 m_UILocalPos = new(0f, 2.2f, 0f);
    [Serialized] protected Vector2 m_UIOffsets;

    protected float m_RemainingTime;
    protected BonusManager? m_BonusManager;
    protected SaveManager? m_SaveManager;
    protected TrackerManager? m_TrackingManager;
    protected IAPManager? m_IAPManager;
    protected bool m_IsDestroying;
    protected bool m_IsPassive;
    protected bool m_PlayerIsOnBonus;

    public bool IsPassive => m_IsPassive;
    public bool IsDestroying => m_IsDestroying;
    public bool PlayerIsOnBonus => m_PlayerIsOnBonus;
    public float RemainingTime => m_RemainingTime;
    public WorldButtonUI? Button => m_Button;

    protected override void OnCreate()
    {
        m_BonusManager = BonusManager.Instance;
        m_SaveManager = SaveManager.Instance;
        m_TrackingManager = TrackerManager.Instance;
        m_IAPManager = IAPManager.Instance;
        Listen(m_Button, b => b.onButton += OnButton, b => b.onButton -= OnButton);
        if (m_Data != null && m_Data.m_HasTimeout) m_RemainingTime = m_Data.m_Timeout;
    }

    protected override void OnStart() => m_Button?.Init(m_UILocalPos, m_UIOffsets);

    protected override void OnUpdate()
    {
        if (m_IsDestroying || m_PlayerIsOnBonus || m_Data == null || !m_Data.m_HasTimeout) return;
        m_RemainingTime -= Time.DeltaTime;
        if (m_RemainingTime <= 0f) StartSequence(Vanish());
    }

    private IEnumerator<Wait> Vanish()
    {
        m_IsDestroying = true;
        var from = Transform.LocalScale;
        float t = 0f;
        while (t < 1f)
        {
            t += 2f * Time.DeltaTime;
            Transform.LocalScale = Vector3.Lerp(from, from * 0.01f, Math.Clamp(t, 0f, 1f));
            yield return Wait.NextFrame;
        }
        World.Destroy(GameObject);
    }

    public virtual void SetPassive(bool _Passive)
    {
        bool wasPassive = m_IsPassive;
        m_IsPassive = _Passive;
        if (wasPassive && !_Passive && m_PlayerIsOnBonus && !m_IsDestroying) ShowButton(true);
    }

    // The base only shows the button; kinds that answer it decide what it offers.
    protected virtual void ShowButton(bool _Immediate) => m_Button?.Show(_Immediate);

    public bool IsActive() => GameObject.ActiveInHierarchy;

    // Standing on a pickup costs no oxygen.
    public bool IsSafeZone() => true;

    public virtual void OnEnter()
    {
        m_PlayerIsOnBonus = true;
        if (m_IsDestroying || m_IsPassive) return;
        ShowButton(false);
    }

    public virtual void OnExit()
    {
        m_PlayerIsOnBonus = false;
        if (m_IsDestroying || m_IsPassive) return;
        m_Button?.Hide(false);
    }

    public virtual void OnStopInside() { }

    protected virtual void OnButton() { }

}

using Engine;

namespace Game;

/// <summary>
/// One of several trigger zones of a single object: passes every call on to that object's
/// <see cref="ITriggerHandler"/> with this zone's index.
/// </summary>
public class TriggerHandler : Behaviour, ITrigger
{
    /// <summary>The index this zone passes on.</summary>
    [Serialized] private int m_TriggerIndex;

    /// <summary>The object that serves the zones.</summary>
    [Serialized] private GameObject? m_HandlerGo;

    private ITriggerHandler? m_TriggerHandler;

    public int TriggerIndex => m_TriggerIndex;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_TriggerHandler = m_HandlerGo.IsAlive() ? m_HandlerGo!.GetComponent<ITriggerHandler>() : null;
        if (m_TriggerHandler == null) Log.Warning("[TriggerHandler] " + Name + " has no handler to forward to");
    }

    // A zone whose handler is missing or gone counts as inactive, so the player drops it.
    public bool IsActive() => Handler?.IsActive(m_TriggerIndex) ?? false;

    public void OnEnter() => Handler?.OnEnter(m_TriggerIndex);

    public void OnStopInside() => Handler?.OnStopInside(m_TriggerIndex);

    public void OnExit() => Handler?.OnExit(m_TriggerIndex);

    public bool IsSafeZone() => Handler?.IsSafeZone(m_TriggerIndex) ?? false;

    private ITriggerHandler? Handler => m_TriggerHandler is EngineObject o && !o.IsAlive() ? null : m_TriggerHandler;
}

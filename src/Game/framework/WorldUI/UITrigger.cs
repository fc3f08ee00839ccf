using Engine;

namespace Game;

/// <summary>A trigger zone for the player that only records whether the player is inside.</summary>
public class UITrigger : Behaviour, ITrigger
{
    protected bool m_IsUIVisible;
    protected bool m_IsInTrigger;

    public bool IsInTrigger => m_IsInTrigger;

    public virtual bool IsActive() => GameObject.ActiveInHierarchy;

    public virtual void OnEnter() => m_IsInTrigger = true;

    public virtual void OnStopInside() { }

    public virtual void OnExit() => m_IsInTrigger = false;

    public virtual bool IsSafeZone() => false;
}

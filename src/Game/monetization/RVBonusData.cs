using Engine;

namespace Game;

/// <summary>A bonus paid with a rewarded video; timed ones last <see cref="m_Duration"/> seconds.</summary>
public class RVBonusData : BonusData
{
    /// <summary>The rewarded-video placement of the pickup's button.</summary>
    [Serialized] public string m_RVName = "";
    [Serialized] public bool m_IsTimed;
    [Serialized] public float m_Duration;
    /// <summary>While the effect runs, taking one pickup removes the other pickups of the asset lying in the world.</summary>
    [Serialized] public bool m_DestroySameBonus;

    public bool m_IsTimedActive;

    public virtual float GetDuration() => m_Duration;

    public virtual void Activate() => m_IsTimedActive = true;

    public virtual void Deactivate() => m_IsTimedActive = false;

    public override void ResetRuntimeState()
    {
        base.ResetRuntimeState();
        m_IsTimedActive = false;
    }
}

using System.Numerics;
using Engine;

namespace Game;

/// <summary>A bonus paid with a rewarded video; timed ones last <see cref="GetDuration"/> seconds.</summary>
public class RVBonusData : BonusData
{
    /// <summary>Tag of the "box" and "prop" statistics.</summary>
    [Serialized] public string m_TjName = "";
    /// <summary>The rewarded-video placement of the pickup's button.</summary>
    [Serialized] public string m_RVName = "";
    [Serialized] public bool m_IsTimed;
    [Serialized] public Vector2 m_TimedIconLocalPos;
    [Serialized] public Vector2 m_TimedIconSize = new(64f, 64f);
    [Serialized] public float m_TimedDuration;

    public bool m_IsTimedActive;

    public void Activate() => m_IsTimedActive = true;

    public void Deactivate() => m_IsTimedActive = false;

    public bool IsTimeActive() => m_IsTimedActive;

    /// <summary>The authored duration scaled by the remote multiplier of the bonus's key, if it has one.</summary>
    public float GetDuration() => m_TimedDuration * m_BonusKey switch
    {
        "HoverboardTimed" => (float)DVR.RV_HOVERBOARD_DURATION_MULTIPLIER,
        "BagTimed" => (float)DVR.RV_BAGTIMED_MULTIPLIER,
        "SuitTimed" => (float)DVR.RV_SUITTIMED_DURATION_MULTIPLIER,
        "GrindTimed" => (float)DVR.RV_GRINDTIMED_DURATION_MULTIPLIER,
        _ => 1f,
    };

    public override void ResetRuntimeState()
    {
        base.ResetRuntimeState();
        m_IsTimedActive = false;
    }

    protected static bool IsSubscribed() => IAPManager.Instance?.IsSubscribed() ?? false;
}

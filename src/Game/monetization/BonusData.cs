using Engine;

namespace Game;

/// <summary>
/// A bonus the player can get; listeners act on <see cref="m_BonusKey"/>. The availability and waiting fields are
/// run-time state shared by every pickup of the asset.
/// </summary>
public class BonusData : DataAsset
{
    /// <summary>"Chest", "SuitTimed", "HoverboardTimed", "GrindTimed", "BagTimed", "ProductionTimed", "BagUpgrade" or "ToolMaxOut".</summary>
    [Serialized] public string m_BonusKey = "";
    [Serialized] public Sprite? m_Icon;
    /// <summary>The pickup spawned into the world.</summary>
    [Serialized] public Template? m_Prefab;
    /// <summary>Pickups of this asset go when its timed effect starts, or when the same asset is taken elsewhere.</summary>
    [Serialized] public bool m_DestroySameBonus;
    [Serialized] public bool m_HasTimeout;
    /// <summary>Seconds a pickup lies in the world before it vanishes.</summary>
    [Serialized] public float m_Timeout;
    [Serialized] public float m_TitleFontSize = 0.3f;
    /// <summary>How far the pickup button's containers move up when the description is empty.</summary>
    [Serialized] public float m_YOffset;
    [Serialized] public string m_BonusTitle = "";
    [Serialized] public string m_BonusDescription = "";

    public bool m_IsAvailable = true;
    /// <summary>Seconds before the asset may spawn again; counted down by the bonus manager while unavailable.</summary>
    public float m_RemainingTime;

    public void SetAvailable() => m_IsAvailable = true;

    public void SetWaiting(float _Delay)
    {
        m_IsAvailable = false;
        m_RemainingTime = _Delay;
    }

    public void WaitingLoop()
    {
        m_RemainingTime -= Time.DeltaTime;
        if (m_RemainingTime <= 0f) m_IsAvailable = true;
    }

    public bool IsAvailable() => m_IsAvailable;

    /// <summary>Whether a pickup of this asset may spawn now.</summary>
    public virtual bool CanAppear() => m_IsAvailable;

    /// <summary>Back to available and not running, as a freshly loaded asset.</summary>
    public virtual void ResetRuntimeState()
    {
        m_IsAvailable = true;
        m_RemainingTime = 0f;
    }
}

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
    /// <summary>The pickup spawned into the world.</summary>
    [Serialized] public Template? m_Prefab;
    /// <summary>The picture of the bonus (the mission panel's reward slot).</summary>
    [Serialized] public Sprite? m_Icon;

    public bool m_IsAvailable = true;
    /// <summary>Seconds before the asset may spawn again; counted down by the bonus manager while unavailable.</summary>
    public float m_RemainingTime;

    /// <summary>Whether a pickup of this asset may spawn now.</summary>
    public virtual bool CanAppear() => m_IsAvailable;

    /// <summary>Back to available and not running, as a freshly loaded asset.</summary>
    public virtual void ResetRuntimeState()
    {
        m_IsAvailable = true;
        m_RemainingTime = 0f;
    }
}

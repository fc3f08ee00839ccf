using Engine;

namespace Game;

/// <summary>A bonus the player can get; listeners act on <see cref="m_BonusKey"/>.</summary>
public class BonusData : DataAsset
{
    /// <summary>"Chest", "SuitTimed", "HoverboardTimed", "GrindTimed", "BagTimed", "ProductionTimed", "BagUpgrade" or "ToolMaxOut".</summary>
    [Serialized] public string m_BonusKey = "";
}

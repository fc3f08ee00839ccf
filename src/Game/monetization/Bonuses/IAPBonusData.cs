using Engine;

namespace Game;

/// <summary>A world bonus tied to a shop pack. None is ever offered, so neither a spot nor the manager makes one.</summary>
public class IAPBonusData : BonusData
{
    [Serialized] public IAPData_Bonus? m_IAPData;
    [Serialized] public bool m_UseIcon;
    /// <summary>The inline-sprite set the description's icons come from (one sprite per currency save key).</summary>
    [Serialized] public string m_SpriteAtlas = "";

    public override bool CanAppear() => false;
}

using Engine;

namespace Game;

/// <summary>A permanent bonus chosen at a spaceship level.</summary>
public class PermaBonusData : DataAsset
{
    /// <summary>The key the listeners compare, e.g. "PermaBonus_ExtractorCapacity" or "EnemyRewardOffset".</summary>
    [Serialized] public string m_BonusKey = "";
    /// <summary>Shown over the player when chosen.</summary>
    [Serialized] public string m_PlayerChoosenText = "";

    /// <summary>Whether the bonus may be offered now.</summary>
    public virtual bool CanAppear() => true;

    /// <summary>Writes the bonus's saved multiplier or offset; listeners re-read it afterwards.</summary>
    public virtual void Apply() { }
}

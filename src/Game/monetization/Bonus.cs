using Engine;

namespace Game;

/// <summary>A bonus lying in the world for the player to take.</summary>
public class Bonus : Behaviour
{
    [Serialized] public BonusData? m_BonusData;
}

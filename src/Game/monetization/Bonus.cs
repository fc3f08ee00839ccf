using Engine;

namespace Game;

/// <summary>A bonus lying in the world for the player to take. A passive pickup (mid-flight) cannot be taken.</summary>
public class Bonus : Behaviour
{
    [Serialized] public BonusData? m_Data;

    private bool m_IsPassive;

    public bool IsPassive => m_IsPassive;

    public virtual void SetPassive(bool _Passive) => m_IsPassive = _Passive;
}

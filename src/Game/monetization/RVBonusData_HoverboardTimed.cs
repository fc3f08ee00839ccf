using Engine;

namespace Game;

/// <summary>The hoverboard: the player moves at <see cref="m_Speed"/> while it lasts.</summary>
public sealed class RVBonusData_HoverboardTimed : RVBonusData
{
    [Serialized] public float m_Speed;

    public override bool CanAppear() => m_IsAvailable && !IsSubscribed();
}

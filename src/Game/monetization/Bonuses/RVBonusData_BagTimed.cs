namespace Game;

/// <summary>No bag capacity limit for a while.</summary>
public sealed class RVBonusData_BagTimed : RVBonusData
{
    public override bool CanAppear() => m_IsAvailable && !IsSubscribed();
}

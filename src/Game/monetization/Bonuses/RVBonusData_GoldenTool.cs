namespace Game;

/// <summary>The golden tool for a while; not offered once the "Grinding" upgrade is at its top.</summary>
public sealed class RVBonusData_GoldenTool : RVBonusData
{
    public override bool CanAppear() => m_IsAvailable && !(DeskManager.Instance?.IsUpgradeMaxed(DeskManager.c_GrindingKey) ?? false);
}

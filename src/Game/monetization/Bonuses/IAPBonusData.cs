namespace Game;

/// <summary>A bonus sold in the shop; the shop offers none in this edition, so it never appears.</summary>
public class IAPBonusData : BonusData
{
    public override bool CanAppear() => false;
}

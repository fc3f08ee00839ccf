using Engine;
namespace Game;

/// <summary>The hoverboard's spot: a subscription (which carries its own hoverboard) takes the pickup away.</summary>
public sealed class BonusSpot_Hoverboard : RVBonusSpot
{
    private IAPManager? m_IAPManager;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_IAPManager = IAPManager.Instance;
        Listen(m_IAPManager, m => m.onSubBought += OnSubBought, m => m.onSubBought -= OnSubBought);
    }

    private void OnSubBought()
    {
        var pickup = m_Bonus.OrNull();
        if (pickup == null) return;
        m_IsWaiting = false;
        World.Destroy(pickup.GameObject);
        m_Bonus = null;
    }

}

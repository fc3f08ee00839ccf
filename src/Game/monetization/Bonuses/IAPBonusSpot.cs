using Engine;

namespace Game;

/// <summary>
/// The place of an IAP bonus on a planet. IAP bonuses never appear, so the spot stays empty; it still follows
/// the shop's start-up like its siblings.
/// </summary>
public sealed class IAPBonusSpot : Revivable
{
    [Serialized] private IAPBonusData? m_BonusData;

    private IAPManager? m_IAPManager;
    private IDisposable? m_ShopInitialized;

    public bool HasBonus => false;

    public IAPBonusData? BonusData => m_BonusData;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_IAPManager = IAPManager.Instance;
        if (m_IAPManager == null) return;
        if (!m_IAPManager.m_Initialized)
            m_ShopInitialized = Listen(m_IAPManager, m => m.onShopInitialized += TryCreateBonus, m => m.onShopInitialized -= TryCreateBonus);
        Listen(m_IAPManager, m => m.onPackBought += OnPackBought, m => m.onPackBought -= OnPackBought);
    }

    public void TryCreateBonus() => m_ShopInitialized?.Dispose();

    public void OnPackBought(IAPData _Pack) { }
}

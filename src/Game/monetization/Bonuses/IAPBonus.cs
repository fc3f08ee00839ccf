/*
 * Shows a shop pack's offer on a world pickup and keeps its button in step with the shop. OnCreate
 * finds the button and data, OnStart fills the texts and subscribes to the shop, and the two
 * handlers then refresh the button or remove the pickup.
 */
using Engine;

namespace Game;

/// <summary>A world bonus tied to a shop pack, with a button showing the pack's texts; gone once its pack is granted.</summary>
public sealed class IAPBonus : Bonus
{
    [Serialized] private bool m_OnSpot;

    private IAPBonusData? m_BonusData;
    private IAPButtonUI? m_IAPButton;
    private bool m_IsIAPAvailable;

    public bool IsIAPAvailable => m_IsIAPAvailable;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_IAPButton = GetComponentInChildren<IAPButtonUI>(true);
        // Data of another kind gives null: the button texts stay unset and purchases are ignored.
        m_BonusData = m_Data as IAPBonusData;
    }

    protected override void OnStart()
    {
        base.OnStart();
        var data = m_BonusData;
        if (m_IAPButton != null && data != null)
        {
            m_IAPButton.InitButton(data.m_Icon, data.m_BonusTitle, data.m_BonusDescription, data.m_TitleFontSize, "");
            // Must follow InitButton, which writes the description with its raw marks.
            if (data.m_UseIcon) InitDescriptionIcons(data);
        }
        m_IAPManager = IAPManager.Instance;
        // The shop may already be initialized, in which case waiting for the event alone would
        // leave the button greyed.
        m_IsIAPAvailable = m_IAPManager?.m_Initialized ?? false;
        m_IAPButton?.SetIAPLayout(m_IsIAPAvailable);
        Listen(m_IAPManager, m => m.onShopInitialized += RefreshButton, m => m.onShopInitialized -= RefreshButton);
        Listen(m_IAPManager, m => m.onPackBought += OnPackBought, m => m.onPackBought -= OnPackBought);
    }

    private void InitDescriptionIcons(IAPBonusData _Data)
    {
        var keys = new List<string>();
        // Only resource rewards with a currency give a key, in reward order, which decides the
        // mark each icon replaces.
        if (_Data.m_IAPData != null)
            foreach (var reward in _Data.m_IAPData.m_Rewards)
                if (reward is ShopReward_Resources { m_CurrencyData: { } currency }) keys.Add(currency.m_SaveKey);
        m_IAPButton!.InitIconDesc(_Data.m_BonusDescription, keys, _Data.m_SpriteAtlas);
    }

    public IAPData_Bonus? GetIAPData() => m_BonusData?.m_IAPData;

    public void RefreshButton()
    {
        m_IsIAPAvailable = m_IAPManager.IsAlive() && m_IAPManager!.m_Initialized;
        m_IAPButton?.SetIAPLayout(m_IsIAPAvailable);
    }

    public void OnPackBought(IAPData _Pack)
    {
        // Matches the pack by reference; a bonus flagged m_OnSpot stays after the purchase.
        if (m_BonusData != null && ReferenceEquals(_Pack, m_BonusData.m_IAPData) && !m_OnSpot) World.Destroy(GameObject);
    }
}

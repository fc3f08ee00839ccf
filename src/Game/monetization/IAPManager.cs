using Engine;

namespace Game;

/// <summary>The shop. This edition sells nothing: no pack is configured, so no pop-up is ever scheduled.</summary>
public sealed class IAPManager : SingletonMB<IAPManager>
{
    public delegate void OnPackBought(IAPData _Pack);

    public event OnPackBought? onPackBought;

    public delegate void OnShopOpened(bool _Opened);
    public delegate void OnDailyRewardClaimed();

    public event OnShopOpened? onShopOpened;
    public event OnDailyRewardClaimed? onDailyRewardClaimed;

    /// <summary>Cached claimable state of the daily reward.</summary>
    public bool m_IsDailyRewardClaimable;

    [Serialized] private IAPData? m_SubscriptionPack;

    private bool m_IsInitialized;

    /// <summary>The trigger of the pop-up waiting to show; empty when none.</summary>
    public string m_PendingIAPPopUpTrigger = "";

    public bool IsInitialized => m_IsInitialized;

    public void SetPendingIAPPopUp(string _TriggerName)
    {
        Log.Info("[IAPManager] SetPendingIAPPopUp " + _TriggerName);
        if (!m_IsInitialized) return;
        if (!(SaveManager.Instance?.IsTutoDone() ?? false)) return;
        // Pop-ups come with the packs; with none configured there is nothing to schedule.
    }

    public void PromptVIPPopup(string _TriggerName)
    {
        Log.Info("[IAPManager] PromptVIPPopup " + _TriggerName);
        m_PendingIAPPopUpTrigger = _TriggerName;
        if (m_SubscriptionPack == null) return;
        Log.Info("[IAPManager] Pack pop-up prompt " + m_SubscriptionPack.m_ProductId + " " + _TriggerName);
    }

    public bool IsDailyRewardClaimable() => m_IsDailyRewardClaimable;

    public void RaiseShopOpened(bool _Opened) => onShopOpened?.Invoke(_Opened);

    public void RaiseDailyRewardClaimed() => onDailyRewardClaimed?.Invoke();

    /// <summary>Called once a pack's rewards were given.</summary>
    public void RaisePackBought(IAPData _Pack) => onPackBought?.Invoke(_Pack);
}

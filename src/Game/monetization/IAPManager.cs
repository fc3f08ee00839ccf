using Engine;

namespace Game;

/// <summary>The shop. This edition sells nothing: no pack is configured, so no pop-up is ever scheduled.</summary>
public sealed class IAPManager : SingletonMB<IAPManager>
{
    public delegate void OnPackBought(IAPData _Pack);
    public delegate void OnSubBought();

    public event OnPackBought? onPackBought;
    /// <summary>Nothing sells a subscription in this edition, so nothing raises it.</summary>
    public event OnSubBought? onSubBought;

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

    /// <summary>The HUD's shop button.</summary>
    public void OpenShop() => Log.Info("[IAPManager] OpenShop");

    /// <summary>The HUD's starter-pack button.</summary>
    public void PromptStarterPackPopup(string _TriggerName) => Log.Info("[IAPManager] PromptStarterPackPopup " + _TriggerName);

    /// <summary>Called once a pack's rewards were given.</summary>
    public void RaisePackBought(IAPData _Pack) => onPackBought?.Invoke(_Pack);

    /// <summary>No subscription is sold in this edition.</summary>
    public bool IsSubscribed() => false;

    /// <summary>No ticket is ever held in this edition: every offer plays its rewarded video.</summary>
    public bool HasRVTicket() => false;

    public void UseRVTicket(string _Reason) => TrackerManager.Instance?.UseRVTicket(_Reason);

    public void RaiseSubBought() => onSubBought?.Invoke();
}

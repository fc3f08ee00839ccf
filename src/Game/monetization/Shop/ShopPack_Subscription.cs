/*
 * Sells one subscription pack through several buttons. Each button passes its position to
 * OnSubPackClicked, which copies that entry's bundle id onto the pack and hands over to the video
 * path of ShopPack. The policy buttons instead go to ShopLinksData.Open.
 */
using Engine;

namespace Game;

/// <summary>The VIP pack's widget: one price button per subscription entry, and the policy links.</summary>
public sealed class ShopPack_Subscription : ShopPack
{
    public sealed class SubscriptionButton
    {
        [Serialized] public Text? m_Price;
        [Serialized] public Button? m_Button;
        [Serialized] public GameObject? m_DisableGO;
    }

    [Serialized] private List<SubscriptionButton> m_SubscriptionButton = new();
    [Serialized] private Button? m_PrivacyButton;
    [Serialized] private Button? m_TermsButton;
    [Serialized] private ShopLinksData? m_Links;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (m_PrivacyButton != null) m_PrivacyButton.OnClick += OnPrivacyButton;
        if (m_TermsButton != null) m_TermsButton.OnClick += OnTermsButton;
        for (int i = 0; i < m_SubscriptionButton.Count; i++)
        {
            // A for loop has a single i shared by its lambdas. Without this copy, three buttons
            // would each report 3 when tapped, and the click would be rejected.
            int index = i;
            if (m_SubscriptionButton[i].m_Button != null) m_SubscriptionButton[i].m_Button!.OnClick += () => OnSubPackClicked(index);
        }
    }

    /// <summary>
    /// Prices and buttons pair up by position; surplus ones on either side are left alone.
    /// </summary>
    public void SetSubscriptionPrice(List<string> _Prices)
    {
        for (int i = 0; i < m_SubscriptionButton.Count && i < _Prices.Count; i++)
            if (m_SubscriptionButton[i].m_Price != null) m_SubscriptionButton[i].m_Price!.Value = _Prices[i];
    }

    public void ChangePriceButtonEnableState(bool _Enabled)
    {
        foreach (var button in m_SubscriptionButton)
        {
            if (button.m_Button != null) button.m_Button.Interactable = _Enabled;
            button.m_DisableGO?.SetActive(!_Enabled);
        }
    }

    public void OnSubPackClicked(int _Index)
    {
        // The type test also rejects a null pack, so a tap before Init ends here. The index is
        // checked against the entries, which catches a scene with more buttons than entries.
        if (m_IAPData is not IAPData_Subscription vip || _Index < 0 || _Index >= vip.m_SubData.Count)
        {
            Log.Warning("[ShopPack_Subscription] subscription click ignored, index " + _Index.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is outside the entries");
            return;
        }
        vip.m_BundleID = vip.m_SubData[_Index].m_BundleId;
        OnPackClicked();
    }

    /// <summary>
    /// A missing links asset passes null, which Open logs and ignores.
    /// </summary>
    public void OnPrivacyButton() => ShopLinksData.Open(m_Links?.m_PrivacyUrl);

    public void OnTermsButton() => ShopLinksData.Open(m_Links?.m_TermsUrl);
}

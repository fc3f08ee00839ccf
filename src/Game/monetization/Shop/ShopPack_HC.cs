/*
 * Offers several packs in one widget, with packs, labels, values and buttons matched by list
 * position. A tap copies the chosen bundle id onto the widget's own pack and then follows the
 * video path of ShopPack. A tap is therefore accepted only after both SetHCValues and Init have
 * supplied their data.
 */
using Engine;

namespace Game;

/// <summary>A widget over several hard-currency packs, one price button each.</summary>
public sealed class ShopPack_HC : ShopPack
{
    public sealed class HCButton
    {
        [Serialized] public Text? m_Price;
        [Serialized] public Text? m_Value;
        [Serialized] public Button? m_Button;
        [Serialized] public GameObject? m_DisableGO;
    }

    [Serialized] private List<HCButton> m_HCButtons = new();

    private List<IAPData_Single>? m_HCPacks;

    /// <summary>
    /// Shorter lists are tolerated: with four packs, three buttons and two labels, the third button
    /// keeps its old price text and the fourth pack gets no button.
    /// </summary>
    public void SetHCValues(List<IAPData_Single> _Packs, List<string> _Labels, List<string> _Values)
    {
        m_HCPacks = _Packs;
        for (int i = 0; i < _Packs.Count && i < m_HCButtons.Count; i++)
        {
            var button = m_HCButtons[i];
            if (button.m_Price != null && i < _Labels.Count) button.m_Price.Value = _Labels[i];
            if (button.m_Value != null && i < _Values.Count) button.m_Value.Value = _Values[i];
        }
    }

    public void ChangePriceButtonEnableState(bool _Enabled)
    {
        foreach (var button in m_HCButtons)
        {
            if (button.m_Button != null) button.m_Button.Interactable = _Enabled;
            button.m_DisableGO?.SetActive(!_Enabled);
        }
    }

    public void OnHCPackClicked(int _Index)
    {
        // A tap before the packs were set, or a button wired past the list, must not crash the shop.
        if (m_HCPacks == null || _Index < 0 || _Index >= m_HCPacks.Count || m_IAPData == null)
        {
            Log.Warning("[ShopPack_HC] HC pack click ignored, index " + _Index.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is outside the packs");
            return;
        }
        // OnPackClicked works on m_IAPData alone, so the chosen id has to be written there before
        // the call.
        m_IAPData.m_BundleID = m_HCPacks[_Index].m_BundleID;
        OnPackClicked();
    }
}

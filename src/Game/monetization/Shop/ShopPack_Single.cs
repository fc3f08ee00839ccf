/*
 * Adds a price label, a pack icon and a promotion badge to the basic pack widget. Init fills them
 * and decides whether the badge shows, while the enable and disable overrides swap the price and
 * badge with the loading state of the base class.
 */
using Engine;

namespace Game;

/// <summary>A pack widget with a label, a pack icon and an optional promotion badge.</summary>
public class ShopPack_Single : ShopPack
{
    [Serialized] protected Text? m_PriceText;
    [Serialized] protected Image? m_PackIcon;
    [Serialized] protected Text? m_PromoPrice;
    [Serialized] protected Text? m_ReductionPercent;
    [Serialized] protected GameObject? m_ReductionMacaron;

    public override void Init(IAPData? _Pack, string _Label, string _Promotion)
    {
        base.Init(_Pack, _Label, _Promotion);
        if (m_PriceText != null) m_PriceText.Value = _Label;
        if (_Pack is IAPData_Single single && single.m_PackUI != null && m_PackIcon != null) m_PackIcon.Sprite = single.m_PackUI;
        // The badge needs a pack flagged for promotion and a non-empty text. Past the return
        // below, _Pack is therefore known to be non-null; an m_Percent of 30 reads "30%".
        bool promo = _Pack != null && _Pack.m_HasPromo && !string.IsNullOrEmpty(_Promotion);
        m_PromoPrice?.GameObject.SetActive(promo);
        m_ReductionMacaron?.SetActive(promo);
        if (!promo) return;
        if (m_PromoPrice != null) m_PromoPrice.Value = _Promotion;
        if (m_ReductionPercent != null)
            m_ReductionPercent.Value = _Pack!.m_Percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }

    public override void EnablePackShopUI()
    {
        base.EnablePackShopUI();
        m_PriceText?.GameObject.SetActive(true);
        if (m_IAPData == null || !m_IAPData.m_HasPromo) return;
        m_ReductionMacaron?.SetActive(true);
        m_PromoPrice?.GameObject.SetActive(true);
    }

    /// <summary>
    /// The price and badge are hidden because the base call turns on the loading object.
    /// </summary>
    public override void DisableShopPackUI()
    {
        base.DisableShopPackUI();
        m_PriceText?.GameObject.SetActive(false);
        m_ReductionMacaron?.SetActive(false);
        m_PromoPrice?.GameObject.SetActive(false);
    }
}

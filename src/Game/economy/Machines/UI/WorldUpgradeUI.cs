/*
 * Draws the level-up button in one of three looks that RefreshUpgrade picks: buy with money, watch
 * a video, or wait for a video. Each path sets the sprite, interactivity, loading mark and price
 * again, so a redraw does not depend on the look before it. The public properties read the current
 * look back from the widgets instead of from stored flags.
 */
using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The level-up button above a machine or building: the next level, its price, and either the buy look or the
/// rewarded-video look. Its owner shows and hides it and handles <see cref="WorldButtonUI.onButton"/>.
/// </summary>
public sealed class WorldUpgradeUI : WorldButtonUI
{
    public const string c_LevelPrefix = "等级 ";

    [Serialized] private Image? m_ButtonImage;
    [Serialized] private Text? m_Level;
    [Serialized] private Image? m_CurrencyIcon;
    [Serialized] private Text? m_CurrencyPrice;
    [Serialized] private GameObject? m_RVLoadingGo;
    [Serialized] private GameObject? m_RVVideoContainer;
    [Serialized] private Sprite? m_NormalButtonSprite;
    [Serialized] private Sprite? m_RVButtonSprite;

    public string LevelText => m_Level?.Value ?? "";
    public string PriceText => m_CurrencyPrice?.Value ?? "";
    public Sprite? Icon => m_CurrencyIcon?.Sprite;
    public bool IsButtonShown => m_Button.IsAlive() && m_Button!.GameObject.ActiveSelf;
    public bool IsButtonInteractable => m_Button.IsAlive() && m_Button!.Interactable;
    public bool IsRVLook => m_ButtonImage != null && m_RVButtonSprite != null && ReferenceEquals(m_ButtonImage.Sprite, m_RVButtonSprite);
    public bool IsWaitingForVideo => m_RVLoadingGo.IsAlive() && m_RVLoadingGo!.ActiveSelf;
    public bool IsPriceShown => m_CurrencyPrice.IsAlive() && m_CurrencyPrice!.Enabled;

    /// <summary>Redraws the button for buying <paramref name="_Level"/>, with the price or with a video.</summary>
    public void RefreshUpgrade(int _Level, Sprite? _Icon, int _Price, bool _IsBuyable, bool _IsRVAvailable, string adName)
    {
        // UpgradeOffer passes the current level plus one, so an owner at level 0 shows 1 here.
        if (m_Level != null) m_Level.Value = c_LevelPrefix + _Level.ToString(CultureInfo.InvariantCulture);
        if (m_CurrencyIcon != null) m_CurrencyIcon.Sprite = _Icon;
        if (m_CurrencyPrice != null) m_CurrencyPrice.Value = _Price.ToString(CultureInfo.InvariantCulture);
        bool videoReady = Jx.AD.IsVideoReady(adName, null, true);
        // Money comes first: when the price can be paid, the video look is not used even if a
        // video is ready.
        if (_IsBuyable)
        {
            SetInteractable(true);
            if (m_ButtonImage != null) m_ButtonImage.Sprite = m_NormalButtonSprite;
            m_RVVideoContainer?.SetActive(false);
            ShowButton(true);
        }
        else
        {
            if (m_ButtonImage != null) m_ButtonImage.Sprite = m_RVButtonSprite;
            m_RVVideoContainer?.SetActive(Jx.GameTest.IsVideoIconShow());
            // The waiting look keeps the button visible but dead, with the loading mark in place
            // of the price. It returns early because the shared lines at the end would undo both.
            if (!_IsRVAvailable)
            {
                SetInteractable(false);
                m_RVLoadingGo?.SetActive(true);
                SetPriceShown(false);
                ShowButton(true);
                return;
            }
            // Two separate answers meet here: the caller's availability flag is true, but the
            // button still stays hidden unless this placement's own video is ready.
            ShowButton(videoReady);
            SetInteractable(true);
        }
        // Reached by the buy and video looks; clears what an earlier waiting look left behind.
        m_RVLoadingGo?.SetActive(false);
        SetPriceShown(true);
    }

    private void SetInteractable(bool _Interactable)
    {
        if (m_Button != null) m_Button.Interactable = _Interactable;
    }

    private void ShowButton(bool _Show) => m_Button?.GameObject.SetActive(_Show);

    private void SetPriceShown(bool _Shown)
    {
        // Only the components are disabled, so the icon and price keep the values written by the
        // latest redraw.
        if (m_CurrencyIcon != null) m_CurrencyIcon.Enabled = _Shown;
        if (m_CurrencyPrice != null) m_CurrencyPrice.Enabled = _Shown;
    }
}

/*
 * Records the last arrow state and scroll value requested, so both can be read back.
 */
using Engine;

namespace Game;

/// <summary>The shop screen.</summary>
public sealed class ShopView : View<ShopView>
{
    [Serialized] private GameObject? m_TutoArrowDailyRewardButton;

    public bool IsDailyRewardArrowShown { get; private set; }
    public float ScrollbarValue { get; private set; }

    public void EnableTutoArrowDailyRewardButton(bool _Enable)
    {
        IsDailyRewardArrowShown = _Enable;
        // The flag above is set even when no arrow object is assigned.
        m_TutoArrowDailyRewardButton?.SetActive(_Enable);
    }

    /// <summary>
    /// Only stores the number; no scrollbar is moved.
    /// </summary>
    public void SetScrollbarValue(float _Value) => ScrollbarValue = _Value;
}

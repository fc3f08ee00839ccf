/*
 * Displays one reward inside a pack widget. ShopPack hides the spot, finds it by m_UIKey, then
 * activates it and sets its icon, amount and optional placement. Missing icon or amount references
 * are skipped.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>One place inside a pack widget that shows a reward: an icon and an amount.</summary>
public sealed class ShopRewardSpot : Behaviour
{
    [Serialized] public string m_UIKey = "";
    [Serialized] private Image? m_RewardIcon;
    [Serialized] private Text? m_RewardAmount;
    /// <summary>
    /// Objects that are switched on and off together with the spot, though they need not be its
    /// children.
    /// </summary>
    [Serialized] private List<GameObject> m_ActiveDependencies = new();

    /// <summary>
    /// Holds the last requested state; a hidden parent does not change it.
    /// </summary>
    private bool m_IsActive;

    public bool IsActive() => m_IsActive;

    public string Amount => m_RewardAmount?.Value ?? "";

    public void SetActive(bool _Active)
    {
        m_IsActive = _Active;
        GameObject.SetActive(_Active);
        foreach (var dependency in m_ActiveDependencies)
            if (dependency.IsAlive()) dependency.SetActive(_Active);
    }

    public void SetImage(Sprite? _Sprite)
    {
        if (m_RewardIcon == null) return;
        // The icon object has its own active state, so activating the spot alone might not reveal
        // it.
        m_RewardIcon.GameObject.SetActive(true);
        m_RewardIcon.Sprite = _Sprite;
    }

    public void SetAmount(string _Amount)
    {
        if (m_RewardAmount != null) m_RewardAmount.Value = _Amount;
    }

    public void SetIconPos(float _X, float _Y)
    {
        if (m_RewardIcon == null) return;
        // UI elements are placed by their anchored position; the depth stays 0.
        var rect = m_RewardIcon.RectTransform;
        if (rect != null) rect.AnchoredPosition = new Vector2(_X, _Y);
        else m_RewardIcon.Transform.LocalPosition = new Vector3(_X, _Y, 0f);
    }

    /// <summary>
    /// Unlike SetIconPos, there is no fallback: without a rect the size stays unchanged.
    /// </summary>
    public void SetIconSize(float _X, float _Y)
    {
        var rect = m_RewardIcon?.RectTransform;
        if (rect != null) rect.SizeDelta = new Vector2(_X, _Y);
    }
}

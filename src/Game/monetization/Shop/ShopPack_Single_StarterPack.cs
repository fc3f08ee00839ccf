/*
 * Exposes two extra scene references on a single-pack widget; display, video and reward handling
 * are inherited unchanged.
 */
using Engine;

namespace Game;

/// <summary>The starter pack's widget.</summary>
public sealed class ShopPack_Single_StarterPack : ShopPack_Single
{
    [Serialized] private ShopRewardSpot? m_NoAdRewardSpot;
    [Serialized] private GameObject? m_NoAdContainer;

    public ShopRewardSpot? NoAdRewardSpot => m_NoAdRewardSpot;
    public GameObject? NoAdContainer => m_NoAdContainer;
}

using Engine;

namespace Game;

/// <summary>A part of the level shown on the map once one of its bubbles is inflated.</summary>
public sealed class MiniMap_Zone : Behaviour
{
    [Serialized] public List<BubbleSpot> m_AssociatedBubble = new();
    /// <summary>Number of the zone overlay on the map, from 1.</summary>
    [Serialized] public int m_AssociatedZone = 1;

    public bool IsZoneActive()
    {
        foreach (var spot in m_AssociatedBubble)
            if (spot.IsAlive() && spot.m_IsInflated) return true;
        return false;
    }

    public int GetAssociatedZone() => m_AssociatedZone;
}

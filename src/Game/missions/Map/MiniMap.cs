using System.Numerics;
using Engine;

namespace Game;

/// <summary>The level's side of the map: knows the player, the zones and the world-to-map scale, and opens the map screen.</summary>
public sealed class MiniMap : SingletonMB<MiniMap>
{
    [Serialized] private List<MiniMap_Zone> m_MiniMapZones = new();
    /// <summary>World distance that maps to half the picture.</summary>
    [Serialized] private float m_Size = 50f;
    /// <summary>Added to the player's ground position before scaling.</summary>
    [Serialized] private Vector2 m_Offset;

    private MapView? m_MapView;
    private ProgressionView? m_ProgressionView;
    private Player? m_Player;

    protected override void OnCreate()
    {
        m_MapView = MapView.Instance;
        m_ProgressionView = ProgressionView.Instance;
        m_Player = Player.Instance;
    }

    public void DisplayMiniMap()
    {
        if (!m_Player.IsAlive()) m_Player = Player.Instance;
        if (!m_MapView.IsAlive()) m_MapView = MapView.Instance;
        m_Player?.SetBlocked(true, false);
        foreach (var zone in m_MiniMapZones)
            if (zone.IsAlive() && zone.IsZoneActive()) m_MapView?.ActivateZone(zone.m_AssociatedZone);
        if (m_Player != null && m_Size != 0f)
        {
            var p = m_Player.Transform.Position;
            m_MapView?.SetPlayerPos(new Vector2((p.X + m_Offset.X) / m_Size, (p.Z + m_Offset.Y) / m_Size));
        }
        m_MapView?.Show();
    }
}

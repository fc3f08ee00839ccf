using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The level map screen: one picture per level, the player's marker on it and the zone overlays the bubbles have
/// revealed. A tap anywhere closes it and tells the listeners that the map was seen.
/// </summary>
public sealed class MapView : View<MapView>
{
    public delegate void OnMapOpened();

    private OnMapOpened? m_OnMapOpened;

    public event OnMapOpened onMapOpened
    {
        add => AtomicEvent.Subscribe(ref m_OnMapOpened, value);
        remove => AtomicEvent.Unsubscribe(ref m_OnMapOpened, value);
    }

    /// <summary>The map picture of one level; its rectangle has fixed anchors, so its size is its size delta.</summary>
    public sealed class Map
    {
        [Serialized] public RectTransform? m_World;
        [Serialized] public RectTransform? m_PlayerSpot;
        /// <summary>The zone overlays, numbered from 1.</summary>
        [Serialized] public List<GameObject> m_Zones = new();
    }

    [Serialized] private List<Map> m_MapZones = new();
    /// <summary>The full-screen button whose tap closes the map.</summary>
    [Serialized] private Button? m_CloseButton;

    private Map? m_CurrentMap;
    private ProgressionView? m_ProgressionView;
    private SaveManager? m_SaveManager;

    public Map? CurrentMap => m_CurrentMap;
    public IReadOnlyList<Map> Maps => m_MapZones;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_ProgressionView = ProgressionView.Instance;
        m_SaveManager = SaveManager.Instance;
        if (m_CloseButton != null) m_CloseButton.OnClick += OnClick;
        FSMManager.ListenToPhases(this, OnGamePhaseChanged);
    }

    private void OnGamePhaseChanged(GamePhase _OldPhase, GamePhase _NewPhase)
    {
        if (_NewPhase != GamePhase.LOADING) return;
        m_CurrentMap = null;
        // No map at all: nothing is current, and the screen still opens empty.
        if (m_MapZones.Count == 0) return;
        int level = m_SaveManager.IsAlive() ? m_SaveManager!.GetLevel() : 1;
        int index = ((level - 1) % m_MapZones.Count + m_MapZones.Count) % m_MapZones.Count;
        for (int i = 0; i < m_MapZones.Count; i++)
        {
            if (i == index) m_CurrentMap = m_MapZones[i];
            else m_MapZones[i].m_World?.GameObject.SetActive(false);
        }
        if (m_CurrentMap == null) return;
        m_CurrentMap.m_World?.GameObject.SetActive(true);
        foreach (var zone in m_CurrentMap.m_Zones) zone?.SetActive(false);
    }

    /// <summary>Places the marker; −1 to 1 on each axis spans the picture.</summary>
    public void SetPlayerPos(Vector2 _PosPercent)
    {
        var map = m_CurrentMap;
        if (map?.m_PlayerSpot == null || map.m_World == null) return;
        var size = map.m_World.SizeDelta;
        map.m_PlayerSpot.AnchoredPosition = new Vector2(_PosPercent.X * size.X / 2f, _PosPercent.Y * size.Y / 2f);
    }

    public void ActivateZone(int _ZoneNb)
    {
        var map = m_CurrentMap;
        if (map == null || _ZoneNb < 1 || _ZoneNb > map.m_Zones.Count) return;
        map.m_Zones[_ZoneNb - 1]?.SetActive(true);
    }

    public void OnClick()
    {
        Player.Instance?.SetBlocked(false, false);
        Hide();
        m_OnMapOpened?.Invoke();
    }
}

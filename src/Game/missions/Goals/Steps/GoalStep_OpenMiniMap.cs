/*
 * Guides the player through two buttons, zoom then map, and ends when the map opens.
 * OnZoomStatusChanged chooses which hint is lit: true lights the zoom hint, false the map hint, so
 * one replaces the other. Begin sets the first hint from the camera's present status and
 * subscribes to camera and map. StopListening, shared by End and OnDestroyed, detaches from both.
 */
using Engine;

namespace Game;

/// <summary>Zoom out, then open the level map; the hint follows the button that leads on.</summary>
public sealed class GoalStep_OpenMiniMap : GoalStep
{
    [Serialized] public string m_Wording = "";

    private ProgressionView? m_ProgressionView;
    private MapView? m_MapView;
    /// <summary>
    /// These two keep the exact objects subscribed to, so StopListening detaches from the same
    /// ones.
    /// </summary>
    private MainCamera? m_Listened;
    private MapView? m_ListenedMap;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_ProgressionView = ProgressionView.Instance;
        m_MapView = MapView.Instance;
    }

    protected override void Begin()
    {
        base.Begin();
        ShowPanel(false, m_Wording);
        var hud = Hud;
        hud?.EnableZoomTuto(true);
        m_Listened = MainCam;
        // Without a camera the zoom hint is the one shown.
        bool status = true;
        if (m_Listened != null)
        {
            m_Listened.onZoomButtonUsed += OnZoomStatusChanged;
            status = m_Listened.m_ZoomStatus;
            m_Listened.onZoomStatusChanged += OnZoomStatusChanged;
        }
        hud?.EnableZoomTuto(status);
        hud?.EnableMiniMapTuto(!status);
        m_ListenedMap = Singletons.Refind(ref m_MapView);
        if (m_ListenedMap != null) m_ListenedMap.onMapOpened += OnMapOpened;
    }

    public void OnZoomStatusChanged(bool _ZoomStatus)
    {
        Hud?.EnableZoomTuto(_ZoomStatus);
        Hud?.EnableMiniMapTuto(!_ZoomStatus);
    }

    private void OnMapOpened() => End();

    public override void End()
    {
        if (!m_IsStarted) return;
        StopListening();
        Hud?.EnableZoomTuto(false);
        Hud?.EnableMiniMapTuto(false);
        EndLogic();
    }

    private void StopListening()
    {
        // A camera or map already destroyed is skipped, and the fields are cleared so a second
        // call does nothing.
        if (m_Listened.IsAlive())
        {
            m_Listened!.onZoomButtonUsed -= OnZoomStatusChanged;
            m_Listened.onZoomStatusChanged -= OnZoomStatusChanged;
        }
        m_Listened = null;
        if (m_ListenedMap.IsAlive()) m_ListenedMap!.onMapOpened -= OnMapOpened;
        m_ListenedMap = null;
    }

    protected override void OnDestroyed()
    {
        StopListening();
        base.OnDestroyed();
    }
}

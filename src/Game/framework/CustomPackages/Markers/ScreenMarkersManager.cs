/*
 * Tracks world positions with screen markers: AddMarker returns an index, which callers such as
 * Target pass back to refresh or remove their marker. OnCreate finds the canvas before OnStart
 * runs Init, which caches the canvas scale, screen size and margin rectangle. OnLateUpdate
 * combines those cached values with each marker's stored target to hide or place it, so a
 * refreshed position shows only at the next late update.
 */
using System.Numerics;
using Engine;
using Game;

namespace CustomPackages;

/// <summary>
/// Owns one marker per tracked world position on a screen-overlay canvas. After the frame's updates (and after
/// the camera) each marker is switched off while its target projects inside the margin rectangle, and otherwise
/// pinned to that rectangle's border and turned toward the target. Slots are never removed, so indices stay valid.
/// </summary>
public sealed class ScreenMarkersManager : SingletonMB<ScreenMarkersManager>
{
    private readonly List<ScreenMarker?> m_Markers = new();
    /// <summary>
    /// Holds the current marker during the OnLateUpdate loop and is cleared after it.
    /// </summary>
    private ScreenMarker? m_Marker;
    private Vector2 m_ScreenSize;
    private Rect m_MarginRect;
    private Canvas? m_Canvas;
    private float m_CanvasScale = 1f;

    [Serialized] private Engine.Camera? m_Cam;
    [Serialized] private Template? m_MarkerPrefab;
    [Serialized] private List<Margin> m_Margins = new();
    [Serialized] private bool showMargins = true;
    [Serialized] private float m_ShowDuration = 0.3f;

    public IReadOnlyList<ScreenMarker?> Markers => m_Markers;
    public Rect MarginRect => m_MarginRect;
    public bool ShowMargins => showMargins;

    // After the camera has moved.
    public override int ExecutionOrder => 100;

    protected override void OnCreate() => m_Canvas = GameObject.GetComponentInParent<Canvas>();

    protected override void OnStart() => Init();

    /// <summary>
    /// The scale, screen size and rectangle are kept until the next call, so a changed window or
    /// margin needs another Init to take effect.
    /// </summary>
    public void Init()
    {
        m_CanvasScale = m_Canvas?.ScaleFactor ?? 1f;
        m_ScreenSize = World.Input.ScreenSize;
        float left = 0f, top = 0f, right = 0f, bottom = 0f;
        foreach (var margin in m_Margins)
        {
            float v = margin.GetValue(m_CanvasScale, m_ScreenSize);
            switch (margin.MarginSide)
            {
                case MarginSide.LEFT: left += v; break;
                case MarginSide.TOP: top += v; break;
                case MarginSide.RIGHT: right += v; break;
                case MarginSide.BOTTOM: bottom += v; break;
            }
        }
        // On a 1000 by 2000 screen with margins left 50, right 50, top 100 and bottom 200, this
        // gives x 50, y 200, width 900, height 1700. The margins must leave no negative size,
        // because Math.Clamp in OnLateUpdate throws when its minimum exceeds its maximum.
        m_MarginRect = new Rect(left, bottom, m_ScreenSize.X - left - right, m_ScreenSize.Y - bottom - top);
        if (!m_Cam.IsAlive()) m_Cam = Engine.Camera.Main;
    }

    public int AddMarker(Vector3 _Position)
    {
        if (m_MarkerPrefab == null) throw new InvalidOperationException("ScreenMarkersManager has no marker template");
        var marker = World.Instantiate(m_MarkerPrefab, Transform).GetComponent<ScreenMarker>()
            ?? throw new InvalidOperationException("The marker template has no ScreenMarker");
        // Init comes before Show because it sets the alpha to 0, the value from which the fade
        // starts.
        marker.Init(_Position);
        marker.Show(m_ShowDuration);
        // The first slot without a live marker is reused: with slots 0 to 2 in use, removing 1
        // makes the next call return 1. An index must therefore be dropped once it has been
        // removed.
        for (int i = 0; i < m_Markers.Count; i++)
        {
            if (m_Markers[i].IsAlive()) continue;
            m_Markers[i] = marker;
            return i;
        }
        m_Markers.Add(marker);
        return m_Markers.Count - 1;
    }

    /// <summary>
    /// An emptied slot is ignored, but an index outside the list throws.
    /// </summary>
    public void SetMarkerIcon(int _Index, Sprite? _Sprite) => m_Markers[_Index]?.SetPictoIcon(_Sprite);

    public void RefreshMarker(int _Index, Vector3 _Position) => m_Markers[_Index]?.Refresh(_Position);

    public void RemoveTarget(int _Index)
    {
        var marker = m_Markers[_Index];
        if (marker.IsAlive()) World.Destroy(marker!.GameObject);
        // The slot is emptied rather than removed from the list, which would shift the later
        // indices.
        m_Markers[_Index] = null;
    }

    protected override void OnLateUpdate()
    {
        if (!m_Cam.IsAlive()) return;
        var camPos = m_Cam!.Transform.Position;
        var camForward = m_Cam.Transform.Forward;
        for (int i = 0; i < m_Markers.Count; i++)
        {
            m_Marker = m_Markers[i];
            if (!m_Marker.IsAlive()) continue;
            var target = m_Marker!.TargetPos;
            var screen = m_Cam.WorldToScreenPoint(target);
            float x = screen.X, y = screen.Y;
            // Negative when the target lies behind the camera; normalizing changes the length of
            // the vector, not the sign.
            if (Vector3.Dot(MathX.SafeNormalize(target - camPos), camForward) < 0f)
            {
                x = m_MarginRect.Width - x;
                y = m_MarginRect.Height - y;
            }
            var point = new Vector2(x, y);
            if (m_MarginRect.Contains(point))
            {
                // The loop runs here and not on the marker, so a switched-off marker is still
                // tested next frame and can come back.
                m_Marker.GameObject.SetActive(false);
                continue;
            }
            m_Marker.GameObject.SetActive(true);
            // The direction is taken from the centre of the screen, not of the margin rectangle,
            // and from the point before clamping.
            var d = MathX.SafeNormalize(point - m_ScreenSize * 0.5f);
            // With x limits 50 and 950 and y limits 200 and 1900, the point (1200, 800) is pinned
            // at (950, 800).
            var pinned = new Vector2(
                Math.Clamp(x, m_MarginRect.X, m_MarginRect.XMax),
                Math.Clamp(y, m_MarginRect.Y, m_MarginRect.YMax));
            // Signed angle from straight down (the graphic at rest) to d, about the screen's z axis.
            float angle = MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI;
            // A target straight below the centre gives 0 degrees, one to the right 90 and one
            // straight above 180.
            m_Marker.Place(pinned, angle, m_CanvasScale);
        }
        m_Marker = null;
    }
}

using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The playable ground: the union of the oxygen circles on the ground plane. Keeps the world circles (bubbles
/// and the workers' passive ones) and the player's circle, redraws the area when one changed (walls along the
/// outline, a disc and a fog disc per circle), revives the <see cref="Revivable"/>s the bubbles cover and
/// answers whether a position lies inside the area.
/// </summary>
/// <remarks>
/// The scene places this manager before the level, so its creation hook runs before any revivable registers.
/// The redraw runs on odd frames only, and not while the player stands still after a run
/// (<see cref="IPlayerStopMove"/>): changes meanwhile stay pending in the dirty flags.
/// </remarks>
public sealed partial class CircleManager : SingletonMB<CircleManager>
{
    [Serialized] private float m_SafeAngle = 0.1f;
    [Serialized] private float m_BorderHeight;
    [Serialized] private float m_BorderUnderHeight;
    [Serialized] private float m_BorderThickness = 0.2f;
    [Serialized] private float m_FogOffset;
    [Serialized] private float m_FogBorderThickness;
    [Serialized] private Material? m_CircleMaterial;
    [Serialized] private Material? m_BorderMaterial;

    /// <summary>
    /// Main colour of the fog discs when its alpha is above 0. The desktop renderer draws the main colour and
    /// has no mask pass reading "_FillColor", so this is what makes the fog ring around a bubble visible.
    /// </summary>
    [Serialized] private Color m_FogDiscColor = Color.Clear;

    private bool m_IsDirty;
    private bool m_IsPlayerDirty;
    private List<Circle>? m_Circles;
    private Circle? m_PlayerCircle;
    private List<ArcGroup>? m_ArcGroups;
    private List<RevivableSpot>? m_RevivableSpots;
    private Dictionary<Circle, CircleObject>? m_Bubbles;
    private Dictionary<Circle, CircleObject>? m_FogBubbles;
    private List<Arc>? m_Arcs;
    /// <summary>Hidden walls, last pushed on top.</summary>
    private List<CircleObject>? m_ObjectPool;

    /// <summary>The player, found through its circle; null while there is none.</summary>
    private IPlayerStopMove? m_PlayerStopMove;

    /// <summary>How far the fog border reaches beyond a bubble; the player keeps its own bubble this far inside.</summary>
    public float FogOffset => m_FogOffset;

    /// <summary>The world circles (passive ones included) in registration order.</summary>
    public IReadOnlyList<Circle> Circles => (IReadOnlyList<Circle>?)m_Circles ?? Array.Empty<Circle>();

    /// <summary>The player's circle, or null.</summary>
    public Circle? PlayerCircle => m_PlayerCircle.OrNull();

    public IReadOnlyList<RevivableSpot> RevivableSpots => (IReadOnlyList<RevivableSpot>?)m_RevivableSpots ?? Array.Empty<RevivableSpot>();

    internal bool IsAreaDirty => m_IsDirty;
    internal bool IsPlayerAreaDirty => m_IsPlayerDirty;
    internal IReadOnlyList<ArcGroup> ArcGroups => (IReadOnlyList<ArcGroup>?)m_ArcGroups ?? Array.Empty<ArcGroup>();
    internal IReadOnlyList<Arc> Arcs => (IReadOnlyList<Arc>?)m_Arcs ?? Array.Empty<Arc>();
    internal int PooledWallCount => m_ObjectPool?.Count ?? 0;
    internal IReadOnlyDictionary<Circle, CircleObject> Bubbles => (IReadOnlyDictionary<Circle, CircleObject>?)m_Bubbles ?? s_NoObjects;
    internal IReadOnlyDictionary<Circle, CircleObject> FogBubbles => (IReadOnlyDictionary<Circle, CircleObject>?)m_FogBubbles ?? s_NoObjects;

    private static readonly Dictionary<Circle, CircleObject> s_NoObjects = new();

    protected override void OnCreate()
    {
        m_Circles ??= new List<Circle>();
        m_RevivableSpots ??= new List<RevivableSpot>();
        FSMManager.ListenToPhases(this, OnGamePhaseChanged);
    }

    // ---------- registration ----------

    /// <summary>Adds a world circle. Circles may come before the manager's own creation hook.</summary>
    public void RegisterCircle(Circle _Circle)
    {
        m_Circles ??= new List<Circle>();
        // A second Init of the same circle must not draw it twice.
        if (!m_Circles.Contains(_Circle)) m_Circles.Add(_Circle);
    }

    /// <summary>
    /// Drops a world circle with its disc and fog disc. The outline follows at the next refresh another change
    /// causes.
    /// </summary>
    public void UnregisterCircle(Circle _Circle)
    {
        if (m_Circles == null) return;
        if (m_Bubbles != null && m_Bubbles.Remove(_Circle, out var disc)) World.Destroy(disc.m_Go);
        if (m_FogBubbles != null && m_FogBubbles.Remove(_Circle, out var fog)) World.Destroy(fog.m_Go);
        m_Circles.Remove(_Circle);
    }

    public void SetPlayerCircle(Circle _Circle)
    {
        m_PlayerCircle = _Circle;
        m_PlayerStopMove = _Circle.GetComponentInParent<IPlayerStopMove>();
    }

    public void SetDirty() => m_IsDirty = true;

    public void SetPlayerDirty() => m_IsPlayerDirty = true;

    /// <summary>Records a revivable with its world position now; it is tested at that place from then on.</summary>
    public void RegisterRevivable(Revivable _Revivable)
    {
        m_RevivableSpots ??= new List<RevivableSpot>();
        m_RevivableSpots.Add(new RevivableSpot(_Revivable, _Revivable.Transform.Position));
    }

    // ---------- phases ----------

    private void OnGamePhaseChanged(GamePhase _oldPhase, GamePhase _newPhase)
    {
        if (_oldPhase == GamePhase.LOADING && (_newPhase == GamePhase.START_TRANSITION || _newPhase == GamePhase.GAME))
            InitRevivables();
        else if (_newPhase == GamePhase.META_VIEW)
            Clear();
    }

    /// <summary>
    /// Once per level load: the level's objects were just created (bubble spots rebuilt their circles from
    /// their saved levels, workers made their passive ones) and none has started yet. Every revivable learns
    /// whether a bubble covers it; active or not, but never a passive circle.
    /// </summary>
    private void InitRevivables()
    {
        if (m_RevivableSpots == null) return;
        // Live count: an object spawned by another's revival registers here and is initialised too.
        for (int i = 0; i < m_RevivableSpots.Count; i++)
        {
            var spot = m_RevivableSpots[i];
            if (!spot.m_Revivable.IsAlive()) continue;
            spot.m_Revivable.Init(IsCoveredByBubble(spot.m_RevivablePos, activeOnly: false));
        }
    }

    private bool IsCoveredByBubble(Vector3 position, bool activeOnly)
    {
        if (m_Circles == null) return false;
        for (int i = 0; i < m_Circles.Count; i++)
        {
            var c = m_Circles[i];
            if (c.IsPassive() || (activeOnly && !c.IsActive())) continue;
            if (CircleGeometry.GroundDistance(c.Position, position) < c.Radius) return true;
        }
        return false;
    }

    // ---------- the refresh schedule ----------

    protected override void OnUpdate()
    {
        if ((World.Time.FrameCount & 1) == 0) return;
        if (IsPlayerStopped()) return;
        if (m_IsPlayerDirty || m_IsDirty) Refresh();
        if (m_IsPlayerDirty)
        {
            m_IsPlayerDirty = false;
            RefreshTemporaryRevivals();
        }
        if (m_IsDirty)
        {
            m_IsDirty = false;
            RefreshRevivals();
        }
    }

    private bool IsPlayerStopped()
    {
        var player = m_PlayerStopMove;
        if (player == null) return false;
        if (player is EngineObject o && !o.IsAlive()) return false;
        return player.IsStopMove();
    }

    /// <summary>After a world circle changed: what an active bubble now covers comes to life. Never undone.</summary>
    private void RefreshRevivals()
    {
        if (m_RevivableSpots == null) return;
        for (int i = 0; i < m_RevivableSpots.Count; i++)
        {
            var spot = m_RevivableSpots[i];
            var revivable = spot.m_Revivable;
            if (!revivable.IsAlive() || revivable.IsRevived()) continue;
            if (IsCoveredByBubble(spot.m_RevivablePos, activeOnly: true)) revivable.Revive(false);
        }
    }

    /// <summary>After the player's circle changed: objects marked for it live while it covers them.</summary>
    private void RefreshTemporaryRevivals()
    {
        var player = m_PlayerCircle.OrNull();
        if (player == null || m_RevivableSpots == null) return;
        var centre = player.Position;
        float r = player.Radius;
        float r2 = r * r;
        bool active = player.IsActive();
        for (int i = 0; i < m_RevivableSpots.Count; i++)
        {
            var spot = m_RevivableSpots[i];
            var revivable = spot.m_Revivable;
            if (!revivable.IsAlive() || revivable.IsRevived() || !revivable.IsTemporaryRevivable()) continue;
            if (active && CircleGeometry.GroundDistanceSquared(centre, spot.m_RevivablePos) < r2)
            {
                if (!revivable.IsTemporaryRevived()) revivable.ReviveTemporary(true, false);
            }
            else if (revivable.IsTemporaryRevived())
            {
                revivable.ReviveTemporary(false, false);
            }
        }
    }

    // ---------- the position test ----------

    /// <summary>
    /// True when some world circle (passive and inactive ones included, never the player's) has the position
    /// at a ground distance below its radius plus <paramref name="_Range"/>. A negative range asks for a position
    /// that deep inside.
    /// </summary>
    public bool IsPositionInside(Vector3 _Position, float _Range)
    {
        if (m_Circles == null) return false;
        for (int i = 0; i < m_Circles.Count; i++)
        {
            var c = m_Circles[i];
            if (CircleGeometry.GroundDistance(c.Position, _Position) < c.Radius + _Range) return true;
        }
        return false;
    }

    /// <summary>True when the position lies strictly inside one of the given circles.</summary>
    public bool IsPositionInside(List<Circle> _Circles, Vector3 _Position)
    {
        for (int i = 0; i < _Circles.Count; i++)
        {
            var c = _Circles[i];
            if (CircleGeometry.GroundDistance(c.Position, _Position) < c.Radius) return true;
        }
        return false;
    }

    // ---------- the level's end ----------

    /// <summary>
    /// Empties the area when the level ends: no circle, disc, fog disc or wall is left. The revivables, the
    /// player's circle and the dirty flags stay; the scene reloads right after.
    /// </summary>
    public void Clear()
    {
        m_Circles?.Clear();
        RecycleArcGroups();
        if (m_Bubbles != null)
        {
            foreach (var disc in m_Bubbles.Values) World.Destroy(disc.m_Go);
            m_Bubbles.Clear();
        }
        if (m_FogBubbles != null)
        {
            foreach (var fog in m_FogBubbles.Values) World.Destroy(fog.m_Go);
            m_FogBubbles.Clear();
        }
        if (m_Arcs != null)
        {
            foreach (var arc in m_Arcs)
                if (arc.m_CircleObject != null) World.Destroy(arc.m_CircleObject.m_Go);
            m_Arcs.Clear();
        }
        ClearArcIndex();
        if (m_ObjectPool != null)
        {
            for (int i = m_ObjectPool.Count - 1; i >= 0; i--) World.Destroy(m_ObjectPool[i].m_Go);
            m_ObjectPool.Clear();
        }
    }

    /// <summary>Ground distance between a circle's centre and a position.</summary>
    public static float GetCircleDistance(Circle _From, Vector3 _Position) => CircleGeometry.GroundDistance(_From.Position, _Position);

    /// <summary>Ground distance between two circles' centres.</summary>
    public static float GetCircleDistance(Circle _From, Circle _To) => CircleGeometry.GroundDistance(_From.Position, _To.Position);

    /// <summary>The angle of a position about a circle's centre, in [0, 360).</summary>
    public static float GetSignedAngle(Circle _Circle, Vector3 _Position) => CircleGeometry.AngleOf(_Circle.Position, _Position);

    public static float GetPerimeterOffset(float _Radius) => CircleGeometry.PerimeterOffset(_Radius);
}

using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// One oxygen circle on the ground plane: a bubble (revives what it covers), a rescued worker's passive bubble
/// (widens the area only) or the player's own small bubble. Owners call <see cref="Init"/> once, then
/// <see cref="Refresh"/> whenever the radius or the position changes; the <see cref="CircleManager"/> redraws
/// the area on its own schedule.
/// </summary>
public sealed class Circle : Behaviour
{
    private float m_Radius;
    private Vector3 m_Position;
    private CircleManager? m_CircleManager;
    private bool m_IsPlayer;
    private bool m_IsPassive;
    private bool m_IsActive;
    private bool m_IsDirty;

    /// <summary>Ground-plane radius at the last <see cref="Refresh"/>.</summary>
    public float Radius => m_Radius;

    /// <summary>World position of the object at the last <see cref="Refresh"/>; only x and z matter.</summary>
    public Vector3 Position => m_Position;

    public CircleManager? Manager => m_CircleManager;

    /// <summary>
    /// Registers the circle: the player's one replaces any earlier player circle, any other joins the world
    /// circles. Does not mark the area dirty; the owner calls <see cref="Refresh"/> next.
    /// </summary>
    /// <summary>
    /// A passive circle left where <paramref name="_Owner"/> stands, beside it under the same parent, so it stays
    /// put when the owner walks away (rescued workers keep one from creation).
    /// </summary>
    public static Circle CreatePassive(Transform _Owner, float _Radius)
    {
        var bubble = new GameObject("PassiveBubble");
        bubble.Transform.SetParent(_Owner.Parent, false);
        bubble.Transform.Position = _Owner.Position;
        var circle = bubble.AddComponent<Circle>();
        circle.Init(false, true);
        circle.Refresh(_Radius);
        return circle;
    }

    public void Init(bool _IsPlayer, bool _IsPassive)
    {
        m_CircleManager = CircleManager.Instance;
        m_IsPlayer = _IsPlayer;
        m_IsPassive = _IsPassive;
        m_IsActive = true;
        m_IsDirty = true;
        if (m_CircleManager == null) return;
        if (_IsPlayer) m_CircleManager.SetPlayerCircle(this);
        else m_CircleManager.RegisterCircle(this);
    }

    /// <summary>Takes the new radius and the object's current position, and tells the manager.</summary>
    public void Refresh(float _Radius)
    {
        m_IsDirty = true;
        m_Radius = _Radius;
        m_Position = Transform.Position;
        MarkManagerDirty();
    }

    /// <summary>
    /// Switches the circle in or out of the outline and the revivals. Its disc keeps its last shape, so the
    /// circle's own dirty flag is left alone.
    /// </summary>
    public void SetActive(bool _IsActive)
    {
        m_IsActive = _IsActive;
        MarkManagerDirty();
    }

    public bool IsPlayer() => m_IsPlayer;
    public bool IsPassive() => m_IsPassive;
    public bool IsActive() => m_IsActive;
    public bool IsDirty() => m_IsDirty;
    public void ResetDirty() => m_IsDirty = false;

    private void MarkManagerDirty()
    {
        var manager = m_CircleManager.OrNull();
        if (manager == null) return;
        if (m_IsPlayer) manager.SetPlayerDirty();
        else manager.SetDirty();
    }

    protected override void OnDestroyed()
    {
        if (!m_IsPlayer && m_CircleManager.IsAlive()) m_CircleManager!.UnregisterCircle(this);
    }
}

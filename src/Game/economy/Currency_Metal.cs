using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A metal pickup clears a patch of fog around itself on the ground while it exists: collecting it leaves the
/// patch, destroying it takes the patch away.
/// </summary>
public sealed class Currency_Metal : Currency
{
    [Serialized] private Template? m_FogClearZonePrefab;
    [Serialized] private float m_FogClearZoneRadius = 4f;
    [Serialized] private float m_FogClearZoneThickness = 1f;

    private Level? m_Level;
    private FogClearZone? m_FogClearZone;

    public FogClearZone? FogClearZone => m_FogClearZone.OrNull();

    protected override void OnCreate()
    {
        base.OnCreate();
        m_Level = Level.Instance;
        if (m_FogClearZonePrefab == null) return;
        var p = Transform.Position;
        var center = new Vector3(p.X, 0f, p.Z);
        var parent = m_Level.IsAlive() ? m_Level!.Transform : null;
        var go = World.Instantiate(m_FogClearZonePrefab, center, Quaternion.Identity, parent);
        m_FogClearZone = go.GetComponent<FogClearZone>();
        if (m_FogClearZone == null)
        {
            Log.Error("[Currency_Metal] The fog template of " + Name + " has no FogClearZone");
            World.Destroy(go);
            return;
        }
        m_FogClearZone.Init(center, m_FogClearZoneRadius, m_FogClearZoneThickness);
    }

    protected override void OnDestroyed()
    {
        if (m_FogClearZone.IsAlive()) World.Destroy(m_FogClearZone!.GameObject);
        base.OnDestroyed();
    }
}

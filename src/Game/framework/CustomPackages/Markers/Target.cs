using Engine;

namespace CustomPackages;

/// <summary>Gives its object an off-screen marker and keeps the marker's target at the object's position.</summary>
public sealed class Target : Behaviour
{
    private int m_Index = -1;
    private ScreenMarkersManager? m_MarkersManager;

    public int Index => m_Index;

    protected override void OnCreate() => m_MarkersManager = ScreenMarkersManager.Instance;

    protected override void OnStart()
    {
        if (m_MarkersManager.IsAlive()) m_Index = m_MarkersManager!.AddMarker(Transform.Position);
    }

    protected override void OnUpdate()
    {
        if (m_Index >= 0 && m_MarkersManager.IsAlive()) m_MarkersManager!.RefreshMarker(m_Index, Transform.Position);
    }

    // A destroyed target would otherwise leave its marker pointing at the place it was last seen.
    protected override void OnDestroyed() => OnRemove();

    /// <summary>For the scene to call when the target goes away for good.</summary>
    public void OnRemove()
    {
        if (m_Index < 0 || !m_MarkersManager.IsAlive()) return;
        m_MarkersManager!.RemoveTarget(m_Index);
        m_Index = -1;
    }
}

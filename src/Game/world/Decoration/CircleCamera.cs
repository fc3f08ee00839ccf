using Engine;

namespace Game;

/// <summary>
/// A camera that draws only on demand: it stays switched off, and after a frame's updates in which
/// <see cref="SetDirty"/> was asked it is switched on for that frame's render and off again at the frame's end.
/// </summary>
public sealed class CircleCamera : SingletonMB<CircleCamera>
{
    [Serialized] private Camera? m_Camera;

    private bool m_IsDirty;
    private int m_RenderCount;

    public Camera? Camera => m_Camera.OrNull();
    public bool IsDirty => m_IsDirty;
    /// <summary>Renders asked so far.</summary>
    public int RenderCount => m_RenderCount;

    public void SetDirty() => m_IsDirty = true;

    protected override void OnCreate()
    {
        if (m_Camera.IsAlive()) m_Camera!.Enabled = false;
    }

    protected override void OnLateUpdate()
    {
        if (!m_IsDirty) return;
        m_IsDirty = false;
        Render();
    }

    private void Render()
    {
        m_RenderCount++;
        if (!m_Camera.IsAlive()) return;
        m_Camera!.Enabled = true;
        StartSequence(SwitchOffAtEndOfFrame());
    }

    private IEnumerator<Wait> SwitchOffAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        if (m_Camera.IsAlive()) m_Camera!.Enabled = false;
    }
}

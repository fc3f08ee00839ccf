using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// What a world draws: its enabled cameras, renderers, lights, lines and particle systems, and its render settings.
/// Components join while active and enabled and leave on disable, so a backend walks only what is visible
/// instead of searching the hierarchy every frame.
/// </summary>
public sealed class RenderScene
{
    private static readonly ConditionalWeakTable<World, RenderScene> s_ByWorld = new();

    private readonly List<Camera> m_Cameras = new();
    private readonly List<MeshRenderer> m_Renderers = new();
    private readonly List<Light> m_Lights = new();
    private readonly List<LineRenderer> m_Lines = new();
    private readonly List<ParticleSystem> m_Particles = new();
    private readonly List<Camera> m_SortedCameras = new();
    private bool m_CamerasDirty = true;

    private RenderScene() { }

    public static RenderScene Of(World world) => s_ByWorld.GetValue(world, static _ => new RenderScene());

    public RenderSettingsState Settings { get; } = new();

    public IReadOnlyList<MeshRenderer> Renderers => m_Renderers;
    public IReadOnlyList<Light> Lights => m_Lights;
    public IReadOnlyList<LineRenderer> Lines => m_Lines;
    public IReadOnlyList<ParticleSystem> ParticleSystems => m_Particles;

    /// <summary>Enabled cameras in drawing order: lower depth first, then the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            if (m_CamerasDirty)
            {
                m_SortedCameras.Clear();
                m_SortedCameras.AddRange(m_Cameras);
                // List.Sort is not stable; the enable order breaks ties.
                m_SortedCameras.Sort((a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : m_Cameras.IndexOf(a).CompareTo(m_Cameras.IndexOf(b)));
                m_CamerasDirty = false;
            }
            return m_SortedCameras;
        }
    }

    /// <summary>The camera marked main with the lowest depth; without one, the enabled camera with the lowest depth.</summary>
    public Camera? MainCamera
    {
        get
        {
            var cams = Cameras;
            for (int i = 0; i < cams.Count; i++)
                if (cams[i].IsMain) return cams[i];
            return cams.Count > 0 ? cams[0] : null;
        }
    }

    /// <summary>The first enabled directional light, or null (ambient light only).</summary>
    public Light? MainLight
    {
        get
        {
            for (int i = 0; i < m_Lights.Count; i++)
                if (m_Lights[i].Type == LightType.Directional) return m_Lights[i];
            return null;
        }
    }

    internal void Add(Camera c) { if (!m_Cameras.Contains(c)) { m_Cameras.Add(c); m_CamerasDirty = true; } }
    internal void Remove(Camera c) { if (m_Cameras.Remove(c)) m_CamerasDirty = true; }
    internal void CameraDepthChanged() => m_CamerasDirty = true;

    internal void Add(MeshRenderer r)
    {
        if (r.m_RenderIndex >= 0) return;
        r.m_RenderIndex = m_Renderers.Count;
        m_Renderers.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        int i = r.m_RenderIndex;
        if (i < 0) return;
        // Swap-remove: drawing order of opaque renderers does not matter, and this stays O(1) with thousands.
        int last = m_Renderers.Count - 1;
        var moved = m_Renderers[last];
        m_Renderers[i] = moved;
        moved.m_RenderIndex = i;
        m_Renderers.RemoveAt(last);
        r.m_RenderIndex = -1;
    }

    internal void Add(Light l) { if (!m_Lights.Contains(l)) m_Lights.Add(l); }
    internal void Remove(Light l) => m_Lights.Remove(l);
    internal void Add(LineRenderer l) { if (!m_Lines.Contains(l)) m_Lines.Add(l); }
    internal void Remove(LineRenderer l) => m_Lines.Remove(l);
    internal void Add(ParticleSystem p) { if (!m_Particles.Contains(p)) m_Particles.Add(p); }
    internal void Remove(ParticleSystem p) => m_Particles.Remove(p);
}

using Engine;

namespace Game;

/// <summary>
/// The object a grinder holds while it works a resource node. The tool owns the timing of the work: it drives
/// the grinder's animation and calls <see cref="IGrinder.GrindHit"/> at each strike. The grinder creates it in
/// its hand and destroys it when it stops; destroying a playing tool stops it first.
/// </summary>
public class Tool : Behaviour
{
    /// <summary>One material slot that turns golden with the golden-tool bonus.</summary>
    public sealed class ToolRenderer
    {
        [Serialized] public MeshRenderer? m_Renderer;
        [Serialized] public int m_MatIndex;
        [Serialized] public Material? m_NormalMat;
        [Serialized] public Material? m_GoldenMat;
    }

    /// <summary>The grinder's animation state the work plays.</summary>
    [Serialized] protected string m_PlayerStateName = "";
    /// <summary>Seconds between two strikes.</summary>
    [Serialized] protected float m_GrindFrequency = 1f;
    [Serialized] protected List<ToolRenderer> m_Renderers = new();

    protected IGrinder? m_Grinder;
    protected SoundManager? m_SoundManager;
    protected Transform? m_PlayerTr;
    protected bool m_IsPlaying;

    public bool IsPlaying => m_IsPlaying;
    public IGrinder? Grinder => m_Grinder;

    protected override void OnCreate()
    {
        m_SoundManager = SoundManager.Instance;
        var player = Player.Instance;
        m_PlayerTr = player.IsAlive() ? player!.Transform : null;
    }

    protected override void OnDestroyed()
    {
        if (m_IsPlaying) Stop();
    }

    public virtual void Play(IGrinder _Grinder)
    {
        m_Grinder = _Grinder;
        m_IsPlaying = true;
    }

    public virtual void Stop() => m_IsPlaying = false;

    public void SetGolden(bool _IsGolden)
    {
        for (int i = 0; i < m_Renderers.Count; i++)
        {
            var entry = m_Renderers[i];
            var renderer = entry.m_Renderer;
            if (!renderer.IsAlive()) continue;
            var mat = _IsGolden ? entry.m_GoldenMat : entry.m_NormalMat;
            var mats = renderer!.Materials;
            if (mat == null || entry.m_MatIndex < 0 || entry.m_MatIndex >= mats.Count) continue;
            mats[entry.m_MatIndex] = mat;
        }
    }

    /// <summary>Workers far from the player stay silent; nearer ones fade with the ground distance.</summary>
    public void PlaySound(string _Sound)
    {
        if (m_SoundManager == null || string.IsNullOrEmpty(_Sound)) return;
        if (!m_PlayerTr.IsAlive())
        {
            var player = Player.Instance;
            m_PlayerTr = player.IsAlive() ? player!.Transform : null;
            if (m_PlayerTr == null) return;
        }
        float? volume = SoundVolume(m_PlayerTr!.Position, Transform.Position);
        if (volume is { } v) m_SoundManager.PlaySFX(_Sound, v);
    }

    /// <summary>The volume scale of a tool sound heard by the player; none beyond 8 units on the ground.</summary>
    public static float? SoundVolume(System.Numerics.Vector3 _Player, System.Numerics.Vector3 _Tool)
    {
        float d = MathX.GroundDistance(_Player, _Tool) * 0.125f;
        return d > 1f ? null : 1f - d;
    }
}

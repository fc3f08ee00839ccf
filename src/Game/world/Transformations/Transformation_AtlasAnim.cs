using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Flips through pictures of a texture atlas by setting the main texture's tiling and offset: each frame for
/// <see cref="m_Duration"/> / frame count seconds, the last one staying shown. An immediate play shows the last
/// frame. It always animates when played timed.
/// </summary>
public class Transformation_AtlasAnim : Transformation
{
    /// <summary>One picture of the atlas.</summary>
    public sealed class Frame
    {
        [Serialized] public Vector2 m_Tiling = Vector2.One;
        [Serialized] public Vector2 m_Offset;
    }

    [Serialized] private MeshRenderer? m_Renderer;
    [Serialized] private List<Frame> m_Frames = new();
    [Serialized] private float m_Duration;

    public override void Play(bool _Immediate)
    {
        if (m_Frames.Count == 0 || !m_Renderer.IsAlive()) return;
        if (_Immediate)
        {
            Show(m_Frames[^1]);
            return;
        }
        StartSequence(Run());
    }

    public override void Stop() => StopAllSequences();

    private void Show(Frame _Frame)
    {
        if (!m_Renderer.IsAlive()) return;
        var material = m_Renderer!.Material;
        material.TextureScale = _Frame.m_Tiling;
        material.TextureOffset = _Frame.m_Offset;
    }

    private IEnumerator<Wait> Run()
    {
        float frameDuration = m_Duration / m_Frames.Count;
        for (int i = 0; i < m_Frames.Count; i++)
        {
            Show(m_Frames[i]);
            yield return Wait.Seconds(frameDuration);
        }
    }
}

using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Grows (or shrinks) transforms to <see cref="m_ToScale"/>, then plays an optional container of
/// post-transformations. One timed sequence drives every target.
/// </summary>
public class Transformation_Scale : Transformation
{
    [Serialized] private List<Transform> m_Transforms = new();
    [Serialized] private bool m_HasOld;
    [Serialized] private Vector3 m_OldScale;
    [Serialized] private Vector3 m_ToScale = Vector3.One;
    [Serialized] private float m_Duration;
    [Serialized] private AnimationCurve? m_Curve;
    [Serialized] private bool m_HasPostTransfos;
    [Serialized] private GameObject? m_PostTransfosContainer;

    private List<Transformation> m_PostTransfos = new();

    /// <summary>Guards against two scale kinds whose post-containers hold each other.</summary>
    private bool m_InImmediatePlay;

    public IReadOnlyList<Transformation> PostTransfos => m_PostTransfos;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (m_HasPostTransfos) m_PostTransfos = TransformationContainer.GatherPost(m_PostTransfosContainer, this);
    }

    public override void Play(bool _Immediate)
    {
        if (_Immediate || m_AlwaysImmediate)
        {
            if (m_InImmediatePlay) return;
            m_InImmediatePlay = true;
            try
            {
                WriteEnd();
                if (m_HasPostTransfos) TransformationContainer.Play(m_PostTransfos, true);
            }
            finally { m_InImmediatePlay = false; }
            return;
        }
        if (m_Transforms.Count == 0) return;
        StartSequence(Grow());
    }

    public override void Stop() => StopAllSequences();

    private void WriteEnd()
    {
        foreach (var t in m_Transforms)
            if (t.IsAlive()) t.LocalScale = m_ToScale;
    }

    private IEnumerator<Wait> Grow()
    {
        var from = new Vector3[m_Transforms.Count];
        for (int i = 0; i < from.Length; i++)
            from[i] = m_HasOld || !m_Transforms[i].IsAlive() ? m_OldScale : m_Transforms[i].LocalScale;
        float t = 0f;
        while (true)
        {
            t = TransformationTiming.Advance(t, FrameTime, m_Duration);
            float k = TransformationTiming.Factor(m_Curve, t);
            for (int i = 0; i < from.Length; i++)
            {
                var target = m_Transforms[i];
                if (target.IsAlive()) target.LocalScale = from[i] + (m_ToScale - from[i]) * k;
            }
            yield return Wait.NextFrame;
            if (t >= 1f) break;
        }
        WriteEnd();
        if (m_HasPostTransfos) TransformationContainer.Play(m_PostTransfos, false);
    }
}

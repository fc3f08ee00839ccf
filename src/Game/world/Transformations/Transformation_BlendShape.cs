/*
 * Eases one blend-shape weight on a list of renderers within a single sequence, giving the base
 * class the target count, the end write and a timed run that closes with End.
 */
using Engine;

namespace Game;

/// <summary>
/// Moves one blend-shape weight of every renderer to <see cref="m_BlendShapeValue"/>, then plays an optional
/// container of post-transformations. One timed sequence drives every renderer.
/// </summary>
public class Transformation_BlendShape : PostTransformation
{
    [Serialized] private List<BlendShapeRenderer> m_SMRenderers = new();
    [Serialized] private int m_BlendShapeIndex;
    [Serialized] private bool m_HasOldValue;
    [Serialized] private float m_OldBlendShapeValue;
    [Serialized] private float m_BlendShapeValue = 1f;
    [Serialized] private float m_Duration;
    [Serialized] private AnimationCurve? m_Curve;

    protected override int TargetCount => m_SMRenderers.Count;

    protected override void WriteEnd()
    {
        foreach (var r in m_SMRenderers)
            if (r.IsAlive()) r.SetBlendShapeWeight(m_BlendShapeIndex, m_BlendShapeValue);
    }

    protected override IEnumerator<Wait> Timed()
    {
        var from = new float[m_SMRenderers.Count];
        // Start weights are read once, before the first write, so every step interpolates from a
        // fixed origin. A renderer already gone gets the old value, which keeps the array aligned
        // with the list.
        for (int i = 0; i < from.Length; i++)
            from[i] = m_HasOldValue || !m_SMRenderers[i].IsAlive() ? m_OldBlendShapeValue : m_SMRenderers[i].GetBlendShapeWeight(m_BlendShapeIndex);
        float t = 0f;
        while (true)
        {
            t = TransformationTiming.Advance(t, FrameTime, m_Duration);
            float k = TransformationTiming.Factor(m_Curve, t);
            for (int i = 0; i < from.Length; i++)
            {
                var r = m_SMRenderers[i];
                // With a start of 0.2, a target of 1 and k = 0.5 this writes 0.6. Liveness is
                // checked again because a renderer may disappear during the run.
                if (r.IsAlive()) r.SetBlendShapeWeight(m_BlendShapeIndex, from[i] + (m_BlendShapeValue - from[i]) * k);
            }
            yield return Wait.NextFrame;
            if (t >= 1f) break;
        }
        End();
    }
}

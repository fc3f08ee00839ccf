/*
 * Eases the local scale of a list of transforms within a single sequence, giving the base class
 * the target count, the end write and a timed run that closes with End.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Grows (or shrinks) transforms to <see cref="m_ToScale"/>, then plays an optional container of
/// post-transformations. One timed sequence drives every target.
/// </summary>
public class Transformation_Scale : PostTransformation
{
    [Serialized] private List<Transform> m_Transforms = new();
    [Serialized] private bool m_HasOld;
    [Serialized] private Vector3 m_OldScale;
    [Serialized] private Vector3 m_ToScale = Vector3.One;
    [Serialized] private float m_Duration;
    [Serialized] private AnimationCurve? m_Curve;

    protected override int TargetCount => m_Transforms.Count;

    protected override void WriteEnd()
    {
        foreach (var t in m_Transforms)
            if (t.IsAlive()) t.LocalScale = m_ToScale;
    }

    protected override IEnumerator<Wait> Timed()
    {
        var from = new Vector3[m_Transforms.Count];
        for (int i = 0; i < from.Length; i++)
            from[i] = m_HasOld || !m_Transforms[i].IsAlive() ? m_OldScale : m_Transforms[i].LocalScale;
        float t = 0f;
        while (true)
        {
            // Progress advances before the first write: a 0.5 s frame of a 2 s duration gives t =
            // 0.25, and a duration of zero gives infinity, which ends the loop after one pass.
            t = TransformationTiming.Advance(t, FrameTime, m_Duration);
            float k = TransformationTiming.Factor(m_Curve, t);
            for (int i = 0; i < from.Length; i++)
            {
                var target = m_Transforms[i];
                if (target.IsAlive()) target.LocalScale = from[i] + (m_ToScale - from[i]) * k;
            }
            yield return Wait.NextFrame;
            // Tested after the wait, so the last eased scale stays for a frame before End runs.
            if (t >= 1f) break;
        }
        End();
    }
}

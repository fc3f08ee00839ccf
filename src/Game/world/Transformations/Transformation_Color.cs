using Engine;

namespace Game;

/// <summary>
/// Moves named colour parameters of every renderer's own material to a target colour. <see cref="Stop"/> ends a
/// running fade where it is: a look toggled quickly must not have an older fade finish over the newer one.
/// </summary>
public class Transformation_Color : Transformation
{
    /// <summary>One colour parameter and its target; the start colours are taken at every play.</summary>
    public sealed class ColorSet
    {
        [Serialized] public string m_ColorName = "_Color";
        [Serialized] public Color m_ToColor = Color.White;

        /// <summary>One start colour per renderer, in renderer order; refilled at every play.</summary>
        public List<Color> m_FromColors = new();
    }

    [Serialized] private List<MeshRenderer> m_Renderers = new();
    [Serialized] private List<ColorSet> m_ColorSets = new();
    [Serialized] private float m_AnimDuration;
    [Serialized] private AnimationCurve? m_AnimCurve;

    public IReadOnlyList<ColorSet> ColorSets => m_ColorSets;

    public override void Play(bool _Immediate)
    {
        CaptureFromColors();
        if (_Immediate || m_AlwaysImmediate)
        {
            WriteEnd();
            return;
        }
        StartSequence(Fade(Snapshot()));
    }

    public override void Stop() => StopAllSequences();

    private void CaptureFromColors()
    {
        foreach (var set in m_ColorSets)
        {
            set.m_FromColors.Clear();
            foreach (var r in m_Renderers)
                set.m_FromColors.Add(r.IsAlive() ? r.Material.GetColor(set.m_ColorName) : set.m_ToColor);
        }
    }

    /// <summary>
    /// The start colours of this play: a second play refills <see cref="ColorSet.m_FromColors"/> while the first
    /// fade may still be running, and that fade must keep its own starting point.
    /// </summary>
    private Color[][] Snapshot()
    {
        var from = new Color[m_ColorSets.Count][];
        for (int s = 0; s < from.Length; s++) from[s] = m_ColorSets[s].m_FromColors.ToArray();
        return from;
    }

    private void WriteEnd()
    {
        foreach (var set in m_ColorSets)
            foreach (var r in m_Renderers)
                if (r.IsAlive()) r.Material.SetColor(set.m_ColorName, set.m_ToColor);
    }

    private IEnumerator<Wait> Fade(Color[][] _From)
    {
        float t = 0f;
        while (true)
        {
            t = TransformationTiming.Advance(t, FrameTime, m_AnimDuration);
            float k = TransformationTiming.Factor(m_AnimCurve, t);
            for (int s = 0; s < _From.Length; s++)
            {
                var set = m_ColorSets[s];
                var from = _From[s];
                for (int i = 0; i < from.Length; i++)
                {
                    var r = m_Renderers[i];
                    if (r.IsAlive()) r.Material.SetColor(set.m_ColorName, Color.Lerp(from[i], set.m_ToColor, k));
                }
            }
            yield return Wait.NextFrame;
            if (t >= 1f) break;
        }
        WriteEnd();
    }
}

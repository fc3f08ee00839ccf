using Engine;

namespace Game;

/// <summary>
/// Fades a shadow in: the renderer wears a transition material whose "_CutoutFactor" runs from
/// <see cref="m_FromValue"/> to <see cref="m_ToValue"/>, then the end material. It always animates when played
/// timed, and <see cref="Stop"/> leaves the transition where it is.
/// </summary>
public class Transformation_FakeShadow : Transformation
{
    public const string c_CutoutFactorName = "_CutoutFactor";

    [Serialized] private MeshRenderer? m_Renderer;
    [Serialized] private Material? m_TransitionMat;
    [Serialized] private Material? m_EndMat;
    [Serialized] private float m_FromValue;
    [Serialized] private float m_ToValue = 1f;
    [Serialized] private float m_Duration;
    [Serialized] private AnimationCurve? m_Curve;

    public override void Play(bool _Immediate)
    {
        if (!m_Renderer.IsAlive()) return;
        if (_Immediate)
        {
            WriteEnd();
            return;
        }
        StartSequence(Fade());
    }

    public override void Stop() => StopAllSequences();

    private void WriteEnd()
    {
        if (m_EndMat != null && m_Renderer.IsAlive()) m_Renderer!.Material = m_EndMat.Clone();
    }

    private IEnumerator<Wait> Fade()
    {
        // The renderer wears its own copy, so the fade never shows on another shadow sharing the asset.
        var transition = m_TransitionMat?.Clone() ?? m_Renderer!.Material;
        m_Renderer!.Material = transition;
        transition.SetFloat(c_CutoutFactorName, m_FromValue);
        float t = 0f;
        while (true)
        {
            t = TransformationTiming.Advance(t, FrameTime, m_Duration);
            float k = TransformationTiming.Factor(m_Curve, t);
            transition.SetFloat(c_CutoutFactorName, m_FromValue + (m_ToValue - m_FromValue) * k);
            yield return Wait.NextFrame;
            if (t >= 1f) break;
        }
        WriteEnd();
    }
}

using Engine;

namespace Game;

/// <summary>
/// Reveals a model through the shader's "_ColorCutoff" (0 hidden at creation, 1 shown). The curve value itself
/// is written while it runs; it has no own <see cref="Stop"/>.
/// </summary>
public class Transformation_ColorCutoff : Transformation
{
    public const string c_CutoffName = "_ColorCutoff";

    [Serialized] private List<MeshRenderer> m_Renderers = new();
    [Serialized] private float m_AnimDuration;
    [Serialized] private AnimationCurve? m_AnimCurve;

    protected override void OnCreate()
    {
        base.OnCreate();
        Write(0f);
    }

    public override void Play(bool _Immediate)
    {
        if (_Immediate || m_AlwaysImmediate)
        {
            Write(1f);
            return;
        }
        StartSequence(Reveal());
    }

    private void Write(float _Value)
    {
        foreach (var r in m_Renderers)
            if (r.IsAlive()) r.Material.SetFloat(c_CutoffName, _Value);
    }

    private IEnumerator<Wait> Reveal()
    {
        float t = 0f;
        while (true)
        {
            t = TransformationTiming.Advance(t, FrameTime, m_AnimDuration);
            Write(TransformationTiming.Evaluate(m_AnimCurve, t));
            yield return Wait.NextFrame;
            if (t >= 1f) break;
        }
        Write(1f);
    }
}

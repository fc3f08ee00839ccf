using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A repeating scale pulse: each cycle of <see cref="m_PulseDuration"/> seconds scales the object by up to
/// <see cref="m_PulseFactor"/> along <see cref="m_PulseCurve"/>. The rest scale is taken once, at the first
/// play or stop, so a widget rescaled later still pulses around its first scale.
/// </summary>
public sealed class Pulse : Behaviour
{
    [Serialized] private float m_PulseDuration = 1f;
    [Serialized] private float m_PulseFactor = 1.2f;
    [Serialized] private AnimationCurve m_PulseCurve = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
    [Serialized] private bool m_PulseOnEnable;
    private bool m_IsPulsing;
    private bool m_IsInit;
    private Vector3 m_StartScale;
    private float m_Time;

    public bool IsPulsing => m_IsPulsing;

    protected override void OnEnabled()
    {
        if (m_PulseOnEnable) PlayPulse();
    }

    protected override void OnDisabled()
    {
        if (m_PulseOnEnable) StopPulse();
    }

    public void PlayPulse()
    {
        CaptureStartScale();
        m_IsPulsing = true;
        m_Time = Time.TimeSinceStart;
    }

    public void StopPulse()
    {
        CaptureStartScale();
        m_IsPulsing = false;
        Transform.LocalScale = m_StartScale;
    }

    protected override void OnUpdate()
    {
        if (!m_IsPulsing) return;
        float now = Time.TimeSinceStart;
        // A zero duration would give 0/0 and a NaN scale; it pulses as one finished cycle per frame instead.
        float u = m_PulseDuration > 0f ? (now - m_Time) / m_PulseDuration : 1f;
        float k = MathX.Lerp(1f, m_PulseFactor, m_PulseCurve.Evaluate(u));
        Transform.LocalScale = m_StartScale * k;
        if (u >= 1f) m_Time = now;
    }

    private void CaptureStartScale()
    {
        if (m_IsInit) return;
        m_IsInit = true;
        m_StartScale = Transform.LocalScale;
    }
}

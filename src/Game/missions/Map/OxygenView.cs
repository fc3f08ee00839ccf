/*
 * Shows the oxygen level as a fill image and pulses the bar's colour and size while the level is
 * low. SetFillAmount drives it all: crossing m_PulseThreshold starts or stops one Pulse sequence,
 * and m_IsPulsing keeps repeated calls from starting a second.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>An oxygen bar that pulses while the fill is below its threshold.</summary>
public sealed class OxygenView : View<OxygenView>
{
    [Serialized] private Transform? m_ContainerTr;
    [Serialized] private Image? m_FillImage;
    [Serialized] private Image? m_BarImage;
    [Serialized] private Image? m_BgImage;
    [Serialized] private float m_PulseDuration = 0.6f;
    [Serialized] private float m_PulseFactor = 1.15f;
    [Serialized] private float m_PulseThreshold = 0.25f;
    [Serialized] private AnimationCurve? m_PulseCurve;
    [Serialized] private Color m_NormalColor = Color.White;
    [Serialized] private Color m_PulseColor = Color.Red;

    private bool m_IsPulsing;
    private SequenceHandle? m_Pulse;
    /// <summary>
    /// The container's scale at creation; each pulse frame scales from it, so growth does not add
    /// up.
    /// </summary>
    private Vector3 m_BaseScale = Vector3.One;

    public bool IsPulsing => m_IsPulsing;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (m_ContainerTr != null) m_BaseScale = m_ContainerTr.LocalScale;
    }

    public void SetFillAmount(float _FillAmount)
    {
        if (m_FillImage != null) m_FillImage.FillAmount = _FillAmount;
        if (_FillAmount < m_PulseThreshold && !m_IsPulsing)
        {
            m_IsPulsing = true;
            m_Pulse = StartSequence(Pulse());
        }
        else if (_FillAmount >= m_PulseThreshold && m_IsPulsing)
        {
            m_IsPulsing = false;
            // The sequence stops before the normal look is restored, or its next frame would
            // overwrite that look.
            if (m_Pulse != null) StopSequence(m_Pulse);
            m_Pulse = null;
            SetLook(m_NormalColor, m_BaseScale);
        }
    }

    private void SetLook(Color _Color, Vector3 _Scale)
    {
        if (m_BarImage != null) m_BarImage.Color = _Color;
        if (m_BgImage != null) m_BgImage.Color = _Color;
        if (m_ContainerTr != null) m_ContainerTr.LocalScale = _Scale;
    }

    private IEnumerator<Wait> Pulse()
    {
        float t = 0f;
        while (true)
        {
            t += m_PulseDuration > 0f ? Time.DeltaTime / m_PulseDuration : 1f;
            // Keeps t below 1. A duration of zero or less gives 0 on every frame.
            if (t >= 1f) t = 0f;
            // Without a curve this is a triangle: t = 0.25 gives 0.5, t = 0.5 gives the peak of 1,
            // and t = 0.75 gives 0.5 again.
            float c = m_PulseCurve != null && m_PulseCurve.Length > 0 ? m_PulseCurve.Evaluate(t) : 1f - MathF.Abs(2f * t - 1f);
            SetLook(Color.Lerp(m_NormalColor, m_PulseColor, c), m_BaseScale * MathX.Lerp(1f, m_PulseFactor, c));
            yield return Wait.NextFrame;
        }
    }
}

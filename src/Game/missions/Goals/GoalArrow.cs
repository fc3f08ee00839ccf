/*
 * Turns a model at a steady rate and, at intervals, fades its two materials in and out. OnUpdate
 * counts idle time and starts the Blink sequence; the handle in m_Blinking holds the count while a
 * run lasts, and Blink clears it at the end so that counting resumes. OnCreate fills in missing
 * materials beforehand, and SetAlpha skips one that is still null.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The spinning marker a running goal step puts over its target; it blinks in runs.</summary>
public sealed class GoalArrow : Behaviour
{
    [Serialized] public Transform? m_ModelTr;
    /// <summary>Both blinking materials; taken from the model's first two renderers when left empty.</summary>
    [Serialized] public Material? m_ModelMatYellow;
    [Serialized] public Material? m_ModelMatWhite;
    [Serialized] public float m_BlinkDelay = 1.5f;
    [Serialized] public float m_BlinkNb = 2f;
    [Serialized] public float m_BlinkDuration = 0.4f;
    [Serialized] public AnimationCurve m_BlinkCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    [Serialized] public float m_RotSpeed = 120f;

    public float m_Time;
    private SequenceHandle? m_Blinking;

    public bool IsBlinking => m_Blinking != null;

    protected override void OnCreate()
    {
        if (m_ModelMatYellow != null && m_ModelMatWhite != null) return;
        var root = m_ModelTr != null ? m_ModelTr.GameObject : GameObject;
        var renderers = root.GetComponentsInChildren<MeshRenderer>(true);
        // Each slot is filled on its own, so an assigned material is kept. With a single renderer,
        // an unassigned white one stays null and only yellow blinks.
        if (renderers.Count > 0) m_ModelMatYellow ??= renderers[0].Material;
        if (renderers.Count > 1) m_ModelMatWhite ??= renderers[1].Material;
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (m_Blinking == null)
        {
            m_Time += dt;
            if (m_Time > m_BlinkDelay)
            {
                // Starting below zero lengthens later gaps: by default the first run comes after
                // 1.5 s, the next ones 0.4 + 1.5 = 1.9 s after the previous run ends.
                m_Time = -m_BlinkDuration;
                m_Blinking = StartSequence(Blink());
            }
        }
        if (m_ModelTr != null)
            m_ModelTr.LocalRotation = m_ModelTr.LocalRotation * MathX.AngleAxis(m_RotSpeed * dt, Vector3.UnitY);
    }

    private IEnumerator<Wait> Blink()
    {
        float half = m_BlinkDuration * 0.5f;
        if (m_BlinkNb <= 0f)
        {
            m_Blinking = null;
            yield break;
        }
        int i = 0;
        while (true)
        {
            float t = 0f;
            while (t < 1f)
            {
                // A zero duration jumps straight to 1, which avoids the division and still spends
                // one frame.
                t = half > 0f ? t + Time.DeltaTime / half : 1f;
                SetAlpha(MathX.Lerp(0.1f, 1f, MathX.Clamp01(m_BlinkCurve.Evaluate(t))));
                yield return Wait.NextFrame;
            }
            t = 0f;
            while (t < 1f)
            {
                t = half > 0f ? t + Time.DeltaTime / half : 1f;
                SetAlpha(MathX.Lerp(1f, 0.1f, MathX.Clamp01(m_BlinkCurve.Evaluate(t))));
                yield return Wait.NextFrame;
            }
            i++;
            // Passes are whole, so a count of 2 gives two and 2.5 gives three.
            if (i >= m_BlinkNb) break;
        }
        m_Blinking = null;
    }

    private void SetAlpha(float _Alpha)
    {
        if (m_ModelMatYellow != null) m_ModelMatYellow.Color = m_ModelMatYellow.Color.WithAlpha(_Alpha);
        if (m_ModelMatWhite != null) m_ModelMatWhite.Color = m_ModelMatWhite.Color.WithAlpha(_Alpha);
    }
}

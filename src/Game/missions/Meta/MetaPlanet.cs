/*
 * Switches a planet between its dark and lit looks and can make it pulse. SetActive loads both
 * textures, then either sets the final state at once or starts two sequences side by side, one
 * blending the material and one swapping the props in turn. Advance supplies the progress of these
 * timed sequences and of the pulse, which runs on its own handle. The material and props are
 * looked up again while sequences run, since they may be destroyed between frames.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>One planet of the planet map: dark until reached, then lit (textures blended, props swapped).</summary>
public sealed class MetaPlanet : Behaviour
{
    public const string c_InactiveTex = "_InactiveTex";
    public const string c_ActiveTex = "_ActiveTex";
    public const string c_TexLerp = "_TexLerp";

    /// <summary>The look of one decoration before and after the planet is reached; either may be absent.</summary>
    public sealed class MetaProp
    {
        [Serialized] public Transform? m_InactiveProp;
        [Serialized] public Transform? m_ActiveProp;
    }

    [Serialized] private MeshRenderer? m_PlanetRenderer;
    [Serialized] private List<MetaProp> m_Props = new();
    [Serialized] private Sprite? m_InactiveTexture;
    [Serialized] private Color m_InactiveColor = Color.Gray;
    [Serialized] private Sprite? m_ActiveTexture;
    [Serialized] private Color m_ActiveColor = Color.White;
    [Serialized] private float m_ActivationDuration = 1f;
    [Serialized] private float m_PropActivationDuration = 0.5f;
    [Serialized] private AnimationCurve? m_PropActivationCurve;
    [Serialized] private float m_PulseDuration = 1f;
    [Serialized] private float m_PulseScaleFactor = 1.1f;
    [Serialized] private AnimationCurve? m_PulseCurve;

    private SequenceHandle? m_Pulse;

    public bool IsPulsing => m_Pulse is { IsRunning: true };
    public IReadOnlyList<MetaProp> Props => m_Props;
    public Material? PlanetMaterial => m_PlanetRenderer.IsAlive() ? m_PlanetRenderer!.Material : null;

    public void SetActive(bool _Active, bool _Immediate)
    {
        var material = PlanetMaterial;
        material?.SetTexture(c_InactiveTex, m_InactiveTexture);
        material?.SetTexture(c_ActiveTex, m_ActiveTexture);

        // Only lighting up is animated; going dark takes the immediate path whatever _Immediate
        // says.
        if (_Active && !_Immediate)
        {
            StartSequence(ActivateTextures());
            StartSequence(ActivateProps());
            return;
        }

        foreach (var prop in m_Props)
        {
            if (prop.m_InactiveProp.IsAlive()) prop.m_InactiveProp!.GameObject.SetActive(!_Active);
            if (prop.m_ActiveProp.IsAlive()) prop.m_ActiveProp!.GameObject.SetActive(_Active);
        }
        // Checked after the props, so a planet without a live renderer still swaps them.
        if (material == null) return;
        material.Color = _Active ? m_ActiveColor : m_InactiveColor;
        material.SetFloat(c_TexLerp, _Active ? 1f : 0f);
    }

    /// <summary>Starts the endless pulse around the planet's current scale.</summary>
    public void PlayPulse() => m_Pulse = StartSequence(Pulse());

    private IEnumerator<Wait> ActivateTextures()
    {
        float t = 0f;
        do
        {
            // Progress can pass 1 on the last frame: with a duration of 1 s and frames of 0.3 s, t
            // runs 0.3, 0.6, 0.9, 1.2. The colour blend below is therefore clamped.
            t = Advance(t, m_ActivationDuration);
            var material = PlanetMaterial;
            if (material != null)
            {
                material.SetFloat(c_TexLerp, t);
                material.Color = Color.Lerp(m_InactiveColor, m_ActiveColor, MathX.Clamp01(t));
            }
            yield return Wait.NextFrame;
        }
        while (t < 1f);
        if (PlanetMaterial is { } done) done.Color = m_ActiveColor;
    }

    private IEnumerator<Wait> ActivateProps()
    {
        if (m_Props.Count == 0) yield break;
        // Spreads the starts over the texture blend: 1 s and 4 props give starts at about 0, 0.25,
        // 0.5 and 0.75 s.
        float interval = m_ActivationDuration / m_Props.Count;
        foreach (var prop in m_Props)
        {
            // Started without waiting for its end, so swaps overlap when m_PropActivationDuration
            // is longer than the interval. At 0.5 s each, the last of those 4 props finishes at
            // about 1.25 s, after the textures.
            StartSequence(ActivateProp(prop));
            yield return Wait.Seconds(interval);
        }
    }

    private IEnumerator<Wait> ActivateProp(MetaProp _Prop)
    {
        // Turns a destroyed prop into null, because the ?. calls below test only for null.
        var inactive = _Prop.m_InactiveProp.IsAlive() ? _Prop.m_InactiveProp : null;
        var active = _Prop.m_ActiveProp.IsAlive() ? _Prop.m_ActiveProp : null;
        // Both scales are read before the loop changes them, so each frame scales from the
        // authored size and not from the previous frame.
        var inactiveScale = inactive?.LocalScale ?? Vector3.One;
        var activeScale = active?.LocalScale ?? Vector3.One;
        inactive?.GameObject.SetActive(true);
        active?.GameObject.SetActive(true);
        float t = 0f;
        do
        {
            t = Advance(t, m_PropActivationDuration);
            if (inactive.IsAlive()) inactive!.LocalScale = inactiveScale * MathX.LerpUnclamped(1f, 0.01f, t);
            float k = m_PropActivationCurve != null && m_PropActivationCurve.Length > 0 ? m_PropActivationCurve.Evaluate(t) : t;
            // Unclamped so that a curve may overshoot: k = 1.1 gives 1.099 times the full size
            // before it settles.
            if (active.IsAlive()) active!.LocalScale = activeScale * MathX.LerpUnclamped(0.01f, 1f, k);
            yield return Wait.NextFrame;
        }
        while (t < 1f);
        // At about a hundredth of its size the old prop could still show, so it is switched off
        // once the swap ends.
        if (inactive.IsAlive()) inactive!.GameObject.SetActive(false);
    }

    private IEnumerator<Wait> Pulse()
    {
        // Read once when the sequence starts; a scale set from elsewhere during the pulse is
        // overwritten on the next frame.
        var baseScale = Transform.LocalScale;
        float t = 0f;
        while (true)
        {
            t = Advance(t, m_PulseDuration);
            // Without a curve the size climbs from normal to the full factor and then drops back
            // at the restart.
            float k = m_PulseCurve != null && m_PulseCurve.Length > 0 ? m_PulseCurve.Evaluate(t) : MathX.Clamp01(t);
            Transform.LocalScale = baseScale * MathX.Lerp(1f, m_PulseScaleFactor, k);
            yield return Wait.NextFrame;
            // Reset after the yield, so the end of the pulse is on screen for one frame before the
            // next round.
            if (t >= 1f) t = 0f;
        }
    }

    /// <summary>One frame's progress; a zero or negative duration ends at once.</summary>
    internal static float Advance(float _T, float _Duration) => _Duration > 0f ? _T + Time.DeltaTime / _Duration : 1f;
}

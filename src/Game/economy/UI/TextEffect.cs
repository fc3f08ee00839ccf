using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A short floating text above an object: it rises, grows and fades over <see cref="m_Duration"/>, then destroys
/// its own object. Created by its owner from a template and played once. The rise shows where the widget
/// re-places itself every frame (<c>m_RefreshOnUpdate</c>).
/// </summary>
public sealed class TextEffect : FollowCamera
{
    [Serialized] private Text? m_Text;
    /// <summary>Camera-relative offsets (right, up) at the start.</summary>
    [Serialized] private Vector2 m_Offsets;
    [Serialized] private float m_Duration = 1f;
    /// <summary>Extra upward offset at the height curve's top.</summary>
    [Serialized] private float m_Height = 1f;
    [Serialized] private AnimationCurve? m_HeightCurve;
    [Serialized] private AnimationCurve? m_SizeCurve;
    [Serialized] private AnimationCurve? m_AlphaCurve;
    [Serialized] private float m_CameraZoomFactor = 1f;

    public string GetText() => m_Text?.Value ?? "";

    public Text? TextComponent => m_Text;

    public void Play()
    {
        Init(Transform.LocalPosition, m_Offsets);
        StartSequence(Animate());
    }

    public void Play(string _Text)
    {
        if (m_Text != null) m_Text.Value = _Text;
        Play();
    }

    public void Play(string _Text, Color _Color)
    {
        if (m_Text != null)
        {
            m_Text.Value = _Text;
            m_Text.Color = _Color;
        }
        Play();
    }

    /// <summary>While playing, the next frame's scale uses the new factor.</summary>
    protected override void OnCameraZoomFactorChanged(float _ZoomFactor)
    {
        base.OnCameraZoomFactorChanged(_ZoomFactor);
        m_CameraZoomFactor = _ZoomFactor;
    }

    private IEnumerator<Wait> Animate()
    {
        // A rig that has not started play yet reads 0, which would hide the text altogether.
        if (m_MainCamera.OrNull() is { } rig && rig.m_ZoomOffsetMultiplier > 0f)
            m_CameraZoomFactor = rig.m_ZoomOffsetMultiplier;
        var baseScale = Transform.LocalScale;
        float t = 0f;
        while (true)
        {
            t += m_Duration > 0f ? Time.DeltaTime / m_Duration : 1f;
            m_UIOffsets.Y = m_Offsets.Y + m_Height * Clamped(m_HeightCurve, t, 0f);
            Transform.LocalScale = baseScale * (0.01f + 0.99f * Clamped(m_SizeCurve, t, 1f)) * m_CameraZoomFactor;
            if (m_Text != null)
                m_Text.Color = m_Text.Color with { A = Clamped(m_AlphaCurve, t, 1f) };
            yield return Wait.NextFrame;
            if (t >= 1f)
                break;
        }
        World.Destroy(GameObject);
    }

    private static float Clamped(AnimationCurve? curve, float t, float fallback) =>
        curve != null ? MathX.Clamp01(curve.Evaluate(t)) : fallback;
}

using System.Numerics;
using Engine;

namespace CustomPackages;

/// <summary>One off-screen marker: fades in when shown; its icon stays upright while the marker turns.</summary>
public sealed class ScreenMarker : Behaviour
{
    [Serialized] private RectTransform? m_RectTransform;
    [Serialized] private CanvasGroup? m_CanvasGroup;
    [Serialized] private RectTransform? m_PictoTr;
    [Serialized] private Image? m_PictoIcon;

    private bool m_IsActive;
    private SequenceHandle? m_FadeSequence;
    private Vector3 m_TargetPos;
    private float m_FadeTarget;
    private float m_FadeDuration;
    private bool m_FadeCut;

    public Vector3 TargetPos => m_TargetPos;
    public bool IsActive => m_IsActive;
    public float Alpha => m_CanvasGroup?.Alpha ?? 0f;
    public Image? PictoIcon => m_PictoIcon;

    /// <summary>Where the marker was last pinned, in screen pixels (origin bottom left).</summary>
    public Vector2 ScreenPosition { get; private set; }

    public void Init(Vector3 _Position)
    {
        m_TargetPos = _Position;
        if (m_CanvasGroup != null) m_CanvasGroup.Alpha = 0f;
    }

    public void Refresh(Vector3 _Position) => m_TargetPos = _Position;

    public void SetPictoIcon(Sprite? _Icon)
    {
        if (m_PictoIcon != null) m_PictoIcon.Sprite = _Icon;
    }

    public void Show(float _Duration)
    {
        if (m_IsActive) return;
        m_IsActive = true;
        StartFade(1f, _Duration);
    }

    public void Hide(float _Duration)
    {
        if (!m_IsActive) return;
        m_IsActive = false;
        StartFade(0f, _Duration);
    }

    /// <summary>Pins the marker at a screen pixel, turned by <paramref name="_AngleDegrees"/> about the screen's z axis.</summary>
    internal void Place(Vector2 _ScreenPos, float _AngleDegrees, float _CanvasScale)
    {
        ScreenPosition = _ScreenPos;
        var rt = m_RectTransform ?? GetComponent<RectTransform>();
        if (rt != null)
        {
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.Zero;
            rt.AnchoredPosition = _CanvasScale > 0f ? _ScreenPos / _CanvasScale : _ScreenPos;
        }
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _AngleDegrees * MathF.PI / 180f);
    }

    protected override void OnUpdate()
    {
        if (m_PictoTr != null) m_PictoTr.Transform.Rotation = Quaternion.Identity;
    }

    // The manager switches markers off while their targets are on screen, which ends a running fade; it goes on
    // when the marker comes back instead of leaving it half transparent for good.
    protected override void OnDisabled()
    {
        if (m_FadeSequence == null) return;
        m_FadeSequence = null;
        m_FadeCut = true;
    }

    protected override void OnEnabled()
    {
        if (!m_FadeCut) return;
        m_FadeCut = false;
        StartFade(m_FadeTarget, m_FadeDuration);
    }

    private void StartFade(float _Target, float _Duration)
    {
        m_FadeTarget = _Target;
        m_FadeDuration = _Duration;
        m_FadeCut = false;
        if (m_FadeSequence != null) StopSequence(m_FadeSequence);
        m_FadeSequence = StartSequence(Fade(_Target, _Duration));
    }

    private IEnumerator<Wait> Fade(float _Target, float _Duration)
    {
        float start = Alpha;
        float t = 0f;
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (t >= 1f) break;
            if (m_CanvasGroup != null) m_CanvasGroup.Alpha = start + (_Target - start) * Math.Clamp(t, 0f, 1f);
            t += _Duration > 0f ? Time.DeltaTime / _Duration : 1f;
        }
        if (m_CanvasGroup != null) m_CanvasGroup.Alpha = _Target;
        m_FadeSequence = null;
    }
}

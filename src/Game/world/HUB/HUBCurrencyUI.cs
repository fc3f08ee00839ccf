/*
 * Shows an icon and a currency count on an element that follows the camera; the FollowCamera base
 * gets the serialized offsets once, at creation. Setters skip a part that is not wired, and
 * numbers pass through CurrencyStr instead of being printed raw. With rescaling on, each zoom
 * change recomputes the scale from the one stored at creation.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>An icon and count floating over its anchor; both parts are optional.</summary>
public sealed class HUBCurrencyUI : FollowCamera
{
    [Serialized] private Image? m_Icon;
    [Serialized] private Text? m_CountTmp;
    [Serialized] private bool m_EnableRescale;
    [Serialized] private Vector3 m_CamLocalPos;
    [Serialized] private Vector2 m_CamOffsets;


    public string CountText => m_CountTmp?.Value ?? "";
    public Sprite? Icon => m_Icon?.Sprite;
    public Vector3 BaseScale => m_BaseScale;

    protected override void OnCreate()
    {
        base.OnCreate();
        Init(m_CamLocalPos, m_CamOffsets);
        m_BaseScale = Transform.LocalScale;
    }

    protected override void OnCameraZoomFactorChanged(float _ZoomFactor)
    {
        base.OnCameraZoomFactorChanged(_ZoomFactor);
        // Multiplies the stored base, not the current scale, so zooms do not compound: base 2 with
        // factors 1.5 then 0.5 gives 3 then 1.
        if (m_EnableRescale) Transform.LocalScale = m_BaseScale * _ZoomFactor;
    }

    public void SetIcon(Sprite? _Sprite)
    {
        if (m_Icon != null) m_Icon.Sprite = _Sprite;
    }

    public void SetCount(int _Count)
    {
        if (m_CountTmp != null) m_CountTmp.Value = CurrencyStr.Format(_Count);
    }

    public void SetCount(int _Count, int _Max)
    {
        if (m_CountTmp != null) m_CountTmp.Value = CurrencyStr.Format(_Count) + "/" + CurrencyStr.Format(_Max);
    }
}

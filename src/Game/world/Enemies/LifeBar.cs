using Engine;

namespace Game;

/// <summary>The world-space life gauge above an enemy; it is placed like every widget that follows the camera.</summary>
public sealed class LifeBar : FollowCamera
{
    [Serialized] private CanvasGroup? m_CanvasGroup;
    [Serialized] private Image? m_LifeFill;
    [Serialized] private System.Numerics.Vector3 m_CamLocalPos;
    [Serialized] private System.Numerics.Vector2 m_CamOffsets;

    /// <summary>Re-placed after every frame's updates: the enemy sets it while it moves.</summary>
    public bool RefreshOnUpdate
    {
        get => m_RefreshOnUpdate;
        set => m_RefreshOnUpdate = value;
    }

    public bool IsVisible => m_CanvasGroup != null && m_CanvasGroup.Alpha > 0f;

    public float FillAmount => m_LifeFill != null ? m_LifeFill.FillAmount : 0f;

    protected override void OnCreate()
    {
        base.OnCreate();
        Init(m_CamLocalPos, m_CamOffsets);
    }

    /// <summary>Shows or hides the bar without deactivating it.</summary>
    public void SetVisible(bool _IsVisible)
    {
        if (m_CanvasGroup != null) m_CanvasGroup.Alpha = _IsVisible ? 1f : 0f;
    }

    public void SetFillAmount(float _FillAmount)
    {
        if (m_LifeFill != null) m_LifeFill.FillAmount = _FillAmount;
    }
}

using System.Globalization;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>A bag counter floating in the world; a level may place one and drive it through its two operations.</summary>
public sealed class BagCounter : FollowCamera
{
    [Serialized] private CanvasGroup? m_CanvasGroup;
    [Serialized] private Text? m_CounterText;
    [Serialized] private GameObject? m_FullAlertGo;
    [Serialized] private Vector3 m_CamLocalPos;
    [Serialized] private Vector2 m_CamOffsets;

    public CanvasGroup? Group => m_CanvasGroup;
    public string Counter => m_CounterText?.Value ?? "";

    protected override void OnCreate()
    {
        base.OnCreate();
        Init(m_CamLocalPos, m_CamOffsets);
    }

    /// <summary>Plain digits, whatever the device's culture.</summary>
    public void SetCounter(int _Amount, int _MaxAmount)
    {
        if (m_CounterText == null) return;
        m_CounterText.Value = _Amount.ToString(CultureInfo.InvariantCulture) + "/" + _MaxAmount.ToString(CultureInfo.InvariantCulture);
    }

    public void EnableFullAlert(bool _Enable) => m_FullAlertGo?.SetActive(_Enable);
}

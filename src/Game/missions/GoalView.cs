using System.Globalization;
using Engine;

namespace Game;

/// <summary>The mission panel.</summary>
public sealed class GoalView : View<GoalView>
{
    public const string c_MissionNbPrefix = "任务 ";

    [Serialized] private Text? m_MissionNbText;
    [Serialized] private GameObject? m_RewardPanel;
    [Serialized] private GameObject? m_NormalPanel;

    /// <summary>The running step waits for its reward to be claimed.</summary>
    public bool m_IsOnGetRewardState;

    /// <summary>The panel can replay the camera pan to the mission's target.</summary>
    public bool m_CanReplayPanCam;

    private string m_MissionNb = "";

    /// <summary>The panel is shown (read by the player's mission reminder).</summary>
    public new bool m_Visible => base.m_Visible;

    public bool IsRewardPanelActive { get; private set; }

    public string MissionNbText => m_MissionNb;

    public void ActivateRewardPanel(bool _ActivateState)
    {
        IsRewardPanelActive = _ActivateState;
        m_RewardPanel?.SetActive(_ActivateState);
        m_NormalPanel?.SetActive(!_ActivateState);
    }

    public void SetMissionNb(int _Number)
    {
        m_MissionNb = c_MissionNbPrefix + _Number.ToString(CultureInfo.InvariantCulture);
        if (m_MissionNbText != null) m_MissionNbText.Value = m_MissionNb;
    }
}

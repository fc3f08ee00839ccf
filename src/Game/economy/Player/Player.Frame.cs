using System.Numerics;
using Engine;

namespace Game;

public sealed partial class Player
{
    /// <summary>The frame's work while playing, in a fixed order: later steps see what earlier ones did.</summary>
    protected override void OnUpdate()
    {
        if (!m_IsPlaying) return;

        UpdateTouchGoalReminder();
        DropInactiveZones();
        RefreshPersonalBubble();
        UpdateTutoArrow();

        if (m_State == State.NOTHING || m_State == State.DIE) return;

        UpdateGiveAndCollect();
        UpdateAttackAndGrind();
        UpdateOxygen();
    }

    private void UpdateTouchGoalReminder()
    {
        m_TimeBeforeTouchGoalAlert -= Time.DeltaTime;
        if (m_TimeBeforeTouchGoalAlert > 0f) return;
        if (!m_GoalView.IsAlive()) m_GoalView = GoalView.Instance;
        if (m_GoalView != null && (m_GoalView.m_IsOnGetRewardState || m_GoalView.m_CanReplayPanCam))
            PlayTouchGoalFX(m_GoalView.m_IsOnGetRewardState);
        m_TimeBeforeTouchGoalAlert = m_TouchGoalAlertCoolDown;
    }

    /// <summary>Zones that are gone or stopped counting leave the list without their exit.</summary>
    private void DropInactiveZones()
    {
        for (int i = m_Triggers.Count - 1; i >= 0; i--)
        {
            var zone = m_Triggers[i];
            if (zone.IsNull() || !zone.IsActive()) m_Triggers.RemoveAt(i);
        }
    }

    /// <summary>The arrow at the player turns toward its target over the ground, whatever their heights.</summary>
    private void UpdateTutoArrow()
    {
        if (!m_IsTutoArrowEnabled || !m_TutoArrowTr.IsAlive() || !m_TutoArrowTarget.IsAlive()) return;
        var d = m_TutoArrowTarget!.Position - m_TutoArrowTr!.Position;
        d.Y = 0f;
        if (d.LengthSquared() > 0f) m_TutoArrowTr.Rotation = MathX.LookRotation(d);
    }
}

/*
 * Adds up the player's movement frame by frame and ends once the sum reaches the distance. Begin
 * shows the joystick view and starts CheckMovements, whose handle is kept in m_Checking. The
 * sequence calls End itself; End stops it only if the call came from elsewhere.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>Walk a distance with the joystick; any displacement of the astronaut counts.</summary>
public sealed class GoalStep_LearnToMove : GoalStep
{
    [Serialized] public float m_DistanceToReach = 10f;
    [Serialized] public string m_WordingFormat = "";

    private TutorialJoystickView? m_TutoView;
    private SequenceHandle? m_Checking;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_TutoView = TutorialJoystickView.Instance;
    }

    protected override void Begin()
    {
        base.Begin();
        ShowPanel(false, m_WordingFormat);
        TutoView?.Show();
        m_Checking = StartSequence(CheckMovements());
    }

    private TutorialJoystickView? TutoView => Singletons.Refind(ref m_TutoView);

    private IEnumerator<Wait> CheckMovements()
    {
        float distance = 0f;
        Vector3 previous = PlayerRef?.Transform.Position ?? Vector3.Zero;
        while (true)
        {
            if (distance >= m_DistanceToReach)
            {
                // Cleared first, so that End does not try to stop the sequence it is being called
                // from.
                m_Checking = null;
                End();
                yield break;
            }
            // With no player this frame the last position is reused and adds 0.
            Vector3 position = PlayerRef?.Transform.Position ?? previous;
            // This is path length, not distance from the start: 5 units out and 5 back make 10 and
            // reach the default.
            distance += Vector3.Distance(position, previous);
            previous = position;
            yield return Wait.NextFrame;
        }
    }

    public override void End()
    {
        if (!m_IsStarted) return;
        if (m_Checking != null) StopSequence(m_Checking);
        m_Checking = null;
        TutoView?.Hide();
        // The flag chooses how the step closes: through ValidateStep, or by hiding the panel and
        // ending directly.
        if (DVR.PULSING_VFX_MISSIONS_UI) ValidateStep();
        else
        {
            Panel?.Hide();
            base.End();
        }
    }
}

using System.Numerics;
using Engine;

namespace Game;

/// <summary>Pay one step of the many-step ship.</summary>
public sealed class GoalStep_RepairSpaceShipStep : GoalStep
{
    [Serialized] public Revivable_NewSpaceship? m_SpaceShip;
    [Serialized] public int m_StepIndex;
    [Serialized] public string m_WordingFormat = "";
    [Serialized] public string m_SpaceShipIcon = "SpaceShip";

    protected override Transform? PanTarget => m_SpaceShip?.Transform;

    protected override void Begin()
    {
        base.Begin();
        var ship = m_SpaceShip!;
        ShowPanel(true, m_WordingFormat, m_SpaceShipIcon);
        if (ship.IsStepReached(m_StepIndex))
        {
            EndLogic();
            return;
        }
        EnablePlayerTutoArrow(true, ship.Transform);
        ship.SetIsCurrentGoal(true);
        // The ship's price lines only follow what is left: no revived or paid test here.
        ShowNeedsLines(ship.GetStepNeeds(m_StepIndex), null, false);
        PlaceGoalArrow(ship.Transform.Position + 3f * Vector3.UnitY);
        PlayCamera(false);
        ship.onStepReached += OnStepReached;
        ListenToReplay(true);
    }

    /// <summary>The first step reached after the begin ends the goal, whatever its index.</summary>
    public void OnStepReached(int _StepIndex)
    {
        if (m_SpaceShip.IsAlive()) m_SpaceShip!.onStepReached -= OnStepReached;
        End();
    }

    public override void End()
    {
        if (!m_IsStarted) return;
        if (m_SpaceShip.IsAlive()) m_SpaceShip!.onStepReached -= OnStepReached;
        EnablePlayerTutoArrow(false, null);
        Panel?.CleanCurrencyLines();
        m_SpaceShip?.SetIsCurrentGoal(false);
        DestroyGoalArrow();
        ListenToReplay(false);
        StopNeedsLines();
        EndLogic();
    }
}

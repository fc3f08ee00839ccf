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

    private IDisposable? m_StepReached;

    protected override void Begin()
    {
        base.Begin();
        var ship = m_SpaceShip!;
        Panel?.ShowWithIcon(true, m_SpriteAtlas, m_WordingFormat, m_SpaceShipIcon);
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
        m_StepReached = Listen(ship, s => s.onStepReached += OnStepReached, s => s.onStepReached -= OnStepReached);
        ListenToReplay(true);
    }

    /// <summary>The first step reached after the begin ends the goal, whatever its index.</summary>
    public void OnStepReached(int _StepIndex)
    {
        m_StepReached?.Dispose();
        End();
    }

    public override void End()
    {
        if (!m_IsStarted) return;
        m_StepReached?.Dispose();
        EnablePlayerTutoArrow(false, null);
        Panel?.CleanCurrencyLines();
        m_SpaceShip?.SetIsCurrentGoal(false);
        DestroyGoalArrow();
        ListenToReplay(false);
        StopNeedsLines();
        EndLogic();
    }
}
